using System.Numerics;

namespace Sniffpath.Game.Replay;

/// <summary>
/// The path the nose tip takes under a recorded input, worked out from the stick alone (walls and
/// bodies are not simulated): each stroke starts at the dog's face on the side the stick first
/// points to, runs at the nose's speed times the stick, and ends when the stick is released. The
/// next stroke waits until the nose would have drawn back to the face. Used to show a level's
/// recorded winning route; the recorded routes are made of straight runs through open space, so
/// the ghost follows the real nose closely.
/// </summary>
public sealed class GhostRoute
{
    /// <summary>How fast the nose draws back: five trail points of 0.05 m per fixed step.</summary>
    public const float RetractSpeed = 5 * 0.05f * 60f;

    /// <summary>One stroke: the tip's points, one per step, and the level time of its first point.</summary>
    public sealed record Stroke(double StartsAt, IReadOnlyList<Vector2> Points, float Step);

    public IReadOnlyList<Stroke> Strokes { get; }

    /// <summary>Level seconds from the first stroke's start to the last stroke's end.</summary>
    public double Seconds => Strokes.Count == 0 ? 0 : Strokes[^1].StartsAt + Strokes[^1].Points.Count * Strokes[^1].Step - Strokes[0].StartsAt;

    private GhostRoute(IReadOnlyList<Stroke> strokes) => Strokes = strokes;

    /// <param name="faceRight">The face's offset from the dog's origin when the dog faces right (mirrored when it faces left).</param>
    public static GhostRoute From(InputScript input, Vector2 dog, Vector2 faceRight, float speed, float step = 1f / 60f)
    {
        var strokes = new List<Stroke>();
        var end = input.Entries.Count == 0 ? 0 : input.Entries[^1].T + 0.5;
        List<Vector2>? points = null;
        double startsAt = 0;
        var at = Vector2.Zero;
        var length = 0f;       // length of the trail now out, drawn back while the stick rests
        for (var i = 0; i * (double)step <= end; i++)
        {
            var t = i * (double)step;
            var d = input.At(t);
            var moving = d.LengthSquared() > 1e-10f;
            if (moving && points is null && length <= 0)
            {
                var right = d.X > 0;
                at = dog + new Vector2(right ? faceRight.X : -faceRight.X, faceRight.Y);
                points = new List<Vector2> { at };
                startsAt = t;
            }
            if (moving && points is not null)
            {
                var v = d * speed * step;
                at += v;
                length += v.Length();
                points.Add(at);
            }
            else
            {
                // Released (or pushed again before the nose is home): the nose draws back first.
                if (!moving && points is not null) { strokes.Add(new Stroke(startsAt, points, step)); points = null; }
                length = MathF.Max(0, length - RetractSpeed * step);
            }
        }
        if (points is not null) strokes.Add(new Stroke(startsAt, points, step));
        return new GhostRoute(strokes);
    }
}
