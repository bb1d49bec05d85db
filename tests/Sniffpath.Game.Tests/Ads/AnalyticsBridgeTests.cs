/*
 * Checks how the analytics bridge component passes game events to the world's analytics service,
 * using a stage that records sent events and log lines. The form with two strings writes an
 * error-level trace and sends the pair as one parameter, while the form with only an enum value
 * sends its name and logs nothing. If the service throws or is missing, both forms still return
 * and log the failure, each at its own level. The remaining tests cover a second bridge arriving
 * with a new scene and calls from another thread.
 */
using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game.Tests.Ads;

public class AnalyticsBridgeTests
{
    [Fact]
    public void Parameter_form_traces_at_error_level_and_sends_exactly_one_parameter()
    {
        using var stage = new AdsStage();
        var bridge = stage.AddBridge();

        bridge.LogEvent(analyticsEvent.ads_revenue, "Banner_click", "OnAdClicked");

        Assert.Equal(["ads_revenue/Banner_click/OnAdClicked"], stage.ErrorLines);
        Assert.Empty(stage.InfoLines);
        var sent = Assert.Single(stage.Analytics.Events);
        Assert.Equal("ads_revenue", sent.Name);
        Assert.Equal([new AnalyticsParameter("Banner_click", "OnAdClicked")], sent.Parameters);
    }

    [Theory]
    [InlineData(analyticsEvent.game_open, "game_open")]
    [InlineData(analyticsEvent.level_complete, "level_complete")]
    [InlineData(analyticsEvent.level_fail, "level_fail")]
    [InlineData(analyticsEvent.ads_revenue, "ads_revenue")]
    public void Plain_form_sends_the_value_name_letter_for_letter_without_parameters(analyticsEvent value, string name)
    {
        using var stage = new AdsStage();
        var bridge = stage.AddBridge();

        bridge.LogEvent(value);

        var sent = Assert.Single(stage.Analytics.Events);
        Assert.Equal(name, sent.Name);
        Assert.Empty(sent.Parameters);
        Assert.Empty(stage.Lines);
    }

    [Fact]
    public void Failures_are_caught_and_logged_in_full_at_information_level_or_as_message_at_error_level()
    {
        using var stage = new AdsStage();
        var bridge = stage.AddBridge();
        // Set before both calls, so each overload reaches its own failure path.
        stage.Analytics.Throw = () => new InvalidOperationException("analytics is down");

        var nextStatementRan = false;
        bridge.LogEvent(analyticsEvent.ads_revenue, "Interstitial_click", "OnAdClicked");
        bridge.LogEvent(analyticsEvent.game_open);
        nextStatementRan = true;

        Assert.True(nextStatementRan);
        var full = Assert.Single(stage.InfoLines);
        Assert.StartsWith("System.InvalidOperationException: analytics is down", full);
        // The message does not contain this method name, so finding it shows that the stack trace
        // was logged too.
        Assert.Contains(nameof(RecordingAnalytics.LogEvent), full);
        // The trace of the first call comes before the failure message of the second, and it is
        // kept even though its event was never delivered.
        Assert.Equal(["ads_revenue/Interstitial_click/OnAdClicked", "analytics is down"], stage.ErrorLines);
    }

    [Fact]
    public void A_world_without_an_analytics_service_gets_a_clear_line_instead_of_a_crash()
    {
        using var world = new World(new WorldOptions { Log = new Logger() });
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var bridge = world.Add(new SceneObject("Bridge")).AddComponent<AnalyticsBridge>();

        bridge.LogEvent(analyticsEvent.ads_revenue, "Banner_click", "OnAdClicked");
        bridge.LogEvent(analyticsEvent.level_fail);

        Assert.Contains(log.Lines(LogLevel.Info), l => l.Contains("No analytics service is registered"));
        // This overload matches a whole line, so the error level holds the bare message, while the
        // information line above only has to contain it.
        Assert.Contains("No analytics service is registered with the world.", log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_bridge_in_a_later_scene_removes_its_object_and_the_first_keeps_working()
    {
        static SceneObject Scene(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<AnalyticsBridge>();
            return o;
        }
        using var stage = new AdsStage(scenes: new TemplateScenes([Scene("FirstBridge")], [Scene("SecondBridge")]));
        stage.World.LoadSceneNow(0);
        var first = AnalyticsBridge.instance;
        stage.Frame();

        stage.World.LoadScene(1);
        stage.Frame(2);

        Assert.Same(first, AnalyticsBridge.instance);
        // Same would also pass for two nulls; the dereference here rules that out.
        Assert.True(first!.IsAlive);
        // The second scene's root is gone altogether, not just its component, and the first root
        // has outlived the scene change.
        Assert.Equal(["FirstBridge"], stage.World.Roots.Select(r => r.Name));
        first.LogEvent(analyticsEvent.ads_revenue, "Banner_show", "OnAdFullScreenContentOpened");
        Assert.Equal("Banner_show", Assert.Single(stage.Analytics.Events).Parameters.Single().Name);
    }

    [Fact]
    public void Calls_from_another_thread_go_straight_to_the_service()
    {
        using var stage = new AdsStage();
        var bridge = stage.AddBridge();

        AdsStage.OnOtherThread(() => bridge.LogEvent(analyticsEvent.ads_revenue, "Banner_click", "OnAdClicked"));

        // No frame is run after the call, so an event left waiting for the main thread would be
        // missing here.
        Assert.Single(stage.Analytics.Events);
    }
}
