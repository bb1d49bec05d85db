/*
 * Builds by hand the small world in which the nose is tested and gives access to its parts. The
 * constructor adds walls, joystick, sound and dog in turn, then runs one frame so that the
 * components are set up when a test begins. Tests steer with Stick or ExtendTo, advance time with
 * Frames, and read the outcome from Tip, Velocity, Points and the scene objects. The fixture owns
 * its World, so each test must dispose it.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Input;
using Sniffpath.Engine.Physics;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Nose;

/// <summary>
/// A closed box of tile walls (the inner space 8 x 8 m, centred on the origin) with a dog whose
/// face anchor is at (0.8, 0.3) of its body, the nose on it, a joystick and a sound manager.
/// </summary>
public sealed class NoseFixture : IDisposable
{
    public const float Speed = 6f;

    public NoseFixture(Vector3? dogPosition = null)
    {
        Audio = new RecordingAudioOutput();
        World = new World(new WorldOptions { Seed = 1, AudioOutput = Audio });
        Stage = new Stage(World);

        var walls = new SceneObject("Walls");
        var layer = walls.AddComponent<TileLayer>();
        layer.cell = 0.5f;
        // 18 cells of 0.5 m make 9 m outside; the 16 open cells leave 8 m inside, so the inner
        // wall faces lie at -4 and 4 on both axes.
        var rows = new List<string> { new('#', 18) };
        for (var i = 0; i < 16; i++) rows.Add("#" + new string('.', 16) + "#");
        rows.Add(new string('#', 18));
        layer.rows = rows.ToArray();
        walls.AddComponent<TileShape>();
        World.Add(walls);

        World.Add(new SceneObject("Joystick")).AddComponent<Joystick>();

        var sound = new SceneObject("Sound");
        var nose = new SceneObject("NoseSound");
        NoseSource = nose.AddComponent<AudioSource>();
        sound.AddChild(nose);
        var manager = sound.AddComponent<SoundManager>();
        // One source fills all three fields, so a recorded event names NoseSound whichever field
        // it came through.
        manager.sourceNose = NoseSource;
        manager.source0 = NoseSource;
        manager.bgSOund = NoseSource;
        manager.noseMove = new AudioClip("noseMove", new float[100]);
        manager.bgClips = [new AudioClip("music1", new float[100])];
        World.Add(sound);

        var dog = new SceneObject("Dog");
        dog.Transform.LocalPosition = dogPosition ?? new Vector3(-2, -2, 0);
        var body = new SceneObject("Body");
        var face = new SceneObject("Face");
        face.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 0);
        RealNose = new SceneObject("RealNose");
        face.AddChild(RealNose);
        body.AddChild(face);
        dog.AddChild(body);
        var line = new SceneObject("Line");
        Line = line.AddComponent<LineRenderer>();
        dog.AddChild(line);
        var tip = new SceneObject("Nose");
        // The tip hangs beside the body, not under it, so mirroring the body does not mirror the
        // tip's parent. The same local position puts it on the face anchor at rest.
        tip.Transform.LocalPosition = face.Transform.LocalPosition;
        FakeNose = new SceneObject("FakeNose");
        FakeNose.SetActive(false);
        Fist = new SceneObject("Fist");
        Fist.SetActive(false);
        tip.AddChild(FakeNose);
        tip.AddChild(Fist);
        Controller = tip.AddComponent<NoiseController>();
        var rig = tip.AddComponent<RigidBody2D>();
        // Without gravity and with fixed rotation, physics neither pulls the resting tip down nor
        // spins it, so the turns the tests measure come from the controller.
        rig.gravityScale = 0;
        rig.fixedRotation = true;
        rig.bullet = true;
        tip.AddComponent<CircleShape>().radius = 0.2f;
        Controller.speed = Speed;
        Controller.dogBody = body.Transform;
        Controller.startNoisePosition = face.Transform;
        Controller.realNose = RealNose;
        Controller.fakeNose = FakeNose;
        Controller.fist = Fist;
        Controller.line_ = Line;
        dog.AddChild(tip);
        // Added only after all references are set, so that the controller finds them in its first
        // frame.
        World.Add(dog);
        Body = body.Transform;
        Anchor = face.Transform;
        World.RunFrames(1);
    }

    public World World { get; }
    public Stage Stage { get; }
    public RecordingAudioOutput Audio { get; }
    public AudioSource NoseSource { get; }
    public NoiseController Controller { get; }
    public LineRenderer Line { get; }
    public SceneObject RealNose { get; }
    public SceneObject FakeNose { get; }
    public SceneObject Fist { get; }
    public Transform Body { get; }
    public Transform Anchor { get; }

    /// <summary>
    /// The constructor never assigns rig, so this can be read only once the controller has filled
    /// it.
    /// </summary>
    public Vector2 Velocity => Controller.rig!.LinearVelocity;

    public Vector3 Tip => Controller.Transform.Position;

    public int Points => Controller.position_.Count;

    /// <summary>
    /// The value stays until it is set again, so one call holds the stick over many frames.
    /// </summary>
    public void Stick(float x, float y) => World.Input.Stick = new Vector2(x, y);

    public void Frames(int n) => World.RunFrames(n);

    /// <summary>Holds the stick until the trail has at least <paramref name="points"/> points.</summary>
    public void ExtendTo(int points, float x = 1, float y = 0)
    {
        // The stick is still held when this returns; a test that wants the nose to retract must
        // release it.
        Stick(x, y);
        Assert.True(World.RunUntil(() => Points >= points, 20f), $"the trail never reached {points} points (has {Points})");
    }

    public void Dispose() => World.Dispose();
}
