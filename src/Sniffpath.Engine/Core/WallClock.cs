namespace Sniffpath.Engine;

/// <summary>
/// The date and time of day, read in one place: ad expiry and the frequency cap, analytics stamps,
/// log entry times and the names of set-aside files all ask a world's clock (<see cref="World.Clock"/>),
/// never the system directly. Game time is <see cref="GameTime"/>; this is the calendar. Tests set a
/// time of their own with <see cref="Set"/>. Safe to read from any thread.
/// </summary>
public sealed class WallClock
{
    private volatile Func<DateTimeOffset> source;

    /// <summary>A clock reading <paramref name="now"/>, or the system's local time when none is given.</summary>
    public WallClock(Func<DateTimeOffset>? now = null) => source = now ?? System;

    /// <summary>Now, with the local offset of the system (or of the time the clock was set to).</summary>
    public DateTimeOffset Now => source();

    /// <summary>Now on the local calendar.</summary>
    public DateTime LocalNow => Now.LocalDateTime;

    /// <summary>Now in UTC.</summary>
    public DateTime UtcNow => Now.UtcDateTime;

    /// <summary>Reads <paramref name="now"/> from now on (a test's own clock).</summary>
    public void Set(Func<DateTimeOffset> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        source = now;
    }

#pragma warning disable RS0030 // The one place the system clock is read.
    private static DateTimeOffset System() => DateTimeOffset.Now;
#pragma warning restore RS0030
}
