namespace Sniffpath.Game.Platform;

/// <summary>A named text parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>
/// The analytics service: events by name, with or without text parameters. Callable from any
/// thread. Failures surface as exceptions; callers decide what to do with them.
/// </summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
