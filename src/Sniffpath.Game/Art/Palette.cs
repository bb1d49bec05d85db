/*
 * Holds the shared colours as static values, each built by Hex when the class is initialised, and
 * gives the drawing code short ways to make further ones. Hex depends on no field, so the colours
 * can be declared in any order.
 */
using Color = Sniffpath.Engine.Rendering.Color;

namespace Sniffpath.Game.Art;

/// <summary>The game's colours: warm, saturated, with one dark plum ink for every outline.</summary>
public static class Palette
{
    public static readonly Color Ink = Hex(0x3a2430);
    public static readonly Color White = Hex(0xffffff);
    public static readonly Color Cream = Hex(0xfff3dc);
    public static readonly Color Sand = Hex(0xf2d6a2);
    public static readonly Color Brown = Hex(0xb8763e);
    public static readonly Color DarkBrown = Hex(0x7a4a26);
    public static readonly Color Wood = Hex(0xd9954a);
    public static readonly Color Red = Hex(0xea4b5c);
    public static readonly Color Orange = Hex(0xff9a3c);
    public static readonly Color Yellow = Hex(0xffd23f);
    public static readonly Color Gold = Hex(0xf6b733);
    public static readonly Color Green = Hex(0x6cc24a);
    public static readonly Color DarkGreen = Hex(0x3f8f3a);
    public static readonly Color Lime = Hex(0xaee35a);
    public static readonly Color Teal = Hex(0x37bfae);
    public static readonly Color Sky = Hex(0x8fd6f5);
    public static readonly Color Blue = Hex(0x3f9cf0);
    public static readonly Color Navy = Hex(0x2f4f8f);
    public static readonly Color Purple = Hex(0x9b6ae0);
    public static readonly Color Pink = Hex(0xff8fbf);
    public static readonly Color Rose = Hex(0xffc2d6);
    public static readonly Color Grey = Hex(0x9aa4af);
    public static readonly Color LightGrey = Hex(0xd5dbe2);
    public static readonly Color DarkGrey = Hex(0x5c6570);
    public static readonly Color Stone = Hex(0xa79f95);
    public static readonly Color Skin = Hex(0xffd0a6);
    public static readonly Color Black = Hex(0x2a2228);

    /// <summary>
    /// Only forwards to the colour's own method, so that drawing code can write its colour changes
    /// through Palette.
    /// </summary>
    public static Color Fade(Color c, float alpha) => c.Fade(alpha);

    /// <summary>
    /// Takes red, green and blue from the low 24 bits, one byte each: 0x3a2430 becomes 58, 36 and
    /// 48. Higher bits are dropped by the casts, so transparency has to be given through alpha.
    /// </summary>
    public static Color Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
}
