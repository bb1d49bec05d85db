/*
 * Measures the rendered clips of the sound bank instead of comparing them with stored audio. The
 * fixture creates and renders the bank once and keeps float samples by asset name; the tests read
 * those, and only the repeatability and failure tests make clips of their own. Theories take their
 * clip names from the static lists at the top of the test class. The music tests pair a clip with
 * the song of the same name and pass its samples through SignalAnalysis to get onsets or a
 * spectrum, then hold the figures against fixed limits.
 */
using Sniffpath.Engine.Audio;
using Sniffpath.Game.Audio;
using Sniffpath.Game.Audio.Music;
using Xunit.Abstractions;

namespace Sniffpath.Game.Tests.Audio;

/// <summary>The bank is rendered once for the class: it is the same every time (which one test checks).</summary>
public sealed class SoundBankFixture
{
    /// <summary>
    /// Float samples by asset name, converted once. Tests get the arrays themselves, not copies, so
    /// a test that wrote to one would change what the others measure.
    /// </summary>
    private readonly Dictionary<string, float[]> samples;

    /// <summary>
    /// Rendering comes before the conversion, so ToFloats reads finished clips. ToDictionary throws
    /// if two clips share an asset name, which would fail every test of the class.
    /// </summary>
    public SoundBankFixture()
    {
        Clips = SoundBank.CreateAll();
        SoundBank.RenderAll(Clips);
        samples = Clips.ToDictionary(c => c.AssetName, c => c.ToFloats());
    }

    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt name stops the test
    /// here.
    /// </summary>
    public AudioClip this[string name] => Clips.Single(c => c.AssetName == name);

    /// <summary>A clip's samples as floats.</summary>
    public float[] Samples(string name) => samples[name];
}

/// <summary>
/// xUnit builds a new instance of this class for each test case but passes them all the same
/// fixture, which keeps the rendering to one pass.
/// </summary>
public sealed class SoundBankTests(SoundBankFixture bank, ITestOutputHelper output) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Written out by hand rather than read from SoundBank, so that a clip added to or dropped from
    /// the bank makes the name test fail. AllNames and OneShots derive from it.
    /// </summary>
    private static readonly string[] Expected =
        ["noseMove", "eat", "trap", "levelComplete", "gameOver", "click", "monster", "star", "menuMusic", "music1", "music2", "music3", "break", "chime", "locked"];

    public static TheoryData<string> AllNames => new(Expected);

    public static TheoryData<string> Music => new(SoundBank.MusicNames.Append(SoundBank.MenuMusic));

    public static TheoryData<string> Loops => new(SoundBank.LoopNames);

    /// <summary>
    /// Whatever is not a loop counts as a one-shot, so a new name in Expected is held to the start
    /// and end check unless LoopNames has it.
    /// </summary>
    public static TheoryData<string> OneShots => new(Expected.Except(SoundBank.LoopNames));

    [Fact]
    public void Makes_every_clip_the_game_names_once()
    {
        // Both sides are sorted, so order is free here but a missing, extra or doubled name fails.
        // The next check does fix the order: Names must follow CreateAll.
        Assert.Equal(Expected.Order(), bank.Clips.Select(c => c.AssetName).Order());
        Assert.Equal(bank.Clips.Select(c => c.AssetName), SoundBank.Names);
        Assert.Equal(["music1", "music2", "music3"], SoundBank.MusicNames);
        // the two jingles, and nothing else, lower the music while they sound
        Assert.Equal(["levelComplete", "gameOver"], bank.Clips.Where(c => c.DuckGroup is not null).Select(c => c.AssetName));
        Assert.All(bank.Clips.Where(c => c.DuckGroup is not null), c =>
        {
            // As amplitude factors, -6 dB is about 0.50 and -15 dB about 0.18.
            Assert.Equal("Music", c.DuckGroup);
            Assert.InRange(c.DuckDecibels, -15f, -6f);
        });
    }

    [Fact]
    public void Is_the_same_to_the_byte_every_time()
    {
        var again = SoundBank.CreateAll();
        SoundBank.RenderAll(again);
        foreach (var clip in bank.Clips)
        {
            var other = again.Single(c => c.AssetName == clip.AssetName);
            Assert.True(WavWriter.ToWavBytes(clip).AsSpan().SequenceEqual(WavWriter.ToWavBytes(other)), $"{clip.AssetName} differs between two runs");
        }
        // A clip created alone must match the one rendered with the whole bank, so its samples may
        // not depend on which clips were made before it.
        Assert.Equal(WavWriter.ToWavBytes(bank["monster"]), WavWriter.ToWavBytes(SoundBank.Create("monster")));
    }

    [Fact]
    public void Asking_for_an_unknown_clip_names_the_clips_there_are()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundBank.Create("meow"));
        Assert.Contains("'meow'", e.Message);
        Assert.Contains("music3", e.Message);
    }

    [Fact]
    public async Task A_clip_that_fails_in_the_background_is_named_in_the_log_and_the_others_still_render()
    {
        var log = new Engine.Logger();
        var sink = new Engine.MemoryLogSink();
        log.AddSink(sink);
        var broken = new AudioClip("broken", 4, 44100, () => throw new InvalidOperationException("no samples"));
        var fine = new AudioClip("fine", 4, 44100, () => new short[4]);

        var render = SoundBank.RenderInBackground([broken, fine], log);

        // Awaiting the task first makes sure rendering is over before IsRendered is read. An await
        // rethrows the first inner exception of a task, so the AggregateException has to be thrown
        // inside the render task itself.
        await Assert.ThrowsAsync<AggregateException>(() => render);
        Assert.True(fine.IsRendered);
        var error = Assert.Single(sink.Entries, e => e.Level == Engine.LogLevel.Error);
        Assert.Contains("'broken'", error.Message);
        Assert.Contains("no samples", error.Message);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_and_never_clips(string name)
    {
        var s = bank.Samples(name);
        // Max ranks NaN below every number, so the peak check alone would pass over one.
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(SignalAnalysis.Rms(s) > 0.03, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData("music1", 60, 120)]
    [InlineData("music2", 60, 120)]
    [InlineData("music3", 60, 120)]
    [InlineData("menuMusic", 30, 120)]
    [InlineData("levelComplete", 1.2, 2.0)]
    [InlineData("gameOver", 1.0, 3.0)]
    [InlineData("eat", 0.2, 1.0)]
    [InlineData("trap", 0.2, 1.2)]
    [InlineData("monster", 0.5, 2.0)]
    [InlineData("star", 0.2, 1.0)]
    [InlineData("click", 0.01, 0.15)]
    [InlineData("noseMove", 0.3, 3.0)]
    public void Lengths_fit_their_use(string name, double min, double max) =>
        Assert.InRange(bank[name].LengthSeconds, min, max);

    [Fact]
    public void Level_tracks_differ_in_key_and_tempo()
    {
        var songs = Songs.All.Where(s => SoundBank.MusicNames.Contains(s.Name)).ToList();
        Assert.Equal(3, songs.Count);
        Assert.Equal(3, songs.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal(3, songs.Select(s => s.Key.Tonic).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_from_their_end_into_their_start_without_a_click(string name)
    {
        var clip = bank[name];
        var s = bank.Samples(name);
        // The step from the last sample to the first is no bigger than the steps just before
        // the end: a tone cut off at the loop point (instead of ringing on into the start) jumps.
        var window = clip.SampleRate / 100;
        var largestBefore = 0f;
        // The loop also reads the sample before the window, so the clip must be longer than 10 ms.
        for (var i = s.Length - window; i < s.Length; i++) largestBefore = MathF.Max(largestBefore, MathF.Abs(s[i] - s[i - 1]));
        var joinStep = MathF.Abs(s[0] - s[^1]);
        output.WriteLine($"{name}: join {joinStep:0.0000}, largest step in the last 10 ms {largestBefore:0.0000}");
        Assert.True(joinStep <= largestBefore, $"{name} jumps by {joinStep} at its loop point");

        // no fade-out or gap at the loop point either: it keeps sounding up to it and from it
        var quarter = clip.SampleRate / 4;
        var whole = SignalAnalysis.Rms(s);
        var tail = SignalAnalysis.Rms(s.AsSpan(s.Length - quarter));
        var head = SignalAnalysis.Rms(s.AsSpan(0, quarter));
        output.WriteLine($"{name}: loudness {whole:0.000}, last quarter second {tail:0.000}, first {head:0.000}");
        // A quarter of the overall RMS is about 12 dB down, which leaves room for a quiet passage
        // but not for a fade.
        Assert.True(tail > 0.25 * whole && head > 0.25 * whole, $"{name} fades at its loop point");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_at_rest(string name)
    {
        var s = bank.Samples(name);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a jump");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_has_a_beat(string name)
    {
        var clip = bank[name];
        var song = Songs.All.Single(s => s.Name == name);
        // onsets: rises in loudness, measured in windows of a sixteenth of a beat
        var window = (int)Math.Round(clip.SampleRate * 60 / song.Bpm / 16);
        var onsets = SignalAnalysis.Onsets(SignalAnalysis.Envelope(bank.Samples(clip.AssetName), window));
        // With 16 windows to a beat, lag 64 is four beats, one bar of 4/4, and lag 6 is 3/8 of a
        // beat. At 120 bpm and 44100 Hz a window is 1378.125 samples, rounded to 1378; over a bar
        // that drifts by 8 samples, far less than a window.
        var onBar = SignalAnalysis.Autocorrelation(onsets, 64);
        var onBeat = SignalAnalysis.Autocorrelation(onsets, 16);
        var offGrid = SignalAnalysis.Autocorrelation(onsets, 6);
        output.WriteLine($"{name}: onset autocorrelation at one bar {onBar:0.00}, one beat {onBeat:0.00}, 3/8 beat {offGrid:0.00}");
        Assert.True(onBar > 0.4, $"{name}: onsets do not repeat from bar to bar ({onBar:0.00})");
        Assert.True(onBeat > offGrid + 0.1, $"{name}: onsets fall no more on the beat than off it");
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Music_is_tonal_and_in_its_key(string name)
    {
        var clip = bank[name];
        var song = Songs.All.Single(s => s.Name == name);
        var power = SignalAnalysis.AverageSpectrum(bank.Samples(clip.AssetName), 4096);
        var flatness = SignalAnalysis.SpectralFlatness(power, clip.SampleRate, 100, 8000);
        var chroma = SignalAnalysis.Chroma(power, clip.SampleRate, 80, 2000);
        // Steps are semitones above the tonic, wrapped to twelve classes: tonic 9 and step 4 give
        // 13 % 12 = 1. The chroma sums to 1, so this is a share; with a seven-note scale, evenly
        // spread power would reach only 7/12, about 0.58.
        var inKey = song.Key.Steps.Sum(step => chroma[(song.Key.Tonic + step) % 12]);
        output.WriteLine($"{name}: flatness {flatness:0.000}, share of pitch power in key {inKey:0.00}");
        Assert.True(flatness < 0.1, $"{name} has a noise-like spectrum (flatness {flatness:0.000})");
        Assert.True(inKey > 0.75, $"{name}: only {inKey:0.00} of its pitched power lies on its scale");
    }

    [Fact]
    public void The_nose_sound_is_soft_not_hissing()
    {
        var clip = bank["noseMove"];
        var power = SignalAnalysis.AverageSpectrum(bank.Samples(clip.AssetName), 4096);
        var centroid = SignalAnalysis.SpectralCentroid(power, clip.SampleRate);
        output.WriteLine($"noseMove: spectral centroid {centroid:0} Hz, rms {SignalAnalysis.Rms(bank.Samples(clip.AssetName)):0.000}");
        Assert.InRange(centroid, 100, 3000);
        // soft: as the scene plays it, under every effect it runs beside
        var heard = Loudness.Integrated(bank.Samples(clip.AssetName), clip.SampleRate) + 20 * Math.Log10(SoundBank.SceneGains.Nose);
        // The scene gain is turned into decibels and added to the loudness: a gain of 0.5 lowers
        // it by about 6. The result must lie more than 2 below the effects' level.
        Assert.True(heard < SoundBank.EffectLufs - 2, $"the nose is heard at {heard:0.0} LUFS");
    }
}
