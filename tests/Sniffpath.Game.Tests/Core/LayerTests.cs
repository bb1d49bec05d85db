using System.Reflection;

namespace Sniffpath.Game.Tests.Core;

/// <summary>The layers point one way, and only the program's backend knows the window library.</summary>
public class LayerTests
{
    public static TheoryData<string, string> Forbidden => new()
    {
        { "Sniffpath.Engine", "Raylib-cs" },
        { "Sniffpath.Engine", "Sniffpath.Game" },
        { "Sniffpath.Engine", "Sniffpath" },
        { "Sniffpath.Game", "Raylib-cs" },
        { "Sniffpath.Game", "Sniffpath" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void An_assembly_does_not_reference_a_layer_above_it_or_the_backend(string assembly, string forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name);
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void The_program_is_where_the_backend_is_referenced()
    {
        // Also keeps the names above honest: a misspelt assembly name would never be found.
        var references = Assembly.Load("Sniffpath").GetReferencedAssemblies().Select(r => r.Name).ToList();
        Assert.Contains("Raylib-cs", references);
        Assert.Contains("Sniffpath.Game", references);
        Assert.Contains("Sniffpath.Engine", references);
    }
}
