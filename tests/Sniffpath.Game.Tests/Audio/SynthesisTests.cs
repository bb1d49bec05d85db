/*
 * Checks the synthesizer and the melody writer by computed sound and notes, without stored
 * recordings. The loop echo and the wrapping note are each held to a slower reference built in the
 * test: an echo run round until it settles, and a note rendered long and folded back. Chord names
 * and scales are compared with fixed semitone lists. The song test runs chords, motifs and melody
 * in turn for several seeds and checks musical rules instead of exact notes.
 */
using Sniffpath.Game.Audio.Music;
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Tests.Audio;

public sealed class SynthesisTests
{
    /// <summary>A few clicks of different sizes, the last one close before the loop point.</summary>
    private static float[] Clicks(int n)
    {
        // Needs n above 400, or the second click falls outside the array.
        var x = new float[n];
        x[10] = 1f;
        x[400] = -0.5f;
        x[n - 20] = 0.8f;
        return x;
    }

    [Fact]
    public void The_loop_echo_is_what_the_loop_sounds_like_after_playing_round_and_round()
    {
        const int n = 1000, delay = 130;
        const float feedback = 0.5f, damping = 0.45f;
        var loop = Clicks(n);

        // the plain echo, fed the loop many times over from silence
        var line = new float[delay];
        var lp = 0f;
        var settled = new float[n];
        // Each trip through the delay at least halves what is left, and 30 passes of 1000 samples
        // make about 230 trips, so the silent start no longer matters.
        for (var pass = 0; pass < 30; pass++)
            for (var i = 0; i < n; i++)
            {
                // Time runs on across passes: 1000 is not a multiple of 130, so restarting at each
                // pass would misplace the echoes. The slot is read before it is written, and so
                // holds the output of 130 samples ago.
                var t = pass * n + i;
                lp += damping * (line[t % delay] - lp);
                var y = loop[i] + feedback * lp;
                line[t % delay] = y;
                settled[i] = y;
            }

        // Works in place, so the reference has to be finished while loop still holds the dry
        // clicks.
        Dsp.LoopEcho(loop, delay, feedback, damping);
        for (var i = 0; i < n; i++) Assert.Equal(settled[i], loop[i], 5);
        // Index 980 + 130 - 1000 = 110, where the first echo of the last click is about 0.8 * 0.5
        // * 0.45 = 0.18.
        Assert.True(MathF.Abs(loop[n - 20 + delay - n]) > 0.05f, "the echo of the last click sounds after the loop point");
    }

    [Fact]
    public void A_note_that_rings_over_the_loop_point_goes_on_at_the_start()
    {
        const int n = 4000, sr = 22050, start = 3500, gate = 800;
        var patch = new Patch { Wave = Wavetable.Saw, Decay = 0.05f, Sustain = 0.5f, Release = 0.05f, Cutoff = 3, CutoffEnv = 4, FmIndex = 0.2f, FmRatio = 2 };
        var wrapped = new float[n];
        Voice.Note(wrapped, sr, start, gate, 330f, 1f, patch);

        var open = new float[2 * n];
        Voice.Note(open, sr, start, gate, 330f, 1f, patch, wrap: false);
        var folded = new float[n];
        // The gate ends at 3500 + 800 = 4300, past the loop point; sample 4100, for one, is added
        // to sample 100.
        for (var i = 0; i < open.Length; i++) folded[i % n] += open[i];
        for (var i = 0; i < n; i++) Assert.Equal(folded[i], wrapped[i], 5);
        Assert.Contains(wrapped.Take(start), s => s != 0); // the release sounds at the start
    }

    [Fact]
    public void A_one_shot_note_is_cut_at_the_end_of_its_buffer()
    {
        var buffer = new float[1000];
        Voice.Note(buffer, 22050, 900, 500, 440f, 1f, new Patch(), wrap: false);
        // The gate would run to 1400; silence before 900 shows that the rest was not wrapped
        // round.
        Assert.All(buffer.Take(900), s => Assert.Equal(0f, s));
        Assert.Contains(buffer.Skip(900), s => s != 0);
    }

    /// <summary>
    /// Roots count semitones up from C, so Bb is 10; intervals count semitones up from the root.
    /// </summary>
    [Theory]
    [InlineData("C", 0, new[] { 0, 4, 7 })]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("Bb7", 10, new[] { 0, 4, 7, 10 })]
    [InlineData("F#m7", 6, new[] { 0, 3, 7, 10 })]
    [InlineData("Ebmaj7", 3, new[] { 0, 4, 7, 11 })]
    [InlineData("Bdim", 11, new[] { 0, 3, 6 })]
    public void Chord_names_read_as_root_and_intervals(string name, int root, int[] intervals)
    {
        var chord = Chord.Parse(name);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Theory]
    [InlineData("H")]
    [InlineData("Cm9")]
    [InlineData("")]
    public void An_unknown_chord_name_is_refused(string name) => Assert.Throws<FormatException>(() => Chord.Parse(name));

    [Fact]
    public void A_chord_borrowing_a_note_changes_the_scale_the_melody_steps_through()
    {
        var aMinor = new Key(9, Key.NaturalMinor);
        Assert.Equal([0, 2, 4, 5, 7, 9, 11], aMinor.MelodicScale(Chord.Parse("Am")));
        // E7 holds pitch classes 4, 8, 11 and 2; the 8 is foreign to A minor and replaces its
        // neighbour 7.
        Assert.Equal([0, 2, 4, 5, 8, 9, 11], aMinor.MelodicScale(Chord.Parse("E7"))); // G# instead of G
    }

    public static TheoryData<string> SongNames => new(Songs.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(SongNames))]
    public void Melodies_land_on_chord_notes_on_the_strong_beats_and_stay_in_range(string name)
    {
        var song = Songs.All.Single(s => s.Name == name);
        foreach (var (letter, part) in song.Parts)
        {
            var chords = PartRenderer.ParseChords(part.Chords);
            for (ulong seed = 1; seed <= 5; seed++)
            {
                var notes = MelodyWriter.Realize(song, MelodyWriter.PartMotifs(song, new Rng(seed)), step => PartRenderer.ChordAt(chords, step));
                Assert.NotEmpty(notes);
                foreach (var note in notes)
                {
                    Assert.InRange(note.Midi, song.MelodyLow - 2, song.MelodyHigh + 2);
                    if (note.Step % 8 == 0)
                        Assert.True(PartRenderer.ChordAt(chords, note.Step).HasPitchClass(note.Midi),
                            $"{name} part {letter}: note {note.Midi} at step {note.Step} is not in its chord");
                }
                // a tune, not a scale run or one repeated note: several pitches, steps and leaps
                var moves = notes.Zip(notes.Skip(1), (a, b) => Math.Abs(b.Midi - a.Midi)).ToList();
                // Notes 60, 62, 67, 67 would fail here with three pitches, though their moves 2,
                // 5, 0 hold both a step and a leap.
                Assert.True(notes.Select(n => n.Midi).Distinct().Count() >= 4, $"{name} part {letter} uses too few pitches");
                Assert.Contains(moves, m => m is 1 or 2);
                Assert.Contains(moves, m => m >= 3);
            }
        }
    }
}
