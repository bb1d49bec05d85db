/*
 * Runs the shipped content folder through the real loader and checks that its ad templates are
 * wired and usable. Two tests read templates straight from the library and inspect their fields.
 * The other two place the registry and ad services templates in scenes, load them on an AdsStage
 * and step frames, since start-up and ad loading happen as the world runs. These two use the house
 * ad network instead of the stage's fake service, with immediate delivery so that a few frames are
 * enough.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Content;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>The shipped ad content: the configuration asset, the ad services template and the alternate components' templates.</summary>
public class AdsContentTests
{
    /// <summary>
    /// The test framework builds a new class instance for each test, so the library is static and
    /// lazy: the content folder is loaded once, on first use, from beside the test binaries.
    /// </summary>
    private static readonly Lazy<ContentLibrary> SharedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    private static ContentLibrary Content => SharedContent.Value;

    [Fact]
    public void The_ad_services_template_holds_a_configured_controller_and_the_bridge()
    {
        var template = Content.GetTemplate("templates/ad_services");

        var controller = template.GetComponent<AdsController>()!;
        // Reference equality shows that the template points at the library's own config asset, so
        // a second AdsConfig with equal values would not pass.
        Assert.Same(Content.GetAsset<AdsConfig>("config/ads"), controller.config);
        var config = controller.config!;
        Assert.Equal("config/ads", config.AssetName);
        Assert.All([config._android_bannerUnit, config._android_rewardUnit, config._android_interestUnit, config.android_openAdsUnit,
            controller.rewardedInterstitialUnit, controller.requestKeyword], value => Assert.False(string.IsNullOrWhiteSpace(value)));
        // Four distinct values out of four means no unit was pasted into two slots; any repeated
        // pair would bring the count down to 3.
        Assert.Equal(4, new[] { config._android_bannerUnit, config._android_rewardUnit, config._android_interestUnit, config.android_openAdsUnit }.Distinct().Count());
        Assert.Equal(["SIMULATOR"], controller.testDeviceIds);
        Assert.False(controller.isCanshow);
        Assert.NotNull(template.Find("AnalyticsBridge")!.GetComponent<AnalyticsBridge>());
    }

    [Fact]
    public void Placed_in_two_scenes_the_ad_services_survive_loads_once_and_run_on_the_house_network()
    {
        // Both scenes contain the same two templates, so loading the second one brings in another
        // controller and bridge to compete with those already running.
        SceneObject[] Scene() => [Content.GetTemplate("templates/registry"), Content.GetTemplate("templates/ad_services")];
        // Both interstitial delays are zero because the default options could hold the ad back;
        // with immediate delivery it must be showable after the three frames below.
        using var stage = new AdsStage(scenes: new TemplateScenes(Scene(), Scene()), makeService: world => new HouseAdNetwork(world,
            new HouseAdOptions { Delivery = new ImmediateDelivery(), FirstInterstitialAfter = TimeSpan.Zero, InterstitialInterval = TimeSpan.Zero }));
        var network = (HouseAdNetwork)stage.Service;
        stage.World.LoadSceneNow(0);
        stage.Frame(3);
        var controller = AdsController.instance!;
        var bridge = AnalyticsBridge.instance!;
        Assert.True(controller.InterstitialAd!.CanShowAd());
        Assert.Equal(["dog puzzle"], network.LastKeywords);

        stage.World.LoadScene(1);
        stage.Frame(3);

        // The first controller and bridge must outlive the scene change, and the second scene's
        // copies must be gone after three frames. An initialize count of 1 shows that the extra
        // controller never reached the network.
        Assert.Same(controller, AdsController.instance);
        Assert.Same(bridge, AnalyticsBridge.instance);
        Assert.Single(stage.World.FindAll<AdsController>());
        Assert.Single(stage.World.FindAll<AnalyticsBridge>());
        Assert.Equal(1, network.InitializeCount);

        // Back in front after a focus loss, a loaded app-open ad is shown.
        controller.RequestAndLoadAppOpenAd();
        // The background report comes first so that the foreground report is a real return to the
        // app; the frames that follow let the show take place.
        stage.World.ReportAppState(AppState.Background);
        stage.World.ReportAppState(AppState.Foreground);
        stage.Frame(2);
        Assert.Contains("App open ad opened.", stage.InfoLines);
        var overlay = Assert.Single(stage.World.FindAll<HouseAdOverlay>());

        // A click on the ad's card is an interstitial click only for interstitials; this one reports nothing.
        overlay.SceneObject.Find("Card")!.GetComponent<Button>()!.Click();
        // The click is still logged as the last line, but analytics stays empty even though a
        // bridge is present in this world.
        Assert.Equal("App open ad recorded a click.", stage.InfoLines[^1]);
        Assert.Empty(stage.Analytics.Events);
    }

    [Fact]
    public void The_alternate_components_templates_carry_their_own_configuration()
    {
        var panel = Content.GetTemplate("templates/ads_demo_panel");
        var demo = panel.GetComponent<adsTemplate>()!;
        Assert.All([demo.bannerUnit, demo.interstitialUnit, demo.rewardedUnit, demo.rewardedInterstitialUnit, demo.appOpenUnit,
            demo.requestKeyword, demo.consentSceneName], value => Assert.False(string.IsNullOrWhiteSpace(value)));
        Assert.Equal(2, demo.testDeviceIds.Count);
        Assert.Equal("SIMULATOR", demo.testDeviceIds[0]);
        // The second id must be exactly 32 uppercase hexadecimal digits; lowercase letters or
        // separators fail.
        Assert.Matches("^[0-9A-F]{32}$", demo.testDeviceIds[1]);
        Assert.Same(panel.Find("Fps")!.GetComponent<Text>(), demo.fpsMeter);
        Assert.Same(panel.Find("Status")!.GetComponent<Text>(), demo.statusText);
        // Buttons on inactive children count too, since parts of the panel may start hidden.
        // Actions are matched by method name, so a button must be bound to the method itself; a
        // lambda calling it would not be found.
        var calls = panel.GetComponentsInChildren<Button>(includeInactive: true)
            .SelectMany(b => b.onClick.Actions).Select(a => a.Method.Name).ToList();
        Assert.Contains(nameof(adsTemplate.ShowInterstitialAd), calls);
        Assert.Contains(nameof(adsTemplate.LoadConsentScene), calls);

        var manager = Content.GetTemplate("templates/ads_manager").GetComponent<AdsManager>()!;
        Assert.False(string.IsNullOrWhiteSpace(manager.bannerUnit));
        Assert.False(string.IsNullOrWhiteSpace(manager.interestUnit));

        var appOpen = Content.GetTemplate("templates/app_open_ad").GetComponent<AppOpenAdController>()!;
        Assert.False(string.IsNullOrWhiteSpace(appOpen.AdUnitId));
    }

    [Fact]
    public void Installed_services_play_the_menu_with_ads_off_and_write_analytics_to_the_data_folder()
    {
        // Disposal runs in reverse order of declaration: the network first, then the stage, and
        // the folder last, after everything that writes into it.
        using var scratch = new TempFolder("ads");
        var folder = scratch.Path;
        using var stage = new AdsStage(scenes: new TemplateScenes(
            [Content.GetTemplate("templates/registry"), Content.GetTemplate("templates/ad_services")]));
        // Installed before the scene loads, so that the controller finds this network when it
        // starts. The failed interstitial line below proves that it did.
        using var network = PlatformServices.Install(stage.World, folder, noAds: true, new ImmediateDelivery());
        stage.World.LoadSceneNow(0);
        stage.Frame(3);

        Assert.Same(network, stage.World.GetService<IAdService>());
        Assert.Contains("Interstitial ad failed to load with error: House ads are turned off (--no-ads).", stage.InfoLines);
        AnalyticsBridge.instance!.LogEvent(analyticsEvent.ads_revenue, "Banner_click", "OnAdClicked");
        // The file is read while the services are still installed, so an event has to be on disk
        // as soon as LogEvent returns, not just after disposal.
        var line = Assert.Single(File.ReadAllLines(Path.Combine(folder, JsonLinesAnalytics.DefaultFileName)));
        Assert.Contains("\"Banner_click\":\"OnAdClicked\"", line);
    }
}
