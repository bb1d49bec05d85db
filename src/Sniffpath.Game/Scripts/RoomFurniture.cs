using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game;

/// <summary>
/// The indoor background's furniture (a window, a picture, a lamp): each time a level map is shown
/// in front of the room, every piece is hung at the first of its places that is clear of the level's
/// walls, objects and the pieces hung before it, and is left out where none is. A piece behind a
/// level object would read as part of it. The places are tried in a fixed order: no random numbers.
/// </summary>
public class RoomFurniture : Component, IFrameStep
{
    public SceneObject[] pieces = [];

    /// <summary>Space kept between a piece and anything of the level, in world units.</summary>
    public const float Margin = 0.15f;

    private Vector3[] homes = [];
    private readonly List<(Vector2 Min, Vector2 Max)> taken = new();

    protected override void OnCreate()
    {
        homes = pieces.Select(p => p?.Transform.LocalPosition ?? Vector3.Zero).ToArray();
    }

    private SceneObject? pending;

    /// <summary>
    /// Hangs the pieces in front of <paramref name="level"/> now, and once more in the next frame,
    /// when the level's objects have started (some show their look only then).
    /// </summary>
    public void FitSoon(SceneObject? level)
    {
        Fit(level);
        pending = level;
    }

    public void Update()
    {
        if (pending is null) return;
        var level = pending;
        pending = null;
        if (level.IsAlive) Fit(level);
    }

    /// <summary>Hangs the pieces in front of <paramref name="level"/>; true for each piece shown, in order.</summary>
    public bool[] Fit(SceneObject? level)
    {
        taken.Clear();
        if (level is { IsAlive: true }) Collect(level);
        var shown = new bool[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece is null || piece.GetComponent<SpriteRenderer>() is not { } look) continue;
            var half = Abs(look.size * piece.Transform.LossyScale) / 2f;
            var home = homes[i];
            piece.SetActive(false);
            foreach (var spot in Spots(new Vector2(home.X, home.Y)))
            {
                var world = spot + Offset;
                var box = (world - half, world + half);
                if (Overlaps(box)) continue;
                piece.Transform.LocalPosition = new Vector3(spot.X, spot.Y, home.Z);
                piece.SetActive(true);
                taken.Add(box);
                shown[i] = true;
                break;
            }
        }
        return shown;
    }

    private Vector2 Offset => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Its own place first, then the same place mirrored, then lower, then in the middle.</summary>
    private static IEnumerable<Vector2> Spots(Vector2 home)
    {
        yield return home;
        yield return new Vector2(-home.X, home.Y);
        yield return home - new Vector2(0, 3f);
        yield return new Vector2(-home.X, home.Y - 3f);
        yield return new Vector2(0, home.Y);
        yield return new Vector2(0, home.Y - 3f);
    }

    private bool Overlaps((Vector2 Min, Vector2 Max) box)
    {
        foreach (var (min, max) in taken)
            if (box.Min.X < max.X + Margin && box.Max.X > min.X - Margin && box.Min.Y < max.Y + Margin && box.Max.Y > min.Y - Margin)
                return true;
        return false;
    }

    private void Collect(SceneObject level)
    {
        foreach (var sr in level.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!sr.SceneObject.ActiveInHierarchy || sr.sprite is null) continue;
            var size = Abs(sr.size * sr.Transform.LossyScale);
            // A turned object may reach as far as its longer side in any direction.
            var reach = MathF.Abs(sr.Transform.Rotation % 180f) > 0.01f ? new Vector2(MathF.Max(size.X, size.Y)) : size;
            var c = new Vector2(sr.Transform.Position.X, sr.Transform.Position.Y);
            taken.Add((c - reach / 2f, c + reach / 2f));
        }
        foreach (var tiles in level.GetComponentsInChildren<TileLayer>())
        {
            if (!tiles.SceneObject.ActiveInHierarchy) continue;
            var at = new Vector2(tiles.Transform.Position.X, tiles.Transform.Position.Y);
            var half = tiles.cell / 2f;
            foreach (var (column, row, width, height) in tiles.SolidRectangles())
            {
                var first = tiles.CellCenter(column, row) + at;
                var last = tiles.CellCenter(column + width - 1, row + height - 1) + at;
                taken.Add((Vector2.Min(first, last) - new Vector2(half), Vector2.Max(first, last) + new Vector2(half)));
            }
        }
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
