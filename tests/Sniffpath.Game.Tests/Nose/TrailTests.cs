using System.Numerics;
using Sniffpath.Game;

namespace Sniffpath.Game.Tests.Nose;

/// <summary>
/// The nose's trail keeps a count of each point and the lowest changed index so that retraction and
/// redrawing cost nothing per trail point; these pin that it still answers exactly as a plain list.
/// </summary>
public class TrailTests
{
    [Fact]
    public void The_trail_answers_as_a_plain_list_under_any_mix_of_changes_duplicates_included()
    {
        var rnd = new Random(7);
        var trail = new TrailPoints();
        var model = new List<Vector3>();
        // Few distinct values, so duplicates (and -0 against +0) are common.
        Vector3 Pick() => new(rnd.Next(4) - 1.5f, rnd.Next(2) == 0 ? 0f : -0f, 0);
        for (var op = 0; op < 4000; op++)
        {
            trail.MarkCopied();
            var lowest = int.MaxValue;
            switch (rnd.Next(7))
            {
                case 0 or 1 or 2:
                    var p = Pick();
                    lowest = model.Count;
                    trail.Add(p);
                    model.Add(p);
                    break;
                case 3 when model.Count > 0:
                    var i = rnd.Next(model.Count);
                    var v = Pick();
                    lowest = i;
                    trail[i] = v;
                    model[i] = v;
                    break;
                case 4 when model.Count > 0:
                    var last = model[^1];
                    var at = model.IndexOf(last);
                    Assert.Equal(at, trail.IndexOf(last));
                    lowest = at;
                    trail.RemoveAt(at);
                    model.RemoveAt(at);
                    break;
                case 5 when model.Count > 2:
                    var k = rnd.Next(model.Count - 2);
                    lowest = k;
                    trail.RemoveRange(k, 2);
                    model.RemoveRange(k, 2);
                    break;
                case 6 when rnd.Next(40) == 0:
                    lowest = 0;
                    trail.Clear();
                    model.Clear();
                    break;
            }
            Assert.Equal(model, trail.AsSpan().ToArray());
            if (lowest != int.MaxValue) Assert.True(trail.ChangedFrom <= lowest, $"change at {lowest} reported from {trail.ChangedFrom}");
            var probe = Pick();
            Assert.Equal(model.IndexOf(probe), trail.IndexOf(probe));
            Assert.Equal(model.Contains(probe), trail.Contains(probe));
        }
    }

    [Fact]
    public void Retracting_removes_the_first_copy_of_a_repeated_point_and_the_line_follows_every_change()
    {
        using var f = new NoseFixture(new Vector3(-3, -3, 0));
        f.ExtendTo(4, 0.7f, 0.7f);
        f.Stick(0, 0);
        f.Frames(1);
        var anchor = f.Controller.position_[0];
        Vector3 At(int i) => anchor + new Vector3(i * 0.06f, i * 0.04f, 0);
        // Point 3 comes back as point 12, the last one: the first retraction takes point 3 out of the
        // middle, and point 12 stays where it was.
        f.Controller.position_.Clear();
        for (var i = 0; i <= 11; i++) f.Controller.position_.Add(At(i));
        f.Controller.position_.Add(At(3));

        f.Frames(1);

        var expected = new List<Vector3>();
        for (var i = 0; i <= 11; i++) if (i != 3) expected.Add(At(i));
        expected.Add(At(3));
        expected.RemoveRange(expected.Count - 4, 4);
        Assert.Equal(expected, f.Controller.position_.AsSpan().ToArray());
        Assert.Equal(expected, f.Line.Positions.ToArray());

        // Something else writes to the line, and the anchor moves: the next redraw gives it the whole trail.
        f.Line.PositionCount = 2;
        f.Line.SetPosition(0, Vector3.Zero);
        f.Controller.position_[0] = anchor + new Vector3(0.01f, 0, 0);
        f.Frames(1);
        Assert.Equal(f.Controller.position_.AsSpan().ToArray(), f.Line.Positions.ToArray());
    }
}
