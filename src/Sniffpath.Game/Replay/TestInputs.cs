using System.Numerics;
using Sniffpath.Engine;

namespace Sniffpath.Game.Replay;

/// <summary>
/// The inputs the level gates try besides the recorded ones: naive play that must not win a level
/// (a direction held throughout, random stick walks) and small changes of a recorded input that
/// must not change its result (all times shifted, the stick scaled, seeded jitter). Everything is
/// seeded, so every run of the gates tries exactly the same inputs.
/// </summary>
public static class TestInputs
{
    public const double NaiveSeconds = 20;
    public const int HeldDirections = 16;
    public const int RandomWalks = 50;
    public const double TimeShift = 0.1;
    public const float StickScale = 0.95f;
    public const double JitterSeconds = 0.05;
    public const float JitterStick = 0.05f;
    public const int Jitters = 3;

    /// <summary>A named input to try.</summary>
    public sealed record Named(string Name, InputScript Input);

    /// <summary>The stick held in one of 16 directions from the start (0° is right, counter-clockwise).</summary>
    public static IEnumerable<Named> Held()
    {
        for (var k = 0; k < HeldDirections; k++)
        {
            var degrees = k * 360.0 / HeldDirections;
            var a = degrees * Math.PI / 180;
            yield return new Named($"held {degrees:0.#}°", new InputScript([new InputScript.Entry(0, new Vector2((float)Math.Cos(a), (float)Math.Sin(a)))]));
        }
    }

    /// <summary>
    /// Random stick walks for <see cref="NaiveSeconds"/>: moves of 0.3 to 2 s, each a random direction
    /// at full deflection or, one time in four, the stick let go.
    /// </summary>
    public static IEnumerable<Named> Walks()
    {
        for (var seed = 1; seed <= RandomWalks; seed++) yield return new Named($"walk {seed}", Walk(seed));
    }

    public static InputScript Walk(int seed)
    {
        var rng = new GameRandom(seed);
        var entries = new List<InputScript.Entry>();
        for (var t = 0.0; t < NaiveSeconds; t += rng.Range(0.3f, 2f))
        {
            if (rng.Range(0f, 1f) < 0.25f) { entries.Add(new InputScript.Entry(t, Vector2.Zero)); continue; }
            var a = rng.Range(0f, 2 * MathF.PI);
            entries.Add(new InputScript.Entry(t, new Vector2((float)Math.Cos(a), (float)Math.Sin(a))));
        }
        return new InputScript(entries);
    }

    /// <summary>The six changes of a recorded input that must keep its result.</summary>
    public static IEnumerable<Named> Perturbations(InputScript input)
    {
        yield return new Named("times +0.1 s", Shift(input, TimeShift));
        yield return new Named("times -0.1 s", Shift(input, -TimeShift));
        yield return new Named("stick x0.95", Scale(input, StickScale));
        for (var seed = 1; seed <= Jitters; seed++) yield return new Named($"jitter {seed}", Jitter(input, seed));
    }

    public static InputScript Shift(InputScript input, double seconds) =>
        new(input.Entries.Select(e => e with { T = Math.Max(0, e.T + seconds) }));

    public static InputScript Scale(InputScript input, float factor) =>
        new(input.Entries.Select(e => e with { Stick = e.Stick * factor }));

    /// <summary>
    /// Every time moved by up to ±0.05 s (the order kept) and every held stick by up to ±0.05 on each
    /// axis. A released stick stays released: the stick's dead zone makes it exactly zero.
    /// </summary>
    public static InputScript Jitter(InputScript input, int seed)
    {
        var rng = new GameRandom(1000 + seed);
        double Noise(double size) => rng.Range(-1f, 1f) * size;
        var previous = 0.0;
        var entries = new List<InputScript.Entry>();
        foreach (var e in input.Entries)
        {
            var t = Math.Max(previous, Math.Max(0, e.T + Noise(JitterSeconds)));
            var dx = (float)Noise(JitterStick);
            var dy = (float)Noise(JitterStick);
            var stick = e.Stick == Vector2.Zero ? Vector2.Zero : Vector2.Clamp(e.Stick + new Vector2(dx, dy), -Vector2.One, Vector2.One);
            entries.Add(new InputScript.Entry(t, stick));
            previous = t;
        }
        return new InputScript(entries);
    }
}
