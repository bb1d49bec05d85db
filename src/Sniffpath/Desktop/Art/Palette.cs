/*
 * Holds shared colours as raylib values, built once from 0xRRGGBB numbers by Hex when the class is
 * initialised. They are opaque because Hex defaults alpha to 255; Fade gives a changed copy for
 * one use and leaves the shared value alone.
 */
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Art;

/// <summary>The game's colours: warm, saturated, with one dark plum ink for every outline.</summary>
public static class Palette
{
    /// <summary>
    /// SpriteCatalog also clears its bake target to this colour at alpha 0, so soft sprite edges
    /// blend towards ink instead of black.
    /// </summary>
    public static readonly RlColor Ink = Hex(0x3a2430);
    public static readonly RlColor White = Hex(0xffffff);
    public static readonly RlColor Cream = Hex(0xfff3dc);
    public static readonly RlColor Sand = Hex(0xf2d6a2);
    public static readonly RlColor Brown = Hex(0xb8763e);
    public static readonly RlColor DarkBrown = Hex(0x7a4a26);
    public static readonly RlColor Wood = Hex(0xd9954a);
    public static readonly RlColor Red = Hex(0xea4b5c);
    public static readonly RlColor Orange = Hex(0xff9a3c);
    public static readonly RlColor Yellow = Hex(0xffd23f);
    public static readonly RlColor Gold = Hex(0xf6b733);
    public static readonly RlColor Green = Hex(0x6cc24a);
    public static readonly RlColor DarkGreen = Hex(0x3f8f3a);
    public static readonly RlColor Lime = Hex(0xaee35a);
    public static readonly RlColor Teal = Hex(0x37bfae);
    public static readonly RlColor Sky = Hex(0x8fd6f5);
    public static readonly RlColor Blue = Hex(0x3f9cf0);
    public static readonly RlColor Navy = Hex(0x2f4f8f);
    public static readonly RlColor Purple = Hex(0x9b6ae0);
    public static readonly RlColor Pink = Hex(0xff8fbf);
    public static readonly RlColor Rose = Hex(0xffc2d6);
    public static readonly RlColor Grey = Hex(0x9aa4af);
    public static readonly RlColor LightGrey = Hex(0xd5dbe2);
    public static readonly RlColor DarkGrey = Hex(0x5c6570);
    public static readonly RlColor Stone = Hex(0xa79f95);
    public static readonly RlColor Skin = Hex(0xffd0a6);
    /// <summary>
    /// Not pure black: (42, 34, 40), slightly darker than Ink.
    /// </summary>
    public static readonly RlColor Black = Hex(0x2a2228);

    public static RlColor Fade(RlColor c, float alpha) => Drawing.Painter.Fade(c, alpha);

    /// <summary>
    /// Each cast to byte keeps the low eight bits after the shift: 0x3a2430 gives 58, 36, 48. Bits
    /// above the lowest 24 are dropped, so alpha comes only from its own parameter.
    /// </summary>
    public static RlColor Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}
