/*
 * Checks that a world, its log and a store built on that log all read one clock. The first test
 * sets the clock by hand and follows the time into log entries and a file name; the second covers
 * which clocks a world accepts.
 */
using Sniffpath.Engine.Storage;

namespace Sniffpath.Engine.Tests.Core;

public class WallClockTests
{
    private static readonly DateTimeOffset Noon = new(2031, 2, 3, 12, 30, 15, TimeSpan.Zero);

    [Fact]
    public void The_world_its_log_and_its_store_read_one_clock_that_a_test_sets()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        using var world = new World(new WorldOptions { Log = log });
        var now = Noon;
        // The lambda captures the variable and not its value, so changing now later moves the
        // clock for all its readers.
        world.Clock.Set(() => now);

        Assert.Same(log.Clock, world.Clock);
        world.Log.Info("first");
        now += TimeSpan.FromMinutes(90);
        world.Log.Info("second");
        Assert.Equal([Noon.LocalDateTime, (Noon + TimeSpan.FromMinutes(90)).LocalDateTime], sink.Entries.Select(e => e.Time));
        Assert.Equal(now.UtcDateTime, world.Clock.UtcNow);

        // A store built with the world's log names the file it sets aside by the same clock.
        File.WriteAllText(Path.Combine(dir.Path, KeyValueStore.FileName), "{ not json");
        // The constructor cannot parse the file and sets it aside, so the name carries the time
        // after the 90 minutes were added.
        var store = new KeyValueStore(dir.Path, world.Log);
        Assert.Equal($"store.unreadable-{now.LocalDateTime:yyyyMMdd-HHmmss}.json", Path.GetFileName(store.QuarantinedPath));
    }

    [Fact]
    public void A_world_takes_the_clock_it_is_given_and_refuses_a_log_on_another_clock()
    {
        var clock = new WallClock(() => Noon);
        using var world = new World(new WorldOptions { Clock = clock });
        Assert.Same(clock, world.Clock);
        Assert.Same(clock, world.Log.Clock);
        Assert.Equal(Noon, world.Clock.Now);

        using var matching = new World(new WorldOptions { Clock = clock, Log = new Logger(clock) });
        Assert.Same(clock, matching.Clock);
        // A logger made without a clock has one of its own, which conflicts with the clock in the
        // options.
        Assert.Throws<ArgumentException>(() => new World(new WorldOptions { Clock = clock, Log = new Logger() }));
    }
}
