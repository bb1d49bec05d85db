/*
 * Checks how a world changes scenes: when a requested load takes effect, which roots outlive it,
 * and how bad requests are refused. A small scene source builds each scene's roots on demand, and
 * every root carries a component that counts its starts and updates. LoadSceneNow sets a scene up
 * at once, while LoadScene only records a request that the next call to Frame carries out. The
 * counters then tell a kept object from a fresh one.
 */
namespace Sniffpath.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Scenes made of named roots, each root carrying a <see cref="Counter"/>.</summary>
    private sealed class Scenes(params string[][] scenes) : ISceneSource
    {
        private readonly string[] names = ["Menu", "Game", "Extra"];

        public int SceneCount => scenes.Length;

        /// <summary>
        /// Looks only at as many names as there are scenes and gives -1 for any other name.
        /// Array.IndexOf throws if more scenes are passed than there are names.
        /// </summary>
        public int IndexOf(string sceneName) => Array.IndexOf(names, sceneName, 0, scenes.Length);

        public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex) => scenes[buildIndex].Select(name =>
        {
            // Built anew on each call, so two loads of one scene share no objects.
            var o = new SceneObject(name);
            o.AddComponent<Counter>();
            return o;
        }).ToList();
    }

    private sealed class Counter : Component, IFrameStep
    {
        public int frames;
        public int started;
        public Action? duringUpdate;
        protected override void OnStart() => started++;

        public void Update()
        {
            frames++;
            duringUpdate?.Invoke();
            // Makes the action run once. It is cleared after the call, so an action assigned from
            // inside the call would be dropped too.
            duringUpdate = null;
        }
    }

    private static World MakeWorld() => new(new WorldOptions { Scenes = new Scenes(["MenuRoot", "Registry"], ["Board", "Canvas"], ["Lone"]) });

    private static string[] RootNames(World w) => w.Roots.Select(r => r.Name).ToArray();

    [Fact]
    public void A_load_during_a_frame_switches_at_the_start_of_the_next_frame_keeping_marked_roots()
    {
        var world = MakeWorld();
        world.LoadSceneNow(0);
        var registry = world.Roots[1];
        var keptChild = new SceneObject("Kept child");
        world.AddUnder(keptChild, registry);
        world.KeepAcrossSceneLoads(keptChild); // marks its root
        var menu = world.Roots[0];
        world.RunFrames(3);

        menu.GetComponent<Counter>()!.duringUpdate = () =>
        {
            world.LoadScene(2);
            world.LoadScene(1); // the later request in the same frame wins
        };
        world.Frame(GameTime.FixedDeltaTime);
        // The requests alone change nothing: the old roots last to the end of the frame that
        // asked.
        Assert.Equal(["MenuRoot", "Registry"], RootNames(world));
        Assert.True(menu.IsAlive);

        world.Frame(GameTime.FixedDeltaTime);

        Assert.Equal(1, world.ActiveSceneIndex);
        // The kept root comes first, then the new scene's roots in the order of their source.
        Assert.Equal(["Registry", "Board", "Canvas"], RootNames(world));
        Assert.False(menu.IsAlive);
        Assert.Same(registry, world.Roots[0]);
        Assert.True(keptChild.IsAlive);
        var kept = registry.GetComponent<Counter>()!;
        // 3 frames before the request, 1 that made it and 1 that switched give 5; the single start
        // shows the switch did not restart it.
        Assert.Equal(5, kept.frames);
        Assert.Equal(1, kept.started);
        // The new scene's components start and run in the frame of the switch.
        var board = world.Roots[1].GetComponent<Counter>()!;
        Assert.Equal((1, 1), (board.started, board.frames));
    }

    [Fact]
    public void Scenes_load_by_name_and_from_fresh_copies()
    {
        var world = MakeWorld();
        world.LoadScene("Game");
        world.Frame(GameTime.FixedDeltaTime);
        var first = world.Roots[0];
        world.RunFrames(2);

        world.LoadScene("Game");
        world.Frame(GameTime.FixedDeltaTime);

        Assert.Equal(["Board", "Canvas"], RootNames(world));
        Assert.NotSame(first, world.Roots[0]);
        // The first Board had run 3 frames by the second load, so a count of 1 can only come from
        // a new copy.
        Assert.Equal(1, world.Roots[0].GetComponent<Counter>()!.frames);
    }

    [Theory]
    [InlineData(3, "3")]
    [InlineData(-1, "-1")]
    public void An_index_out_of_range_is_refused_with_the_range_in_the_message(int index, string shown)
    {
        var world = MakeWorld();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => world.LoadScene(index));
        Assert.Contains(shown, e.Message);
        Assert.Contains("3 scenes", e.Message);
        // Assert.Throws wants the exact type, so an unknown name must not surface as the range
        // exception an index gives.
        var named = Assert.Throws<ArgumentException>(() => world.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", named.Message);
    }
}
