/*
 * Pins down how AdsController behaves against a fake ad service that answers only when a test
 * tells it to. A typical test gets a controller from AdsStage, requests an ad, takes the pending
 * request from stage.Fake, completes it with Fill, Fail or NoFill, and then raises ad events by
 * hand. Many events are raised from another thread: the info line is written at once, while hooks,
 * callbacks and follow-up work wait for the next stage.Frame(), which runs them on the main
 * thread. Assertions placed before and after that frame check this split, so their order matters.
 */
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

public class AdsControllerTests
{
    /// <summary>
    /// Carries no adapters; the tests only need a status to hand to the initialization callback.
    /// </summary>
    private static readonly InitializationStatus Ready = new(new Dictionary<string, AdapterState>());

    // ---- start-up ---------------------------------------------------------------------------------

    [Fact]
    public void Nothing_is_configured_or_initialized_while_the_registry_is_absent()
    {
        using var stage = new AdsStage();
        var controller = stage.AddController();
        // Thirty frames without a registry show that the controller keeps waiting and doesn't give
        // up: the instance and the pause setting are in place, but configuration, initialization
        // and the app state listener are not.
        stage.Frame(30);

        Assert.Same(controller, AdsController.instance);
        Assert.True(stage.Fake.PauseOnBackground);
        Assert.Null(stage.Fake.Configuration);
        Assert.Empty(stage.Fake.Initializations);
        Assert.Equal(0, stage.Fake.AppStateListeners);

        stage.AddRegistry();
        // One frame after the registry appears is enough for the whole start-up, and the listener
        // count of 1 shows that the waiting frames left no extra subscriptions behind.
        stage.Frame();

        var configuration = stage.Fake.Configuration!;
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, configuration.TagForChildDirectedTreatment);
        // The number is pinned as well as the name, so reordering or renumbering the enum is
        // caught.
        Assert.Equal(-1, (int)configuration.TagForChildDirectedTreatment);
        Assert.Equal(["SIMULATOR"], configuration.TestDeviceIds);
        Assert.Single(stage.Fake.Initializations);
        Assert.Equal(1, stage.Fake.AppStateListeners);
    }

    [Fact]
    public void The_first_interstitial_is_requested_on_the_main_thread_after_initialization_completes()
    {
        using var stage = new AdsStage();
        stage.AddRegistry();
        var controller = stage.AddController();
        stage.Frame();

        // The fake keeps the completion callback it was given, and the test invokes it from
        // another thread to imitate a service that doesn't answer on the main one.
        AdsStage.OnOtherThread(() => stage.Fake.Initializations.Single()(Ready));

        Assert.Equal(["Initialization complete."], stage.InfoLines);
        // The completion line is already written, but no load may start from the foreign thread;
        // the request appears only after the next frame.
        Assert.Equal(0, stage.Fake.Count("interstitial"));
        stage.Frame();
        var load = stage.Fake.Last("interstitial");
        Assert.Equal(AdsStage.InterstitialUnit, load.Unit);
        Assert.Equal([AdsStage.Keyword], load.Request.Keywords);
        Assert.Equal(["Initialization complete.", "Requesting Interstitial ad."], stage.InfoLines);

        var ad = load.Fill();
        // No frame runs between Fill and this check: the controller stores a loaded ad inside the
        // load callback itself.
        Assert.Same(ad, controller.InterstitialAd);
        Assert.Equal("Interstitial ad loaded.", stage.InfoLines[^1]);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_the_service_is_initialized_once()
    {
        var scenes = new TemplateScenes([AdsStage.ControllerTemplate()], [AdsStage.ControllerTemplate()]);
        using var stage = new AdsStage(scenes: scenes);
        stage.AddRegistry();
        stage.World.LoadSceneNow(0);
        stage.Frame();
        var first = AdsController.instance!;
        stage.Fake.Initializations.Single()(Ready);
        stage.Frame();
        // The first controller gets a loaded ad before the scene changes, so the end of the test
        // can show that its state survived and not just the object.
        var ad = stage.Fake.Last("interstitial").Fill();

        stage.World.LoadScene(1);
        stage.Frame(3);

        Assert.Same(first, AdsController.instance);
        Assert.True(first.IsAlive);
        Assert.Single(stage.World.FindAll<AdsController>());
        // A duplicate that started up before removing itself would show here as a second
        // initialization, or below as a second interstitial request.
        Assert.Single(stage.Fake.Initializations);
        Assert.Equal(1, stage.Fake.Count("interstitial"));
        Assert.Same(ad, first.InterstitialAd);
    }

    // ---- loads and shows --------------------------------------------------------------------------

    public static TheoryData<string, Action<AdsController>, string> LoadCases => new()
    {
        { "interstitial", c => c.RequestAndLoadInterstitialAd(), "Interstitial ad" },
        { "rewarded", c => c.RequestAndLoadRewardedAd(), "Rewarded ad" },
        { "rewarded interstitial", c => c.RequestAndLoadRewardedInterstitialAd(), "Rewarded interstitial ad" },
        { "app open", c => c.RequestAndLoadAppOpenAd(), "App open ad" },
    };

    /// <summary>
    /// Each case gives the fake's name for the format, the call that starts the load and the label
    /// that opens its log lines. The first load ends with an error and the second with neither ad
    /// nor error, which are separate branches with separate wording.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_load_error_writes_its_message_and_a_load_without_ad_or_error_writes_the_no_ad_line(
        string format, Action<AdsController> load, string label)
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();

        load(controller);
        stage.Fake.Last(format).Fail("No fill from the test.");
        load(controller);
        stage.Fake.Last(format).NoFill();

        // Request and initialization lines are dropped, as they also come from start-up; what is
        // left must be exactly the two failure lines, in order.
        var lines = stage.InfoLines.Where(l => !l.StartsWith("Requesting", StringComparison.Ordinal) && l != "Initialization complete.").ToList();
        Assert.Equal([$"{label} failed to load with error: No fill from the test.", $"{label} failed to load."], lines);
    }

    [Fact]
    public void Loads_use_the_configured_units_and_the_app_open_load_asks_for_portrait()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();

        controller.RequestAndLoadRewardedAd();
        controller.RequestAndLoadRewardedInterstitialAd();
        controller.RequestAndLoadAppOpenAd();
        controller.RequestBannerAd();

        Assert.Equal(AdsStage.RewardUnit, stage.Fake.Last("rewarded").Unit);
        Assert.Equal(AdsStage.RewardedInterstitialUnit, stage.Fake.Last("rewarded interstitial").Unit);
        Assert.Equal(AdsStage.AppOpenUnit, stage.Fake.Last("app open").Unit);
        Assert.Equal(ScreenOrientation.Portrait, stage.Fake.Last("app open").Orientation);
        var banner = stage.Fake.Banners.Single();
        Assert.Equal((AdsStage.BannerUnit, AdSize.Banner, AdPosition.Bottom), (banner.Unit, banner.Size, banner.Position));
        // This covers the interstitial load made during start-up too, so the keyword is checked on
        // that request as well as on those made here.
        Assert.All(stage.Fake.Loads, l => Assert.Equal([AdsStage.Keyword], l.Request.Keywords));
    }

    [Fact]
    public void Show_without_an_ad_writes_the_not_ready_line_and_starts_no_load()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        // Start-up leaves an interstitial request pending; failing it guarantees that no format
        // holds an ad.
        stage.Fake.Last("interstitial").Fail("nothing today");
        var loadsBefore = stage.Fake.Loads.Count;
        var mark = stage.Mark();

        controller.ShowInterstitialAd();
        controller.ShowRewardedAd();
        controller.ShowRewardedInterstitialAd();
        controller.ShowAppOpenAd();

        // Four shows give three lines: a missing app-open ad is passed over silently, because that
        // show also runs on every return to the foreground.
        Assert.Equal(["Interstitial ad is not ready yet.", "Rewarded ad is not ready yet.", "Rewarded interstitial ad is not ready yet."],
            stage.LinesSince(mark));
        Assert.Equal(loadsBefore, stage.Fake.Loads.Count);
    }

    [Fact]
    public void An_interstitial_the_service_will_not_show_yet_is_not_ready_and_stays_loaded()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        // The ad is loaded and held, but reports that it can't be shown yet, so holding an ad
        // isn't enough for the controller to show it.
        var ad = stage.Fake.Last("interstitial").Fill(canShow: false);

        controller.ShowInterstitialAd();
        ad.CanShow = true;
        controller.ShowInterstitialAd();
        controller.ShowInterstitialAd();

        Assert.Equal("Interstitial ad is not ready yet.", stage.InfoLines.Single(l => l.Contains("not ready")));
        // Of three calls, the first is refused with the not-ready line and the next two reach the
        // ad. It is never closed here, so the controller goes on holding the same one.
        Assert.Equal(2, ad.ShowCount);
        Assert.Same(ad, controller.InterstitialAd);
    }

    [Fact]
    public void Closing_an_interstitial_requests_the_next_one_before_the_closed_hook_runs()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        var first = stage.Fake.Last("interstitial").Fill();
        // Starts at -1, a count that can't occur, so the test can tell a hook that hasn't run from
        // one that saw no loads.
        var loadsWhenHookRan = -1;
        var destroyedWhenHookRan = false;
        controller.OnAdClosedEvent.AddListener(() =>
        {
            loadsWhenHookRan = stage.Fake.Count("interstitial");
            destroyedWhenHookRan = first.Destroyed;
        });
        controller.ShowInterstitialAd();
        var mark = stage.Mark();

        // Closing from another thread logs and requests the next ad straight away, but the hook is
        // held back for the frame, which is why the count is still -1 before it.
        AdsStage.OnOtherThread(first.Closed);

        Assert.Equal(["Interstitial ad closed.", "Requesting Interstitial ad."], stage.LinesSince(mark));
        Assert.Equal(-1, loadsWhenHookRan);
        stage.Frame();
        // Two loads are the one from start-up and the replacement. A listener can therefore rely
        // on the old ad being destroyed and the next one being on its way.
        Assert.Equal(2, loadsWhenHookRan);
        Assert.True(destroyedWhenHookRan);
        var second = stage.Fake.Last("interstitial").Fill();
        controller.ShowInterstitialAd();
        Assert.Equal(1, second.ShowCount);
    }

    [Fact]
    public void When_the_first_interstitial_fails_no_interstitial_is_shown_until_content_loads_one()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        stage.Fake.Last("interstitial").Fail("offline");
        // 120 frames give any automatic retry time to appear; the load count of 1 below shows that
        // there is none after a failed load, and that showing doesn't trigger one either.
        stage.Frame(120);

        for (var i = 0; i < 3; i++) controller.ShowInterstitialAd();

        Assert.Equal(3, stage.InfoLines.Count(l => l == "Interstitial ad is not ready yet."));
        Assert.Equal(1, stage.Fake.Count("interstitial"));
        controller.RequestAndLoadInterstitialAd();
        var ad = stage.Fake.Last("interstitial").Fill();
        controller.ShowInterstitialAd();
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void Rewarded_callback_gets_false_at_once_without_an_ad_true_in_the_next_frame_after_the_reward_and_nothing_when_closed_early()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        // The thread is recorded with each answer, because the callback must run on the main
        // thread even when the reward arrives on another one.
        var answers = new List<(bool Earned, int Thread)>();
        void Callback(bool earned) => answers.Add((earned, Environment.CurrentManagedThreadId));

        controller.ShowRewardedAd(Callback);
        // With no ad to show, the answer comes inside the call itself, before any frame.
        Assert.Equal([(false, stage.MainThreadId)], answers);
        Assert.Equal("Rewarded ad is not ready yet.", stage.InfoLines[^1]);

        controller.RequestAndLoadRewardedAd();
        var closedEarly = stage.Fake.Last("rewarded").Fill();
        controller.ShowRewardedAd(Callback);
        AdsStage.OnOtherThread(closedEarly.Closed);
        stage.Frame(2);
        // Closing without a reward gives no answer at all, not even false, so a caller must not
        // wait for one. The single entry is still the one from the first call.
        Assert.Single(answers);
        Assert.Equal("Requesting Rewarded ad.", stage.InfoLines[^1]);

        // Nothing requested this ad explicitly: closing the previous one started the load that is
        // filled here.
        var watched = stage.Fake.Last("rewarded").Fill();
        controller.ShowRewardedAd(Callback);
        AdsStage.OnOtherThread(() => watched.Earn(10));
        Assert.Equal("Rewarded ad granted a reward: 10", stage.InfoLines[^1]);
        // The reward line is written at once from the other thread, but the callback isn't called
        // until the frame below.
        Assert.Single(answers);
        stage.Frame();
        Assert.Equal([(false, stage.MainThreadId), (true, stage.MainThreadId)], answers);
    }

    [Fact]
    public void Reward_lines_print_the_amount_as_a_double_prints()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        controller.RequestAndLoadRewardedInterstitialAd();
        var ad = stage.Fake.Last("rewarded interstitial").Fill();

        controller.ShowRewardedInterstitialAd();
        // A fractional amount shows that it isn't rounded or padded: 2.5 prints as 2.5, just as 10
        // prints as 10 in the rewarded test.
        ad.Earn(2.5);

        Assert.Equal("Rewarded interstitial granded a reward: 2.5", stage.InfoLines[^1]);
    }

    // ---- the banner gate --------------------------------------------------------------------------

    [Fact]
    public void A_banner_loaded_before_the_gate_opens_stays_hidden_and_shows_at_the_first_frame_end_after_BeginShow()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        var hookRuns = 0;
        controller.OnAdLoadedEvent.AddListener(() => hookRuns++);

        controller.RequestBannerAd();
        var banner = stage.Fake.Banners.Single();
        // The view is hidden as soon as it is requested, before it loads, so it can't flash up
        // while the gate is closed.
        Assert.True(banner.Hidden);
        AdsStage.OnOtherThread(banner.Loaded);
        Assert.Equal("Banner ad loaded.", stage.InfoLines[^1]);
        stage.Frame(20);

        // The loaded hook still runs once while the gate is closed; only the showing is held back.
        Assert.Equal(1, hookRuns);
        Assert.Equal(0, banner.ShowCount);
        Assert.True(banner.Hidden);

        controller.BeginShow();
        stage.Frame();
        Assert.Equal(1, banner.ShowCount);
        Assert.False(banner.Hidden);
        stage.Frame(5);
        // Five more frames leave the count at 1, so the open gate shows the banner once and not on
        // every frame.
        Assert.Equal(1, banner.ShowCount);
    }

    [Fact]
    public void Requesting_a_new_banner_destroys_the_old_view()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        controller.RequestBannerAd();
        controller.RequestBannerAd();

        Assert.True(stage.Fake.Banners[0].Destroyed);
        Assert.False(stage.Fake.Banners[1].Destroyed);
        Assert.Same(stage.Fake.Banners[1], controller.BannerView);
    }

    // ---- app open ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(30.0, false)]
    public void A_return_to_the_foreground_shows_an_app_open_ad_only_within_four_hours_of_its_load(double hoursLater, bool shown)
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        controller.RequestAndLoadAppOpenAd();
        var ad = stage.Fake.Last("app open").Fill();
        // The clock is the stage's own and stands still until advanced, so the expiry can be
        // compared exactly.
        Assert.Equal(stage.Clock.Now.AddHours(4), controller.AppOpenExpireTime);
        stage.Clock.Advance(TimeSpan.FromHours(hoursLater));
        var mark = stage.Mark();

        AdsStage.OnOtherThread(() => stage.Fake.RaiseAppState(AppState.Foreground));
        // The state change comes from another thread, so the show has to wait for the next frame.
        Assert.Equal(0, ad.ShowCount);
        stage.Frame();

        // The limit is exclusive: at 3.99 hours the ad is shown, while at exactly 4.0 the expiry
        // time has been reached and it is not.
        Assert.Equal(shown ? 1 : 0, ad.ShowCount);
        Assert.Equal(["App State is Foreground"], stage.LinesSince(mark));
        // An expired ad is only passed over; it stays held and undestroyed until something
        // requests a new one.
        Assert.False(ad.Destroyed);
        Assert.Same(ad, controller.AppOpenAd);
    }

    [Fact]
    public void Without_an_app_open_ad_state_changes_only_write_their_line()
    {
        using var stage = new AdsStage();
        stage.StartedController();
        var mark = stage.Mark();

        stage.Fake.RaiseAppState(AppState.Background);
        stage.Fake.RaiseAppState(AppState.Foreground);
        stage.Frame();

        // Two state changes and a frame add exactly two lines, so returning without an ad writes
        // no not-ready message.
        Assert.Equal(["App State is Background", "App State is Foreground"], stage.LinesSince(mark));
    }

    [Fact]
    public void A_new_app_open_load_destroys_and_clears_the_held_ad_first()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        controller.RequestAndLoadAppOpenAd();
        var first = stage.Fake.Last("app open").Fill();

        // This second load is left unanswered on purpose, which exposes the gap between letting go
        // of the old ad and receiving the new one.
        controller.RequestAndLoadAppOpenAd();

        Assert.True(first.Destroyed);
        Assert.Null(controller.AppOpenAd);
        Assert.False(controller.IsAppOpenAdAvailable);
    }

    // ---- event lines, hooks and analytics ----------------------------------------------------------------

    public static TheoryData<string, string> PaidCases => new()
    {
        { "interstitial", "Interstitial ad received a paid event. (currency: EUR, value: 1500" },
        { "rewarded", "Rewarded ad received a paid event. (currency: EUR, value: 1500" },
        { "rewarded interstitial", "Rewarded interstitial ad received a paid event. (currency: EUR, value: 1500" },
        { "app open", "App open ad received a paid event. (currency: EUR, value: 1500" },
        { "banner", "Banner ad received a paid event. (currency: EUR, value: 1500" },
    };

    /// <summary>
    /// The same amount and currency go through all five formats, and the whole line is compared, so
    /// code that reads these lines can depend on their exact text.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaidCases))]
    public void The_paid_line_has_no_closing_parenthesis(string format, string line)
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        Load(stage, controller, format, out var ad, out var banner);

        if (banner is not null) banner.Paid(1500, "EUR");
        else ad!.Paid(1500, "EUR");

        Assert.Equal(line, stage.InfoLines[^1]);
        Assert.Empty(stage.Analytics.Events);
    }

    public static TheoryData<string, string, string[]> EventCases => new()
    {
        { "banner", "click", ["Banner_click=OnAdClicked"] },
        { "banner", "opened", ["Banner_show=OnAdFullScreenContentOpened"] },
        { "banner", "impression", [] },
        { "interstitial", "click", ["Interstitial_click=OnAdClicked"] },
        { "interstitial", "opened", [] },
        { "rewarded", "click", [] },
        { "rewarded interstitial", "click", [] },
        { "app open", "click", [] },
    };

    /// <summary>
    /// Each case names a format, an event and the reports expected from it as name=value text; an
    /// empty list means that the event must not reach analytics.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void Only_banner_clicks_and_opens_and_interstitial_clicks_reach_analytics_as_ads_revenue(string format, string what, string[] reported)
    {
        using var stage = new AdsStage();
        // The bridge has to be present, otherwise reports are skipped and the cases expecting
        // nothing would pass for the wrong reason.
        stage.AddBridge();
        var controller = stage.StartedController();
        Load(stage, controller, format, out var ad, out var banner);

        AdsStage.OnOtherThread(() =>
        {
            switch (what)
            {
                case "click": if (banner is not null) banner.Clicked(); else ad!.Clicked(); break;
                case "opened": if (banner is not null) banner.Opened(); else ad!.Opened(); break;
                // The impression branch assumes a banner. A new impression case for another format
                // would hit a null banner here, so it needs its own handling first.
                default: banner!.Impression(); break;
            }
        });
        stage.Frame();

        Assert.All(stage.Analytics.Events, e => Assert.Equal("ads_revenue", e.Name));
        // Parameters of one event are joined by commas, so an extra parameter changes the text and
        // fails the case just as an extra event does.
        Assert.Equal(reported, stage.Analytics.Events.Select(e => string.Join(",", e.Parameters.Select(p => $"{p.Name}={p.Value}"))));
    }

    [Fact]
    public void Without_a_bridge_the_reports_are_skipped()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        controller.RequestBannerAd();
        stage.Fake.Banners.Single().Clicked();
        stage.Frame();

        Assert.Empty(stage.Analytics.Events);
        // The same click is reported when a bridge exists; without one it still writes its log
        // line and nothing throws.
        Assert.Equal("Banner ad recorded a click.", stage.InfoLines[^1]);
    }

    [Fact]
    public void Every_format_raises_the_opening_and_closed_hooks_and_writes_its_lines()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        var hooks = new List<string>();
        controller.OnAdOpeningEvent.AddListener(() => hooks.Add("opening"));
        controller.OnAdClosedEvent.AddListener(() => hooks.Add("closed"));
        controller.OnAdFailedToShowEvent.AddListener(() => hooks.Add("failed to show"));
        var mark = stage.Mark();

        // Fills the interstitial request left pending by start-up. Its events are then raised
        // directly, without a show call, because the fake doesn't require one.
        var ad = stage.Fake.Last("interstitial").Fill();
        ad.Impression();
        ad.Opened();
        ad.FailedToShow("too late");
        ad.Closed();
        stage.Frame();

        // The failed-to-show listener is registered but absent from the result: an interstitial
        // that fails to show writes its line and raises no hook.
        Assert.Equal(["opening", "closed"], hooks);
        Assert.Equal([
            "Interstitial ad loaded.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad opening.",
            "Interstitial ad failed to show with error: too late",
            "Interstitial ad closed.",
            "Requesting Interstitial ad.",
        ], stage.LinesSince(mark));

        hooks.Clear();
        controller.RequestAndLoadAppOpenAd();
        var appOpen = stage.Fake.Last("app open").Fill();
        appOpen.Opened();
        appOpen.Closed();
        stage.Frame();
        Assert.Equal(["opening", "closed"], hooks);
        // The closed line is the very last one, so unlike the interstitial, closing an app-open ad
        // logs no new request after it.
        Assert.Equal(["App open ad opened.", "App open ad closed."], stage.InfoLines.TakeLast(2));
    }

    [Fact]
    public void The_banner_load_failure_raises_its_hook_on_the_main_thread()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        var threads = new List<int>();
        controller.OnAdFailedToLoadEvent.AddListener(() => threads.Add(Environment.CurrentManagedThreadId));
        controller.RequestBannerAd();

        AdsStage.OnOtherThread(() => stage.Fake.Banners.Single().LoadFailed("No fill."));
        // Empty until the frame runs, which shows that the listener isn't called on the service's
        // thread.
        Assert.Empty(threads);
        stage.Frame();

        Assert.Equal([stage.MainThreadId], threads);
        Assert.Equal("Banner ad failed to load with error: No fill.", stage.InfoLines[^1]);
    }

    // ---- inspector and broken set-ups --------------------------------------------------------------

    [Fact]
    public void The_inspector_line_carries_the_error_in_full_or_reports_success()
    {
        using var stage = new AdsStage();
        var controller = stage.StartedController();
        var error = new AdInspectorError(1, "fake", "cannot open");

        controller.OpenAdInspector();
        controller.OpenAdInspector();
        // The two pending callbacks are answered in turn, first with an error and then with null,
        // which stands for success. No frame is needed, as the lines are written inside the
        // callbacks.
        stage.Fake.Inspectors[0](error);
        stage.Fake.Inspectors[1](null);

        Assert.Equal(["Opening Ad inspector.", "Opening Ad inspector.",
            "Ad inspector failed to open with error: " + error, "Ad inspector opened successfully."], stage.InfoLines.TakeLast(4));
        Assert.Contains("cannot open", error.ToString());
        Assert.Contains("fake", error.ToString());
    }

    [Fact]
    public void A_controller_without_configuration_or_service_says_so_instead_of_crashing()
    {
        // The block disposes this stage before the second world is built, so two worlds don't
        // compete for the static AdsController.instance.
        using (var stage = new AdsStage())
        {
            stage.AddRegistry();
            var controller = stage.AddController(withConfig: false);
            stage.Frame();
            // Initialization goes ahead even without a config. The missing config is reported as
            // an error, and neither the automatic interstitial nor the banner request reaches the
            // service.
            stage.Fake.Initializations.Single()(Ready);
            stage.Frame();
            controller.RequestBannerAd();

            Assert.Contains(stage.ErrorLines, l => l.StartsWith("The ads controller has no AdsConfig", StringComparison.Ordinal));
            Assert.Empty(stage.Fake.Loads);
            Assert.Empty(stage.Fake.Banners);
        }

        // Built by hand instead of through AdsStage, so that no ad service is registered; the
        // memory sink takes the place of the stage's line lists.
        using var world = new World(new WorldOptions { Log = new Logger() });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        world.Add(new SceneObject("Registry")).AddComponent<Refer>();
        var lone = world.Add(AdsStage.ControllerTemplate()).GetComponent<AdsController>()!;
        world.RunFrames(2);
        // Requesting logs the missing service as an error, while showing only finds no ad and
        // writes the usual not-ready line.
        lone.RequestAndLoadInterstitialAd();
        lone.ShowInterstitialAd();

        Assert.Contains(AdsController.NoServiceLine, log.Lines(LogLevel.Error));
        Assert.Equal("Interstitial ad is not ready yet.", log.Lines(LogLevel.Info).Last());
    }

    /// <summary>
    /// Brings one format to the loaded state and sets exactly one of the two out values. Banners
    /// return early because the fake keeps them in a separate list and they are completed with
    /// Loaded, not Fill.
    /// </summary>
    private static void Load(AdsStage stage, AdsController controller, string format, out FakeAd? ad, out FakeBanner? banner)
    {
        ad = null;
        banner = null;
        switch (format)
        {
            case "banner":
                controller.RequestBannerAd();
                banner = stage.Fake.Banners.Last();
                banner.Loaded();
                return;
            case "rewarded": controller.RequestAndLoadRewardedAd(); break;
            case "rewarded interstitial": controller.RequestAndLoadRewardedInterstitialAd(); break;
            case "app open": controller.RequestAndLoadAppOpenAd(); break;
        }
        // Interstitial has no case in the switch because the start-up request is still pending and
        // is the one filled here; the controller must therefore come from StartedController.
        ad = stage.Fake.Last(format).Fill();
    }
}
