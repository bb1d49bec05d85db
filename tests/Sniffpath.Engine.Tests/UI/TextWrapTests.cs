/*
 * Checks word wrapping with a measure that makes a string's width its character count, so the
 * widths in the cases read as column limits and the expected lines can be counted by hand.
 */
using Sniffpath.Engine.UI;

namespace Sniffpath.Engine.Tests.UI;

public sealed class TextWrapTests
{
    /// <summary>Every character one unit wide.</summary>
    private static List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        TextWrap.Balanced(text, s => s.Length, width, lines);
        return lines;
    }

    [Theory]
    // Greedy wrapping would leave "cake." alone on the last line.
    [InlineData("Drag to stretch the nose and eat the cake.", 38, new[] { "Drag to stretch the", "nose and eat the cake." })]
    [InlineData("Drag to sniff out the cake.", 40, new[] { "Drag to sniff out the cake." })]
    [InlineData("one two three four five six seven", 14, new[] { "one two three", "four five", "six seven" })]
    [InlineData("first line\nsecond line that wraps here ok", 20, new[] { "first line", "second line that", "wraps here ok" })]
    [InlineData("unbreakablewordlongerthanthewidth end", 10, new[] { "unbreakablewordlongerthanthewidth", "end" })]
    [InlineData("", 10, new[] { "" })]
    public void Lines_come_out_even_and_the_line_count_stays_what_the_width_needs(string text, float width, string[] expected)
    {
        var lines = Wrap(text, width);
        Assert.Equal(expected, lines);
        // Only a line without a space may exceed the width: the 33-letter word at width 10 passes
        // because it has nowhere to break, while a longer line holding a space would fail.
        Assert.All(lines, l => Assert.True(l.Length <= width || !l.Contains(' '), $"'{l}' is wider than {width}"));
    }
}
