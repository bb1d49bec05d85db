namespace Sniffpath.Game.Tests.Window;

/// <summary>
/// The program with a sound device: ALSA's null device (a HOME of its own whose .asoundrc makes it the
/// default), which takes the stream as a real card would, only not in real time. This runs the device's
/// callback into the game's mixer, which a run without a device never reaches.
/// </summary>
[Trait("Category", "Window")]
public class SoundDeviceTests
{
    [Fact]
    public void With_a_sound_device_the_game_plays_a_level_through_its_stream_and_closes_cleanly()
    {
        DesktopProgram.RequireTools("xvfb-run");
        using var program = new DesktopProgram();
        var home = Path.Combine(program.Folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        // No sound server either, so the null device is the one found.
        var script = $"""
            export HOME="{home}"
            unset XDG_RUNTIME_DIR PULSE_SERVER
            {DesktopProgram.Command($"--data-dir \"{program.DataDir}\" --level 0 --frames 60")}
            """;
        var (code, output) = program.RunScript(script + "\n", TimeSpan.FromSeconds(90));
        var log = File.ReadAllText(Path.Combine(program.DataDir, "sniffpath.log"));
        Assert.True(code == 0, $"The program exited with {code}:\n{output}\n{log}");
        Assert.Contains("Sound: one 44100 Hz stream", log);
        Assert.DoesNotContain("No sound device", log);
        Assert.DoesNotContain("ERROR", log);
    }
}
