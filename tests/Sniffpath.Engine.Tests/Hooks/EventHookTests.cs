/*
 * Checks hooks, which are ordered lists of actions that each call a named public method on a
 * component or scene object. HookAction.Create looks up the operation and converts the argument,
 * so bad combinations fail there, before any hook runs. Invoke then runs the actions in order,
 * starts routines, skips destroyed targets and lets an operation's own exception through. A Target
 * component records each call as text, so the tests compare order and converted values as strings.
 */
using System.Collections;

namespace Sniffpath.Engine.Tests.Hooks;

public class EventHookTests
{
    private sealed class Target : Component
    {
        /// <summary>
        /// Can be replaced, so two targets can write to one list and show the order across both.
        /// </summary>
        public List<string> calls = new();
        public void Plain() => calls.Add("plain");
        public void TakesInt(int n) => calls.Add($"int {n}");
        public void TakesFloat(float x) => calls.Add($"float {x}");
        public void TakesDouble(double x) => calls.Add($"double {x}");
        public void TakesBool(bool b) => calls.Add($"bool {b}");
        public void TakesString(string s) => calls.Add($"string {s}");
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A hook target: hooks call methods on the component.")]
        public void Fails() => throw new InvalidOperationException("broken lever");
        /// <summary>
        /// Private, so a hook cannot name it; Create refuses it just like a method that does not
        /// exist.
        /// </summary>
        private void Hidden() => calls.Add("hidden");

        /// <summary>
        /// Started as a routine when a hook calls it: the first entry is written during Invoke, the
        /// second in a later frame.
        /// </summary>
        public IEnumerator Later()
        {
            calls.Add("later 0");
            yield return null;
            calls.Add("later 1");
        }

        public void CallHidden() => Hidden();
    }

    private static (World World, Target A, Target B) Make()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<Target>();
        var b = world.CreateObject("B").AddComponent<Target>();
        return (world, a, b);
    }

    [Fact]
    public void Actions_run_in_their_order_and_an_empty_hook_does_nothing()
    {
        var (world, a, b) = Make();
        var calls = new List<string>();
        a.calls = b.calls = calls;
        var hook = new EventHook();
        hook.Invoke();
        Assert.Empty(calls);

        hook.Add(HookAction.Create(b, "TakesInt", 2.0));
        hook.Add(HookAction.Create(a, "Plain"));
        // Switches off the object that owns a. The actions after it target b and still run.
        hook.Add(HookAction.Create(a.SceneObject, "SetActive", false));
        hook.Add(HookAction.Create(b, "Later"));
        hook.Add(HookAction.Create(b, "TakesString", "end"));
        hook.Invoke();

        // The routine gets only to its first yield here, so "end" is recorded before "later 1".
        Assert.Equal(["int 2", "plain", "later 0", "string end"], calls);
        Assert.False(a.SceneObject.ActiveSelf);
        world.Frame(GameTime.FixedDeltaTime);
        Assert.Equal("later 1", calls[^1]);
    }

    [Theory]
    [InlineData("TakesInt", 3.0, "int 3")]      // numbers arrive from JSON as doubles
    [InlineData("TakesInt", -7L, "int -7")]
    [InlineData("TakesFloat", 2.5, "float 2.5")]
    [InlineData("TakesFloat", 4, "float 4")]
    [InlineData("TakesDouble", 4, "double 4")]
    [InlineData("TakesBool", true, "bool True")]
    [InlineData("TakesString", "left", "string left")]
    public void Arguments_are_converted_to_the_parameter_type(string operation, object argument, string expected)
    {
        var (_, a, _) = Make();
        var hook = new EventHook();
        // The conversion goes by the method's parameter: the double 3.0 becomes the int 3, and the
        // int 4 becomes a float or a double.
        hook.Add(HookAction.Create(a, operation, argument));
        hook.Invoke();
        Assert.Equal([expected], a.calls);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_the_other_actions_still_run()
    {
        var (world, a, b) = Make();
        var hook = new EventHook();
        hook.Add(HookAction.Create(a, "Plain"));
        hook.Add(HookAction.Create(b.SceneObject, "SetActive", false));
        hook.Add(HookAction.Create(b, "Plain"));
        world.Destroy(a.SceneObject);
        // Destroys only the component. Its scene object lives on, so the SetActive action in the
        // middle still has a target.
        world.Destroy(b);
        // The destruction takes effect in this frame, so the hook then meets targets that are
        // gone.
        world.Frame(GameTime.FixedDeltaTime);

        hook.Invoke();

        Assert.Empty(a.calls);
        Assert.Empty(b.calls);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_operation_that_throws_surfaces_its_own_exception()
    {
        var (_, a, _) = Make();
        var hook = new EventHook();
        hook.Add(HookAction.Create(a, "Fails"));
        // Assert.Throws wants this exact type, so a reflection wrapper around the exception would
        // fail the test.
        var e = Assert.Throws<InvalidOperationException>(hook.Invoke);
        Assert.Equal("broken lever", e.Message);
    }

    [Theory]
    [InlineData("component", "Nope", null, "Target has no public operation 'Nope'")]
    [InlineData("component", "Hidden", null, "Target has no public operation 'Hidden'")]
    [InlineData("component", "TakesInt", null, "Target.TakesInt needs an argument")]
    [InlineData("component", "Plain", 1.0, "Target.Plain takes no argument of type Double")]
    [InlineData("component", "TakesInt", "three", "Target.TakesInt takes no argument of type String")]
    [InlineData("component", "TakesInt", 3.5, "Target.TakesInt takes no argument of type Double")]
    [InlineData("component", "TakesInt", 1e10, "Target.TakesInt takes no argument of type Double")]
    [InlineData("component", "TakesInt", double.PositiveInfinity, "Target.TakesInt takes no argument of type Double")]
    [InlineData("object", "SetActive", "yes", "SceneObject.SetActive takes no argument of type String")]
    [InlineData("text", "Length", null, "can only call components and scene objects, not String")]
    [InlineData("null", "Plain", null, "no target")]
    public void Bad_actions_are_refused_with_the_reason(string targetKind, string operation, object? argument, string message)
    {
        var (_, a, _) = Make();
        // Attribute arguments must be constants, so each case names its kind of target and the
        // object is picked here. Any other word, such as "null", gives null.
        object? target = targetKind switch
        {
            "component" => a,
            "object" => a.SceneObject,
            "text" => "a string",
            _ => null,
        };
        // Accepts types derived from ArgumentException as well. For TakesInt, 3.5 has a fraction,
        // 1e10 is above the int maximum of 2147483647 and infinity has no int value, so none of
        // them is rounded or cut.
        var e = Assert.ThrowsAny<ArgumentException>(() => HookAction.Create(target!, operation, argument));
        Assert.Contains(message, e.Message);
    }
}
