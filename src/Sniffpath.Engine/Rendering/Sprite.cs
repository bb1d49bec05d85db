namespace Sniffpath.Engine.Rendering;

/// <summary>A picture by name. What it looks like is the desktop's art catalogue; the engine only names it.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name) => AssetName = name;

    public string AssetName { get; }

    public override string ToString() => $"Sprite({AssetName})";
}
