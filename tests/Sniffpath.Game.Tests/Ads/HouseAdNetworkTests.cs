/*
 * Exercises the house ad network on a simulated stage, from loading, showing and closing ads to
 * rewards, frequency caps, banners, answer threads, app state and the inspector. Most tests build
 * a House, which puts a HouseAdNetwork with immediate delivery into an AdsStage. They load ads
 * through LoadNow or a callback, step the stage with Frame, then check events, log lines or the
 * overlay found in the world. Two kinds of time matter: frames run down an overlay's countdown,
 * while the caps follow the house's TestClock, which a test moves with Advance.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.UI;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

public class HouseAdNetworkTests
{
    private static readonly AdRequest Request = new();

    /// <summary>A stage whose service is the house network answering at once, with the cap off unless asked, on its own clock.</summary>
    private sealed class House : IDisposable
    {
        /// <summary>
        /// With no arguments both interstitial limits are zero, so the cap holds nothing back. The
        /// countdowns, 3 seconds to close and 5 to earn a reward, are the numbers behind the frame
        /// counts in the tests.
        /// </summary>
        public House(bool disabled = false, TimeSpan? first = null, TimeSpan? interval = null, HouseAdMode mode = HouseAdMode.Serve)
        {
            Stage = new AdsStage(makeService: world =>
            {
                // The world's clock is put under the test's control before the network is created,
                // so the network's run starts on the test's time and not on the machine's.
                world.Clock.Set(() => Clock.Read());
                return new HouseAdNetwork(world, new HouseAdOptions
                {
                    Disabled = disabled,
                    Mode = mode,
                    Delivery = new ImmediateDelivery(),
                    FirstInterstitialAfter = first ?? TimeSpan.Zero,
                    InterstitialInterval = interval ?? TimeSpan.Zero,
                    CloseAfterSeconds = 3f,
                    RewardAfterSeconds = 5f,
                });
            });
            Network = (HouseAdNetwork)Stage.Service;
        }

        public TestClock Clock { get; } = new(new DateTime(2030, 5, 17, 12, 0, 0, DateTimeKind.Utc));

        public AdsStage Stage { get; }

        public HouseAdNetwork Network { get; }

        public void Deconstruct(out AdsStage stage, out HouseAdNetwork network)
        {
            stage = Stage;
            network = Network;
        }

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// Turns the callback form of a load into a return value. This needs a delivery that calls back
    /// before the load method returns: with a later answer both ad and error would still be null
    /// here, and the test would be handed a null.
    /// </summary>
    private static T LoadNow<T>(Action<Action<T?, LoadAdError?>> load) where T : class
    {
        T? ad = null;
        LoadAdError? error = null;
        load((a, e) => { ad = a; error = e; });
        Assert.Null(error);
        return ad!;
    }

    /// <summary>
    /// Single fails on none and on two or more, so this also checks that no earlier overlay is left
    /// in the world.
    /// </summary>
    private static HouseAdOverlay OnlyOverlay(AdsStage stage) => Assert.Single(stage.World.FindAll<HouseAdOverlay>());

    // ---- full-screen overlay ---------------------------------------------------------------------------

    [Fact]
    public void An_interstitial_shows_as_an_overlay_whose_close_button_works_after_the_countdown()
    {
        using var house = new House();
        var (stage, network) = house;
        var ad = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");

        ad.Show();
        Assert.Empty(events);
        stage.Frame();
        var overlay = OnlyOverlay(stage);
        Assert.True(overlay.SceneObject.GetComponent<Canvas>()!.sortOrder >= 1000);
        Assert.True(overlay.SceneObject.SurvivesSceneLoads);
        Assert.Equal(["opened", "impression", "paid 0 USD"], events);
        Assert.True(network.IsScreenTaken);
        Assert.False(ad.CanShowAd());

        var close = overlay.SceneObject.Find("Card/Close")!.GetComponent<Button>()!;
        // The game behind the card stands still while the card counts real time.
        var gameTime = stage.World.Time.Time;
        // Sixty frames are one second of the 3 second countdown, so the close button is still
        // locked and a click on it must raise nothing.
        stage.Frame(60);
        Assert.True(stage.World.Time.IsPaused);
        Assert.Equal(gameTime, stage.World.Time.Time);
        Assert.False(close.interactable);
        close.Click();
        Assert.DoesNotContain("closed", events);
        // The card is a button of its own, apart from the close button, and reports its click even
        // during the countdown.
        overlay.SceneObject.Find("Card")!.GetComponent<Button>()!.Click();
        Assert.Equal("clicked", events[^1]);

        // With the 61 frames already run this makes 183, just over the 180 that three seconds take
        // at 60 frames a second. The spare frames keep rounding from deciding the result.
        stage.Frame(2 * 60 + 2);
        Assert.True(close.interactable);
        close.Click();
        Assert.Equal("closed", events[^1]);
        // The closed event comes with the click itself; the world gets one more frame before the
        // overlay must be gone, the screen free and the pause lifted.
        stage.Frame();
        Assert.Empty(stage.World.FindAll<HouseAdOverlay>());
        Assert.False(network.IsScreenTaken);
        Assert.False(stage.World.Time.IsPaused);
    }

    [Fact]
    public void An_ad_shows_once_and_a_second_show_or_a_show_over_another_ad_fails_with_a_reason()
    {
        using var house = new House();
        var (stage, network) = house;
        var first = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));
        var second = LoadNow<IAppOpenAd>(cb => network.LoadAppOpenAd("unit", ScreenOrientation.Portrait, Request, cb));
        var destroyed = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));
        var failures = new List<string>();
        first.OnAdFullScreenContentFailed += e => failures.Add("first: " + e.Message);
        second.OnAdFullScreenContentFailed += e => failures.Add("second: " + e.Message);
        destroyed.OnAdFullScreenContentFailed += e => failures.Add("destroyed: " + e.Message);

        first.Show();
        // No frame runs between these calls. The second show of the first ad is refused as already
        // shown and the destroyed ad as destroyed, although an ad holds the screen both times, so
        // an ad's own state is reported ahead of the taken screen.
        first.Show();
        second.Show();
        destroyed.Destroy();
        destroyed.Show();
        stage.Frame();

        Assert.Equal(["first: The ad has already been shown.", "second: Another ad is on screen.", "destroyed: The ad has been destroyed."], failures);
        Assert.Single(stage.World.FindAll<HouseAdOverlay>());
        Assert.False(destroyed.CanShowAd());
    }

    /// <summary>
    /// A level spawned in this very frame does not block ads yet. It counts as in play once a frame
    /// has passed, so the second and third cases differ only by a Frame call.
    /// </summary>
    [Theory]
    [InlineData("no level", true)]
    [InlineData("spawned in this frame", true)]
    [InlineData("in play", false)]
    [InlineData("ended", true)]
    public void No_full_screen_ad_of_any_format_may_show_over_a_level_in_play(string level, bool canShow)
    {
        using var house = new House();
        var (stage, network) = house;
        // The ads are loaded before the level state changes, so a refusal comes from the check at
        // show time and not from a failed load.
        var ads = new IFullScreenAd[]
        {
            LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb)),
            LoadNow<IRewardedAd>(cb => network.LoadRewardedAd("unit", Request, cb)),
            LoadNow<IRewardedInterstitialAd>(cb => network.LoadRewardedInterstitialAd("unit", Request, cb)),
            LoadNow<IAppOpenAd>(cb => network.LoadAppOpenAd("unit", ScreenOrientation.Portrait, Request, cb)),
        };
        var play = LevelPlayState.Of(stage.World);
        if (level != "no level") play.LevelSpawned();
        if (level is "in play" or "ended") stage.Frame();
        if (level == "ended") play.LevelEnded();

        Assert.All(ads, ad => Assert.Equal(canShow, ad.CanShowAd()));

        var failures = new List<string>();
        var interstitial = (IInterstitialAd)ads[0];
        interstitial.OnAdFullScreenContentFailed += e => failures.Add(e.Message);
        interstitial.Show();
        stage.Frame();
        Assert.Equal(canShow ? [] : ["A level is in play; full-screen ads wait for a break."], failures);
        Assert.Equal(canShow ? 1 : 0, stage.World.FindAll<HouseAdOverlay>().Count);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_only_when_it_stays_until_the_timer_ends()
    {
        using var house = new House();
        var (stage, network) = house;
        var early = LoadNow<IRewardedAd>(cb => network.LoadRewardedAd("unit", Request, cb));
        var rewards = new List<Reward>();

        early.Show(rewards.Add);
        // Four seconds lie between the 3 after which the card may close and the 5 that earn the
        // reward.
        stage.Frame(4 * 60);
        var overlay = OnlyOverlay(stage);
        Assert.True(overlay.CanClose);
        overlay.SceneObject.Find("Card/Close")!.GetComponent<Button>()!.Click();
        // Three more seconds pass the 5 second mark counted from the show, so a reward timer that
        // outlived the closed card would be caught here.
        stage.Frame(3 * 60);
        Assert.Empty(rewards);

        var watched = LoadNow<IRewardedInterstitialAd>(cb => network.LoadRewardedInterstitialAd("unit", Request, cb));
        watched.Show(rewards.Add);
        // These 302 frames are just over 5 seconds. The reward arrives while the card is still
        // open, so no close is needed to collect it.
        stage.Frame(5 * 60 + 2);
        Assert.Equal([new Reward("coins", 10)], rewards);
        Assert.Equal("Reward earned!", OnlyOverlay(stage).SceneObject.Find("Card/Countdown")!.GetComponent<Text>()!.text);
    }

    // ---- frequency cap -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(2.99, false)]
    [InlineData(3.0, true)]
    [InlineData(10.0, true)]
    public void No_interstitial_may_show_in_the_first_three_minutes_of_a_run(double minutes, bool canShow)
    {
        // The limit is inclusive: at 2.99 minutes, 0.6 seconds short, the loaded ad is held back,
        // and at exactly 3.0 it may show.
        using var house = new House(first: TimeSpan.FromMinutes(3), interval: TimeSpan.FromMinutes(3));
        var (stage, network) = house;
        var ad = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));

        house.Clock.Advance(TimeSpan.FromMinutes(minutes));

        Assert.Equal(canShow, ad.CanShowAd());
        Assert.Equal(canShow, network.InterstitialWait == TimeSpan.Zero);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.99, false)]
    [InlineData(3.0, true)]
    public void After_an_interstitial_the_next_waits_loaded_for_the_interval(double minutesLater, bool canShow)
    {
        using var house = new House(first: TimeSpan.FromMinutes(3), interval: TimeSpan.FromMinutes(3));
        var (stage, network) = house;
        // Five minutes take the run past its first limit, so from here only the interval after a
        // shown interstitial can hold the next one back.
        house.Clock.Advance(TimeSpan.FromMinutes(5));
        var shown = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));
        shown.Show();
        stage.Frame();
        // Close is called on the overlay itself, because one frame into the countdown its button
        // would not take a click yet.
        OnlyOverlay(stage).Close();
        var next = LoadNow<IInterstitialAd>(cb => network.LoadInterstitialAd("unit", Request, cb));
        // The rewarded ad is the control: it may show in all the cases, so the interval binds
        // interstitials and the screen is free again.
        var rewarded = LoadNow<IRewardedAd>(cb => network.LoadRewardedAd("unit", Request, cb));

        house.Clock.Advance(TimeSpan.FromMinutes(minutesLater));

        Assert.Equal(canShow, next.CanShowAd());
        Assert.True(rewarded.CanShowAd());
    }

    [Fact]
    public void With_the_cap_the_controller_shows_no_ad_after_every_level_and_the_loaded_ad_waits()
    {
        using var house = new House(first: TimeSpan.FromMinutes(3), interval: TimeSpan.FromMinutes(3));
        var (stage, network) = house;
        stage.AddRegistry();
        var controller = stage.AddController();
        stage.Frame(2);
        var ad = controller.InterstitialAd!;

        for (var level = 0; level < 5; level++)
        {
            // The five calls fall at 0, 30, 60, 90 and 120 seconds of the run, all inside the
            // first three minutes.
            controller.ShowInterstitialAd();
            house.Clock.Advance(TimeSpan.FromSeconds(30));
            stage.Frame();
        }
        Assert.Equal(5, stage.InfoLines.Count(l => l == "Interstitial ad is not ready yet."));
        Assert.Empty(stage.World.FindAll<HouseAdOverlay>());
        // A refusal must not use up the ad: the controller still holds the same object and has not
        // loaded another.
        Assert.Same(ad, controller.InterstitialAd);

        // The loop leaves the clock at 150 seconds; 31 more make 181, just past the limit of 180.
        house.Clock.Advance(TimeSpan.FromSeconds(31));
        controller.ShowInterstitialAd();
        stage.Frame();
        Assert.Single(stage.World.FindAll<HouseAdOverlay>());
    }

    // ---- answers --------------------------------------------------------------------------------------

    public static TheoryData<bool, HouseAdMode, string?> AnswerCases => new()
    {
        { false, HouseAdMode.Serve, null },
        { false, HouseAdMode.Fail, "The house network was set to fail every load." },
        { false, HouseAdMode.NoFill, "" },
        { true, HouseAdMode.Serve, "House ads are turned off (--no-ads)." },
    };

    /// <summary>
    /// The error text codes three answers: null for a served ad, an empty string for neither an ad
    /// nor an error, and other text for the message of the error.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void Every_format_is_answered_by_mode_and_no_ads_turns_every_load_into_a_clear_error(bool disabled, HouseAdMode mode, string? error)
    {
        using var house = new House(disabled: disabled, mode: mode);
        var (stage, network) = house;
        var answers = new List<string?>();
        // Because it takes object?, this one method can serve as the callback for all four ad
        // types.
        void Note(object? ad, LoadAdError? e) => answers.Add(e is not null ? e.Message : ad is null ? "" : null);

        network.LoadInterstitialAd("unit", Request, Note);
        network.LoadRewardedAd("unit", Request, Note);
        network.LoadRewardedInterstitialAd("unit", Request, Note);
        network.LoadAppOpenAd("unit", ScreenOrientation.Portrait, Request, Note);
        var banner = network.CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => answers.Add(null);
        banner.OnBannerAdLoadFailed += e => answers.Add(e.Message);
        banner.LoadAd(Request);

        Assert.Equal(Enumerable.Repeat(error, 4), answers.Take(4));
        // A banner reports through its loaded and failed events alone, so no fill, which the other
        // formats answer without an error, reaches it as a failure with its own text.
        Assert.Equal(error == "" ? "No fill: the house network had no banner to serve." : error, answers[4]);
    }

    [Fact]
    public void No_ads_through_the_controller_writes_one_clear_line_per_load()
    {
        using var house = new House(disabled: true);
        var stage = house.Stage;
        stage.AddRegistry();
        var controller = stage.AddController();
        stage.Frame(2);
        controller.RequestBannerAd();

        Assert.Contains("Interstitial ad failed to load with error: House ads are turned off (--no-ads).", stage.InfoLines);
        Assert.Contains("Banner ad failed to load with error: House ads are turned off (--no-ads).", stage.InfoLines);
        controller.ShowInterstitialAd();
        Assert.Equal("Interstitial ad is not ready yet.", stage.InfoLines[^1]);
    }

    [Fact]
    public void An_empty_ad_unit_is_refused_with_a_line_that_says_where_to_fix_it()
    {
        using var house = new House();
        var (stage, network) = house;
        LoadAdError? error = null;

        network.LoadInterstitialAd("", Request, (_, e) => error = e);

        Assert.Equal("The ad unit id is empty; set it in the ad configuration.", error!.Message);
        Assert.Contains("Code: 1", error.ToString());
    }

    // ---- banner -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(AdPosition.Bottom, 0f)]
    [InlineData(AdPosition.Top, 1f)]
    public void A_banner_is_a_strip_at_its_edge_once_loaded_and_unless_hidden(AdPosition position, float anchorY)
    {
        using var house = new House();
        var (stage, network) = house;
        var banner = (HouseBannerView)network.CreateBannerView("unit", AdSize.Banner, position);
        var impressions = 0;
        banner.OnAdImpressionRecorded += () => impressions++;

        banner.Show();
        stage.Frame();
        Assert.False(banner.IsOnScreen);

        // The load itself puts the strip up. Show is needed again only after Hide, and showing it
        // again adds no second impression.
        banner.LoadAd(Request);
        stage.Frame();
        var strip = banner.Strip!.Find("Strip")!;
        var rect = Canvas.RectOf(strip);
        Assert.Equal(anchorY, strip.GetComponent<UiRect>()!.anchor.Y);
        // Canvas coordinates start at the centre with Y upwards, so the bottom edge is minus half
        // the height and the top edge plus half. The strip's outer edge is its centre minus or
        // plus half its own height.
        var edge = anchorY == 0f ? rect.Center.Y - rect.Size.Y / 2f : rect.Center.Y + rect.Size.Y / 2f;
        Assert.Equal(anchorY == 0f ? -Canvas.Height / 2f : Canvas.Height / 2f, edge, 0.01f);
        Assert.Equal(Canvas.Width, rect.Size.X, 0.01f);
        Assert.Equal(1, impressions);

        banner.Hide();
        stage.Frame(2);
        Assert.False(banner.IsOnScreen);
        banner.Show();
        stage.Frame();
        Assert.True(banner.IsOnScreen);
        Assert.Equal(1, impressions);

        banner.Destroy();
        stage.Frame(2);
        Assert.False(banner.IsOnScreen);
        Assert.DoesNotContain(stage.World.Roots, r => r.Name == "HouseBanner");
    }

    [Fact]
    public void Clicking_a_banner_opens_its_card_and_closing_that_reports_closed()
    {
        using var house = new House();
        var (stage, network) = house;
        var banner = (HouseBannerView)network.CreateBannerView("unit", AdSize.Banner, AdPosition.Bottom);
        var events = new List<string>();
        banner.OnAdClicked += () => events.Add("clicked");
        banner.OnAdFullScreenContentOpened += () => events.Add("opened");
        banner.OnAdFullScreenContentClosed += () => events.Add("closed");
        banner.LoadAd(Request);
        stage.Frame();

        banner.Strip!.Find("Strip")!.GetComponent<Button>()!.Click();
        var overlay = OnlyOverlay(stage);
        stage.Frame();
        // One frame is enough here: the 3 second countdown of a full-screen ad does not apply to
        // the card a banner opens.
        Assert.True(overlay.CanClose);
        overlay.CloseButton!.Click();

        Assert.Equal(["clicked", "opened", "closed"], events);
    }

    // ---- threads, app state, inspector -----------------------------------------------------------------------

    [Fact]
    public void With_its_worker_thread_the_network_answers_later_and_off_the_main_thread()
    {
        // Variables declared with using are disposed in reverse order, so the stage goes down
        // before the worker that delivers for its network.
        using var delivery = new WorkerThreadDelivery();
        using var stage = new AdsStage(makeService: world => new HouseAdNetwork(world, new HouseAdOptions
        {
            Delivery = delivery,
            LoadDelay = TimeSpan.FromMilliseconds(20),
            InitializeDelay = TimeSpan.FromMilliseconds(5),
        }));
        var network = (HouseAdNetwork)stage.Service;
        var threads = new List<int>();
        // The worker is held at a gate, so "not yet answered" does not depend on how fast this thread runs.
        using var gate = new ManualResetEventSlim();
        // Posted with no delay, the gate job reaches the one worker thread ahead of the answers
        // due after 5 and 20 milliseconds and blocks it until the gate is set.
        delivery.Post(() => gate.Wait(), TimeSpan.Zero);

        network.Initialize(_ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); });
        network.LoadInterstitialAd("unit", Request, (_, _) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); });
        lock (threads) Assert.Empty(threads);
        gate.Set();

        Assert.True(delivery.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        // The worker is idle, so no callback is left to write to the list and it can be read
        // without the lock.
        Assert.Equal([delivery.ThreadId, delivery.ThreadId], threads);
        Assert.NotEqual(stage.MainThreadId, delivery.ThreadId);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_network_goes_on()
    {
        using var house = new House();
        var (stage, network) = house;
        var second = false;

        // Delivery is immediate, so if the network did not catch the exception it would leave this
        // call and end the test before the second load.
        network.LoadInterstitialAd("unit", Request, (_, _) => throw new InvalidOperationException("bad handler"));
        network.LoadInterstitialAd("unit", Request, (_, _) => second = true);

        Assert.True(second);
        Assert.Contains(stage.ErrorLines, l => l.Contains("bad handler"));
    }

    [Fact]
    public void Only_changes_of_the_app_state_are_passed_on()
    {
        using var house = new House();
        var (stage, network) = house;
        var states = new List<AppState>();
        network.AppStateChanged += states.Add;

        // The network already takes the app to be in the foreground, so this first report is no
        // change. The repeated Background is dropped as well, and four reports give two events.
        stage.World.ReportAppState(AppState.Foreground);
        stage.World.ReportAppState(AppState.Background);
        stage.World.ReportAppState(AppState.Background);
        stage.World.ReportAppState(AppState.Foreground);

        Assert.Equal([AppState.Background, AppState.Foreground], states);
    }

    [Fact]
    public void The_inspector_reports_the_network_and_closes_without_an_error()
    {
        using var house = new House();
        var (stage, network) = house;
        network.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = ["SIMULATOR"] });
        // The start value is a real error, so a null at the end can only have come from the
        // callback.
        AdInspectorError? error = new(0, "", "not called");
        var calls = 0;

        network.OpenAdInspector(e => { error = e; calls++; });
        stage.Frame();
        var overlay = OnlyOverlay(stage);
        var report = overlay.SceneObject.Find("Panel/Report")!.GetComponent<Text>()!.text;
        Assert.Contains("Test devices: SIMULATOR", report);
        Assert.Contains("House ads: on", report);
        overlay.CloseButton!.Click();

        Assert.Equal(1, calls);
        Assert.Null(error);
    }
}
