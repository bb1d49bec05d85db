using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;

namespace Sniffpath.Bench;

/// <summary>
/// One fixed step of the nose with a trail of N points: extending (the tip moved past the spacing,
/// so a point is appended and the whole trail is copied into the line) and retracting (five points
/// drawn back, each followed by a line rebuild). Allocation per step is reported by the memory
/// diagnoser; the trail and the line buffer are grown before measuring, as in steady play.
/// </summary>
[MemoryDiagnoser]
public class NoseStepBench : IDisposable
{
    private const int StepsPerInvoke = 64;

    [Params(100, 1_000, 10_000, 100_000)]
    public int Points;

    private World world = null!;
    private NoiseController nose = null!;
    private Vector3 lastTip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var dog = new SceneObject("Dog");
        var face = new SceneObject("Face");
        dog.AddChild(face);
        var line = new SceneObject("Line");
        var renderer = line.AddComponent<LineRenderer>();
        dog.AddChild(line);
        var tip = new SceneObject("Nose");
        nose = tip.AddComponent<NoiseController>();
        nose.startNoisePosition = face.Transform;
        nose.line_ = renderer;
        nose.speed = 6.5f;
        dog.AddChild(tip);
        world.Add(dog);
        world.RunFrames(1);
        nose.position_.Capacity = Points + StepsPerInvoke * 8;
        renderer.PositionCount = Points + StepsPerInvoke * 8;
    }

    [IterationSetup]
    public void Fill()
    {
        nose.position_.Clear();
        for (var i = 0; i < Points; i++) nose.position_.Add(new Vector3(i * 0.06f, MathF.Sin(i * 0.01f), 0));
        lastTip = nose.position_[^1];
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Extend()
    {
        nose.isWrite = true;
        for (var i = 0; i < StepsPerInvoke; i++)
        {
            lastTip += new Vector3(0.06f, 0.01f, 0);
            nose.Transform.Position = lastTip;
            nose.FixedUpdate();
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Retract()
    {
        nose.isWrite = false;
        for (var i = 0; i < StepsPerInvoke; i++) nose.FixedUpdate();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        world?.Dispose();
        GC.SuppressFinalize(this);
    }
}
