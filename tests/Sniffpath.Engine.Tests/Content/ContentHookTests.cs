/*
 * Checks that the calls listed under a button's onClick in scene JSON act on the objects a world
 * has loaded, not on the library's prototypes. The test loads a temporary content folder into a
 * library, gives it to a world, clicks the button and reads the changed state. It then loads the
 * same scene again and clicks once more.
 */
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Tests.Content;

public sealed class ContentHookTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Hooks_call_the_live_copies_of_the_loaded_scene()
    {
        var library = folder.WriteAll(
            "scenes/menu.json", """{ "scene": "Menu", "buildIndex": 0, "objects": [ { "name": "Empty" } ] }""",
            "scenes/game.json", """
            {
              "scene": "Game",
              "buildIndex": 1,
              "objects": [
                { "name": "Counter", "components": [ { "type": "Lever" }, { "type": "PressPlate" } ] },
                { "name": "Gate" },
                { "name": "Ui", "children": [
                  { "name": "Go", "components": [ { "type": "Button", "onClick": [
                    { "target": "/Counter", "call": "Lever.Pull" },
                    { "target": "/Counter", "call": "Lever.Add", "arg": 3 },
                    { "target": "/Counter", "call": "Lever.SetMode", "arg": "slow" },
                    { "target": "/Counter", "call": "Lever.Weigh", "arg": 2 },
                    { "target": "/Counter", "call": "PressPlate.Press" },
                    { "target": "/Gate", "call": "SetActive", "arg": false },
                    { "target": "..", "call": "SceneObject.SetActive", "arg": false }
                  ] } ] }
                ] }
              ]
            }
            """).Load();
        Assert.Equal(1, library.IndexOf("Game"));

        using var world = new World();
        world.Scenes = library;
        world.LoadSceneNow(1);
        world.RunFrames(1);

        var counter = world.FindObject("Counter")!;
        var gate = world.FindObject("Gate")!;
        var ui = world.FindObject("Ui")!;
        world.FindFirst<Button>()!.Click();

        var lever = counter.GetComponent<Lever>()!;
        // One click runs the whole list: Pull counts once, Add brings count to 3, the text "slow"
        // becomes the enum member and the JSON integer 2 arrives in weight as 2f.
        Assert.Equal((1, 3, LeverMode.slow, 2f), (lever.Pulls, lever.count, lever.mode, lever.weight));
        Assert.Equal(1, counter.GetComponent<PressPlate>()!.presses);
        Assert.False(gate.ActiveSelf);
        // The button sits on Go, so its ".." is Ui; "SceneObject.SetActive" reaches the same kind
        // of method as the bare "SetActive" used for Gate.
        Assert.False(ui.ActiveSelf);

        // Roots keep the order of the file, so 0 is Counter and 1 is Gate. A click that changed
        // these would leak into the next load.
        var prototypes = library.GetSceneRoots(1);
        Assert.Equal(0, prototypes[0].GetComponent<Lever>()!.Pulls);
        Assert.True(prototypes[1].ActiveSelf);

        // A second load gets fresh copies wired to each other again.
        world.LoadSceneNow(1);
        world.FindFirst<Button>()!.Click();
        // Hooks still bound to the first load would leave this lever at 0, and a lever carried
        // over would show 2.
        Assert.Equal(1, world.FindObject("Counter")!.GetComponent<Lever>()!.Pulls);
        Assert.False(world.Roots.Single(r => r.Name == "Gate").ActiveSelf);
        Assert.Single(world.Roots, r => r.Name == "Counter");
    }
}
