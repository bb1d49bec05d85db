namespace Sniffpath.Game.Art;

/// <summary>
/// How one sprite is drawn: its art box in art units (its natural size in canvas pixels), the texture
/// size it is baked at, the nine-slice border (0 for none) and the drawing itself.
/// </summary>
public sealed record SpriteArt(string Name, float Width, float Height, int TextureLongSide, float Border, Action<Pen> Draw)
{
    public float Aspect => Width / Height;
}

/// <summary>The whole catalogue of code-drawn sprites, by name. Building it draws nothing.</summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, SpriteArt> entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SpriteArt> Entries => entries;

    public void Add(string name, float width, float height, Action<Pen> draw, int textureLongSide = 256, float border = 0f)
    {
        if (!entries.TryAdd(name, new SpriteArt(name, width, height, textureLongSide, border, draw)))
            throw new InvalidOperationException($"The sprite '{name}' is drawn twice.");
    }

    /// <summary>Every sprite of the game.</summary>
    public static ArtBook Create()
    {
        var book = new ArtBook();
        DogArt.Register(book);
        FigureArt.Register(book);
        ObjectArt.Register(book);
        UiArt.Register(book);
        IconArt.Register(book);
        MarkArt.Register(book);
        BackgroundArt.Register(book);
        return book;
    }
}
