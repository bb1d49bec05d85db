using System.Numerics;
using static Sniffpath.Game.Art.Shapes;

namespace Sniffpath.Game.Art;

/// <summary>
/// The symbols a button shares with the gate it opens: plain white shapes in a thick ink rim, so they
/// read on a gate of any colour and tell pairs apart by outline alone.
/// </summary>
public static class MarkArt
{
    private const float Rim = 9f;

    public static void Register(ArtBook book)
    {
        book.Add("markCircle", 100, 100, p => Mark(p, Circle(V(50, 50), 30)));
        book.Add("markTriangle", 100, 100, p => Mark(p, [V(50, 14), V(88, 82), V(12, 82)]));
        book.Add("markSquare", 100, 100, p => Mark(p, RoundRect(22, 22, 56, 56, 4)));
        book.Add("markDiamond", 100, 100, p => Mark(p, [V(50, 12), V(88, 50), V(50, 88), V(12, 50)]));
    }

    private static void Mark(Pen p, Vector2[] shape)
    {
        p.Outline(shape, Rim);
        p.Fill(shape, Palette.White);
    }
}
