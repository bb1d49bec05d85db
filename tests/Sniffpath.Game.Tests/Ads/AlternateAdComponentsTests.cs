/*
 * Tests the ad components that can stand in for the ads controller: AdsManager, the adsTemplate
 * panel and AppOpenAdController. The first group spawns their shipped templates alone on the house
 * network; the others build them in code on the fake service, where the test answers loads and
 * raises ad events by hand. Log lines are the main evidence, read from a mark so that setup lines
 * stay out. Status lines appear at once, while hooks, status text and shows triggered by app state
 * need a frame, which is why many steps end with one before the asserts.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

public class AlternateAdComponentsTests
{
    private static readonly InitializationStatus Ready = new(new Dictionary<string, AdapterState>());

    // ---- placed on their own ---------------------------------------------------------------------------

    private static readonly Lazy<Sniffpath.Engine.Content.ContentLibrary> ShippedContent =
        new(() => GameSession.LoadContent(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>A world that holds only the shipped template of one alternate component, on the house network.</summary>
    private static (AdsStage Stage, T Component) Alone<T>(string template) where T : Component
    {
        // Immediate delivery answers within the call, so the tests built on this need no waiting
        // in real time.
        var stage = new AdsStage(makeService: world => new HouseAdNetwork(world, new HouseAdOptions
        {
            Delivery = new ImmediateDelivery(),
            FirstInterstitialAfter = TimeSpan.Zero,
            InterstitialInterval = TimeSpan.Zero,
        }));
        var placed = stage.World.Spawn(ShippedContent.Value.GetTemplate(template));
        stage.Frame();
        // Makes sure of the premise: no ads controller is in the world to do the component's work
        // for it.
        Assert.Empty(stage.World.FindAll<AdsController>());
        // The caller owns the returned stage and disposes it.
        return (stage, placed.GetComponent<T>()!);
    }

    [Fact]
    public void Each_alternate_component_placed_without_the_ads_controller_sees_its_callbacks_on_the_main_thread()
    {
        // The banner of the manager is created and loaded in the frame after initialization.
        var (stage, manager) = Alone<AdsManager>("templates/ads_manager");
        using (stage)
        {
            manager.StartBannerAD();
            stage.Frame();
            Assert.Equal(["The ad service is initialized.", "Creating banner view", "Loading banner ad."], stage.InfoLines.Take(3));
            // The rest of this line is the text of the network's response, so only its beginning
            // is compared.
            Assert.StartsWith("Banner view loaded an ad with response : ", stage.InfoLines[3]);
            // The banner is loaded by now, but it takes one more frame to be on screen.
            stage.Frame();
            Assert.True(((HouseBannerView)manager.BannerView!).IsOnScreen);
        }

        // The minimal app-open component shows its ad when the app comes back.
        var (stage2, appOpen) = Alone<AppOpenAdController>("templates/app_open_ad");
        using (stage2)
        {
            // The ad is filled before this call returns, so the app can leave and come back
            // without a frame in between.
            appOpen.LoadAppOpenAd();
            stage2.World.ReportAppState(AppState.Background);
            stage2.World.ReportAppState(AppState.Foreground);
            stage2.Frame(2);
            Assert.Contains("Showing app open ad.", stage2.InfoLines);
            Assert.Contains("App open ad full screen content opened.", stage2.InfoLines);
            Assert.Single(stage2.World.FindAll<HouseAdOverlay>());
        }

        // The demonstration panel mirrors its lines in its status text.
        var (stage3, panel) = Alone<adsTemplate>("templates/ads_demo_panel");
        using (stage3)
        {
            // The status text follows the log by a frame, so the initialization line needs this
            // one to become visible.
            stage3.Frame();
            Assert.Equal("Initialization complete.", panel.statusText!.text);
            // Nothing has asked the panel to load an interstitial, so there is none to show.
            panel.ShowInterstitialAd();
            stage3.Frame();
            Assert.Equal("Interstitial ad is not ready yet.", panel.statusText.text);
        }
    }

    // ---- AdsManager -------------------------------------------------------------------------------------

    [Fact]
    public void AdsManager_does_nothing_by_itself_and_loads_its_banner_after_StartBannerAD()
    {
        using var stage = new AdsStage();
        var manager = stage.Add<AdsManager>();
        manager.bannerUnit = "manager-banner";
        // Ten frames are ample for a component that starts by itself to reach the service; this
        // one does not even set the service's configuration.
        stage.Frame(10);
        Assert.Empty(stage.Fake.Initializations);
        Assert.Empty(stage.Fake.Banners);
        Assert.Null(stage.Fake.Configuration);

        manager.StartBannerAD();
        // The answer alone creates no banner; the frame after it does.
        stage.Fake.Initializations.Single()(Ready);
        stage.Frame();
        var banner = stage.Fake.Banners.Single();
        // Set before Loaded is raised, because the handler writes the response into its line.
        banner.Response = new ResponseInfo("r-1", "FakeAdapter", "card");
        banner.Loaded();
        // Raised on a banner that has already loaded, only to exercise the failure handler. Its
        // line goes out at error level and so is missing from the info lines compared next.
        banner.LoadFailed("offline");

        Assert.Equal(["The ad service is initialized.", "Creating banner view", "Loading banner ad.",
            "Banner view loaded an ad with response : " + banner.Response], stage.InfoLines);
        Assert.Equal(("manager-banner", AdPosition.Bottom), (banner.Unit, banner.Position));
        Assert.Empty(Assert.Single(banner.Requests).Keywords);
        var error = Assert.Single(stage.ErrorLines);
        Assert.StartsWith("Banner view failed to load an ad with error : { Code: 3", error);
        Assert.Contains("offline", error);
    }

    [Fact]
    public void AdsManager_reuses_its_banner_view_until_a_new_one_is_created()
    {
        using var stage = new AdsStage();
        var manager = stage.Add<AdsManager>();

        // With no view yet, the first load creates one; the second sends another request through
        // the same view.
        manager.LoadBannerAd();
        manager.LoadBannerAd();
        Assert.Single(stage.Fake.Banners);
        Assert.Equal(2, stage.Fake.Banners[0].Requests.Count);

        manager.CreateBannerView();
        Assert.True(stage.Fake.Banners[0].Destroyed);
        // The line about creating comes first, as the old view is destroyed inside the creation of
        // the new one.
        Assert.Equal(["Creating banner view", "Destroying banner ad."], stage.InfoLines.TakeLast(2));
        Assert.Same(stage.Fake.Banners[1], manager.BannerView);
    }

    /// <summary>
    /// For this component, showing means loading a new ad and showing it as soon as it arrives. An
    /// ad from an earlier call is destroyed, not kept as a reserve.
    /// </summary>
    [Fact]
    public void AdsManager_never_shows_an_earlier_interstitial_and_a_failed_load_shows_nothing()
    {
        using var stage = new AdsStage();
        var manager = stage.Add<AdsManager>();
        manager.interestUnit = "manager-interstitial";
        var hooks = new List<string>();
        manager.OnAdOpeningEvent.AddListener(() => hooks.Add("opening"));
        manager.OnAdClosedEvent.AddListener(() => hooks.Add("closed"));

        manager.ShowInterstitialAd();
        var first = stage.Fake.Last("interstitial").Fill();
        // Shown within Fill itself, without a frame, because the answer came on the main thread.
        Assert.Equal(1, first.ShowCount);
        Assert.Equal("manager-interstitial", stage.Fake.Last("interstitial").Unit);
        first.Opened();
        first.Closed();
        stage.Frame();
        Assert.Equal(["opening", "closed"], hooks);
        // Still the one load from the first call: closing the ad does not request another.
        Assert.Equal(1, stage.Fake.Count("interstitial"));

        var mark = stage.Mark();
        manager.ShowInterstitialAd();
        Assert.True(first.Destroyed);
        // The old ad is already destroyed, so a failed load leaves nothing to show and the first
        // ad's count stays at 1.
        stage.Fake.Last("interstitial").Fail("no fill");

        Assert.Equal(["Requesting Interstitial ad.", "Interstitial ad failed to load with error: no fill"], stage.LinesSince(mark));
        Assert.Equal(1, first.ShowCount);
    }

    /// <summary>
    /// The first manager holds the static reference and is kept across scene loads. A later one
    /// destroys its whole object, so anything else placed on that object goes with it.
    /// </summary>
    [Fact]
    public void A_second_AdsManager_removes_its_own_object()
    {
        using var stage = new AdsStage();
        var first = stage.Add<AdsManager>("First");
        var second = stage.Add<AdsManager>("Second");
        stage.Frame();

        Assert.Same(first, AdsManager.manager);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.False(second.IsAlive);
    }

    // ---- adsTemplate -------------------------------------------------------------------------------------

    private static adsTemplate Panel(AdsStage stage, string name = "Panel")
    {
        // Builds a panel with its two texts beneath it. The fields are filled after the panel
        // joins the world but before it starts, so a test must run a frame before it expects the
        // service to be set up. The rewarded units are left for the test that needs them.
        var panel = stage.Add<adsTemplate>(name);
        var meter = new SceneObject("Fps").AddComponent<Text>();
        var status = new SceneObject("Status").AddComponent<Text>();
        stage.World.AddUnder(meter.SceneObject, panel.SceneObject);
        stage.World.AddUnder(status.SceneObject, panel.SceneObject);
        panel.fpsMeter = meter;
        panel.statusText = status;
        panel.testDeviceIds.AddRange(["SIMULATOR", "6FE7E77F3F963A3D6C261A568276D38C"]);
        panel.interstitialUnit = "panel-interstitial";
        panel.appOpenUnit = "panel-app-open";
        panel.bannerUnit = "panel-banner";
        return panel;
    }

    /// <summary>
    /// The readings are those of a running average of the frame length that starts at zero and
    /// moves a tenth of the way each frame. With frames of 1/60 s it holds 1/600 s after one frame,
    /// hence 600 fps; after ten it holds about 65% of 1/60 s, or some 92 fps; after 130 the rest is
    /// too small to show.
    /// </summary>
    [Fact]
    public void The_meter_reads_about_600_fps_on_the_first_frame_and_settles_near_60()
    {
        using var stage = new AdsStage();
        var panel = Panel(stage);

        stage.Frame();
        Assert.Equal("600 fps", panel.fpsMeter!.text);
        stage.Frame(9);
        // Takes the number from a text such as "92 fps".
        var early = int.Parse(panel.fpsMeter.text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(early, 80, 200);
        stage.Frame(120);
        Assert.Equal("60 fps", panel.fpsMeter.text);

        panel.showFpsMeter = false;
        for (var i = 0; i < 3; i++)
        {
            // Switched on again in each round, to show that the panel hides the meter in every
            // frame and not just once when the setting changes.
            panel.fpsMeter.SceneObject.SetActive(true);
            stage.Frame();
            Assert.False(panel.fpsMeter.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A frame of 0.25 s must read 1 / 0.25 = 4 fps, and a pause must change nothing, so the meter
    /// cannot take its time from the paused game clock.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, false, "60 fps")]
    [InlineData(1f / 60f, true, "60 fps")]
    [InlineData(0.25f, false, "4 fps")]
    [InlineData(0.25f, true, "4 fps")]
    public void The_meter_reads_the_real_frame_length_also_while_the_game_is_paused_or_a_frame_is_long(
        float frameSeconds, bool paused, string reading)
    {
        using var stage = new AdsStage();
        var panel = Panel(stage);
        stage.Frame();
        if (paused) stage.World.Time.Pause(this);

        // 120 frames are enough for the slow start of the average to fade from the rounded
        // reading.
        for (var i = 0; i < 120; i++) stage.World.Frame(frameSeconds);

        Assert.Equal(reading, panel.fpsMeter!.text);
    }

    [Fact]
    public void Two_panels_each_set_the_service_up_and_each_shows_its_own_app_open_ad()
    {
        using var stage = new AdsStage();
        var left = Panel(stage, "Left");
        var right = Panel(stage, "Right");
        stage.Frame();
        // Panels do not share their setup: each asks the service to initialize, and each listens
        // for app state changes.
        Assert.Equal(2, stage.Fake.Initializations.Count);
        Assert.Equal(["SIMULATOR", "6FE7E77F3F963A3D6C261A568276D38C"], stage.Fake.Configuration!.TestDeviceIds);
        Assert.Equal(2, stage.Fake.AppStateListeners);

        left.RequestAndLoadAppOpenAd();
        // Last gives the most recent load, so the left panel's ad must be filled before the right
        // panel asks for its own.
        var leftAd = stage.Fake.Last("app open").Fill();
        right.RequestAndLoadAppOpenAd();
        var rightAd = stage.Fake.Last("app open").Fill();
        // One event reaches both listeners, and each shows only the ad it loaded itself.
        stage.Fake.RaiseAppState(AppState.Foreground);
        stage.Frame();

        Assert.Equal((1, 1), (leftAd.ShowCount, rightAd.ShowCount));
        Assert.Equal(2, stage.InfoLines.Count(l => l == "App State is Foreground"));
    }

    [Fact]
    public void The_panel_mirrors_each_status_line_in_the_next_frame_and_loads_nothing_after_initialization()
    {
        using var stage = new AdsStage();
        var panel = Panel(stage);
        stage.Frame();

        stage.Fake.Initializations.Single()(Ready);
        // The line is already in the log, but the text is an engine object and waits for the
        // frame.
        Assert.Equal("", panel.statusText!.text);
        stage.Frame();
        Assert.Equal("Initialization complete.", panel.statusText.text);
        // Here the panel differs from the ads controller, which requests an interstitial once
        // initialization is answered.
        Assert.Empty(stage.Fake.Loads);

        panel.ShowInterstitialAd();
        stage.Frame();
        Assert.Equal("Interstitial ad is not ready yet.", panel.statusText.text);
    }

    [Fact]
    public void The_panel_banner_sits_at_the_top_and_closing_its_ads_loads_nothing()
    {
        using var stage = new AdsStage();
        var panel = Panel(stage);
        stage.Frame();
        var closed = 0;
        panel.OnAdClosedEvent.AddListener(() => closed++);

        panel.RequestBannerAd();
        panel.RequestAndLoadInterstitialAd();
        var ad = stage.Fake.Last("interstitial").Fill();
        ad.Clicked();
        ad.Closed();
        // The closed hook is held for a frame, so the counter would still be 0 before this.
        stage.Frame();

        var banner = stage.Fake.Banners.Single();
        // The panel's banner is visible from the start; it is not held back as the controller's
        // is.
        Assert.Equal((AdPosition.Top, false), (banner.Position, banner.Hidden));
        Assert.Equal(1, stage.Fake.Count("interstitial"));
        Assert.Equal(1, closed);
        // The click on the interstitial was logged but not sent to analytics.
        Assert.Empty(stage.Analytics.Events);
    }

    /// <summary>
    /// One life of every format, run on the ads controller and on the panel: the same lines in the
    /// same order, except that the controller loads the next interstitial and rewarded ad on close,
    /// holds its banner for the gate and reports to analytics.
    /// </summary>
    [Theory]
    [InlineData("controller")]
    [InlineData("panel")]
    public void The_controller_and_the_panel_write_the_same_lines_for_every_format_but_for_their_differences(string owner)
    {
        using var stage = new AdsStage();
        // Added for both owners, so that an empty analytics list for the panel means it does not
        // report, and not that there was nothing to report to.
        stage.AddBridge();
        var isController = owner == "controller";
        AdsController? controller = null;
        adsTemplate? panel = null;
        if (isController) controller = stage.StartedController();
        else
        {
            panel = Panel(stage);
            panel.rewardedUnit = "panel-rewarded";
            panel.rewardedInterstitialUnit = "panel-rewarded-interstitial";
            // Starts the panel. Its initialization is left unanswered, as its loads do not wait
            // for it.
            stage.Frame();
        }
        var hooks = new List<string>();
        var named = isController
            ? new[] { (controller!.OnAdLoadedEvent, "loaded"), (controller.OnAdFailedToLoadEvent, "failed to load"),
                (controller.OnAdOpeningEvent, "opening"), (controller.OnAdClosedEvent, "closed") }
            : [(panel!.OnAdLoadedEvent, "loaded"), (panel.OnAdFailedToLoadEvent, "failed to load"),
                (panel.OnAdOpeningEvent, "opening"), (panel.OnAdClosedEvent, "closed")];
        // The hooks of either owner feed one list under the same names, so a single expected
        // sequence serves both.
        foreach (var (hook, name) in named) hook.AddListener(() => hooks.Add(name));
        // Runs the same step on whichever owner is under test.
        void Do(Action<AdsController> onController, Action<adsTemplate> onPanel)
        {
            if (isController) onController(controller!);
            else onPanel(panel!);
        }
        // Taken after the setup, because a started controller has already logged its
        // initialization and a first interstitial request.
        var mark = stage.Mark();

        Do(c => c.RequestBannerAd(), p => p.RequestBannerAd());
        var banner = stage.Fake.Banners.Single();
        // The events from here on are raised in an order chosen to reach each handler and to make
        // the lines easy to tell apart; they do not imitate the life of a real ad.
        banner.Loaded();
        banner.Clicked();
        banner.Opened();
        banner.Closed();
        banner.Paid(5, "USD");
        banner.Impression();

        Do(c => c.RequestAndLoadInterstitialAd(), p => p.RequestAndLoadInterstitialAd());
        var interstitial = stage.Fake.Last("interstitial").Fill();
        interstitial.Paid(5, "USD");
        interstitial.Impression();
        interstitial.Clicked();
        interstitial.Opened();
        interstitial.FailedToShow("x");
        interstitial.Closed();

        Do(c => c.RequestAndLoadRewardedAd(), p => p.RequestAndLoadRewardedAd());
        // An answer with neither an ad nor an error gives a line without a reason, while Fail
        // below adds its text to the line.
        stage.Fake.Last("rewarded").NoFill();
        Do(c => c.RequestAndLoadRewardedAd(), p => p.RequestAndLoadRewardedAd());
        var rewarded = stage.Fake.Last("rewarded").Fill();
        Do(c => c.ShowRewardedAd(), p => p.ShowRewardedAd());
        rewarded.Earn(10);
        rewarded.Closed();

        Do(c => c.RequestAndLoadRewardedInterstitialAd(), p => p.RequestAndLoadRewardedInterstitialAd());
        stage.Fake.Last("rewarded interstitial").Fail("offline");
        Do(c => c.RequestAndLoadRewardedInterstitialAd(), p => p.RequestAndLoadRewardedInterstitialAd());
        var rewardedInterstitial = stage.Fake.Last("rewarded interstitial").Fill();
        Do(c => c.ShowRewardedInterstitialAd(), p => p.ShowRewardedInterstitialAd());
        rewardedInterstitial.Earn(2.5);
        rewardedInterstitial.Closed();

        Do(c => c.RequestAndLoadAppOpenAd(), p => p.RequestAndLoadAppOpenAd());
        var appOpen = stage.Fake.Last("app open").Fill();
        // For both owners the app open ad is shown by the return to the foreground and not by a
        // call, and only in the next frame.
        stage.Fake.RaiseAppState(AppState.Foreground);
        stage.Frame();
        Assert.Equal(1, appOpen.ShowCount);
        appOpen.Opened();
        appOpen.Closed();

        Do(c => c.OpenAdInspector(), p => p.OpenAdInspector());
        // A null error means that the inspector opened.
        stage.Fake.Inspectors.Single()(null);
        stage.Frame();

        // Only the interstitial and the rewarded ad are requested again on close, and only by the
        // controller. The rewarded interstitial and the app open ad are not reloaded by either
        // owner.
        string[] reloadInterstitial = isController ? ["Requesting Interstitial ad."] : [];
        string[] reloadRewarded = isController ? ["Requesting Rewarded ad."] : [];
        Assert.Equal([
            "Requesting Banner ad.", "Banner ad loaded.", "Banner ad recorded a click.", "Banner ad opening.", "Banner ad closed.",
            "Banner ad received a paid event. (currency: USD, value: 5", "Banner ad recorded an impression.",
            "Requesting Interstitial ad.", "Interstitial ad loaded.", "Interstitial ad received a paid event. (currency: USD, value: 5",
            "Interstitial ad recorded an impression.", "Interstitial ad recorded a click.", "Interstitial ad opening.",
            "Interstitial ad failed to show with error: x", "Interstitial ad closed.", .. reloadInterstitial,
            "Requesting Rewarded ad.", "Rewarded ad failed to load.", "Requesting Rewarded ad.", "Rewarded ad loaded.",
            "Rewarded ad granted a reward: 10", "Rewarded ad closed.", .. reloadRewarded,
            "Requesting Rewarded Interstitial ad.", "Rewarded interstitial ad failed to load with error: offline",
            "Requesting Rewarded Interstitial ad.", "Rewarded interstitial ad loaded.", "Rewarded interstitial granded a reward: 2.5",
            "Rewarded interstitial ad closed.",
            "Requesting App Open ad.", "App Open ad loaded. Please background the app and return.", "App State is Foreground",
            "App open ad opened.", "App open ad closed.",
            "Opening Ad inspector.", "Ad inspector opened successfully.",
        ], stage.LinesSince(mark).Where(l => !l.StartsWith("ads_revenue/", StringComparison.Ordinal))); // the bridge's own lines
        // In order: loaded, opening and closed from the banner; opening and closed from the
        // interstitial; one closed each from the rewarded and the rewarded interstitial; opening
        // and closed from the app open ad. Only the banner raises "loaded", and neither the two
        // failed loads nor the failed show raises a hook.
        Assert.Equal(["loaded", "opening", "closed", "opening", "closed", "closed", "closed", "opening", "closed"], hooks);
        Assert.Equal(isController ? AdPosition.Bottom : AdPosition.Top, banner.Position);
        Assert.Equal(isController, banner.Hidden);
        // Of all these events the controller reports two clicks and the opening of the banner; the
        // interstitial's opening is not reported.
        Assert.Equal(isController ? ["Banner_click=OnAdClicked", "Interstitial_click=OnAdClicked", "Banner_show=OnAdFullScreenContentOpened"] : [],
            stage.Analytics.Events.Select(e => string.Join(",", e.Parameters.Select(p => $"{p.Name}={p.Value}"))));
        // Many lines were written between two frames; the text holds the last of them.
        if (panel is not null) Assert.Equal("Ad inspector opened successfully.", panel.statusText!.text);
    }

    [Fact]
    public void A_missing_consent_scene_is_one_clear_error_line()
    {
        // The scene source answers -1 to any name, so the lookup by name fails whatever scenes it
        // holds.
        using var stage = new AdsStage(scenes: new TemplateScenes([new SceneObject("Menu")]));
        var panel = Panel(stage);
        panel.consentSceneName = "ConsentForm";

        panel.LoadConsentScene();

        // The panel catches the failed lookup and puts the exception's message, with its parameter
        // suffix, into a single error line.
        Assert.Equal("The consent form scene 'ConsentForm' cannot be loaded: No scene is named 'ConsentForm'. (Parameter 'sceneName')",
            Assert.Single(stage.ErrorLines));
    }

    [Fact]
    public void A_panel_that_is_gone_no_longer_answers_app_state_changes()
    {
        using var stage = new AdsStage();
        var panel = Panel(stage);
        stage.Frame();
        stage.World.Destroy(panel.SceneObject);
        // The destroyed object is gone after this frame, and its listener with it. Without that, a
        // dead panel would go on writing lines.
        stage.Frame();
        var mark = stage.Mark();

        stage.Fake.RaiseAppState(AppState.Background);
        stage.Frame();

        Assert.Equal(0, stage.Fake.AppStateListeners);
        Assert.Empty(stage.LinesSince(mark));
    }

    // ---- AppOpenAdController -----------------------------------------------------------------------------

    public static TheoryData<double, bool, string[], string[]> ForegroundCases => new()
    {
        { 1.0, true, ["App State changed to : Foreground", "Showing app open ad."], [] },
        { 1.0, false, ["App State changed to : Foreground"], ["App open ad is not ready yet."] },
        { 3.99, true, ["App State changed to : Foreground", "Showing app open ad."], [] },
        { 4.0, true, ["App State changed to : Foreground"], [] },
        { 5.0, false, ["App State changed to : Foreground"], [] },
    };

    /// <summary>
    /// The columns are the hours since the load, whether the ad agrees to be shown, the expected
    /// info lines and the expected errors. The limit itself is excluded: 3.99 hours still shows the
    /// ad and 4.0 does not. Age is checked before readiness, so an expired ad that could not be
    /// shown either, as at 5.0 hours, gives no "not ready" error.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForegroundCases))]
    public void AppOpenAdController_shows_on_return_only_within_four_hours_and_when_the_service_lets_it(
        double hoursLater, bool canShow, string[] info, string[] errors)
    {
        using var stage = new AdsStage();
        var controller = stage.Add<AppOpenAdController>();
        controller.LoadAppOpenAd();
        var ad = stage.Fake.Last("app open").Fill(canShow);
        // The clock moves after the fill, so the age is counted from the moment the ad was loaded.
        stage.Clock.Advance(TimeSpan.FromHours(hoursLater));
        var mark = stage.Mark();

        stage.Fake.RaiseAppState(AppState.Foreground);
        stage.Frame();

        // The app state line comes before the error, so the info lines followed by the errors give
        // the true order of the log.
        Assert.Equal(info.Concat(errors), stage.LinesSince(mark));
        Assert.Equal(errors, stage.Log.Entries.Skip(mark).Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        // Two info lines mean that the second is the "Showing" line, which goes with exactly one
        // show.
        Assert.Equal(info.Length == 2 ? 1 : 0, ad.ShowCount);
    }

    [Fact]
    public void AppOpenAdController_load_lines_and_handlers()
    {
        using var stage = new AdsStage();
        var controller = stage.Add<AppOpenAdController>();
        controller.AdUnitId = "minimal-app-open";

        controller.LoadAppOpenAd();
        // No ad and no error came back, so the line ends after the colon with nothing behind it.
        stage.Fake.Last("app open").NoFill();
        controller.LoadAppOpenAd();
        var ad = stage.Fake.Last("app open").Fill();
        ad.Paid(1500, "EUR");
        ad.Impression();
        ad.Clicked();
        ad.Opened();
        ad.Closed();
        // Raised last on purpose: the end of its line is not compared, so it is left out of the
        // full list and checked by its beginning alone.
        ad.FailedToShow("gone");

        Assert.Equal(("minimal-app-open", ScreenOrientation.Portrait), (stage.Fake.Last("app open").Unit, stage.Fake.Last("app open").Orientation!.Value));
        Assert.Empty(stage.Fake.Last("app open").Request.Keywords);
        Assert.Equal([
            "Loading the app open ad.",
            "app open ad failed to load an ad with error : ",
            "Loading the app open ad.",
            "App open ad loaded with response : " + ad.GetResponseInfo(),
            "App open ad paid 1500 EUR.",
            "App open ad recorded an impression.",
            "App open ad was clicked.",
            "App open ad full screen content opened.",
            "App open ad full screen content closed.",
        ], stage.Lines.SkipLast(1));
        Assert.Equal(["app open ad failed to load an ad with error : "], stage.ErrorLines.SkipLast(1));
        Assert.StartsWith("App open ad failed to open full screen content with error : { Code: 5", stage.ErrorLines[^1]);
        // Neither closing nor a failed show makes the component let go of the ad; it keeps it
        // until the next load.
        Assert.Same(ad, controller.AppOpenAd);

        controller.LoadAppOpenAd();
        Assert.True(ad.Destroyed);
        // The old ad is dropped when the load begins, not when it is answered, so until the answer
        // comes there is nothing to show.
        Assert.Null(controller.AppOpenAd);
    }

    [Fact]
    public void AppOpenAdController_listens_exactly_while_it_exists()
    {
        using var stage = new AdsStage();
        var controller = stage.Add<AppOpenAdController>();
        // It listens as soon as it is added, before any frame has run, so a return to the app that
        // early is not missed.
        Assert.Equal(1, stage.Fake.AppStateListeners);

        stage.World.Destroy(controller.SceneObject);
        // The listener is checked after a frame, once the destruction has taken effect.
        stage.Frame();

        Assert.Equal(0, stage.Fake.AppStateListeners);
    }
}
