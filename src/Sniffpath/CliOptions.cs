/*
 * Turns the argument list into one checked options object, or throws a CliException with a
 * one-line reason. Parse takes an optional leading command word, then walks the options with a
 * single index that the value readers move past whatever they consume. Rules between options are
 * checked only after the walk, so the order of options on the command line does not matter. The
 * setters are private, so callers see the values as Parse left them. No file or game content is
 * opened here; a level index past the end is found later, in Cli, and raises the same exception
 * type.
 */
using System.Globalization;

namespace Sniffpath;

/// <summary>The parsed command line.</summary>
public sealed class CliOptions
{
    /// <summary>
    /// "run" stands for no command word at all. It cannot be typed: "sniffpath run" is rejected as
    /// an unknown command.
    /// </summary>
    public string Verb { get; private set; } = "run";
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Headless { get; private set; }
    public bool NoAds { get; private set; }
    /// <summary>
    /// Null means no limit was given. The headless run reads the value without a check and relies
    /// on Validate having demanded it.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? WriteIcon { get; private set; }
    public string? TextSizes { get; private set; }
    /// <summary>
    /// Null means not given, which differs from 0, a valid index. Only the lower bound is checked
    /// here, since the number of levels comes from the content.
    /// </summary>
    public int? Level { get; private set; }
    public string? Inputs { get; private set; }
    /// <summary>The folder that export-sounds writes into.</summary>
    public string? ExportDir { get; private set; }
    /// <summary>
    /// The default is repeated in the Usage text, so change both together.
    /// </summary>
    public double Seconds { get; private set; } = 60;
    public double? ScreenshotAt { get; private set; }
    public int? Seed { get; private set; }
    public string? TraceFile { get; private set; }
    public string? TraceObject { get; private set; }
    public string? FocusTraceFile { get; private set; }
    /// <summary>verify-levels: the contact sheet PNG to write.</summary>
    public string? Sheet { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    /// <summary>
    /// Kept by hand: an option added to the switch in Parse needs its line here too. The raw string
    /// is not interpolated, so the quotes and braces of the JSON sample print as they stand.
    /// </summary>
    public const string Usage = """
        Usage:
          sniffpath [options]                       open the game
          sniffpath play --level N --inputs FILE [--data-dir DIR] [--seconds S]
                                                    play level index N headless with recorded input
          sniffpath verify-levels [--sheet FILE]    replay every level's recorded solutions
          sniffpath export-sounds DIR               write every sound of the game as a WAV file into DIR
        Options:
          --data-dir DIR      folder of the save and the log (default: the user's data folder)
          --content DIR       content folder (default: the one next to the program)
          --fullscreen        start in fullscreen (F11 or Alt+Enter toggles)
          --frames N          quit after N frames
          --screenshot FILE   write the last frame as a PNG file
          --screenshot-at T   with --level and --screenshot: write the picture at T seconds of game
                              time after the level spawned, then quit
          --text-sizes FILE   at the end, write every text drawn with its smallest and largest size in screen pixels
          --write-icon FILE   write the window's icon as a PNG file and quit (needs a display)
          --headless          run the scenes without a window (with --frames)
          --level N           open the game scene at level index N (with a save of its own unless --data-dir is given)
          --no-ads            turn the house ads off
          --seed N            fixed random seed (replays and tests)
          --trace FILE        write the world position of --trace-object every frame
          --trace-object NAME the object (or first component of that class) --trace follows
          --trace-focus FILE  write a line each time the keyboard focus moves or a key presses a button
          --inputs FILE       play: the recorded stick input (a JSON list of {"t", "x", "y"});
                              with --level in the window, it drives the stick there too
          --seconds S         play: stop after S seconds of game time (default 60)
          --sheet FILE        verify-levels: first write a PNG with a small picture of every level's
                              start, labelled by number (needs a display)
          --help, -h          show this text
          --version           show the version
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CliException"/> with a one-line reason.</summary>
    public static CliOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CliOptions();
        var i = 0;
        // With no arguments, or a first one that starts with a dash, the verb stays "run" and
        // option reading starts at index 0.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            o.Verb = args[0] switch
            {
                "play" or "verify-levels" or "export-sounds" => args[0],
                _ => throw new CliException($"unknown command '{args[0]}'"),
            };
            i = 1;
            // The folder is accepted only directly after the command. In "export-sounds --no-ads
            // out" the folder stays null, and "out" then fails in the loop as an unknown option.
            if (o.Verb == "export-sounds" && i < args.Count && !args[i].StartsWith('-')) o.ExportDir = args[i++];
        }
        // A value reader leaves i on the value it took, and the loop's own step moves on to the
        // next option. For "--frames 10 --headless", i goes from 0 to 1 in the reader and to 2
        // here. A repeated option overwrites the earlier value.
        for (; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(args, ref i); break;
                case "--content": o.ContentDir = Value(args, ref i); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--frames": o.Frames = PositiveInt(args, ref i); break;
                case "--screenshot": o.Screenshot = Value(args, ref i); break;
                case "--write-icon": o.WriteIcon = Value(args, ref i); break;
                case "--text-sizes": o.TextSizes = Value(args, ref i); break;
                case "--level": o.Level = NonNegativeInt(args, ref i); break;
                case "--inputs": o.Inputs = Value(args, ref i); break;
                case "--seconds": o.Seconds = PositiveNumber(args, ref i, MaxSeconds); break;
                case "--screenshot-at": o.ScreenshotAt = PositiveNumber(args, ref i, MaxSeconds, allowZero: true); break;
                case "--seed": o.Seed = NonNegativeInt(args, ref i); break;
                case "--trace": o.TraceFile = Value(args, ref i); break;
                case "--trace-object": o.TraceObject = Value(args, ref i); break;
                case "--trace-focus": o.FocusTraceFile = Value(args, ref i); break;
                case "--sheet": o.Sheet = Value(args, ref i); break;
                // Does not end the walk, so an unknown option after --help is still an error.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new CliException($"unknown option '{a}'");
            }
        }
        o.Validate();
        return o;
    }

    /// <summary>
    /// Checks the combinations, which needs every option to be read first. Later code dereferences
    /// nullable options on the strength of these checks, so loosening one means revisiting its
    /// users in Cli.
    /// </summary>
    private void Validate()
    {
        // Comes first so that "play --help" shows the help instead of complaining about a missing
        // level.
        if (Help || Version) return;
        if (Verb == "play")
        {
            if (Level is null) throw new CliException("play needs --level N");
            if (Inputs is null) throw new CliException("play needs --inputs FILE");
        }
        else if (Verb != "run")
        {
            // The folder did not pass through Value, so a blank one has to be caught here.
            if (Verb == "export-sounds" && string.IsNullOrWhiteSpace(ExportDir))
                throw new CliException("export-sounds needs a folder: sniffpath export-sounds DIR");
            if (Inputs is not null) throw new CliException("--inputs belongs to the play command or to opening the game at a level");
            if (Level is not null) throw new CliException("--level belongs to the play command or to opening the game");
        }
        else if (Inputs is not null)
        {
            // The window replays recorded input into the level it opens; without a window, play does that.
            if (Headless) throw new CliException("--inputs needs a window; without one use the play command");
            if (Level is null) throw new CliException("--inputs needs --level N");
        }
        if (Sheet is not null && Verb != "verify-levels") throw new CliException("--sheet belongs to the verify-levels command");
        if (Sheet is not null && Headless) throw new CliException("--sheet needs a window; drop --headless");
        if (ScreenshotAt is not null)
        {
            if (Verb != "run") throw new CliException("--screenshot-at belongs to opening the game at a level");
            if (Level is null) throw new CliException("--screenshot-at needs --level N");
            if (Screenshot is null) throw new CliException("--screenshot-at needs --screenshot FILE");
        }
        // Limited to "run" because play is bounded by Seconds and needs no frame count.
        if (Headless && Verb == "run" && Frames is null) throw new CliException("--headless needs --frames N");
        if (Headless && Screenshot is not null) throw new CliException("--screenshot needs a window; drop --headless");
        if (Headless && TraceFile is not null) throw new CliException("--trace needs a window; drop --headless");
        if (Headless && FocusTraceFile is not null) throw new CliException("--trace-focus needs a window; drop --headless");
        // The two null tests differ exactly when one option is given without the other.
        if ((TraceFile is null) != (TraceObject is null)) throw new CliException("--trace FILE and --trace-object NAME go together");
    }

    /// <summary>
    /// Returns the argument after the option at i and advances i onto it. Only a double dash marks
    /// a missing value, so "--data-dir --headless" fails here, while "--seconds -5" passes "-5" on
    /// and the number reader rejects it with a more exact message.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CliException($"{args[i]} needs a value");
        // An empty value (a shell variable that was not set) names no file or folder.
        if (string.IsNullOrWhiteSpace(args[i + 1])) throw new CliException($"{args[i]} needs a value that is not empty");
        // i moves only on success, because the messages above still need args[i] to be the
        // option's name.
        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators fail, as does anything
    /// above 2147483647. The name is saved first because Value moves i off the option.
    /// </summary>
    private static int PositiveInt(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var v = Value(args, ref i);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new CliException($"{name} needs a whole number above 0, not '{v}'");
        return n;
    }

    /// <summary>
    /// Needs no range test after parsing: a minus sign already makes the parse fail, so "-1" is
    /// rejected and "0" passes.
    /// </summary>
    private static int NonNegativeInt(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var v = Value(args, ref i);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new CliException($"{name} needs a whole number of 0 or more, not '{v}'");
        return n;
    }

    /// <summary>The longest replay: an hour of game time (a replay runs far faster than real time, but not forever).</summary>
    public const double MaxSeconds = 3600;

    /// <summary>
    /// Accepts decimals and exponents with a dot in any locale, so "1e3" gives 1000. The range test
    /// is written as a negated comparison so that "NaN", which parses, is refused too: every
    /// comparison with it is false.
    /// </summary>
    private static double PositiveNumber(IReadOnlyList<string> args, ref int i, double max, bool allowZero = false)
    {
        var name = args[i];
        var v = Value(args, ref i);
        // A number too large for a double reads as infinity: that is a number past the limit below, not a bad one.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(allowZero ? d >= 0 : d > 0))
            throw new CliException(allowZero ? $"{name} needs a number of 0 or more, not '{v}'" : $"{name} needs a number above 0, not '{v}'");
        // The limit itself is allowed: "3600" passes, while "1e999" becomes infinity and is
        // refused here.
        if (d > max) throw new CliException($"{name} can be at most {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
        return d;
    }
}

/// <summary>
/// The message is shown to the user as it is, after "sniffpath: ", so keep it to one line. Cli
/// answers with the usage exit code, and adds the usage text only when the exception came from
/// Parse.
/// </summary>
public sealed class CliException(string message) : Exception(message);
