/*
 * Builds the four songs as plain data, one method per song, and makes no sound itself.
 * PartRenderer plays a part's Comp, Pad or Arp pattern only if the song also sets the patch of
 * that name, so the two must be added together. Each letter in Form needs an entry in Parts, whose
 * Chords must split into eight bars of one or two chords, and every non-empty bar pattern needs
 * exactly 16 characters. These strings are checked only at render time, where a bad one throws.
 * Melodies are not written here: MelodyWriter draws them from Seed, Rhythms and Cadence, so
 * changing or reordering those changes the tune.
 */
using Sniffpath.Game.Audio.Synthesis;

namespace Sniffpath.Game.Audio.Music;

/// <summary>The game's songs: three level tracks of different moods and the calm menu loop.</summary>
internal static class Songs
{
    /// <summary>
    /// The initializer runs all four builders once, when the class is first initialized, and every
    /// reader then shares the same sheets; an exception in any builder would surface as a
    /// TypeInitializationException and make the whole class unusable. List order is level tracks
    /// first and the menu loop last, so code that picks by index depends on it. Loop length follows
    /// from Form and Bpm: Menu has 3 letters of 8 bars, so 24 * 16 = 384 steps of 60 / 80 / 4 =
    /// 0.1875 seconds, or 72 seconds. Adding a letter to its Form adds 24 seconds and lengthens the
    /// rendered buffers to match.
    /// </summary>
    public static IReadOnlyList<SongSheet> All { get; } = [Sunny(), Garden(), Quest(), Menu()];

    /// <summary>Bouncy and bright: C major at 118 beats a minute, toy-piano bells over organ off-beats.</summary>
    private static SongSheet Sunny() => new()
    {
        Name = "music1",
        Key = new Key(0, Key.Major),
        Bpm = 118,
        Seed = 101,
        MelodyLow = 65,
        MelodyHigh = 84,
        BassLow = 36,
        Lead = new Patch { FmRatio = 2, FmIndex = 0.35f, FmDecay = 0.2f, Attack = 0.004f, Decay = 0.45f, Sustain = 0.3f, Release = 0.1f, Gain = 0.3f },
        Counter = new Patch { FmRatio = 2, FmIndex = 0.18f, FmDecay = 0.2f, Attack = 0.004f, Decay = 0.45f, Sustain = 0.3f, Release = 0.1f, Gain = 0.17f },
        Comp = new Patch { Wave = Wavetable.Organ, Attack = 0.004f, Decay = 0.12f, Sustain = 0.45f, Release = 0.04f, Cutoff = 4, CutoffEnv = 6, FilterDecay = 0.06f, Gain = 0.07f },
        Arp = new Patch { FmRatio = 4, FmIndex = 0.25f, FmDecay = 0.02f, Attack = 0.002f, Decay = 0.18f, Sustain = 0, Release = 0.05f, Gain = 0.16f },
        Bass = new Patch { Wave = Wavetable.Saw, Attack = 0.003f, Decay = 0.25f, Sustain = 0.55f, Release = 0.04f, Cutoff = 1.5f, CutoffEnv = 8, FilterDecay = 0.08f, Gain = 0.25f },
        Rhythms = ["x-x-x-x-x---x-x-", "x--x--x-x-x-x-..", "x-x-x---x-x-x---", "x---x-x-x-----x-", "x-xxx-x-x---x..."],
        Cadence = "x-x-x---x-------",
        Form = "ABDC",
        Parts = new Dictionary<char, SongPart>
        {
            ['A'] = new()
            {
                Chords = "C G Am F C G F G",
                Bass = "R--RO-R-5--5O-R-",
                Comp = "..x-..x-..x-..x-",
                Groove = new DrumBar(Kick: "x.....x.x.......", Snare: "....x.......x...", Hat: "x.o.x.o.x.o.x.o."),
                Fill = new DrumBar(Kick: "x.....x.x.......", Snare: "....x.....o.xoxx", Hat: "x.o.x.o.x.o....."),
                Crash = true,
            },
            ['B'] = new()
            {
                Chords = "F G Em Am Dm G C G",
                Thirds = true,
                Bass = "R-.RR-.R5-.5O-.R",
                Comp = "..x-..x-..x-..x-",
                Groove = new DrumBar(Kick: "x.....x.x.....x.", Snare: "....c.......c...", Hat: "x.o.x.o.x.o.x.oO"),
                Fill = new DrumBar(Kick: "x.....x.x.......", Snare: "....c...x.x.xxxx", Hat: "x.o.x.o........."),
            },
            ['C'] = new()
            {
                Chords = "Am Em F C Dm G Em,Am Dm,G",
                Bass = "R-------5-------",
                Arp = "0.1.2.3.2.1.3.2.",
                Groove = new DrumBar(Kick: "x.......x.......", Hat: "..o...o...o...o."),
                Fill = new DrumBar(Kick: "x.......x...x.x.", Snare: "........x.x.xxxx", Hat: "..o...o........."),
            },
            // The development: away to D minor and a borrowed B flat, half-time drums, the bells an octave up over an arpeggio.
            ['D'] = new()
            {
                Chords = "Dm Am Bb F Dm Am E7 G",
                MelodyShift = 12,
                Thirds = true,
                Bass = "R-----R-5-------",
                Arp = "0.1.2.1.3.2.1.2.",
                Groove = new DrumBar(Kick: "x.........x.....", Snare: "........x.......", Hat: "x.x.x.x.x.x.x.xO"),
                Fill = new DrumBar(Kick: "x.........x.....", Snare: "........x.xxxxxx", Hat: "x.x.x.x........."),
                Crash = true,
            },
        },
    };

    /// <summary>Laid back and swinging: F major at 96, a breathy flute, electric piano and a walking bass.</summary>
    private static SongSheet Garden() => new()
    {
        Name = "music2",
        Key = new Key(5, Key.Major),
        Bpm = 96,
        Swing = 0.62,
        Seed = 202,
        MelodyLow = 65,
        MelodyHigh = 84,
        BassLow = 36,
        KickGain = 0.32f,
        SnareGain = 0.17f,
        HatGain = 0.1f,
        Lead = new Patch { Wave = Wavetable.Flute, Attack = 0.04f, Release = 0.12f, Detune = 4, VibratoDepth = 0.3f, VibratoRate = 5.2f, VibratoDelay = 0.18f, Gain = 0.28f },
        Counter = new Patch { Wave = Wavetable.Flute, Attack = 0.05f, Release = 0.12f, VibratoDepth = 0.15f, VibratoRate = 5.2f, Gain = 0.15f },
        Comp = new Patch { FmRatio = 1, FmIndex = 0.6f, FmDecay = 0.3f, Attack = 0.003f, Decay = 0.8f, Sustain = 0.25f, Release = 0.25f, Gain = 0.085f },
        Arp = new Patch { FmRatio = 4, FmIndex = 0.3f, FmDecay = 0.08f, Attack = 0.002f, Decay = 0.5f, Sustain = 0, Release = 0.2f, Gain = 0.12f },
        Bass = new Patch { FmRatio = 1, FmIndex = 0.25f, FmDecay = 0.08f, Attack = 0.004f, Decay = 0.35f, Sustain = 0.35f, Release = 0.06f, Gain = 0.3f },
        Rhythms = ["x---x-x-x-------", "x-x---x-..x-x---", "..x-x-x-x---x-..", "x-----x-x---x-x-"],
        Cadence = "x-x-x-----------",
        Form = "ABDC",
        Parts = new Dictionary<char, SongPart>
        {
            ['A'] = new()
            {
                Chords = "F Am Bb C F Dm Gm7 C7",
                Bass = "R---3---5---a---",
                Comp = "x-----x-..x-----",
                Groove = new DrumBar(Kick: "x.......x.......", Snare: "....c.......c...", Hat: "x...x.o.x...x.o."),
                Fill = new DrumBar(Kick: "x.......x.....x.", Snare: "....c.....o.c.o.", Hat: "x...x.o.x...x..."),
            },
            ['B'] = new()
            {
                Chords = "Gm7 C7 Am7 Dm7 Gm7 C7 F C7",
                Thirds = true,
                Bass = "R---5---R---a---",
                Comp = "x-----x-..x-----",
                Arp = "....0.1.2.3.2...",
                Groove = new DrumBar(Kick: "x.......x.....o.", Snare: "....c.......c...", Hat: "x...x.o.x...x.o."),
                Fill = new DrumBar(Kick: "x.......x.......", Snare: "....c...o.o.c.cc", Hat: "x...x.o.x......."),
            },
            ['C'] = new()
            {
                Chords = "Dm Am Bb F Gm7 Am7 Bb C7",
                Bass = "R-------5---a---",
                Arp = "0.2.1.3.2.4.3.1.",
                Groove = new DrumBar(Kick: "x.........x.....", Hat: "x...x.o.x...x.o."),
                Fill = new DrumBar(Kick: "x.........x.....", Snare: "........c...c.c.", Hat: "x...x.o.x...x.o."),
            },
            // The development: round the subdominant to a suspended dominant, piano held over a shaker.
            ['D'] = new()
            {
                Chords = "Bb C Am Dm Bb Gm7 Csus4 C7",
                MelodyShift = -12,
                Bass = "R-----5-R---a---",
                Comp = "x-------x-------",
                Arp = "0.1.2.3.4.3.2.1.",
                Groove = new DrumBar(Kick: "x.........x.....", Snare: "....c.......c...", Shaker: "x.o.x.o.x.o.x.o."),
                Fill = new DrumBar(Kick: "x.........x.....", Snare: "....c...o.o.c.cc", Shaker: "x.o.x.o.x.o....."),
            },
        },
    };

    /// <summary>Driving and adventurous: A minor at 136, a reedy square lead over pads and a pumping bass.</summary>
    private static SongSheet Quest() => new()
    {
        Name = "music3",
        Key = new Key(9, Key.NaturalMinor),
        Bpm = 136,
        Seed = 303,
        MelodyLow = 64,
        MelodyHigh = 83,
        BassLow = 33,
        Lead = new Patch { Wave = Wavetable.SoftSquare, Attack = 0.005f, Decay = 0.25f, Sustain = 0.7f, Release = 0.07f, Cutoff = 3, CutoffEnv = 6, FilterDecay = 0.12f, VibratoDepth = 0.15f, VibratoRate = 6, VibratoDelay = 0.22f, Detune = 6, Gain = 0.22f },
        Counter = new Patch { Wave = Wavetable.SoftSquare, Attack = 0.005f, Decay = 0.25f, Sustain = 0.6f, Release = 0.07f, Cutoff = 2, CutoffEnv = 3, Gain = 0.12f },
        Pad = new Patch { Wave = Wavetable.Saw, Detune = 9, Attack = 0.12f, Release = 0.3f, Cutoff = 2.5f, Gain = 0.05f },
        Arp = new Patch { Wave = Wavetable.Saw, Attack = 0.002f, Decay = 0.09f, Sustain = 0, Release = 0.04f, Cutoff = 1.5f, CutoffEnv = 10, FilterDecay = 0.05f, Gain = 0.1f },
        Bass = new Patch { Wave = Wavetable.Saw, Attack = 0.003f, Decay = 0.12f, Sustain = 0.6f, Release = 0.03f, Cutoff = 1.2f, CutoffEnv = 6, FilterDecay = 0.06f, Gain = 0.26f },
        Rhythms = ["x-x-x-xxx-x-x-x-", "x-xx-xx-x-x-x---", "x---x-xxx---x-x-", "xxx-x-x-x-x-x..."],
        Cadence = "x-x-x-x-x-------",
        Form = "ABDCB",
        Parts = new Dictionary<char, SongPart>
        {
            ['A'] = new()
            {
                Chords = "Am F C G Am F G E7",
                Bass = "R-R-R-R-R-R-O-R-",
                Pad = "x---------------",
                Groove = new DrumBar(Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "x.O.x.O.x.O.x.Ox"),
                Fill = new DrumBar(Kick: "x...x...x...x.x.", Snare: "....x...x.x.xxxx", Hat: "x.O.x.O.x......."),
                Crash = true,
            },
            ['B'] = new()
            {
                Chords = "F G C Am F G E7 E7",
                Thirds = true,
                Bass = "R-R-5-R-R-R-O-5-",
                Pad = "x---------------",
                Arp = "0121012101210121",
                Groove = new DrumBar(Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "xoxoxoxoxoxoxoxo"),
                Fill = new DrumBar(Kick: "x...x...x...x...", Snare: "....x...xxxxxxxx", Hat: "xoxoxoxo........"),
                Crash = true,
            },
            ['C'] = new()
            {
                Chords = "F G Am Am F G E7 E7",
                Bass = "R-------R-------",
                Pad = "x-------x-------",
                Arp = "0121012101210121",
                Groove = new DrumBar(Hat: "..o...o...o...o.", Shaker: "xoxoxoxoxoxoxoxo"),
                Fill = new DrumBar(Kick: "x...x...x...x...", Snare: "x.x.x.x.xxxxxxxx", Shaker: "xoxoxoxoxoxoxoxo"),
            },
            // The development: the relative major's side of the key, a held pad, open hats on the off-beats.
            ['D'] = new()
            {
                Chords = "C G Dm Am F C Dm E7",
                Thirds = true,
                MelodyShift = 12,
                Bass = "R---R---R---5---",
                Pad = "x-------x-------",
                Arp = "0.1.2.3.2.1.0.1.",
                Groove = new DrumBar(Kick: "x.......x.......", Snare: "....x.......x...", Hat: "..O...O...O...O."),
                Fill = new DrumBar(Kick: "x...x...x...x.x.", Snare: "....x...x.x.xxxx", Hat: "..O...O........."),
                Crash = true,
            },
        },
    };

    /// <summary>Calm and warm: E flat major at 80, soft bells drifting over a pad and a music box.</summary>
    private static SongSheet Menu() => new()
    {
        Name = "menuMusic",
        Key = new Key(3, Key.Major),
        Bpm = 80,
        Seed = 404,
        MelodyLow = 63,
        MelodyHigh = 82,
        BassLow = 34,
        KickGain = 0.22f,
        HatGain = 0.08f,
        EchoSteps = 6,
        EchoFeedback = 0.35f,
        Lead = new Patch { FmRatio = 1, FmIndex = 0.25f, FmDecay = 0.5f, Attack = 0.01f, Decay = 1.2f, Sustain = 0.1f, Release = 0.6f, Gain = 0.26f },
        Pad = new Patch { Wave = Wavetable.Saw, Detune = 8, Attack = 0.8f, Release = 1.2f, Cutoff = 2, Gain = 0.06f },
        Arp = new Patch { FmRatio = 5, FmIndex = 0.25f, FmDecay = 0.15f, Attack = 0.002f, Decay = 0.6f, Sustain = 0, Release = 0.3f, Gain = 0.1f },
        Bass = new Patch { Attack = 0.02f, Decay = 1.0f, Sustain = 0.5f, Release = 0.3f, Gain = 0.26f },
        Rhythms = ["x-------x-------", "x-----x-x-------", "x---x---x---....", "x-------x---x---"],
        Cadence = "x---------------",
        Form = "ABD",
        Parts = new Dictionary<char, SongPart>
        {
            ['A'] = new()
            {
                Chords = "Eb Cm Ab Bb Eb Gm Ab Bb",
                Bass = "R-------5-------",
                Pad = "x---------------",
                Arp = "0.2.4.2.3.2.4.2.",
                Groove = new DrumBar(Kick: "x.........o.....", Shaker: "..o...o...o...o."),
            },
            ['B'] = new()
            {
                Chords = "Ab Bb Gm Cm Fm7 Bb7 Eb Bb",
                Bass = "R-------5-------",
                Pad = "x---------------",
                Arp = "0.1.2.3.4.3.2.1.",
                Groove = new DrumBar(Kick: "x.........o.....", Shaker: "..o...o...o...o."),
            },
            // The development: the minor side of the key, the music box turning the other way over a busier shaker.
            ['D'] = new()
            {
                Chords = "Cm Gm Ab Eb Fm7 Gm Ab Bb7",
                Bass = "R-------R---5---",
                Pad = "x-------x-------",
                Arp = "4.3.2.1.3.2.1.0.",
                Groove = new DrumBar(Kick: "x.......x.......", Shaker: "x.o.x.o.x.o.x.o."),
            },
        },
    };
}
