namespace Sniffpath.Engine.Tests.Core;

public class LoggerTests
{
    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new ObjectDisposedException("log file");
    }

    [Fact]
    public void Entries_from_many_threads_all_reach_every_sink_with_their_level()
    {
        using var dir = new TempFolder();
        var log = new Logger();
        var memory = new MemoryLogSink();
        var path = Path.Combine(dir.Path, "log", "sniffpath.log");
        using (var file = new FileLogSink(path))
        {
            log.AddSink(new BrokenSink()); // a failing sink costs its own entries, nothing more
            log.AddSink(memory);
            log.AddSink(file);
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 500; i++)
                    if (i % 5 == 0) log.Error($"t{t} e{i}");
                    else log.Info($"t{t} i{i}");
            });
        }

        Assert.Equal(4000, memory.Entries.Count);
        Assert.Equal(800, memory.Lines(LogLevel.Error).Count());
        Assert.Equal(4000, memory.Messages.Distinct().Count());
        var lines = File.ReadAllLines(path);
        Assert.Equal(4000, lines.Length);
        Assert.Equal(800, lines.Count(l => l.Contains(" ERROR ")));
    }

    [Fact]
    public void The_log_file_stays_bounded_and_keeps_the_newest_lines()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "game.log");
        const long bound = 2000;
        var log = new Logger();
        using (var file = new FileLogSink(path, bound))
        {
            log.AddSink(file);
            for (var i = 0; i < 1000; i++) log.Info($"line {i:D4} of the run");
        }
        // A second run appends to what the first left.
        using (var file = new FileLogSink(path, bound))
        {
            log = new Logger();
            log.AddSink(file);
            log.Info("next run");
        }

        var slack = 100; // one line may overshoot before the file is restarted
        Assert.True(new FileInfo(path).Length <= bound + slack, $"log is {new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(path + ".old").Length <= bound + slack);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        var all = File.ReadAllText(path + ".old") + File.ReadAllText(path);
        Assert.Contains("line 0999 of the run", all);
        Assert.EndsWith("next run", File.ReadAllLines(path)[^1]);
    }
}

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 7)]
    [InlineData(-3, 4)]
    public void Range_is_half_open_and_hits_every_value_about_equally(int min, int max)
    {
        var random = new GameRandom(42);
        var counts = new Dictionary<int, int>();
        const int draws = 14000;
        for (var i = 0; i < draws; i++)
        {
            var v = random.Range(min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        Assert.Equal(Enumerable.Range(min, max - min), counts.Keys.Order());
        var expected = draws / (double)(max - min);
        Assert.All(counts.Values, c => Assert.InRange(c, expected * 0.9, expected * 1.1));
    }

    [Fact]
    public void An_empty_range_gives_its_minimum_and_a_seed_replays_the_same_picks()
    {
        var random = new GameRandom(1);
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));

        var a = new GameRandom(9);
        var b = new GameRandom(9);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
    }
}
