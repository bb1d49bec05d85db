/*
 * Checks that a logger delivers every entry to each working sink and that a log file stays within
 * its size. The first test writes from parallel threads to a failing, a memory and a file sink,
 * then counts what arrived. The second overfills a small file, opens it again as a second run
 * would, and looks for the newest lines.
 */
namespace Sniffpath.Engine.Tests.Logging;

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
            // 8 threads write 500 entries each, 4000 in all. Every fifth is an error, which makes
            // 100 per thread and 800 in total.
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
        // Read only after the using block has disposed the file sink, so that all lines are
        // written out.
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
            // Each message has 20 characters, so 1000 of them need at least 20000 bytes, ten times
            // the bound.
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
        // Only the current file and one ".old" file remain, however often the log was restarted.
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        var all = File.ReadAllText(path + ".old") + File.ReadAllText(path);
        Assert.Contains("line 0999 of the run", all);
        Assert.EndsWith("next run", File.ReadAllLines(path)[^1]);
    }
}
