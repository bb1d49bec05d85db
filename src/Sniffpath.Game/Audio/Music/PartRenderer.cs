using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Music;

/// <summary>
/// Renders a stretch of bars of one part of a song straight into the song's buffers, touching
/// only the samples of those bars, so stretches can render side by side. What rings on past the
/// last bar goes into tail buffers of its own, added to the song afterwards.
/// </summary>
internal sealed class PartRenderer
{
    private readonly SongSheet song;
    private readonly SongTiming timing;
    private readonly DrumKit kit;
    private readonly SongPart part;
    private readonly int firstStep;
    private readonly int fromBar;
    private readonly int toBar;
    private readonly int origin;
    private readonly int regionLength;
    private readonly int sampleRate;
    private readonly float[] dry;
    private readonly float[] wet;
    private readonly float[] dryTail;
    private readonly float[] wetTail;
    private readonly Rng rng;
    private readonly Chord[][] chords;
    private readonly Chord nextChord;

    /// <param name="firstStep">The part's first sixteenth in the song.</param>
    /// <param name="fromBar">First bar of the part to render.</param>
    /// <param name="toBar">Bar of the part to stop before.</param>
    /// <param name="dry">The song's buffer for everything but the melody voices.</param>
    /// <param name="wet">The song's buffer for the voices that go through the echo.</param>
    /// <param name="tail">Samples of room after the last bar.</param>
    public PartRenderer(SongSheet song, SongTiming timing, DrumKit kit, SongPart part, SongPart next,
        int firstStep, int fromBar, int toBar, float[] dry, float[] wet, int tail, Rng rng)
    {
        this.song = song;
        this.timing = timing;
        this.kit = kit;
        this.part = part;
        this.firstStep = firstStep;
        this.fromBar = fromBar;
        this.toBar = toBar;
        this.rng = rng;
        origin = (int)timing.Position(firstStep + fromBar * 16);
        regionLength = (int)timing.Position(firstStep + toBar * 16) - origin;
        sampleRate = song.SampleRate;
        this.dry = dry;
        this.wet = wet;
        dryTail = new float[tail];
        wetTail = new float[tail];
        chords = ParseChords(part.Chords);
        nextChord = ParseChords(next.Chords)[0][0];
    }

    /// <summary>Sample in the song where the tails start.</summary>
    public int TailStart => origin + regionLength;

    /// <summary>
    /// Renders the bars; <paramref name="melody"/> is the whole part's melody, of which the notes
    /// starting in these bars sound. Returns what rang on past them, from <see cref="TailStart"/>.
    /// </summary>
    public PartBuffers Render(List<MelodyNote> melody)
    {
        if (part.Melody) Melody(melody.Where(n => n.Step / 16 >= fromBar && n.Step / 16 < toBar));
        for (var bar = fromBar; bar < toBar; bar++)
        {
            var local = bar * 16;
            if (part.Comp is { } comp && song.Comp is { } compPatch) Strikes(comp, compPatch, local, 0.85);
            if (part.Pad is { } pad && song.Pad is { } padPatch) Strikes(pad, padPatch, local, 1.0);
            if (part.Arp is { } arp && song.Arp is { } arpPatch) Arpeggio(arp, arpPatch, local);
            if (part.Bass is { } bass) BassLine(bass, local, bar + 1 < SongPart.Bars ? chords[bar + 1][0] : nextChord);
            Drums(bar == SongPart.Bars - 1 && part.Fill is { } fill ? fill : part.Groove, local);
        }
        if (part.Crash && fromBar == 0) Hit(kit.Crash, 0, song.HatGain * 1.3f);
        return new PartBuffers(dryTail, wetTail);
    }

    public static Chord[][] ParseChords(string text)
    {
        var bars = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(bar => bar.Split(',').Select(Chord.Parse).ToArray()).ToArray();
        if (bars.Length != SongPart.Bars || bars.Any(b => b.Length > 2))
            throw new FormatException($"A part needs {SongPart.Bars} bars of one or two chords: '{text}'.");
        return bars;
    }

    /// <summary>The chord under a step of the part (a bar of two chords changes at its middle).</summary>
    private Chord ChordAt(int step) => ChordAt(chords, step);

    public static Chord ChordAt(Chord[][] chords, int step)
    {
        var bar = chords[Math.Clamp(step / 16, 0, SongPart.Bars - 1)];
        return bar.Length == 1 || step % 16 < 8 ? bar[0] : bar[1];
    }

    private static void CheckBar(string pattern)
    {
        if (pattern.Length != 16) throw new FormatException($"A bar pattern has 16 steps: '{pattern}'.");
    }

    /// <summary>Sample offset of a step of the part from the first bar of this stretch.</summary>
    private int At(int step) => (int)(timing.Position(firstStep + step) - origin);

    /// <summary>Where to write from <paramref name="offset"/> on: the stretch's own samples, then its tail.</summary>
    private void Segments(float[] song, float[] tail, int offset, out Span<float> head, out Span<float> rest)
    {
        if (offset < regionLength)
        {
            head = song.AsSpan(origin + offset, regionLength - offset);
            rest = tail;
        }
        else
        {
            head = tail.AsSpan(Math.Min(offset - regionLength, tail.Length));
            rest = default;
        }
    }

    /// <summary>How many samples a note from <paramref name="step"/> lasting <paramref name="length"/> sixteenths is held.</summary>
    private int Gate(int step, int length, double legato) =>
        Math.Max(1, (int)((timing.Position(firstStep + step + length) - timing.Position(firstStep + step)) * legato));

    private float Humanize(float velocity) => velocity * (0.92f + 0.16f * rng.Float());

    private void Note(bool echoed, int step, int gate, int midi, float velocity, Patch patch)
    {
        var offset = At(step);
        // Notes are held within the stretch (phrases and patterns never cross it); only releases ring on.
        if (offset + gate > regionLength)
            throw new InvalidOperationException($"A note at step {step} is held past bar {toBar} of its part.");
        Segments(echoed ? wet : dry, echoed ? wetTail : dryTail, offset, out var head, out var rest);
        Voice.Note(head, rest, sampleRate, gate, Dsp.MidiToHz(midi), velocity, patch);
    }

    private void Hit(float[] sound, int step, float gain)
    {
        Segments(dry, dryTail, At(step), out var head, out var rest);
        Dsp.Mix(head, rest, sound, gain);
    }

    private void Melody(IEnumerable<MelodyNote> notes)
    {
        foreach (var note in notes)
        {
            var midi = note.Midi + part.MelodyShift;
            var gate = Gate(note.Step, note.Length, 0.9);
            var velocity = Humanize(note.Strong ? 1f : 0.82f);
            Note(echoed: true, note.Step, gate, midi, velocity, song.Lead);
            if (part.Thirds && song.Counter is { } counter)
            {
                var third = MelodyWriter.StepAlong(midi, -2, song.Key.MelodicScale(ChordAt(note.Step)));
                Note(echoed: true, note.Step, gate, third, velocity, counter);
            }
        }
    }

    private void Strikes(string pattern, Patch patch, int local, double legato)
    {
        CheckBar(pattern);
        foreach (var (s, len) in MelodyWriter.Onsets(pattern))
        {
            var gate = Gate(local + s, len, legato);
            var velocity = Humanize(s % 4 == 0 ? 1f : 0.85f);
            foreach (var midi in ChordAt(local + s).Voicing(song.CompLow))
                Note(echoed: false, local + s, gate, midi, velocity, patch);
        }
    }

    private void Arpeggio(string pattern, Patch patch, int local)
    {
        CheckBar(pattern);
        for (var s = 0; s < 16; s++)
        {
            var c = pattern[s];
            if (c is '-' or '.') continue;
            if (c is < '0' or > '9') throw new FormatException($"Unknown arpeggio step '{c}' in '{pattern}'.");
            var tones = ChordAt(local + s).Voicing(song.CompLow + 12);
            var index = c - '0';
            var midi = tones[index % tones.Length] + 12 * (index / tones.Length);
            Note(echoed: true, local + s, Gate(local + s, HeldFor(pattern, s), 0.8), midi, Humanize(0.9f), patch);
        }
    }

    private void BassLine(string pattern, int local, Chord next)
    {
        CheckBar(pattern);
        for (var s = 0; s < 16; s++)
        {
            var c = pattern[s];
            if (c is '-' or '.') continue;
            var chord = ChordAt(local + s);
            var root = chord.RootFrom(song.BassLow);
            var midi = c switch
            {
                'R' => root,
                'O' => root + 12,
                '5' => root + chord.Fifth,
                '3' => root + chord.Third,
                'a' => next.RootFrom(song.BassLow) - 1,
                _ => throw new FormatException($"Unknown bass step '{c}' in '{pattern}'."),
            };
            Note(echoed: false, local + s, Gate(local + s, HeldFor(pattern, s), 0.85), midi, Humanize(s % 4 == 0 ? 1f : 0.85f), song.Bass);
        }
    }

    /// <summary>Sixteenths from a pattern's note to the next thing that is not a hold ('-').</summary>
    private static int HeldFor(string pattern, int s)
    {
        var len = 1;
        while (s + len < pattern.Length && pattern[s + len] == '-') len++;
        return len;
    }

    private void Drums(DrumBar bar, int local)
    {
        Hits(bar.Kick, local, c => c switch { 'x' => (kit.Kick, 1f), 'o' => (kit.Kick, 0.6f), _ => default }, song.KickGain);
        Hits(bar.Snare, local, c => c switch { 'x' => (kit.Snare, 1f), 'o' => (kit.Snare, 0.3f), 'c' => (kit.Clap, 0.9f), _ => default }, song.SnareGain);
        Hits(bar.Hat, local, c => c switch { 'x' => (kit.ClosedHat, 1f), 'o' => (kit.ClosedHat, 0.55f), 'O' => (kit.OpenHat, 0.8f), _ => default }, song.HatGain);
        Hits(bar.Shaker, local, c => c switch { 'x' => (kit.Shaker, 1f), 'o' => (kit.Shaker, 0.55f), _ => default }, song.HatGain);
    }

    private void Hits(string pattern, int local, Func<char, (float[]? Hit, float Velocity)> pick, float gain)
    {
        if (pattern.Length == 0) return;
        CheckBar(pattern);
        for (var s = 0; s < 16; s++)
        {
            var (hit, velocity) = pick(pattern[s]);
            if (hit is null)
            {
                if (pattern[s] != '.') throw new FormatException($"Unknown drum step '{pattern[s]}' in '{pattern}'.");
                continue;
            }
            Hit(hit, local + s, gain * Humanize(velocity));
        }
    }
}
