using System.Text.RegularExpressions;

namespace Sniffpath.Game.Tests.CommandLine;

/// <summary>The help text against what the command line accepts.</summary>
public class HelpTextTests
{
    /// <summary>Every option the parser takes, with a value where it wants one.</summary>
    public static TheoryData<string, string?> Options => new()
    {
        { "--data-dir", "d" }, { "--content", "c" }, { "--fullscreen", null }, { "--frames", "3" },
        { "--screenshot", "s.png" }, { "--write-icon", "i.png" }, { "--text-sizes", "t.txt" }, { "--headless", null }, { "--level", "0" }, { "--no-ads", null },
        { "--seed", "1" }, { "--trace", "t.txt" }, { "--trace-object", "Dog" }, { "--trace-focus", "f.txt" }, { "--inputs", "i.json" }, { "--sheet", "s.png" },
        { "--seconds", "5" }, { "--screenshot-at", "1" }, { "--help", null }, { "-h", null }, { "--version", null },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Every_option_has_a_line_of_its_own_in_the_help(string option, string? value)
    {
        // The parser knows it (an option that wants company may still say so) ...
        string[] args = value is null ? [option] : [option, value];
        var error = Record.Exception(() => CliOptions.Parse(args));
        Assert.False(error is CliException e && e.Message.StartsWith("unknown", StringComparison.Ordinal), error?.Message);
        // ... and the help names it at the start of a line, as the option or among a few spellings of it.
        var lines = CliOptions.Usage.Split('\n').Select(l => l.Trim());
        Assert.Contains(lines, l => Regex.IsMatch(l, $"^(--?[a-z-]+, )*{Regex.Escape(option)}( |,|$)"));
    }

    [Fact]
    public void Every_option_the_help_names_is_one_the_parser_takes()
    {
        var options = CliOptions.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith('-'))
            .SelectMany(l => Regex.Matches(l, @"^(--?[a-z-]+)(, (--?[a-z-]+))*").Cast<Match>().SelectMany(m => new[] { m.Groups[1].Value }.Concat(m.Groups[3].Captures.Select(c => c.Value))))
            .ToList();
        Assert.NotEmpty(options);
        var known = Options.Select(row => (string)row[0]).ToHashSet();
        Assert.All(options, o => Assert.Contains(o, known));
    }
}
