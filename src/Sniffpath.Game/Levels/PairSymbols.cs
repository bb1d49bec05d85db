using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;

namespace Sniffpath.Game.Levels;

/// <summary>
/// A touch button and the gate it opens carry the same symbol, so the pair reads without its colour
/// (two red buttons in one level stay apart for a player who cannot tell red from brown). A symbol
/// is a child called "Mark" with a sprite. A level may place its own marks; where it does not, the
/// button marks itself and each object its hook shows or hides when the button starts, the first
/// such button of the level taking the first symbol, the second the next, and so on.
/// </summary>
public static class PairSymbols
{
    public const string MarkName = "Mark";

    /// <summary>The symbols in the order buttons take them: glyphs that differ in outline, not only in colour.</summary>
    public static readonly IReadOnlyList<string> Symbols = ["markCircle", "markTriangle", "markSquare", "markDiamond"];

    private const int MarkOrder = 8;
    private const float ButtonMarkSize = 0.36f;

    /// <summary>Gives <paramref name="button"/> and the objects it opens a shared mark, unless content gave them one.</summary>
    public static void Mark(TouchToUnlock button)
    {
        var targets = Targets(button).ToList();
        if (targets.Count == 0) return;
        var symbol = MarkOf(button.SceneObject) ?? targets.Select(MarkOf).FirstOrDefault(s => s is not null)
            ?? Symbols[IndexInLevel(button) % Symbols.Count];
        if (MarkOf(button.SceneObject) is null) AddMark(button.SceneObject, symbol, ButtonMarkSize);
        foreach (var target in targets)
            if (MarkOf(target) is null) AddMark(target, symbol, GateMarkSize(target));
    }

    /// <summary>The objects whose active flag the button's hook sets: the gates it opens (or closes).</summary>
    public static IEnumerable<SceneObject> Targets(TouchToUnlock button) =>
        button.OnTriggerEnter.Actions
            .Where(a => a.Target is SceneObject && a.Method.Name == nameof(SceneObject.SetActive))
            .Select(a => (SceneObject)a.Target)
            .Distinct();

    /// <summary>The sprite of an object's mark, or null when it has none.</summary>
    public static string? MarkOf(SceneObject o) =>
        o.Children.FirstOrDefault(c => c.Name == MarkName && c.IsAlive)?.GetComponent<SpriteRenderer>()?.sprite?.AssetName;

    private static int IndexInLevel(TouchToUnlock button)
    {
        var level = button.SceneObject;
        while (level.Parent is not null) level = level.Parent;
        var index = 0;
        foreach (var other in level.GetComponentsInChildren<TouchToUnlock>(includeInactive: true))
        {
            if (ReferenceEquals(other, button)) return index;
            if (Targets(other).Any()) index++;
        }
        return index;
    }

    /// <summary>A mark that fits inside the gate's own picture, upright whatever the gate's turn.</summary>
    private static float GateMarkSize(SceneObject gate)
    {
        var picture = gate.GetComponent<SpriteRenderer>();
        var scale = gate.Transform.LossyScale;
        var side = picture is null ? 0.5f : MathF.Min(MathF.Abs(picture.size.X * scale.X), MathF.Abs(picture.size.Y * scale.Y));
        return Math.Clamp(side * 0.85f, 0.3f, 0.5f);
    }

    private static void AddMark(SceneObject owner, string symbol, float size)
    {
        var mark = new SceneObject(MarkName);
        // Turned back upright, the mark's axes lie across the owner's; each is stretched by the owner's
        // scale along where it points, and the mark's own scale undoes that.
        var turn = -owner.Transform.Rotation;
        var (sin, cos) = MathF.SinCos(turn * MathF.PI / 180f);
        var scale = owner.Transform.LossyScale;
        var alongX = new Vector2(cos * scale.X, sin * scale.Y).Length();
        var alongY = new Vector2(-sin * scale.X, cos * scale.Y).Length();
        mark.Transform.LocalScale = new Vector3(alongX > 1e-4f ? 1 / alongX : 1, alongY > 1e-4f ? 1 / alongY : 1, 1);
        mark.Transform.LocalRotation = turn;
        var picture = mark.AddComponent<SpriteRenderer>();
        picture.sprite = new Sprite(symbol);
        picture.size = new Vector2(size, size);
        picture.order = Math.Max(MarkOrder, (owner.GetComponent<SpriteRenderer>()?.order ?? 0) + 1);
        if (owner.World is { } world) world.AddUnder(mark, owner);
        else owner.AddChild(mark);
    }
}
