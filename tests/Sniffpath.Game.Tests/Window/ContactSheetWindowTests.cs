/*
 * Runs the desktop program's verify-levels command with a sheet path and checks what it leaves
 * behind. With a virtual display, the PNG is read back and each level's cell is examined pixel by
 * pixel, using the layout constants and colours of ContactSheet itself. Without a display, the
 * exit code, the single output line and the absence of the file are checked. Both tests write
 * inside the DesktopProgram's own folder.
 */
using Sniffpath.Desktop;
using Sniffpath.Game.Replay;

namespace Sniffpath.Game.Tests.Window;

/// <summary><c>verify-levels --sheet FILE</c>: one picture of every level's start, in a window, and the usual line without a display.</summary>
[Trait("Category", "Window")]
public class ContactSheetWindowTests
{
    /// <summary>
    /// Loads the default content on each read, so the test takes it once into a local. The expected
    /// count follows the content instead of being fixed here.
    /// </summary>
    private static int ShippedLevels => LevelVerifier.LevelsOf(GameSession.LoadContent(GameSessionOptions.DefaultContentRoot)).Count;

    [Fact]
    public void The_sheet_holds_a_drawn_picture_and_a_label_for_every_level()
    {
        // Comes first because the scripted run below needs a virtual display.
        DesktopProgram.RequireTools("Xvfb");
        using var program = new DesktopProgram();
        var sheet = Path.Combine(program.Folder, "out", "sheet.png");
        var (code, output) = program.RunScript(DesktopProgram.Command($"verify-levels --sheet \"{sheet}\"") + "\n", TimeSpan.FromSeconds(180));

        // Checked before the picture is opened, so a failed run reports its own output rather than
        // a missing file.
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var levels = ShippedLevels;
        Assert.Contains($"wrote the contact sheet of {levels} levels", output);
        // The gates still run after the sheet.
        Assert.Contains("stars time: median", output);
        var picture = PngPicture.Read(sheet);
        Assert.Equal(ContactSheet.SizeFor(levels), (picture.Width, picture.Height));
        var background = Rgba(ContactSheet.Background.R, ContactSheet.Background.G, ContactSheet.Background.B);
        var label = Rgba(ContactSheet.LabelColour.R, ContactSheet.LabelColour.G, ContactSheet.LabelColour.B);
        for (var i = 0; i < levels; i++)
        {
            // A cell is a label strip of LabelHeight with the thumbnail directly beneath it, both
            // ThumbWidth wide; the two scans below split it at that boundary.
            var (x0, y0) = ContactSheet.CellOf(i);
            // The level's own picture: many colours over its whole cell, none of it left as the sheet's ground.
            var colours = new HashSet<uint>();
            var ground = 0;
            for (var y = y0 + ContactSheet.LabelHeight; y < y0 + ContactSheet.LabelHeight + ContactSheet.ThumbHeight; y++)
                for (var x = x0; x < x0 + ContactSheet.ThumbWidth; x++)
                {
                    colours.Add(picture.At(x, y));
                    if (picture.At(x, y) == background) ground++;
                }
            Assert.True(colours.Count >= 200, $"level {i + 1}'s picture has only {colours.Count} colours");
            // Tolerates a few pixels that happen to match the background, but a single full row
            // left undrawn already reaches ThumbWidth and fails.
            Assert.True(ground < ContactSheet.ThumbWidth, $"level {i + 1}'s picture shows {ground} pixels of the sheet's ground");
            // Its number above it.
            var lettered = 0;
            for (var y = y0; y < y0 + ContactSheet.LabelHeight; y++)
                for (var x = x0; x < x0 + ContactSheet.ThumbWidth; x++)
                    if (picture.At(x, y) == label) lettered++;
            // Only pixels of the exact label colour count, so blended edge pixels add nothing to
            // the 20 needed.
            Assert.True(lettered >= 20, $"level {i + 1} has no label ({lettered} pixels of its colour)");
        }
        // Past the last level the sheet is empty ground (a cell there would be a level drawn twice).
        if (levels % ContactSheet.Columns != 0)
        {
            // Cells count from 0, so index levels is the first one after the last picture. It lies
            // on the sheet only when the last row is not full, hence the condition.
            var (x, y) = ContactSheet.CellOf(levels);
            Assert.Equal(background, picture.At(x + ContactSheet.ThumbWidth / 2, y + ContactSheet.LabelHeight + ContactSheet.ThumbHeight / 2));
        }
    }

    [Fact]
    public void Without_a_display_the_sheet_is_the_no_window_line_and_exit_3_and_nothing_is_written()
    {
        using var program = new DesktopProgram();
        var sheet = Path.Combine(program.Folder, "sheet.png");
        var (code, output) = program.Run($"verify-levels --sheet \"{sheet}\"", TimeSpan.FromSeconds(60));
        Assert.True(code == 3, $"exit {code}:\n{output}");
        // The whole trimmed output is compared, so any extra line, such as a stack trace, fails
        // too.
        Assert.Equal("sniffpath: cannot open a window: no display is available (DISPLAY is not set); run under xvfb-run, or use --headless --frames N.", output.Trim());
        Assert.False(File.Exists(sheet));
    }

    /// <summary>
    /// Packs as red, green, blue, then opaque alpha, to compare with PngPicture.At. A red of 128 or
    /// more makes the shifted int negative; the cast to uint keeps the same bits.
    /// </summary>
    private static uint Rgba(byte r, byte g, byte b) => (uint)(r << 24 | g << 16 | b << 8 | 0xff);
}
