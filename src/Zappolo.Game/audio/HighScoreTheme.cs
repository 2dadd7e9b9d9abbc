using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The score screen's music: a sixteen-bar loop in D major at an easy 90 beats a minute (exactly
    /// 7350 samples a sixteenth), a half-time beat with the snare on the third beat. A warm brassy tune
    /// in long notes over D–A–Bm–G, a bell arpeggio rippling in eighths, a wide pad and a bass on the
    /// half notes: a victory lap rather than a race. The second half climbs to the high D and settles
    /// home, and the last bar turns on A7 back into the first.
    /// </summary>
    public static class HighScoreTheme
    {
        public const int SampleRate = ThemeRenderer.SampleRate;
        public const int Bpm = 90;
        public const int FramesPerStep = SampleRate * 60 / Bpm / 4;
        public const int StepsPerBar = ThemeRenderer.StepsPerBar;
        public const int Bars = 16;
        public const int LoopSteps = Bars * StepsPerBar;
        public const int LoopFrames = LoopSteps * FramesPerStep;

        const string Melody =
            "F#5/6 E5/2 D5/4 A4/4 | E5/6 D5/2 C#5/4 A4/4 | D5/4 F#5/4 B5/6 A5/2 | G5/8 F#5/4 E5/4 | " +
            "F#5/6 E5/2 D5/4 F#5/4 | B5/6 A5/2 G5/4 B5/4 | A5/6 G5/2 F#5/2 E5/2 C#5/2 E5/2 | A5/12 r/4 | " +
            "B5/6 A5/2 G5/2 F#5/2 G5/4 | A5/6 G5/2 F#5/2 E5/2 C#5/4 | C#6/6 B5/2 A5/4 F#5/4 | B5/8 A5/4 F#5/4 | " +
            "G5/4 B5/4 D6/6 C#6/2 | B5/4 A5/4 E5/4 C#5/4 | D5/12 r/4 | r/4 E5/4 F#5/2 G5/2 A5/4 |";

        static readonly int[] D = { 62, 66, 69, 74 };
        static readonly int[] A = { 61, 64, 69, 73 };
        static readonly int[] A7 = { 61, 64, 67, 73 };
        static readonly int[] Bm = { 62, 66, 71, 74 };
        static readonly int[] G = { 62, 67, 71, 74 };
        static readonly int[] Fsm = { 61, 66, 69, 73 };
        static readonly int[][] Chords = { D, A, Bm, G, D, G, A, A, G, A, Fsm, Bm, G, A, D, A7 };
        // A over C# walks the bass down from D to B.
        static readonly int[] BassRoots = { 38, 37, 35, 31, 38, 31, 33, 33, 31, 33, 30, 35, 31, 33, 38, 33 };
        static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 2, 3 };

        /// <summary>The score loop: stereo, 44.1 kHz, about 42.7 seconds; its end runs straight into its start.</summary>
        public static AudioClip Compose()
        {
            NoteSequence melody = NoteSequence.Parse(Melody);
            // A second more than the faster themes: at this tempo the echo's repeats are further apart and take longer to die away.
            var loop = new ThemeRenderer(FramesPerStep, Bars, tailSeconds: 4);
            loop.RequireLength(melody.totalSteps);

            AddDrums(loop, new DrumKit());
            AddBass(loop);
            AddBells(loop);
            AddPad(loop);
            AddLead(loop, melody);
            loop.AddEcho(3, 0.4f, 2200f);
            return loop.Finish("High Score Theme");
        }

        static void AddDrums(ThemeRenderer loop, DrumKit kit)
        {
            for (int bar = 0; bar < Bars; bar++)
            {
                int barStep = bar * StepsPerBar;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    int step = barStep + s;
                    if (s == 0 || s == 10) loop.Add(kit.kick, step, s == 0 ? 0.44f : 0.34f, 0f);
                    if (s == 8) loop.Add(kit.snare, step, 0.30f, 0.05f, 0.12f);
                    if (s % 2 == 0) loop.Add(kit.closedHat, step, s % 4 == 0 ? 0.05f : 0.035f, -0.3f);
                    if (s == 14) loop.Add(kit.openHat, step, 0.05f, -0.25f);
                }
                if (bar == 7 || bar == Bars - 1)
                    for (int s = 12; s < 16; s += 2) loop.Add(kit.snare, barStep + s, 0.1f + 0.05f * (s - 12), 0.05f, 0.1f);
            }
        }

        static void AddBass(ThemeRenderer loop)
        {
            var bass = new SynthVoice
            {
                wave = Waveform.Triangle,
                wave2 = Waveform.Sine,
                level2 = 0.8f,
                interval2 = 0f,
                envelope = new Adsr(0.006f, 0.4f, 0.6f, 0.12f),
            };
            int longGate = (int)(FramesPerStep * 7.2f);
            int shortGate = (int)(FramesPerStep * 1.6f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int root = BassRoots[bar];
                int barStep = bar * StepsPerBar;
                loop.Add(bass.Note(root, longGate), barStep, 0.42f, 0f);
                // The fifth on beat three, with an octave pickup before the next bar.
                int upper = bar == 1 ? root + 8 : root + 7;
                loop.Add(bass.Note(upper, shortGate * 2), barStep + 8, 0.36f, 0f);
                loop.Add(bass.Note(root + 12, shortGate), barStep + 14, 0.26f, 0f);
            }
        }

        static void AddBells(ThemeRenderer loop)
        {
            var bell = new SynthVoice
            {
                wave = Waveform.Sine,
                wave2 = Waveform.Triangle,
                level2 = 0.3f,
                interval2 = 12f,
                envelope = new Adsr(0.002f, 0.5f, 0f, 0.1f),
            };
            int gate = (int)(FramesPerStep * 1.8f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int[] chord = Chords[bar];
                for (int e = 0; e < 8; e++)
                {
                    float accent = e % 2 == 0 ? 1f : 0.75f;
                    float pan = e % 2 == 0 ? 0.5f : -0.3f;
                    loop.Add(bell.Note(chord[ArpOrder[e]] + 12, gate), bar * StepsPerBar + 2 * e, 0.07f * accent, pan, 0.2f);
                }
            }
        }

        static void AddPad(ThemeRenderer loop)
        {
            var padLeft = Pad(0.08f);
            var padRight = Pad(-0.08f);
            for (int bar = 0; bar < Bars; bar++)
            {
                // Fuller in the second half, where the tune climbs.
                float level = bar < 8 ? 0.04f : 0.05f;
                loop.AddPadBar(padLeft, padRight, bar, Chords[bar], notes: 3, transpose: -12, level, pan: 0.7f);
            }
        }

        static SynthVoice Pad(float detune) => new SynthVoice
        {
            wave = Waveform.Saw,
            wave2 = Waveform.Saw,
            level2 = 0.7f,
            interval2 = detune,
            envelope = new Adsr(0.35f, 0.6f, 0.8f, 0.5f),
            cutoff = 850f,
            cutoffBoost = 300f,
            cutoffDecay = 0.6f,
        };

        static void AddLead(ThemeRenderer loop, NoteSequence line)
        {
            var lead = new SynthVoice
            {
                wave = Waveform.Saw,
                wave2 = Waveform.Square,
                duty2 = 0.5f,
                level2 = 0.5f,
                interval2 = 0.07f,
                envelope = new Adsr(0.025f, 0.2f, 0.75f, 0.14f),
                cutoff = 1500f,
                cutoffBoost = 1400f,
                cutoffDecay = 0.12f,
                vibratoDepth = 0.16f,
                vibratoRate = 5f,
                vibratoDelay = 0.3f,
            };
            // Every note held nearly to the next, for a singing line, and accented on the half-time pulse.
            for (int i = 0; i < line.count; i++)
            {
                int steps = line.length[i];
                int gate = steps * FramesPerStep - FramesPerStep / 2;
                int step = line.start[i];
                float accent = step % 8 == 0 ? 1f : 0.9f;
                loop.Add(lead.Note(line.midi[i], gate), step, 0.19f * accent, 0f, 0.3f);
            }
        }
    }
}
