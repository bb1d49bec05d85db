using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;

namespace Sniffpath.Engine.Tests.Content;

/// <summary>A content root in its own temporary folder (named "content", as the game's is), deleted afterwards.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempFolder parent = new("content");

    public ContentFolder()
    {
        Root = parent.File("content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Write(string relativePath, string json)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>Writes files given as path, text, path, text, ...</summary>
    public ContentFolder WriteAll(params string[] pathsAndTexts)
    {
        for (var i = 0; i + 1 < pathsAndTexts.Length; i += 2) Write(pathsAndTexts[i], pathsAndTexts[i + 1]);
        return this;
    }

    public ContentLibrary Load(AssetCatalog? catalog = null) =>
        new ContentLoader(catalog ?? TestCatalog(), typeof(ContentFolder).Assembly).Load(Root);

    /// <summary>The game's art and sound as the tests know it: a few sprites and one clip.</summary>
    public static AssetCatalog TestCatalog()
    {
        var catalog = new AssetCatalog();
        catalog.RegisterSprites(["box", "cake", "cakes", "candle"]);
        catalog.Register(new AudioClip("eat", new float[441]));
        return catalog;
    }

    public void Dispose() => parent.Dispose();
}
