using Sniffpath.Engine;
using Sniffpath.Game.Platform;

namespace Sniffpath.Game;

/// <summary>The analytics events the game knows; each is sent under its own name.</summary>
public enum analyticsEvent
{
    game_open = 0,
    level_complete = 1,
    level_fail = 2,
    ads_revenue = 3,
}

/// <summary>
/// The one way the game reports to the analytics service. Survives scene loads; a later copy
/// removes itself. Both operations may run on any thread (ad callbacks call them from the ad
/// service's thread): the bridge keeps no state, and every call goes straight to the service. On
/// such a thread no world is current, so callers there reach the bridge through the world they
/// captured (<c>world.Singles.Get&lt;AnalyticsBridge&gt;()</c>), not <see cref="instance"/>. No failure
/// reaches the caller.
/// </summary>
public class AnalyticsBridge : Component
{
    /// <summary>The AnalyticsBridge of the current world (see <see cref="World.Current"/>).</summary>
    public static AnalyticsBridge? instance
    {
        get => World.CurrentSingle<AnalyticsBridge>();
        set => World.SetCurrentSingle(value);
    }

    private static readonly string[] EventNames = ["game_open", "level_complete", "level_fail", "ads_revenue"];

    /// <summary>True while the registered bridge belongs to a world that is still running.</summary>
    public static bool IsLive => instance is { IsAlive: true };

    protected override void OnCreate()
    {
        if (!IsLive)
        {
            instance = this;
            World.KeepAcrossSceneLoads(SceneObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>The event name of a value: its own name, letter for letter.</summary>
    public static string NameOf(analyticsEvent eventName)
    {
        var index = (int)eventName;
        if (index < 0 || index >= EventNames.Length)
            throw new ArgumentOutOfRangeException(nameof(eventName), index, "Not an analytics event.");
        return EventNames[index];
    }

    /// <summary>Sends the event with no parameters. A failure is logged (its message, at error level) and swallowed.</summary>
    public void LogEvent(analyticsEvent eventName)
    {
        try
        {
            Service().LogEvent(NameOf(eventName));
        }
        catch (Exception e)
        {
            Log?.Error(e.Message);
        }
    }

    /// <summary>
    /// Writes "event/field/value" to the log at error level, then sends the event with the single
    /// parameter <paramref name="fied"/> = <paramref name="value"/>. A failure is logged in full
    /// (type, message and trace, at information level) and swallowed.
    /// </summary>
    public void LogEvent(analyticsEvent eventName, string fied, string value)
    {
        try
        {
            var name = NameOf(eventName);
            Log?.Error(name + "/" + fied + "/" + value);
            Service().LogEvent(name, [new AnalyticsParameter(fied, value)]);
        }
        catch (Exception e)
        {
            Log?.Info(e.ToString());
        }
    }

    private Logger? Log => SceneObject?.World?.Log;

    private IAnalyticsService Service() =>
        SceneObject.World?.GetService<IAnalyticsService>()
        ?? throw new InvalidOperationException("No analytics service is registered with the world.");
}
