using System.Globalization;
using Sniffpath.Engine;
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Host;

/// <summary>
/// One line each time the keyboard and gamepad focus changes: "frame time focus PATH DEVICE", with
/// the focused button's path ("-" for none) and the last device used; and one line for each press that
/// a key or the gamepad made: "frame time press PATH". Window tests wait on it.
/// </summary>
public sealed class FocusTrace : IDisposable
{
    private readonly StreamWriter writer;
    private Button? focused;
    private InputDevice? device;
    private int presses;

    public FocusTrace(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Flushed line by line: window tests read it while the program runs.
        writer = new StreamWriter(full, append: false) { AutoFlush = true };
    }

    /// <summary>Called once a frame, after the input has been routed.</summary>
    public void Write(World world)
    {
        var focus = world.Input.Focus;
        var stamp = string.Create(CultureInfo.InvariantCulture, $"{world.Time.FrameCount} {world.Time.Time:0.000}");
        if (focus.Presses != presses)
        {
            presses = focus.Presses;
            writer.WriteLine($"{stamp} press {PathOf(focus.LastPressed)}");
        }
        if (ReferenceEquals(focus.Focused, focused) && focus.Device == device) return;
        focused = focus.Focused;
        device = focus.Device;
        writer.WriteLine($"{stamp} focus {PathOf(focused)} {device.Value.ToString().ToLowerInvariant()}");
    }

    /// <summary>The button's path; an object among siblings of the same name (spawned copies) gets its index, "Grid/LevelButton[2]".</summary>
    public static string PathOf(Button? button)
    {
        if (button is null) return "-";
        var o = button.SceneObject;
        if (o.Parent is not { } parent) return o.Path;
        var index = -1;
        var same = 0;
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, o)) index = same;
            if (sibling.Name == o.Name) same++;
        }
        return same > 1 ? $"{o.Path}[{index}]" : o.Path;
    }

    public void Dispose()
    {
        writer.Flush();
        writer.Dispose();
    }
}
