/*
 * Checks that a single instance is held per world and that static access resolves to the right
 * one. The Registry component claims its world's slot when it is created, through a static
 * property that reads and writes the current world. Making a world makes it current, so the tests
 * make a second one to show that frames, clicks and routines switch to their own world and then
 * hand the former one back. The last test checks that shared mixers are likewise copied once per
 * world.
 */
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Tests.Core;

/// <summary>Single instances belong to their world; the static names read the world that is running.</summary>
public class SingleInstanceTests
{
    private sealed class Registry : Component
    {
        public static Registry? instance
        {
            get => World.CurrentSingle<Registry>();
            set => World.SetCurrentSingle(value);
        }

        public World? SeenAtStart;
        public Registry? SeenInCreation;

        protected override void OnCreate()
        {
            // Claims the slot if it is empty or holds a component that is no longer alive; a
            // living holder is kept.
            if (instance is not { IsAlive: true }) instance = this;
            SeenInCreation = instance;
        }

        protected override void OnStart() => SeenAtStart = World.Current;
    }

    [Fact]
    public void Each_world_keeps_its_own_instance_and_its_steps_see_it_although_another_world_was_made_later()
    {
        var a = new World();
        var b = new World(); // b is current now
        // b is current here, so Registry finds the right slot only if AddComponent enters a for
        // the creation step.
        var inA = a.CreateObject("A").AddComponent<Registry>();
        var inB = b.CreateObject("B").AddComponent<Registry>();
        a.RunFrames(1);

        Assert.Same(inA, inA.SeenInCreation);
        Assert.Same(inB, inB.SeenInCreation);
        Assert.Same(a, inA.SeenAtStart);
        Assert.Same(inA, a.Singles.Get<Registry>());
        Assert.Same(inB, b.Singles.Get<Registry>());
        Assert.Same(inB, Registry.instance); // a's frame gave b back
        // Enter makes a current until the using ends, after which b is current again.
        using (a.Enter()) Assert.Same(inA, Registry.instance);
        Assert.Same(inB, Registry.instance);
    }

    [Fact]
    public void A_click_or_a_routine_from_outside_any_frame_runs_in_its_own_world()
    {
        var a = new World();
        var button = a.CreateObject("Button").AddComponent<Button>();
        var registry = a.CreateObject("R").AddComponent<Registry>();
        var b = new World(); // b is current now
        Registry? seen = null;
        button.onClick.AddListener(() => seen = Registry.instance);

        button.Click();
        Assert.Same(registry, seen);

        seen = null;
        // The routine's body runs up to its first yield inside this call, so seen is set without
        // any frame.
        registry.StartRoutine(Note());
        Assert.Same(registry, seen);
        Assert.Same(b, World.Current);

        System.Collections.IEnumerator Note()
        {
            seen = Registry.instance;
            yield break;
        }
    }

    [Fact]
    public void A_disposed_world_is_nobodys_current_world_and_a_worker_thread_has_none()
    {
        var world = new World();
        world.CreateObject("R").AddComponent<Registry>();
        // Starts out non-null, so the null seen later must have been written by the worker.
        World? onWorker = world;
        var worker = new Thread(() => onWorker = World.Current);
        worker.Start();
        worker.Join();
        Assert.Null(onWorker);
        Assert.NotNull(Registry.instance);

        world.Dispose();

        Assert.Null(World.Current);
        Assert.Null(Registry.instance);
        // The slot is emptied as well, so even asking the disposed world directly gives nothing.
        Assert.Null(world.Singles.Get<Registry>());
    }

    [Fact]
    public void Each_world_plays_with_its_own_copy_of_a_shared_mixer()
    {
        var shared = new AudioMixer("mixer", [new("Music", 0f)]);
        var template = new SceneObject("Speaker");
        template.AddComponent<AudioSource>().mixer = shared;
        var a = new World();
        var b = new World();

        var inA = a.Spawn(template).GetComponent<AudioSource>()!.mixer!;
        var againInA = a.Spawn(template).GetComponent<AudioSource>()!.mixer!;
        var inB = b.Spawn(template).GetComponent<AudioSource>()!.mixer!;
        // Only a's copy changes: b's copy and the shared mixer still read 0, and the shared one
        // has recorded no write.
        inA.SetFloat("Music", -80f);

        Assert.Same(inA, againInA);
        Assert.NotSame(shared, inA);
        Assert.Equal(0f, inB.Parameters["Music"]);
        Assert.Equal(0f, shared.Parameters["Music"]);
        Assert.Empty(shared.Writes);
    }
}
