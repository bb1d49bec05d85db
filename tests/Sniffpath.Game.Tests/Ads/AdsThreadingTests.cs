/*
 * Checks which thread ad callbacks end up on, for the ads controller and for the alternate
 * components. Two tests use the fake service, raising its callbacks by hand inside OnOtherThread
 * and then running a frame to let the waiting engine work through. The third runs the house
 * network on a real worker thread and polls frames until each stage of the cycle is reached.
 * OnOtherThread joins its thread before it returns, so the test and the callbacks do not run at
 * the same time, and what is asserted before the next frame is exactly what the callbacks did by
 * themselves.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

/// <summary>
/// The ad service delivers on a thread of its own. Status lines come at once, in the order the
/// events come; whatever touches the engine waits for the next frame on the main thread.
/// </summary>
public class AdsThreadingTests
{
    private static readonly InitializationStatus Ready = new(new Dictionary<string, AdapterState>());

    [Fact]
    public void Controller_callbacks_from_the_service_thread_reach_hooks_routines_loads_and_shows_only_on_the_main_thread()
    {
        using var stage = new AdsStage();
        stage.AddRegistry();
        var controller = stage.AddController();
        var hookThreads = new List<(string Hook, int Thread)>();
        // Records the thread that runs the hook, not the one that added the listener.
        void Note(string hook) => hookThreads.Add((hook, Environment.CurrentManagedThreadId));
        controller.OnAdLoadedEvent.AddListener(() => Note("loaded"));
        controller.OnAdOpeningEvent.AddListener(() => Note("opening"));
        controller.OnAdClosedEvent.AddListener(() => Note("closed"));
        stage.Frame();
        var sdk = AdsStage.OnOtherThread(() => stage.Fake.Initializations.Single()(Ready));
        stage.Frame();
        // Initialization was answered on the other thread, but the load that follows it was made
        // by the frame, on the main thread.
        Assert.Equal(stage.MainThreadId, stage.Fake.Last("interstitial").Thread);

        FakeAd? interstitial = null;
        AdsStage.OnOtherThread(() =>
        {
            // Three events arrive in one burst with no frame between them, so their hooks have to
            // queue and keep their order.
            interstitial = stage.Fake.Last("interstitial").Fill();
            interstitial.Opened();
            interstitial.Closed();
        });
        controller.RequestBannerAd();
        controller.RequestAndLoadAppOpenAd();
        var banner = stage.Fake.Banners.Single();
        FakeAd? appOpen = null;
        AdsStage.OnOtherThread(() =>
        {
            banner.Loaded();
            appOpen = stage.Fake.Last("app open").Fill();
            stage.Fake.RaiseAppState(AppState.Foreground);
        });

        // The lines are already written, in the order of the events, before any frame ran.
        Assert.Equal([
            "Initialization complete.",
            "Requesting Interstitial ad.",
            "Interstitial ad loaded.",
            "Interstitial ad opening.",
            "Interstitial ad closed.",
            "Requesting Interstitial ad.",
            "Requesting Banner ad.",
            "Requesting App Open ad.",
            "Banner ad loaded.",
            "App Open ad loaded. Please background the app and return.",
            "App State is Foreground",
        ], stage.InfoLines);
        Assert.Empty(hookThreads);
        Assert.Equal(0, appOpen!.ShowCount);
        // Guards the test itself: the callbacks really came from a thread other than the main one.
        Assert.NotEqual(stage.MainThreadId, sdk);

        stage.Frame();
        // The controller holds its loaded banner back until the show begins, so the banner's show
        // count depends on this call.
        controller.BeginShow();
        stage.Frame();

        // The first two come from the interstitial and "loaded" from the banner, which was filled
        // after it. The interstitial's own load raises no hook.
        Assert.Equal(["opening", "closed", "loaded"], hookThreads.Select(h => h.Hook));
        Assert.All(hookThreads, h => Assert.Equal(stage.MainThreadId, h.Thread));
        Assert.Equal(1, banner.ShowCount);
        Assert.Equal(stage.MainThreadId, banner.ShowThread);
        Assert.Equal(1, appOpen.ShowCount);
        Assert.Equal(stage.MainThreadId, appOpen.ShowThread);
    }

    [Fact]
    public void With_the_house_network_on_its_worker_thread_the_interstitial_cycle_runs_for_real()
    {
        // Declared before the stage so that it is disposed after it: the worker outlives the world
        // and the network that use it.
        using var delivery = new WorkerThreadDelivery();
        using var stage = new AdsStage(makeService: world => new HouseAdNetwork(world, new HouseAdOptions
        {
            Delivery = delivery,
            InitializeDelay = TimeSpan.FromMilliseconds(5),
            LoadDelay = TimeSpan.FromMilliseconds(10),
            FirstInterstitialAfter = TimeSpan.Zero,
            InterstitialInterval = TimeSpan.Zero,
            CloseAfterSeconds = 0.5f,
        }));
        stage.AddRegistry();
        var controller = stage.AddController();
        var hookThreads = new List<int>();
        controller.OnAdOpeningEvent.AddListener(() => hookThreads.Add(Environment.CurrentManagedThreadId));
        controller.OnAdClosedEvent.AddListener(() => hookThreads.Add(Environment.CurrentManagedThreadId));

        // The delays are real time on another thread, so a fixed number of frames would not do;
        // the test polls instead.
        stage.FramesUntil(() => controller.InterstitialAd is not null, "the first interstitial");
        var first = controller.InterstitialAd!;
        controller.ShowInterstitialAd();
        stage.FramesUntil(() => stage.World.FindAll<HouseAdOverlay>().Count == 1 && hookThreads.Count == 1, "the overlay and the opening hook");
        var overlay = stage.World.FindAll<HouseAdOverlay>().Single();
        stage.FramesUntil(() => overlay.CanClose, "the close button");
        overlay.SceneObject.Find("Card/Close")!.GetComponent<Button>()!.Click();
        // After the close the property may still hold the old ad or be null while the next one
        // loads, so both are ruled out.
        stage.FramesUntil(() => hookThreads.Count == 2 && controller.InterstitialAd != first && controller.InterstitialAd is not null,
            "the closed hook and the next interstitial");

        Assert.All(hookThreads, t => Assert.Equal(stage.MainThreadId, t));
        var lines = stage.InfoLines;
        var closed = lines.ToList().IndexOf("Interstitial ad closed.");
        // The reload is requested directly after the close, with no other info line in between.
        Assert.Equal("Requesting Interstitial ad.", lines[closed + 1]);
        Assert.Equal(2, lines.Count(l => l == "Interstitial ad loaded."));
        Assert.Contains("Interstitial ad received a paid event. (currency: USD, value: 0", lines);
        Assert.True(controller.InterstitialAd!.CanShowAd());
    }

    [Fact]
    public void Alternate_components_move_their_engine_work_to_the_main_thread()
    {
        using var stage = new AdsStage();
        var manager = stage.Add<AdsManager>();
        var appOpen = stage.Add<AppOpenAdController>();
        var panel = stage.Add<adsTemplate>();
        var status = new SceneObject("Status").AddComponent<Text>();
        stage.World.Add(status.SceneObject);
        panel.statusText = status;
        // Starts the components; the panel asks for initialization here by itself, and the manager
        // only when StartBannerAD is called. That makes the two initializations counted below.
        stage.Frame();

        manager.StartBannerAD();
        appOpen.LoadAppOpenAd();
        var openAd = stage.Fake.Last("app open").Fill();
        var initializations = stage.Fake.Initializations.Count;
        AdsStage.OnOtherThread(() =>
        {
            // Iterates over a copy, so a callback that asks for another initialization could not
            // disturb the loop.
            foreach (var init in stage.Fake.Initializations.ToArray()) init(Ready);
            stage.Fake.RaiseAppState(AppState.Foreground);
        });

        Assert.Equal(2, initializations);
        // Both initializations are answered, but the banner is engine work and is not even created
        // until the frame.
        Assert.Empty(stage.Fake.Banners);
        Assert.Equal(0, openAd.ShowCount);
        Assert.Equal("", status.text);
        stage.Frame();

        var banner = stage.Fake.Banners.Single();
        Assert.Equal(stage.MainThreadId, banner.CreatedOnThread);
        Assert.Equal(stage.MainThreadId, banner.LoadThread);
        Assert.Equal(1, openAd.ShowCount);
        Assert.Equal(stage.MainThreadId, openAd.ShowThread);
        // The initialization line and the app state line both arrived before this frame; the text
        // shows only the newest.
        Assert.Equal("App State is Foreground", status.text);
    }
}
