using System.Globalization;
using Sniffpath.Engine;

namespace Sniffpath.Engine.Host;

/// <summary>
/// One line per frame: "frame time x y" with the traced object's world position, or "frame time -"
/// while it does not exist. The object is found by name first, else by the class name of a component.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    private readonly StreamWriter writer;
    private readonly string target;

    public FrameTrace(string path, string target)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Flushed line by line: window tests may stop the program from outside.
        writer = new StreamWriter(full, append: false) { AutoFlush = true };
        this.target = target;
    }

    public void Write(World world)
    {
        var o = Find(world, target);
        var frame = world.Time.FrameCount.ToString(CultureInfo.InvariantCulture);
        var time = world.Time.Time.ToString("0.000", CultureInfo.InvariantCulture);
        if (o is null)
        {
            writer.WriteLine($"{frame} {time} -");
            return;
        }
        var p = o.Transform.Position;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {time} {p.X:0.0000} {p.Y:0.0000}"));
    }

    public static SceneObject? Find(World world, string name)
    {
        if (world.FindObject(name) is { } named) return named;
        foreach (var root in world.Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.IsAlive || !o.ActiveInHierarchy) continue;
                foreach (var c in o.Components)
                    if (c.IsAlive && c.GetType().Name == name) return o;
            }
        return null;
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
