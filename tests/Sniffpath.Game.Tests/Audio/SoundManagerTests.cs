/*
 * Drives SoundManager in a small world built in code, whose audio output records events that the
 * tests then read. A test builds a SoundScene, changes the manager's fields if it needs to, runs a
 * frame, calls the manager through the static SoundManager.instance and compares the events by the
 * name of the object that holds the source. That static instance is shared by all the tests, so
 * each scene is disposed at the end of its test, and the tests count on running one after another,
 * as xUnit does within a class. The later tests cover who holds the instance when managers, scenes
 * or worlds come and go.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Audio;

/// <summary>A scene with a sound manager and its three sources, built in code.</summary>
internal sealed class SoundScene : IDisposable
{
    /// <summary>
    /// The log sink must exist before the world that logs to it, and the tracks before the manager
    /// that takes them; Audio is set by its initializer, ahead of this body. No frame is run here,
    /// so a test can still alter the manager first. With zero tracks the range is empty and so is
    /// bgClips.
    /// </summary>
    public SoundScene(int tracks = 3, int seed = 1)
    {
        Log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(Log);
        World = new World(new WorldOptions { Seed = seed, Log = logger, AudioOutput = Audio });
        Tracks = Enumerable.Range(1, tracks).Select(i => new AudioClip($"music{i}", new float[2205], 22050)).ToArray();
        Manager = AddManager(World.CreateObject("Sound"));
    }

    public World World { get; }

    /// <summary>
    /// Collects the events of every source in this world, including those of a second manager, so
    /// tests filter by source name.
    /// </summary>
    public RecordingAudioOutput Audio { get; } = new();

    public MemoryLogSink Log { get; }

    public AudioClip[] Tracks { get; }

    public SoundManager Manager { get; }

    public static AudioClip Clip(string name) => new(name, new float[441]);

    /// <summary>Puts a manager with its sources (children named "Effects", "Nose", "Music") on <paramref name="host"/>.</summary>
    public SoundManager AddManager(SceneObject host, string prefix = "")
    {
        // The object's name becomes the SourceObject of its events. The prefix therefore keeps the
        // sources of two managers in one world apart: "Second" gives "SecondEffects".
        AudioSource Source(string name)
        {
            var o = new SceneObject(prefix + name);
            World.AddUnder(o, host);
            return o.AddComponent<AudioSource>();
        }
        var effects = Source("Effects");
        var nose = Source("Nose");
        nose.loop = true;
        var music = Source("Music");
        music.loop = true;
        music.clip = Clip("menuMusic");
        var manager = new SoundManager
        {
            bgClips = Tracks,
            noseMove = Clip("noseMove"),
            levelComplete = Clip("levelComplete"),
            gameOver = Clip("gameOver"),
            eat = Clip("eat"),
            trap = Clip("trap"),
            source0 = effects,
            sourceNose = nose,
            bgSOund = music,
        };
        // The fields are filled before the manager joins its host, so it has its clips and sources
        // from the moment it is added.
        host.AddComponent(manager);
        return manager;
    }

    /// <summary>
    /// Gives a snapshot in recorded order; events that come later are not in a list already taken.
    /// </summary>
    public List<AudioEvent> EventsOn(string sourceObject) => Audio.Events.Where(e => e.SourceObject == sourceObject).ToList();

    public void Dispose() => World.Dispose();
}

public sealed class SoundManagerTests
{
    [Fact]
    public void Registers_itself_when_created()
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        Assert.Same(scene.Manager, SoundManager.instance);
    }

    [Fact]
    public void Random_music_picks_every_track_and_none_past_the_end()
    {
        using var scene = new SoundScene(tracks: 3);
        scene.World.RunFrames(1);
        for (var i = 0; i < 300; i++) SoundManager.instance!.RandomBackgroundMusic();

        var plays = scene.EventsOn("Music");
        Assert.Equal(300, plays.Count);
        Assert.All(plays, e => Assert.Equal(AudioEventKind.Play, e.Kind));
        // With 300 uniform picks from three tracks, each count averages 100 with a standard
        // deviation of about 8, so 60 to 140 is a wide band. The seed is fixed, so a pass does not
        // hang on luck.
        var counts = plays.GroupBy(e => e.Clip).ToDictionary(g => g.Key!, g => g.Count());
        // Comparing the complete set of names shows both that no track is left out and that
        // nothing else is played.
        Assert.Equal(["music1", "music2", "music3"], counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 60, 140)); // uniform: about 100 each
        Assert.Empty(scene.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_single_track_restarts_from_its_beginning_at_every_pick()
    {
        using var scene = new SoundScene(tracks: 1);
        scene.World.RunFrames(1);
        var music = scene.Manager.bgSOund!;
        for (var level = 0; level < 3; level++)
        {
            SoundManager.instance!.RandomBackgroundMusic();
            scene.World.RunFrames(30);
        }
        // The clip is the same at each pick, yet three Play events are required: a manager that
        // skipped the call because the track was already set would leave only one.
        Assert.Equal(Enumerable.Repeat((AudioEventKind.Play, "music1"), 3), scene.EventsOn("Music").Select(e => (e.Kind, e.Clip!)));
        Assert.Same(scene.Tracks[0], music.clip);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_same_seed_picks_the_same_tracks()
    {
        // Each call builds and disposes its own scene, so the second run begins with a fresh world
        // and a fresh instance. ToList copies the names before the scene is disposed.
        List<string?> Picks()
        {
            using var scene = new SoundScene(tracks: 3, seed: 7);
            scene.World.RunFrames(1);
            for (var i = 0; i < 20; i++) SoundManager.instance!.RandomBackgroundMusic();
            return scene.EventsOn("Music").Select(e => e.Clip).ToList();
        }
        Assert.Equal(Picks(), Picks());
    }

    [Fact]
    public void The_menu_plays_its_preset_clip()
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        SoundManager.instance!.PlayEnvironmentSound();
        Assert.Equal([(AudioEventKind.Play, "menuMusic")], scene.EventsOn("Music").Select(e => (e.Kind, e.Clip!)));
    }

    [Theory]
    [InlineData(nameof(SoundManager.PlayWin), "levelComplete")]
    [InlineData(nameof(SoundManager.PlayLose), "gameOver")]
    [InlineData(nameof(SoundManager.Eat), "eat")]
    [InlineData(nameof(SoundManager.Trap), "trap")]
    public void Each_effect_is_a_one_shot_on_the_effects_source(string operation, string clip)
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        // Attributes can hold only constants, so the operation comes as a method name and is
        // called by reflection. GetMethod finds public methods only, and nameof keeps the names in
        // step with renames.
        typeof(SoundManager).GetMethod(operation)!.Invoke(SoundManager.instance, null);
        Assert.Equal([(AudioEventKind.OneShot, clip)], scene.EventsOn("Effects").Select(e => (e.Kind, e.Clip!)));
        Assert.Empty(scene.EventsOn("Music"));
        Assert.Empty(scene.EventsOn("Nose"));
    }

    [Fact]
    public void Effects_in_the_same_frame_all_sound()
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        var sound = SoundManager.instance!;
        // All four calls fall between two frames. The exact list is compared, so merging the two
        // equal jingles or letting one effect replace another would fail.
        sound.Eat();
        sound.Trap();
        sound.PlayWin();
        sound.PlayWin(); // the win routine plays it twice
        scene.World.RunFrames(1);
        Assert.Equal(
            [(AudioEventKind.OneShot, "eat"), (AudioEventKind.OneShot, "trap"), (AudioEventKind.OneShot, "levelComplete"), (AudioEventKind.OneShot, "levelComplete")],
            scene.EventsOn("Effects").Select(e => (e.Kind, e.Clip!)));
    }

    [Fact]
    public void The_nose_sound_starts_over_on_each_move_and_holds_when_the_nose_rests()
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        var sound = SoundManager.instance!;
        var nose = scene.Manager.sourceNose!;
        // Another clip is put in first, so the next check passes only if StartNose assigns
        // noseMove itself.
        nose.clip = SoundScene.Clip("somethingElse");

        sound.StartNose();
        Assert.Same(scene.Manager.noseMove, nose.clip);
        Assert.True(nose.IsPlaying);
        sound.EndNose();
        Assert.True(nose.IsPaused);
        sound.StartNose();
        Assert.True(nose.IsPlaying);

        // Resting gives a Pause, and the next move gives a new Play rather than a resume, which is
        // what makes the sound start over.
        Assert.Equal(
            [(AudioEventKind.Play, "noseMove"), (AudioEventKind.Pause, "noseMove"), (AudioEventKind.Play, "noseMove")],
            scene.EventsOn("Nose").Select(e => (e.Kind, e.Clip!)));
    }

    [Fact]
    public void A_second_manager_removes_only_itself_and_every_call_goes_to_the_first()
    {
        using var scene = new SoundScene();
        var host = scene.World.CreateObject("SecondSound");
        var second = scene.AddManager(host, prefix: "Second");
        // Checked before any frame has run: the first manager already holds the instance, and
        // adding a second does not take it over.
        Assert.Same(scene.Manager, SoundManager.instance);

        scene.World.RunFrames(1);
        // The surplus manager is gone only once a frame has run. Its host object stays alive and
        // merely loses the component.
        Assert.False(second.IsAlive);
        Assert.True(host.IsAlive);
        Assert.Null(host.GetComponent<SoundManager>());
        Assert.True(scene.Manager.IsAlive);

        SoundManager.instance!.Eat();
        SoundManager.instance.RandomBackgroundMusic();
        Assert.Single(scene.EventsOn("Effects"));
        Assert.Single(scene.EventsOn("Music"));
        // Covers all three sources of the second manager at once, since their names share the
        // prefix.
        Assert.DoesNotContain(scene.Audio.Events, e => e.SourceObject.StartsWith("Second", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_on_the_same_object_removes_only_itself()
    {
        using var scene = new SoundScene();
        // Both managers sit on one object here, so removing by object instead of by component
        // would take the first one as well.
        var second = scene.AddManager(scene.Manager.SceneObject, prefix: "Second");
        scene.World.RunFrames(1);
        Assert.False(second.IsAlive);
        Assert.Same(scene.Manager, scene.Manager.SceneObject.GetComponent<SoundManager>());
        Assert.Same(scene.Manager, SoundManager.instance);
    }

    [Fact]
    public void Once_the_scene_of_the_manager_is_gone_the_next_scene_s_manager_registers()
    {
        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        scene.World.Destroy(scene.Manager.SceneObject);
        // The destruction is carried out by this frame; only then is the instance expected to be
        // null and free for the next manager.
        scene.World.RunFrames(1);
        Assert.Null(SoundManager.instance);

        var menu = scene.AddManager(scene.World.CreateObject("MenuSound"), prefix: "Menu");
        scene.World.RunFrames(1);
        Assert.Same(menu, SoundManager.instance);
        Assert.True(menu.IsAlive);
        SoundManager.instance!.PlayEnvironmentSound();
        // The prefix "Menu" makes the source's name "MenuMusic", which keeps its events apart from
        // those of the destroyed manager's "Music".
        Assert.Equal([(AudioEventKind.Play, "menuMusic")], scene.EventsOn("MenuMusic").Select(e => (e.Kind, e.Clip!)));
    }

    [Fact]
    public void A_scene_switch_hands_the_instance_to_the_new_scene_s_manager()
    {
        var audio = new RecordingAudioOutput();
        var scenes = new TwoScenes();
        using var world = new World(new WorldOptions { Seed = 1, Scenes = scenes, AudioOutput = audio });
        world.LoadSceneNow(1);
        world.RunFrames(1);
        // Kept in a local because the instance points to another manager after the switch, and
        // this one must still be checked for being dead.
        var game = SoundManager.instance!;
        Assert.Equal("GameSound", game.SceneObject.Name);

        // Unlike LoadSceneNow above, this switch is followed by a frame before anything is
        // checked.
        world.LoadScene(0);
        world.RunFrames(1);
        Assert.False(game.IsAlive);
        Assert.Equal("MenuSound", SoundManager.instance!.SceneObject.Name);
        SoundManager.instance.PlayEnvironmentSound();
        Assert.Equal("menuMusic", audio.Events[^1].Clip);
    }

    [Fact]
    public void A_manager_left_from_a_disposed_world_does_not_block_the_next_one()
    {
        // Not declared with using, because the world has to be disposed in the middle of the test,
        // before the next scene is made.
        var old = new SoundScene();
        old.World.RunFrames(1);
        var held = SoundManager.instance!;
        old.Dispose();
        Assert.False(held.IsAlive); // no destruction step ran, but it is not live
        Assert.Null(SoundManager.instance); // and a disposed world is no longer current

        using var scene = new SoundScene();
        scene.World.RunFrames(1);
        Assert.Same(scene.Manager, SoundManager.instance);
    }

    [Fact]
    public void Missing_content_is_reported_once_and_plays_nothing()
    {
        using var scene = new SoundScene(tracks: 0);
        // The content is taken away before the first frame, so the manager never runs with it in
        // place.
        scene.Manager.eat = null;
        scene.Manager.sourceNose = null;
        scene.World.RunFrames(1);
        var sound = SoundManager.instance!;
        for (var i = 0; i < 3; i++)
        {
            sound.RandomBackgroundMusic();
            sound.Eat();
            sound.StartNose();
            sound.EndNose();
        }
        sound.Trap();

        Assert.Equal([(AudioEventKind.OneShot, "trap")], scene.Audio.Events.Select(e => (e.Kind, e.Clip!)));
        var errors = scene.Log.Lines(LogLevel.Error).ToList();
        // Twelve calls meet three gaps, and StartNose and EndNose share one of them. Three entries
        // therefore mean one report per missing item, not one per call or per method.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("bgClips", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("eat", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("sourceNose", StringComparison.Ordinal));
    }

    /// <summary>Scene 0 (menu) and scene 1 (game), each with its own manager and sources.</summary>
    private sealed class TwoScenes : ISceneSource
    {
        /// <summary>
        /// The templates are built once with this object, and GetSceneRoots hands out the same
        /// arrays at each call. The position in the array is the build index: 0 is the menu, 1 the
        /// game.
        /// </summary>
        private readonly SceneObject[][] scenes = [[Template("MenuSound")], [Template("GameSound")]];

        public int SceneCount => scenes.Length;

        /// <summary>
        /// An unknown name gives -1, which is not a valid index for GetSceneRoots.
        /// </summary>
        public int IndexOf(string sceneName) => sceneName switch { "Menu" => 0, "Game" => 1, _ => -1 };

        public IReadOnlyList<SceneObject> GetSceneRoots(int buildIndex) => scenes[buildIndex];

        private static SceneObject Template(string name)
        {
            var root = new SceneObject(name);
            AudioSource Source(string child)
            {
                var o = new SceneObject(child);
                // No world exists yet when a template is built, so children are attached to the
                // root directly instead of through World.AddUnder.
                root.AddChild(o);
                return o.AddComponent<AudioSource>();
            }
            var music = Source("Music");
            music.clip = SoundScene.Clip("menuMusic");
            // Only the music is filled in; the effect and nose clips stay unset, so tests on these
            // scenes should keep to the music calls.
            root.AddComponent(new SoundManager
            {
                bgClips = [SoundScene.Clip("music1")],
                source0 = Source("Effects"),
                sourceNose = Source("Nose"),
                bgSOund = music,
            });
            return root;
        }
    }
}
