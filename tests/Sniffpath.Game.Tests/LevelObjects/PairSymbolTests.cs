/*
 * Builds small scenes of touch buttons and gates in code, runs one frame and reads back the symbol
 * that PairSymbols reports for each object. Opens ties the two together: it makes a hook action
 * that calls SetActive(false) on a gate, and Button adds such actions to its OnTriggerEnter. Gates
 * are made before the buttons because the actions take them as targets, and the frame runs before
 * the marks are read.
 */
using System.Numerics;
using Sniffpath.Engine;
using Sniffpath.Engine.Rendering;
using Sniffpath.Game.Levels;

namespace Sniffpath.Game.Tests.LevelObjects;

/// <summary>A touch button and the gates it opens carry one symbol, different for each pair in a level.</summary>
public class PairSymbolTests
{
    /// <summary>
    /// Passing a mark hangs a child named PairSymbols.MarkName on the gate before it joins the
    /// level, which is how a symbol placed by the level looks; otherwise the gate starts bare.
    /// </summary>
    private static SceneObject Gate(LevelObjectScene scene, string name, float rotation = 0, Vector2? scale = null, string? mark = null)
    {
        var gate = new SceneObject(name);
        gate.Transform.LocalRotation = rotation;
        if (scale is { } s) gate.Transform.LocalScale = new Vector3(s, 1);
        gate.AddComponent(new SpriteRenderer { sprite = new Sprite("tile"), size = new Vector2(0.5f, 2.5f), order = 3 });
        if (mark is not null)
        {
            var own = new SceneObject(PairSymbols.MarkName);
            own.AddComponent(new SpriteRenderer { sprite = new Sprite(mark) });
            gate.AddChild(own);
        }
        scene.World.AddUnder(gate, scene.Level);
        return gate;
    }

    private static TouchToUnlock Button(LevelObjectScene scene, string name, params HookAction[] actions) =>
        scene.Add<TouchToUnlock>(name, setUp: b => { foreach (var a in actions) b.OnTriggerEnter.Add(a); });

    private static HookAction Opens(SceneObject gate) => HookAction.Create(gate, nameof(SceneObject.SetActive), false);

    [Fact]
    public void Each_button_and_its_gates_share_a_symbol_that_the_next_pair_does_not_use()
    {
        using var scene = new LevelObjectScene();
        var trapdoor = Gate(scene, "Trapdoor", rotation: 90, scale: new Vector2(2, 1));
        var gate = Gate(scene, "Gate");
        var wall = Gate(scene, "Wall");
        var first = Button(scene, "TrapdoorButton", Opens(trapdoor));
        var second = Button(scene, "GateButton", Opens(gate), Opens(wall));
        scene.Frame();

        Assert.Equal(PairSymbols.Symbols[0], PairSymbols.MarkOf(first.SceneObject));
        // Symbols follow the pairs, not the gates: three gates but two buttons use Symbols[0] and
        // Symbols[1], and the wall shares the second because the same button opens it.
        Assert.Equal(PairSymbols.Symbols[0], PairSymbols.MarkOf(trapdoor));
        Assert.Equal(PairSymbols.Symbols[1], PairSymbols.MarkOf(second.SceneObject));
        Assert.Equal(PairSymbols.Symbols[1], PairSymbols.MarkOf(gate));
        Assert.Equal(PairSymbols.Symbols[1], PairSymbols.MarkOf(wall));

        // The mark stands upright and square on a turned, stretched gate, and goes with the gate when it opens.
        var mark = trapdoor.Children.Single(c => c.Name == PairSymbols.MarkName);
        Assert.Equal(0f, mark.Transform.Rotation, 3);
        // The lengths of the matrix's first two rows are the mark's world scale along its own
        // axes. The trapdoor is scaled (2, 1), so a mark that simply inherited that would measure
        // 2 on one of them.
        var m = mark.Transform.WorldMatrix;
        Assert.Equal(1f, new Vector2(m.M11, m.M12).Length(), 3);
        Assert.Equal(1f, new Vector2(m.M21, m.M22).Length(), 3);
        first.OnTriggerEnter.Invoke();
        // The hook switches off only the trapdoor; the mark goes dark as its child, hence
        // ActiveInHierarchy.
        Assert.False(mark.ActiveInHierarchy);
    }

    [Fact]
    public void A_symbol_placed_by_the_level_is_kept_and_a_button_that_opens_nothing_gets_none()
    {
        using var scene = new LevelObjectScene();
        var gate = Gate(scene, "Gate", mark: "markDiamond");
        var opener = Button(scene, "Button", Opens(gate));
        var pusher = Button(scene, "Pusher", HookAction.Create(scene.Tracker, nameof(LevelController.AddCompleteStep)));
        scene.Frame();

        Assert.Equal("markDiamond", PairSymbols.MarkOf(opener.SceneObject));
        // Exactly one child of that name means no second mark was added beside the level's own.
        Assert.Single(gate.Children, c => c.Name == PairSymbols.MarkName);
        Assert.Null(PairSymbols.MarkOf(pusher.SceneObject));
    }
}
