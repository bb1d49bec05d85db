namespace Sniffpath.Engine.UI;

/// <summary>
/// Wraps text at spaces into lines of even length: first greedily, to learn how many lines the
/// width needs, then at the narrowest width that still needs no more lines. The lines come out
/// about as long as each other, so no word is left alone on the last line when the words can be
/// shared out. The text's own line breaks stay.
/// </summary>
public static class TextWrap
{
    public static void Balanced(string value, Func<string, float> measure, float width, List<string> output)
    {
        foreach (var paragraph in value.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var count = Greedy(words, measure, width, null);
            var even = width;
            if (count >= 2)
            {
                // The narrowest width that keeps the line count, found by halving.
                float lo = 0f, hi = width;
                for (var i = 0; i < 18; i++)
                {
                    var mid = (lo + hi) / 2f;
                    if (Greedy(words, measure, mid, null) <= count) hi = mid;
                    else lo = mid;
                }
                even = hi;
            }
            var first = output.Count;
            Greedy(words, measure, even, output);
            // A last line of one word takes the word before it too, when that fits the width.
            var last = output.Count - 1;
            if (last - first >= 1 && !output[last].Contains(' ') && output[last - 1].LastIndexOf(' ') is var cut and > 0)
            {
                var moved = output[last - 1][(cut + 1)..] + " " + output[last];
                if (measure(moved) <= width)
                {
                    output[last - 1] = output[last - 1][..cut];
                    output[last] = moved;
                }
            }
        }
    }

    /// <summary>Greedy wrapping; returns the number of lines and adds them to <paramref name="output"/> when given.</summary>
    private static int Greedy(string[] words, Func<string, float> measure, float width, List<string>? output)
    {
        var lines = 0;
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > width)
            {
                output?.Add(line);
                lines++;
                line = word;
            }
            else line = candidate;
        }
        output?.Add(line);
        return lines + 1;
    }
}
