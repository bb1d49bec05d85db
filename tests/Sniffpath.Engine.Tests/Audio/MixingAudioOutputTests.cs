/*
 * Drives the software mixing output sample by sample and checks what a listener would hear:
 * gapless loops, fades in place of cuts, ducking, limiting and clips that are not ready. A small
 * scene joins a world, a two-group mixer and the output under test, and its render helper stands
 * in for both the main thread and the device by alternating an update with a pulled block. Tests
 * set up sources, render to a settled state, change one thing, then render again and compare
 * samples. Output comes late by the output's latency, so comparisons at exact positions shift by
 * it. The last class feeds the peak limiter directly, with no world around it.
 */
using Sniffpath.Engine.Audio;

namespace Sniffpath.Engine.Tests.Audio;

/// <summary>A world whose sources play into a software mixer, rendered block by block as a device would pull it.</summary>
internal sealed class MixScene : IDisposable
{
    /// <summary>
    /// Clips are made at this same rate, so one clip sample matches one output sample. A
    /// millisecond is 8 samples, which is how the times below turn into indexes.
    /// </summary>
    public const int Rate = 8000;

    /// <summary>
    /// The output is a property initializer, so it already exists when the world is given it here.
    /// </summary>
    public MixScene()
    {
        World = new World(new WorldOptions { AudioOutput = Output });
        Mixer = new AudioMixer("mixer", [new("Music", 0f), new("Sound", 0f)]);
    }

    public MixingAudioOutput Output { get; } = new(Rate);

    public World World { get; }

    public AudioMixer Mixer { get; }

    /// <summary>
    /// The group must be one of the two names the mixer was built with. Both start at 0 dB, so a
    /// source's own volume is the level heard until a test changes a group.
    /// </summary>
    public AudioSource Source(string name, string group = "Sound", float volume = 1f, bool loop = false)
    {
        var o = World.CreateObject(name);
        var s = o.AddComponent<AudioSource>();
        s.mixer = Mixer;
        s.group = group;
        s.volume = volume;
        s.loop = loop;
        return s;
    }

    /// <summary>The next samples, pulled in blocks of <paramref name="block"/>, with a main-thread update before each.</summary>
    public float[] Render(double seconds, int block = 100) => Render((int)Math.Round(seconds * Rate), block);

    /// <summary>
    /// The last block is cut to what is left: 250 samples in blocks of 100 are pulled as 100, 100
    /// and 50. The block must be above zero or the loop would not advance. State carries over
    /// between calls, so two renders in a row are one continuous stretch of sound.
    /// </summary>
    public float[] Render(int count, int block)
    {
        var result = new float[count];
        for (var at = 0; at < count; at += block)
        {
            Output.Update();
            Output.Render(result.AsSpan(at, Math.Min(block, count - at)));
        }
        return result;
    }

    /// <summary>A clip holding one value throughout: what comes out is that value times the gain.</summary>
    public static AudioClip Level(string name, float value, double seconds) =>
        new(name, Enumerable.Repeat(value, (int)Math.Round(seconds * Rate)).ToArray(), Rate);

    public void Dispose() => World.Dispose();
}

public sealed class MixingAudioOutputTests
{
    /// <summary>
    /// The pairs put the loop point in different places against the block: a one-sample clip,
    /// several passes inside one block (7 against 3 wraps mid-block), a clip that ends exactly on a
    /// block's edge (1000 and 1000), and a block longer than the clip (997 and 1024).
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(1000, 64)]
    [InlineData(1000, 1000)]
    [InlineData(997, 1024)]
    [InlineData(8000, 333)]
    public void A_looping_clip_repeats_sample_for_sample_with_no_gap(int length, int block)
    {
        using var scene = new MixScene();
        var values = new float[length];
        // Noise seeded by the length is the same on each run, and being one sample off shows at
        // once, which a constant or slow wave could hide.
        var rng = new Random(length);
        for (var i = 0; i < length; i++) values[i] = (float)(rng.NextDouble() - 0.5);
        var clip = new AudioClip("loop", values, MixScene.Rate);
        var source = scene.Source("Nose", loop: true);
        source.clip = clip;
        source.Play();

        // Samples in the start fade are scaled down and cannot be compared, so they are skipped;
        // the extra one makes up for the cast rounding down.
        var fadeIn = (int)(MixingAudioOutput.StartFadeSeconds * MixScene.Rate) + 1;
        var latency = scene.Output.Latency;
        // Leaves three full passes and 50 samples after the fade, so the loop point is crossed
        // several times even at the longest length.
        var count = latency + fadeIn + 3 * length + 50;
        var output = scene.Render(count, block);
        // Here i counts clip time from the start of play; the same moment leaves the output
        // latency samples later.
        for (var i = fadeIn; i + latency < count; i++)
        {
            // The expected value comes from the clip's 16-bit samples, not the floats it was made
            // from, so rounding on storing is no error. The tolerance of 1e-5 is below one 16-bit
            // step, about 3e-5.
            var expected = clip.Pcm[i % length] / (float)short.MaxValue;
            Assert.True(Math.Abs(output[i + latency] - expected) < 1e-5f, $"sample {i} (pass {i / length}, at {i % length}): {output[i + latency]} instead of {expected}");
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below. One without a case would leave the music playing
    /// and fail the silence check.
    /// </summary>
    public static TheoryData<string> Endings => new(["stop", "pause", "scene switch", "track change", "mute", "disable", "game paused"]);

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sound_that_ends_fades_out_over_tens_of_milliseconds_instead_of_a_cut(string how)
    {
        using var scene = new MixScene();
        var music = scene.Source("Music", group: "Music", loop: true);
        music.clip = MixScene.Level("a", 0.5f, 1);
        music.Play();
        // Lets the start fade finish, so the gain is steady when the ending begins.
        scene.Render(0.3);

        switch (how)
        {
            case "stop": music.Stop(); break;
            case "pause": music.Pause(); break;
            case "scene switch": scene.World.Destroy(music.SceneObject); scene.World.RunFrames(1); break;
            // The new clip is silent, so what is still heard is the old one's tail.
            case "track change": music.clip = MixScene.Level("b", 0f, 1); music.Play(); break;
            case "mute": scene.Mixer.SetFloat("Music", -80f); break;
            case "disable": music.SceneObject.SetActive(false); break;
            case "game paused": scene.World.Time.Pause(scene); break;
        }
        var after = scene.Render(0.5, block: 80);
        // The clip holds 0.5 throughout, so dividing by it turns samples into gains from 1 down to
        // 0. Skipping the latency makes index 0 the moment of the change.
        var gains = after.Skip(scene.Output.Latency).Select(s => s / 0.5f).ToArray();

        // still sounding 30 ms after (no cut), silent by 300 ms, and never a step of more than a 50 ms ramp's
        Assert.True(gains[(int)(0.03 * MixScene.Rate)] > 0.3f, $"{how}: cut at once ({gains[(int)(0.03 * MixScene.Rate)]})");
        Assert.All(gains.Skip((int)(0.3 * MixScene.Rate)), g => Assert.Equal(0f, g, 4));
        var largestStep = gains.Zip(gains.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        // A straight 50 ms ramp from 1 to 0 takes 400 samples, or 0.0025 a sample. A steeper step
        // would be heard as a click.
        Assert.True(largestStep <= 1f / (0.05f * MixScene.Rate) + 1e-4f, $"{how}: the gain jumps by {largestStep}");
        if (how == "mute") Assert.Equal(-80f, scene.Mixer.Parameters["Music"]); // the exposed value is exactly what was written
    }

    [Fact]
    public void A_paused_loop_resumes_where_it_was_and_a_muted_group_comes_back()
    {
        using var scene = new MixScene();
        // Sample i holds i / 8000, its own time in seconds, so a reading of 0.25 means a quarter
        // second into the clip. The clip lasts half a second; the position read below must stay
        // under that or it would have wrapped.
        var ramp = Enumerable.Range(0, 4000).Select(i => i / 8000f).ToArray(); // its value tells where it is
        var nose = scene.Source("Nose", loop: true);
        nose.clip = new AudioClip("ramp", ramp, MixScene.Rate);
        nose.Play();
        scene.Render(0.1);
        nose.Pause();
        var paused = scene.Render(0.5);
        Assert.All(paused.TakeLast(1000), s => Assert.Equal(0f, s));
        nose.UnPause();
        // the game waiting a while (an ad, the window in the background) holds it where it is too
        scene.World.Time.Pause(scene);
        // The source is already unpaused here, so the silence comes from the world's pause alone.
        Assert.All(scene.Render(0.5).TakeLast(1000), s => Assert.Equal(0f, s));
        scene.World.Time.Resume(scene);
        var resumed = scene.Render(0.2);
        // it went on for the length of the fade-out before holding, and goes on from there, not from the start
        var latency = scene.Output.Latency;
        // The sum is the 0.1 s played at first, the fade-out during which the clip still moves on,
        // and the 0.1 s into the resumed sound where the reading is taken. The tolerance of 0.001
        // is 8 samples.
        var expectedAt = 0.1 + MixingAudioOutput.PauseFadeSeconds + 0.1;
        Assert.InRange(resumed[(int)(0.1 * MixScene.Rate) + latency], expectedAt - 0.001, expectedAt + 0.001);

        scene.Mixer.SetFloat("Sound", -80f);
        Assert.All(scene.Render(0.4).TakeLast(400), s => Assert.Equal(0f, s));
        scene.Mixer.SetFloat("Sound", 0f);
        Assert.Contains(scene.Render(0.4).TakeLast(400), s => s > 0.1f);
    }

    [Fact]
    public void A_clip_that_ducks_a_group_lowers_it_while_it_sounds_and_lets_it_back_up_after()
    {
        using var scene = new MixScene();
        var music = scene.Source("Music", group: "Music", volume: 0.5f, loop: true);
        music.clip = MixScene.Level("music", 1f, 1);
        music.Play();
        var effects = scene.Source("Effects");
        scene.Render(0.2);
        // a silent jingle, so what comes out is the music alone
        var jingle = new AudioClip("jingle", new float[MixScene.Rate], MixScene.Rate) { DuckGroup = "Music", DuckDecibels = -12f };
        effects.PlayOneShot(jingle);
        var during = scene.Render(1.0);
        var afterwards = scene.Render(1.0);
        // Read halfway through the one-second jingle, when the ramp down is over. The music's
        // normal level is 0.5, and -12 dB is a gain of about 0.251, so the raw sample is near
        // 0.126.
        var ducked = during[(int)(0.5 * MixScene.Rate)] / 0.5f;
        Assert.Equal(MathF.Pow(10f, -12f / 20f), ducked, 3);
        Assert.Equal(0.5f, afterwards[^1], 3);
        // The two renders are joined so that the step across their border is checked too. An
        // unramped duck would jump by about 0.37, far over the limit of 0.01.
        var steps = during.Concat(afterwards).Zip(during.Concat(afterwards).Skip(1), (a, b) => Math.Abs(b - a));
        Assert.True(steps.Max() < 0.01f, "the duck moves in ramps");

        // an effect that does not duck leaves the music alone
        effects.PlayOneShot(new AudioClip("eat", new float[MixScene.Rate], MixScene.Rate));
        Assert.Equal(0.5f, scene.Render(0.5)[^1], 3);
    }

    [Fact]
    public void Many_overlapping_sounds_never_pass_the_limiter_and_quiet_ones_pass_untouched()
    {
        using var scene = new MixScene();
        var music = scene.Source("Music", group: "Music", loop: true);
        var rng = new Random(5);
        music.clip = new AudioClip("music", Enumerable.Range(0, MixScene.Rate).Select(i => 0.6f * MathF.Sin(i * 0.05f)).ToArray(), MixScene.Rate);
        music.Play();
        var effects = scene.Source("Effects");
        var burst = new AudioClip("burst", Enumerable.Range(0, 2000).Select(_ => (float)(rng.NextDouble() * 2 - 1)).ToArray(), MixScene.Rate);
        var peak = 0f;
        var samples = new short[40];
        // A burst lasts 2000 samples and a new one starts every 400 (10 blocks of 40), so up to
        // five overlap on top of the music.
        for (var k = 0; k < 12; k++)
        {
            effects.PlayOneShot(burst);
            for (var b = 0; b < 10; b++)
            {
                scene.Output.Update();
                scene.Output.Render(samples);
                foreach (var s in samples)
                {
                    // The range stops one short of full scale at both ends, so a sample clipped to
                    // 32767 fails even if the limiter's own threshold were wrong.
                    Assert.InRange(s, -short.MaxValue + 1, short.MaxValue - 1);
                    peak = Math.Max(peak, Math.Abs(s / (float)short.MaxValue));
                }
            }
        }
        Assert.True(peak <= scene.Output.LimiterThreshold + 1e-4f);
        Assert.True(peak > 0.8f * scene.Output.LimiterThreshold, "the overlap was loud enough to need the limiter");

        // once the bursts are over, the limiter lets go: the music alone comes out at its own level
        var alone = scene.Render(0.6);
        // The last burst has about 0.2 s left when this render starts, so after 0.4 s it is over.
        // The remaining 1600 samples hold some twelve periods of the sine, enough to meet its
        // peak.
        Assert.Equal(0.6f, alone.Skip((int)(0.4 * MixScene.Rate)).Max(), 2);
    }

    [Fact]
    public void A_clip_still_being_made_never_holds_up_the_device()
    {
        using var scene = new MixScene();
        using var release = new ManualResetEventSlim();
        var slow = new AudioClip("slow", 800, MixScene.Rate, () =>
        {
            release.Wait();
            return Enumerable.Repeat((short)16384, 800).ToArray();
        });
        var music = scene.Source("Music", group: "Music", loop: true);
        music.clip = slow;
        music.Play();
        scene.Source("Effects").PlayOneShot(slow);
        // The clip's maker is still blocked and is released after this call, so a render that
        // waited for it would hang the test here.
        var waiting = scene.Render(0.2);
        Assert.All(waiting, s => Assert.Equal(0f, s));
        release.Set();
        SpinWait.SpinUntil(() => slow.IsRendered, 5000);
        var ready = scene.Render(0.2);
        // the source's loop starts once its clip is there; the late one-shot was dropped, not played late
        Assert.Equal(0.5f, ready[^1], 3);

        // a clip whose making fails is dropped, and asked for only once
        var attempts = 0;
        var broken = new AudioClip("broken", 800, MixScene.Rate, () =>
        {
            // Counted atomically because clips are made on another thread than the one rendering.
            Interlocked.Increment(ref attempts);
            throw new InvalidOperationException("no");
        });
        var nose = scene.Source("Nose", loop: true);
        nose.clip = broken;
        nose.Play();
        scene.Render(0.2);
        SpinWait.SpinUntil(() => broken.IsBroken, 5000);
        // A second render after the failure gives the looping source the chance to ask again,
        // which the count of one rules out.
        scene.Render(0.2);
        Assert.Equal(1, attempts);
        Assert.Equal(1, scene.Output.ActiveVoices); // the music alone
    }
}

public sealed class PeakLimiterTests
{
    [Fact]
    public void Holds_every_peak_at_the_threshold_with_a_smooth_gain_and_leaves_the_rest_alone()
    {
        var limiter = new PeakLimiter(threshold: 0.5f, lookAhead: 32, releaseSamples: 200);
        var x = new float[4000];
        for (var i = 0; i < x.Length; i++) x[i] = 0.25f * MathF.Sin(i * 0.1f);
        // Two neighbours of opposite sign, both far over the threshold. The first needs a gain of
        // 0.5 / 3, about 0.167, while the sine around them stays at 0.25 and needs none.
        x[1000] = 3f;
        x[1001] = -2f;
        // The limiter works in place, so the input is copied first for comparison.
        var input = (float[])x.Clone();
        limiter.Process(x);
        var n = limiter.Latency;
        Assert.All(x, s => Assert.InRange(s, -0.5f, 0.5f));
        // before the spike's look-ahead the signal passes unchanged, only late by the latency
        for (var i = n; i < 1000 - 40; i++) Assert.Equal(input[i - n], x[i], 6);
        // The spike lands exactly on the threshold, so it is not pushed lower than needed. The
        // closing check starts about 2900 samples later, over fourteen release lengths of 200,
        // when the gain is back to one within the tolerance.
        Assert.Equal(0.5f, Math.Abs(x[1000 + n]), 3);
        // long after, back to unity
        for (var i = 3900; i < 4000; i++) Assert.InRange(x[i] - input[i - n], -1e-3f, 1e-3f);
    }
}
