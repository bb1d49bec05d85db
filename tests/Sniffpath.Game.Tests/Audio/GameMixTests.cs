/*
 * Measures the game's sounds as they are heard, using clips exported to WAV files and read back.
 * xUnit creates one ExportedSounds for the class, so the export runs once and the tests share its
 * clips and report. Some tests analyse the samples directly for loudness, spectrum or repeated
 * bars, and others play clips through a MixingAudioOutput, calling Update and then Render for each
 * block. The last test goes the other way and checks that a headless run renders no clip.
 */
using Sniffpath.Engine;
using Sniffpath.Engine.Audio;
using Sniffpath.Engine.Content;
using Sniffpath.Game.Audio;
using Sniffpath.Game.Audio.Music;
using Xunit.Abstractions;

namespace Sniffpath.Game.Tests.Audio;

/// <summary>Every clip, written by the export command into a folder of its own and read back as a player's tools would.</summary>
public sealed class ExportedSounds : IDisposable
{
    private readonly TempFolder folder = new("sounds");

    public ExportedSounds()
    {
        var stdout = new StringWriter();
        var exit = Sniffpath.Cli.Run(["export-sounds", Folder], stdout, new StringWriter());
        // A failed export stops the fixture here, so the tests report the command's output and not
        // a missing file later on.
        if (exit != 0) throw new InvalidOperationException($"export-sounds failed: {stdout}");
        Report = stdout.ToString();
        Clips = SoundBank.Names.ToDictionary(n => n, n => WavWriter.Read(Path.Combine(Folder, n + ".wav")));
    }

    public string Folder => folder.Path;

    public string Report { get; }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }

    public float[] Samples(string name) => Clips[name].ToFloats();

    public void Dispose() => folder.Dispose();
}

/// <summary>The shipped sounds as a player hears them: through the output's mix, at the scenes' gains.</summary>
public sealed class GameMixTests(ExportedSounds exported, ITestOutputHelper output) : IClassFixture<ExportedSounds>
{
    /// <summary>
    /// xUnit builds a new test object for each case, so the content is kept in a static and loaded
    /// once, on first use.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() => GameSession.LoadContent(GameSessionOptions.DefaultContentRoot));

    public static TheoryData<string> Loops => new(SoundBank.LoopNames);

    public static TheoryData<string> Tracks => new(SoundBank.MusicNames.Append(SoundBank.MenuMusic));

    /// <summary>
    /// A gain becomes decibels as 20 times its base 10 logarithm and is added to the clip's
    /// loudness: at a gain of 0.5, a clip of -14 LUFS is heard at about -20.
    /// </summary>
    private double HeardLufs(string name) =>
        Loudness.Integrated(exported.Samples(name), SoundBank.SampleRate) + 20 * Math.Log10(SoundBank.SceneGain(name));

    [Fact]
    public void The_export_command_writes_every_clip_as_a_wav_file_and_says_how_loud_each_is()
    {
        Assert.Equal(SoundBank.Names.Select(n => n + ".wav").Order(), Directory.GetFiles(exported.Folder).Select(Path.GetFileName).Order());
        foreach (var name in SoundBank.Names)
        {
            // Equal samples show two things at once: synthesis gives the same result on a second
            // run, and the WAV round trip loses nothing.
            var fresh = SoundBank.Create(name);
            Assert.Equal(fresh.Pcm, exported.Clips[name].Pcm);
            Assert.Contains(name, exported.Report);
        }
        output.WriteLine(exported.Report);

        var stderr = new StringWriter();
        var blocked = Path.Combine(exported.Folder, "eat.wav", "inside"); // a folder under a file cannot be made
        Assert.Equal(Sniffpath.Cli.Failure, Sniffpath.Cli.Run(["export-sounds", blocked], new StringWriter(), stderr));
        Assert.StartsWith("sniffpath: cannot write the sounds", stderr.ToString());
        Assert.Equal(Sniffpath.Cli.UsageError, Sniffpath.Cli.Run(["export-sounds"], new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void The_scenes_play_the_clips_at_the_gains_their_loudness_was_set_for()
    {
        foreach (var scene in Content.Value.Scenes)
        {
            // Single demands that exactly one root of the scene holds a SoundManager, and inactive
            // objects are searched as well.
            var manager = scene.Roots.Select(r => r.GetComponentInChildren<SoundManager>(includeInactive: true)).Single(m => m is not null)!;
            Assert.Equal(SoundBank.SceneGains.Effects, manager.source0!.volume);
            Assert.Equal(SoundBank.SceneGains.Nose, manager.sourceNose!.volume);
            Assert.Equal(SoundBank.SceneGains.Music, manager.bgSOund!.volume);
        }
        var monster = Content.Value.GetTemplate("templates/monster").GetComponentInChildren<AudioSource>(includeInactive: true)!;
        Assert.Equal(SoundBank.SceneGains.Effects, monster.volume);
    }

    [Fact]
    public void Level_tracks_match_within_one_lu_and_every_effect_stands_six_db_over_the_music()
    {
        var music = SoundBank.MusicNames.Append(SoundBank.MenuMusic).ToDictionary(n => n, HeardLufs);
        // Whatever is not music counts as an effect, the nose loop included, so a new clip falls
        // under the 6 dB rule without a change here.
        var effects = SoundBank.Names.Except(music.Keys).ToDictionary(n => n, HeardLufs);
        foreach (var (n, l) in music.Concat(effects)) output.WriteLine($"{n,-14} {l,6:0.0} LUFS as heard");

        var levelTracks = SoundBank.MusicNames.Select(n => music[n]).ToList();
        Assert.True(levelTracks.Max() - levelTracks.Min() <= 1, $"level tracks spread over {levelTracks.Max() - levelTracks.Min():0.0} LU");
        // The menu track counts here but not in the 1 LU spread above. Comparing with the loudest
        // track makes the rule hold for the quieter ones too.
        var loudestMusic = music.Values.Max();
        foreach (var (name, lufs) in effects)
            Assert.True(lufs - loudestMusic >= 6, $"{name} is only {lufs - loudestMusic:0.0} dB over the music");
        // the game's own effects lead the music by about 8 to 10 dB
        foreach (var name in new[] { SoundBank.Eat, SoundBank.Trap, SoundBank.Monster, SoundBank.LevelComplete, SoundBank.GameOver })
            Assert.InRange(effects[name] - loudestMusic, 8, 10.5);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_looping_clip_plays_round_its_loop_point_through_the_output_with_no_gap(string name)
    {
        var clip = exported.Clips[name];
        var world = new World(new WorldOptions());
        // The mixer runs at the clip's own rate, so output samples can be compared with clip
        // samples one to one.
        var mix = new MixingAudioOutput(clip.SampleRate);
        world.Audio.Output = mix;
        var source = world.CreateObject("Music").AddComponent<AudioSource>();
        source.loop = true;
        source.volume = 0.5f; // under the limiter's threshold, so the output is the clip itself
        source.clip = clip;
        source.Play();

        // once round the loop and a second on past its loop point (the nose, a second long, goes round twice)
        var span = clip.Frames + clip.SampleRate;
        var block = new float[1024];
        var heard = new List<float>(span + 4096);
        // The output lags the clip by the mixer's latency, and the comparison reads up to that far
        // past the span. The extra 2048 samples cover it as long as the latency is no greater.
        while (heard.Count < span + 2048)
        {
            mix.Update();
            mix.Render(block);
            heard.AddRange(block);
        }
        var pcm = clip.Pcm;
        var start = (int)(MixingAudioOutput.StartFadeSeconds * clip.SampleRate) + 1;
        var worst = 0f;
        var silentRun = 0;
        var longestSilence = 0;
        for (var i = start; i < span; i++)
        {
            var got = heard[i + mix.Latency];
            // The index wraps at the clip's length, so past the loop point the output must match
            // the clip's start again. The factor 0.5 is the source's volume.
            worst = Math.Max(worst, Math.Abs(got - 0.5f * pcm[i % pcm.Length] / short.MaxValue));
            silentRun = got == 0f ? silentRun + 1 : 0;
            longestSilence = Math.Max(longestSilence, silentRun);
        }
        output.WriteLine($"{name}: {span / (double)clip.Frames:0.00} passes, largest difference from the clip {worst:0.000000}, longest silence {longestSilence} samples");
        Assert.True(worst < 1e-4f, $"{name} differs from itself by {worst} going round");
        // The limit is one millisecond, 44 samples at 44100 Hz, which leaves room for a few zero
        // samples in the clip itself.
        Assert.True(longestSilence < clip.SampleRate / 1000, $"{name} falls silent for {longestSilence} samples");
        world.Dispose();
    }

    [Fact]
    public void Many_overlapping_effects_over_the_music_never_clip()
    {
        var world = new World(new WorldOptions());
        var mix = new MixingAudioOutput(SoundBank.SampleRate);
        world.Audio.Output = mix;
        AudioSource Source(string name, float volume, bool loop = false)
        {
            var s = world.CreateObject(name).AddComponent<AudioSource>();
            s.volume = volume;
            s.loop = loop;
            return s;
        }
        var music = Source("Music", SoundBank.SceneGains.Music, loop: true);
        music.clip = exported.Clips["music3"];
        music.Play();
        var nose = Source("Nose", SoundBank.SceneGains.Nose, loop: true);
        nose.clip = exported.Clips[SoundBank.NoseMove];
        nose.Play();
        var effects = Source("Effects", SoundBank.SceneGains.Effects);
        string[] burst = [SoundBank.Eat, SoundBank.Eat, SoundBank.Trap, SoundBank.Eat, SoundBank.Monster, SoundBank.Eat, SoundBank.Eat, SoundBank.Trap, SoundBank.Click, SoundBank.LevelComplete, SoundBank.Eat, SoundBank.GameOver];

        // what the overlap adds up to before the limiter: well past full scale
        var plain = new float[SoundBank.SampleRate * 3];
        var blockSize = 441;
        for (var k = 0; k < burst.Length; k++)
        {
            var s = exported.Samples(burst[k]);
            // Effect k starts k * 882 samples in, two blocks after the one before, and is cut off
            // at the end of the buffer. The playing loop below starts its effects on the same
            // blocks, so both describe one overlap.
            for (var i = 0; i < s.Length && k * 2 * blockSize + i < plain.Length; i++) plain[k * 2 * blockSize + i] += s[i];
        }
        var musicSamples = exported.Samples("music3");
        var noseSamples = exported.Samples(SoundBank.NoseMove);
        // The nose clip wraps round to fill the three seconds, but the music is read straight
        // through and so must last at least that long.
        for (var i = 0; i < plain.Length; i++) plain[i] += 0.6f * musicSamples[i] + 0.5f * noseSamples[i % noseSamples.Length];
        // Without an overlap past full scale the checks on the limiter below would prove nothing.
        Assert.True(plain.Max(MathF.Abs) > 1.2f, "the overlap would clip without a limiter");

        var block = new short[blockSize];
        var peak = 0;
        var fullScale = 0;
        for (var b = 0; b < plain.Length / blockSize; b++)
        {
            // On even blocks one more effect joins, so the twelve start on blocks 0 to 22 and the
            // rest of the run lets them ring out.
            if (b % 2 == 0 && b / 2 < burst.Length) effects.PlayOneShot(exported.Clips[burst[b / 2]]);
            mix.Update();
            mix.Render(block);
            foreach (var s in block)
            {
                // The sample is widened to int first, because Math.Abs on a short throws for
                // -32768, the very value a clipped mix could hold.
                peak = Math.Max(peak, Math.Abs((int)s));
                if (Math.Abs((int)s) >= short.MaxValue) fullScale++;
            }
        }
        output.WriteLine($"peak of the mix {20 * Math.Log10(peak / (double)short.MaxValue):0.00} dBFS, before the limiter {20 * Math.Log10(plain.Max(MathF.Abs)):0.00} dBFS");
        Assert.Equal(0, fullScale);
        Assert.True(peak <= mix.LimiterThreshold * short.MaxValue + 1);
        world.Dispose();
    }

    [Fact]
    public void The_traps_stutter_is_gated_without_clicks()
    {
        // after the snap, only the filtered buzz sounds: a hard gate would spray clicks far above it
        var buzz = exported.Samples(SoundBank.Trap).Skip(SoundBank.SampleRate / 20).ToArray();
        // Bin k stands for k * SampleRate / 4096 Hz, about 10.8 Hz a bin at 44100, so 6000 Hz
        // falls near bin 557. A share of -60 dB is one millionth of the power.
        var power = SignalAnalysis.AverageSpectrum(buzz, 4096);
        var above = power.Where((_, k) => k * (double)SoundBank.SampleRate / 4096 > 6000).Sum();
        var share = 10 * Math.Log10(above / power.Sum());
        output.WriteLine($"trap buzz above 6 kHz: {share:0.0} dB of its power");
        Assert.True(share < -60, $"the trap's buzz has {share:0.0} dB of its power above 6 kHz");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Music_is_bright_and_at_most_a_third_of_a_loop_repeats_bar_for_bar(string name)
    {
        var clip = exported.Clips[name];
        Assert.Equal(44100, clip.SampleRate);
        var samples = exported.Samples(name);
        var power = SignalAnalysis.AverageSpectrum(samples, 4096);
        var above4k = power.Where((_, k) => k * (double)clip.SampleRate / 4096 > 4000).Sum();
        var brightness = 10 * Math.Log10(above4k / power.Sum());

        var song = Songs.All.Single(s => s.Name == name);
        // The bar length is given in samples, as 16 steps: a step of 0.125 seconds would make a
        // bar of 2 seconds, or 88200 samples at 44100 Hz.
        var novelty = SignalAnalysis.BarNovelty(samples, song.SampleRate * song.SecondsPerStep * 16);
        // a bar within 10 dB of an earlier one is the same music again (humanized velocities and echo tails aside)
        var repeats = novelty.Count(n => n < 0.1);
        output.WriteLine($"{name}: {brightness:0.0} dB above 4 kHz; {repeats} of {novelty.Length} bars repeat an earlier bar");
        Assert.True(brightness > -28, $"{name} has only {brightness:0.0} dB of its power above 4 kHz");
        // Multiplying avoids integer division: of 16 bars, 5 repeats pass as 15 and 6 fail as 18.
        Assert.True(repeats * 3 <= novelty.Length, $"{name}: {repeats} of {novelty.Length} bars are repeats");
    }

    [Fact]
    public void A_headless_run_of_the_menu_and_a_level_synthesizes_no_sound()
    {
        using var temp = new TempFolder("silent");
        // This test loads content of its own, so the rendered flags read at the end tell only of
        // the two runs below.
        var content = GameSession.LoadContent(GameSessionOptions.DefaultContentRoot);
        World NewWorld() => GameSession.Create(new GameSessionOptions { DataDir = temp.Path, Content = content, Seed = 1, LogFile = false, NoAds = true, DeterministicAds = true });
        // The menu world is disposed before the level's world is made, since game code keeps
        // singletons in statics.
        using (var menu = NewWorld())
        {
            menu.LoadSceneNow(0);
            menu.RunFrames(300);
            Assert.Contains(((RecordingAudioOutput)menu.Audio.Output).Events, e => e.Clip == SoundBank.MenuMusic);
        }
        using (var level = NewWorld())
        {
            Sniffpath.Game.Replay.LevelRunner.Run(level, 0, new Sniffpath.Game.Replay.InputScript([]), maxSeconds: 3);
            Assert.Contains(((RecordingAudioOutput)level.Audio.Output).Events, e => SoundBank.MusicNames.Contains(e.Clip));
        }
        // The recorded events show that music was asked for in both runs, yet no clip may have had
        // its samples rendered.
        var rendered = SoundBank.Names.Where(n => content.Assets.Get<AudioClip>(n).IsRendered).ToList();
        Assert.True(rendered.Count == 0, $"rendered: {string.Join(", ", rendered)}");
    }
}
