/*
 * Checks that a world starts in the foreground, raises AppStateChanged for real changes of state,
 * and does so on the thread that reports them.
 */
namespace Sniffpath.Engine.Tests.Core;

public class AppStateTests
{
    [Fact]
    public void Only_changes_of_the_app_state_are_raised_on_the_reporting_thread()
    {
        using var world = new World();
        var heard = new List<(AppState State, int Thread)>();
        world.AppStateChanged += s => heard.Add((s, Environment.CurrentManagedThreadId));
        Assert.Equal(AppState.Foreground, world.AppState);

        world.ReportAppState(AppState.Foreground);
        world.ReportAppState(AppState.Background);
        world.ReportAppState(AppState.Background);
        var worker = new Thread(() => world.ReportAppState(AppState.Foreground));
        worker.Start();
        // Joining ensures the worker's entry is in the list before the comparison reads it.
        worker.Join();

        Assert.Equal([(AppState.Background, Environment.CurrentManagedThreadId), (AppState.Foreground, worker.ManagedThreadId)], heard);
        Assert.Equal(AppState.Foreground, world.AppState);
    }
}
