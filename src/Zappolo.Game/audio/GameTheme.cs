using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The play music: a sixteen-bar loop in G major at 125 beats a minute (exactly 5292 samples a
    /// sixteenth). A kick on every beat is the pulse to zap to; the bass answers it on the off-beats and
    /// short chord stabs push the off-beats, so the groove drives without filling the space the laser
    /// and chimes play in. Eight bars of a bouncy riff over G–Em–C–D, eight of a smoother tune over
    /// C–D–Bm–Em–C–D–Em–D that climbs back into the riff. The lead stays in the middle register, below
    /// the chime and the zap. Equal-tempered and band-limited throughout, so the game's faster playback
    /// (up to 1.25×) raises the whole mix together and nothing folds over.
    /// </summary>
    public static class GameTheme
    {
        public const int SampleRate = ThemeRenderer.SampleRate;
        public const int Bpm = 125;
        public const int FramesPerStep = SampleRate * 60 / Bpm / 4;
        public const int StepsPerBar = ThemeRenderer.StepsPerBar;
        public const int Bars = 16;
        public const int LoopSteps = Bars * StepsPerBar;
        public const int LoopFrames = LoopSteps * FramesPerStep;

        const string Riff =
            "G4/2 r/1 B4/1 D5/2 G5/2 r/2 F#5/1 G5/1 D5/2 B4/2 | E5/2 r/1 G4/1 B4/2 E5/2 r/2 D5/1 E5/1 B4/4 | " +
            "C5/2 r/1 E5/1 G5/2 C5/2 r/2 B4/1 C5/1 E5/2 G5/2 | A5/3 G5/1 F#5/2 D5/2 r/2 A4/2 D5/2 F#5/2 | " +
            "G4/2 r/1 B4/1 D5/2 G5/2 r/2 F#5/1 G5/1 D5/2 B4/2 | E5/2 r/1 G4/1 B4/2 E5/2 r/2 G5/1 A5/1 B5/4 | " +
            "C6/2 B5/2 G5/2 E5/2 r/2 E5/1 F#5/1 G5/2 E5/2 | F#5/2 E5/2 D5/2 r/2 A4/2 B4/2 C5/2 D5/2 |";

        const string Tune =
            "E5/6 D5/2 C5/2 D5/2 E5/4 | F#5/6 E5/2 D5/2 E5/2 F#5/4 | " +
            "D5/4 B4/2 D5/2 F#5/4 B5/4 | G5/6 F#5/2 E5/4 r/4 | " +
            "E5/6 D5/2 C5/2 D5/2 E5/2 G5/2 | A5/6 G5/2 F#5/2 G5/2 A5/4 | " +
            "B5/4 A5/2 G5/2 E5/4 G5/4 | F#5/4 A5/2 F#5/2 D5/2 r/2 A4/2 D5/2 |";

        // Stab voicings around middle C, each moving as little as possible to the next.
        static readonly int[] G = { 59, 62, 67 };
        static readonly int[] Em = { 59, 64, 67 };
        static readonly int[] C = { 60, 64, 67 };
        static readonly int[] D = { 57, 62, 66 };
        static readonly int[] Bm = { 59, 62, 66 };
        static readonly int[][] Chords = { G, Em, C, D, G, Em, C, D, C, D, Bm, Em, C, D, Em, D };
        static readonly int[] BassRoots = { 43, 40, 36, 38, 43, 40, 36, 38, 36, 38, 35, 40, 36, 38, 40, 38 };

        /// <summary>The play loop: stereo, 44.1 kHz, about 30.7 seconds; its end runs straight into its start.</summary>
        public static AudioClip Compose()
        {
            NoteSequence riff = NoteSequence.Parse(Riff);
            NoteSequence tune = NoteSequence.Parse(Tune);
            var loop = new ThemeRenderer(FramesPerStep, Bars, tailSeconds: 3);
            loop.RequireLength(riff.totalSteps + tune.totalSteps);

            AddDrums(loop, new DrumKit());
            AddBass(loop);
            AddStabs(loop);
            AddPad(loop);
            SynthVoice lead = Lead();
            loop.AddLead(lead, riff, 0, level: 0.17f, shortGate: 0.7f, echo: 0.28f);
            loop.AddLead(lead, tune, riff.totalSteps, level: 0.19f, shortGate: 0.7f, echo: 0.28f);
            loop.AddEcho(3, 0.3f, 2400f);
            return loop.Finish("Game Theme");
        }

        static void AddDrums(ThemeRenderer loop, DrumKit kit)
        {
            for (int bar = 0; bar < Bars; bar++)
            {
                int barStep = bar * StepsPerBar;
                bool fill = bar == 7 || bar == Bars - 1;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    int step = barStep + s;
                    // The kick never drops out: it is the beat the player zaps to.
                    if (s % 4 == 0) loop.Add(kit.kick, step, 0.66f, 0f);
                    if (s == 4 || s == 12) loop.Add(kit.snare, step, 0.36f, -0.05f, 0.03f);
                    if (s % 4 == 2) loop.Add(kit.openHat, step, 0.08f, 0.25f);
                    else if (s % 2 == 1) loop.Add(kit.closedHat, step, 0.035f, 0.3f);
                }
                if (fill)
                    for (int s = 13; s < 16; s++) loop.Add(kit.snare, barStep + s, 0.12f + 0.06f * (s - 13), 0.05f);
            }
        }

        static void AddBass(ThemeRenderer loop)
        {
            var bass = new SynthVoice
            {
                wave = Waveform.Saw,
                wave2 = Waveform.Sine,
                level2 = 1.1f,
                interval2 = 0f,
                envelope = new Adsr(0.003f, 0.12f, 0.6f, 0.03f),
                cutoff = 380f,
                cutoffBoost = 1400f,
                cutoffDecay = 0.06f,
            };
            int gate = (int)(FramesPerStep * 1.5f);
            int shortGate = (int)(FramesPerStep * 0.7f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int root = BassRoots[bar];
                for (int beat = 0; beat < 4; beat++)
                {
                    // Off the beat, so it bounces against the kick instead of blurring it.
                    int step = bar * StepsPerBar + beat * 4 + 2;
                    loop.Add(bass.Note(root, gate), step, 0.34f, 0f);
                    // A ghost octave kicks the second half of the bar along.
                    if (beat == 1 || beat == 3) loop.Add(bass.Note(root + 12, shortGate), step + 1, 0.16f, 0f);
                }
            }
        }

        static void AddStabs(ThemeRenderer loop)
        {
            var stab = new SynthVoice
            {
                wave = Waveform.Square,
                duty = 0.35f,
                wave2 = Waveform.Saw,
                level2 = 0.5f,
                interval2 = 0.1f,
                envelope = new Adsr(0.002f, 0.09f, 0.2f, 0.04f),
                cutoff = 900f,
                cutoffBoost = 2200f,
                cutoffDecay = 0.035f,
            };
            int gate = (int)(FramesPerStep * 0.9f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int[] chord = Chords[bar];
                for (int beat = 0; beat < 4; beat++)
                {
                    int step = bar * StepsPerBar + beat * 4 + 2;
                    // The chord split across the field: low note left, high note right.
                    for (int k = 0; k < chord.Length; k++)
                        loop.Add(stab.Note(chord[k], gate), step, 0.07f, -0.5f + 0.5f * k, 0.1f);
                }
            }
        }

        static void AddPad(ThemeRenderer loop)
        {
            // A wide, quiet chord under the smoother second half, so it lifts without getting busier.
            var padLeft = Pad(0.09f);
            var padRight = Pad(-0.09f);
            for (int bar = 8; bar < Bars; bar++)
                loop.AddPadBar(padLeft, padRight, bar, Chords[bar], Chords[bar].Length, transpose: 0, level: 0.05f, pan: 0.75f);
        }

        static SynthVoice Pad(float detune) => new SynthVoice
        {
            wave = Waveform.Saw,
            wave2 = Waveform.Saw,
            level2 = 0.7f,
            interval2 = detune,
            envelope = new Adsr(0.2f, 0.4f, 0.75f, 0.35f),
            cutoff = 900f,
            cutoffBoost = 400f,
            cutoffDecay = 0.4f,
        };

        static SynthVoice Lead() => new SynthVoice
        {
            wave = Waveform.Square,
            duty = 0.3f,
            wave2 = Waveform.Saw,
            level2 = 0.4f,
            interval2 = -0.08f,
            envelope = new Adsr(0.004f, 0.1f, 0.6f, 0.06f),
            cutoff = 2000f,
            cutoffBoost = 2200f,
            cutoffDecay = 0.06f,
            vibratoDepth = 0.12f,
            vibratoRate = 5.8f,
            vibratoDelay = 0.18f,
        };
    }
}
