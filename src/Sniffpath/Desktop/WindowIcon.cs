using System.Numerics;
using Raylib_cs;
using Sniffpath.Desktop.Art;
using Sniffpath.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Sniffpath.Desktop;

/// <summary>
/// The program's icon, drawn from its own art: the dog on a sky-blue rounded square. Set on the
/// window at start, and written as a PNG for the Linux desktop entry of a release.
/// </summary>
public static class WindowIcon
{
    public const int Size = 256;

    /// <summary>The icon as an RGBA image (the caller unloads it).</summary>
    public static Image Draw(SpriteCatalog catalog, int size = Size)
    {
        var target = LoadRenderTexture(size, size);
        BeginTextureMode(target);
        ClearBackground(new Color(0, 0, 0, 0));
        Painter.FillRoundedRect(new Vector2(size * 0.03f), new Vector2(size * 0.94f), size * 0.2f, new Color(40, 30, 48, 255));
        Painter.FillRoundedRect(new Vector2(size * 0.06f), new Vector2(size * 0.88f), size * 0.18f, new Color(135, 205, 238, 255));
        // The dog sprite is 160 x 120 art units; it fills most of the square, a little below the middle.
        var width = size * 0.84f;
        var height = width * 120f / 160f;
        var centre = new Vector2(size / 2f, size * 0.55f);
        var toPixels = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(centre);
        catalog.Draw("dog0", toPixels, new Vector2(width, height), width / 160f, new Color(255, 255, 255, 255));
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        ImageFlipVertical(ref image);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Puts the icon on the open window.</summary>
    public static void Apply(SpriteCatalog catalog)
    {
        var image = Draw(catalog, 128);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG file; false when it could not be written.</summary>
    public static bool Write(SpriteCatalog catalog, string path)
    {
        var image = Draw(catalog);
        var ok = ExportImage(image, path);
        UnloadImage(image);
        return ok;
    }
}
