using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game;

namespace Sniffpath.Bench;

/// <summary>
/// One fixed step of the nose with a trail of N points: extending (the tip moved past the spacing,
/// so a point is appended and the line redrawn) and retracting (five points drawn back, the line
/// redrawn). Each invocation runs 200 steps and then puts the trail back as it was, so it is long
/// enough to be timed as optimised code and needs no per-iteration setup; putting back copies 1,000
/// points at most (a few nanoseconds a step). Allocation per step is reported by the memory diagnoser.
/// </summary>
[MemoryDiagnoser]
public class NoseStepBench : IDisposable
{
    private const int StepsPerInvoke = 200;
    private const int Spare = StepsPerInvoke * 5;

    [Params(1_000, 10_000, 100_000)]
    public int Points;

    private World world = null!;
    private NoiseController nose = null!;
    private Vector3[] tail = [];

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
        nose.position_.Clear();
        nose.position_.Capacity = Points + Spare + StepsPerInvoke;
        renderer.PositionCount = Points + Spare + StepsPerInvoke;
        for (var i = 0; i < Points + Spare; i++) nose.position_.Add(new Vector3(i * 0.06f, MathF.Sin(i * 0.01f), 0));
        tail = new Vector3[Spare];
        for (var i = 0; i < Spare; i++) tail[i] = nose.position_[Points + i];
        nose.isWrite = false;
        nose.FixedUpdate();
        nose.position_.AddRange(tail.AsSpan(Spare - 5).ToArray());
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Extend()
    {
        nose.isWrite = true;
        var tip = nose.position_[^1];
        for (var i = 0; i < StepsPerInvoke; i++)
        {
            tip += new Vector3(0.06f, 0.01f, 0);
            nose.Transform.Position = tip;
            nose.FixedUpdate();
        }
        nose.position_.RemoveRange(Points + Spare, StepsPerInvoke);
    }

    [Benchmark(OperationsPerInvoke = StepsPerInvoke)]
    public void Retract()
    {
        nose.isWrite = false;
        for (var i = 0; i < StepsPerInvoke; i++) nose.FixedUpdate();
        nose.position_.AddRange(tail);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        world?.Dispose();
        GC.SuppressFinalize(this);
    }
}
