using System.Text.Json;

namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// The game's screens as the gallery program drew them (once for all the tests that share it): each
/// screen's picture, the same picture without its text, every line of text drawn and the pixel
/// places of the objects the checks compare. Pictures are at the scale of a 1280 x 800 screen.
/// </summary>
public sealed class ScreenGallery : IDisposable
{
    private readonly DesktopProgram program = new();

    public ScreenGallery()
    {
        DesktopProgram.RequireTools("Xvfb");
        var gallery = Path.Combine(AppContext.BaseDirectory, "Sniffpath.ScreenGallery.dll");
        Assert.True(File.Exists(gallery), $"The gallery is not built next to the tests: {gallery} is missing.");
        Folder = Path.Combine(program.Folder, "screens");
        var (code, output) = program.RunScript($"dotnet \"{gallery}\" \"{Folder}\" 2>&1\n", TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"The gallery exited with {code}:\n{output}");
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "screens.json")));
        var root = manifest.RootElement;
        Scale = root.GetProperty("scale").GetSingle();
        XHeightPerPixel = root.GetProperty("xHeightPerPixel").GetSingle();
        foreach (var s in root.GetProperty("screens").EnumerateArray())
        {
            var name = s.GetProperty("name").GetString()!;
            var texts = s.GetProperty("texts").EnumerateArray().Select(t => new DrawnLine(
                t.GetProperty("text").GetString()!,
                t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle(),
                t.GetProperty("w").GetSingle(), t.GetProperty("h").GetSingle(),
                t.GetProperty("fontPixels").GetSingle(),
                Fill(t.GetProperty("fill")),
                t.GetProperty("canvasOrder").GetInt32(),
                t.GetProperty("covered").GetBoolean(),
                t.GetProperty("onButton").GetBoolean())).ToList();
            var objects = s.GetProperty("objects").EnumerateArray().Select(o => o.Clone()).ToList();
            Screens[name] = new Screen(name, texts, objects, Path.Combine(Folder, name + ".png"), Path.Combine(Folder, name + ".bare.png"));
        }
    }

    public string Folder { get; }

    public float Scale { get; }

    /// <summary>The font's x-height per pixel of font size.</summary>
    public float XHeightPerPixel { get; }

    public Dictionary<string, Screen> Screens { get; } = new();

    public Screen this[string name] => Screens.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"The gallery drew no screen '{name}'.");

    private static (int R, int G, int B) Fill(JsonElement rgba)
    {
        var v = rgba.EnumerateArray().Select(e => e.GetInt32()).ToArray();
        return (v[0], v[1], v[2]);
    }

    public void Dispose() => program.Dispose();
}

public sealed record DrawnLine(string Text, float X, float Y, float W, float H, float FontPixels, (int R, int G, int B) Fill, int CanvasOrder, bool Covered, bool OnButton);

public sealed class Screen(string name, IReadOnlyList<DrawnLine> texts, IReadOnlyList<JsonElement> objects, string picturePath, string barePath)
{
    private PngPicture? picture;
    private PngPicture? bare;

    public string Name => name;

    public IReadOnlyList<DrawnLine> Texts => texts;

    public IReadOnlyList<JsonElement> Objects => objects;

    public PngPicture Picture => picture ??= PngPicture.Read(picturePath);

    /// <summary>The screen drawn without its text: what lies behind the letters.</summary>
    public PngPicture Bare => bare ??= PngPicture.Read(barePath);

    public JsonElement ObjectNamed(string objectName) =>
        objects.FirstOrDefault(o => o.GetProperty("name").GetString() == objectName) is { ValueKind: JsonValueKind.Object } found
            ? found
            : throw new KeyNotFoundException($"{name} has no object '{objectName}'.");

    /// <summary>The colours of the pixels in a rectangle (clipped to the picture).</summary>
    public static IEnumerable<(int R, int G, int B)> Pixels(PngPicture p, float x, float y, float w, float h)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(x));
        var y0 = Math.Max(0, (int)MathF.Floor(y));
        var x1 = Math.Min(p.Width, (int)MathF.Ceiling(x + w));
        var y1 = Math.Min(p.Height, (int)MathF.Ceiling(y + h));
        for (var yy = y0; yy < y1; yy++)
            for (var xx = x0; xx < x1; xx++)
                yield return ColourScience.Rgb(p.At(xx, yy));
    }
}
