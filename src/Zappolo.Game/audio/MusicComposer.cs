using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's music and interface sounds, synthesised in code. The title theme is a sixteen-bar loop
    /// in C major at 126 beats a minute (exactly 21 000 samples a beat, so every note starts on a whole
    /// sample): eight bars of the hook over C–G–Am–F, eight of an answer over Am–F–C–G–Am–F–Dm–G that
    /// turns back into the hook. Everything is equal-tempered, so the game's faster playback only shifts
    /// the whole tune up together. Pure computation: safe on a worker thread.
    /// </summary>
    public static class MusicComposer
    {
        public const int SampleRate = ThemeRenderer.SampleRate;
        public const int Bpm = 126;
        public const int FramesPerStep = SampleRate * 60 / Bpm / 4;
        public const int StepsPerBar = ThemeRenderer.StepsPerBar;
        public const int Bars = 16;
        public const int LoopSteps = Bars * StepsPerBar;
        public const int LoopFrames = LoopSteps * FramesPerStep;

        // ---- the score --------------------------------------------------------------------------------

        const string Hook =
            "E5/2 G5/2 C6/3 B5/1 C6/2 G5/2 E5/4 | D5/2 G5/2 B5/3 A5/1 B5/2 G5/2 D5/4 | " +
            "C5/2 E5/2 A5/3 G5/1 A5/2 E5/2 C5/2 D5/2 | C5/2 F5/2 A5/4 G5/2 F5/2 E5/2 D5/2 | " +
            "E5/2 G5/2 C6/3 B5/1 C6/2 G5/2 E5/4 | D5/2 G5/2 B5/3 A5/1 B5/2 D6/2 B5/4 | " +
            "A5/2 C6/2 A5/2 F5/2 G5/2 A5/2 G5/2 F5/2 | E5/2 D5/2 r/2 G4/2 B4/2 D5/2 F5/2 G5/2 |";

        const string Answer =
            "E5/4 r/2 E5/2 A5/4 G5/2 E5/2 | F5/4 r/2 F5/2 A5/2 C6/4 A5/2 | " +
            "G5/6 E5/2 G5/2 C6/2 E6/4 | D6/6 B5/2 G5/4 r/4 | " +
            "C6/2 B5/2 A5/2 E5/2 A5/2 B5/2 C6/4 | A5/2 G5/2 F5/2 C5/2 F5/2 G5/2 A5/4 | " +
            "F5/2 E5/2 D5/2 A4/2 D5/2 E5/2 F5/4 | G5/3 A5/1 G5/2 F5/2 E5/2 D5/2 B4/2 D5/2 |";

        // Close voicings that move as little as possible from chord to chord, plus the lowest note an octave up for the arpeggio.
        static readonly int[] C = { 60, 64, 67, 72 };
        static readonly int[] G = { 59, 62, 67, 71 };
        static readonly int[] Am = { 60, 64, 69, 72 };
        static readonly int[] F = { 60, 65, 69, 72 };
        static readonly int[] Dm = { 62, 65, 69, 74 };
        static readonly int[][] Chords = { C, G, Am, F, C, G, F, G, Am, F, C, G, Am, F, Dm, G };

        // Bass: bouncing octaves on the root, a fifth to lift the end of the bar, and walks down into the next section.
        static readonly int[] BassRoots = { 36, 43, 33, 41, 36, 43, 41, 43, 33, 41, 36, 43, 33, 41, 38, 43 };
        static readonly int[] BassBounce = { 0, 12, 0, 12, 0, 12, 7, 12 };
        static readonly int[] WalkToAnswer = { 43, 55, 43, 55, 40, 38, 36, 35 };
        static readonly int[] WalkToHook = { 43, 55, 43, 55, 41, 40, 38, 35 };

        static readonly int[] ArpOrder = { 0, 1, 2, 3, 1, 2, 3, 2, 0, 1, 2, 3, 1, 2, 3, 2 };

        // ---- the title theme ----------------------------------------------------------------------

        /// <summary>The title loop: stereo, 44.1 kHz, about 30.5 seconds; its end runs straight into its start.</summary>
        public static AudioClip ComposeTitleTheme()
        {
            NoteSequence hook = NoteSequence.Parse(Hook);
            NoteSequence answer = NoteSequence.Parse(Answer);
            var loop = new ThemeRenderer(FramesPerStep, Bars, tailSeconds: 3);
            loop.RequireLength(hook.totalSteps + answer.totalSteps);

            AddDrums(loop, new DrumKit());
            AddBass(loop);
            AddArpeggio(loop);
            ThemeRenderer.PartDone();
            AddPad(loop);
            ThemeRenderer.PartDone();
            SynthVoice lead = Lead();
            loop.AddLead(lead, hook, 0, level: 0.20f, shortGate: 0.72f, echo: 0.32f);
            loop.AddLead(lead, answer, hook.totalSteps, level: 0.20f, shortGate: 0.72f, echo: 0.32f);
            loop.AddEcho(3, 0.38f, 2800f);
            return loop.Finish("Title Theme");
        }

        /// <summary>The play loop (see <see cref="GameTheme"/>).</summary>
        public static AudioClip ComposeGameTheme() => GameTheme.Compose();

        /// <summary>The score screen's loop (see <see cref="HighScoreTheme"/>).</summary>
        public static AudioClip ComposeHighScoreTheme() => HighScoreTheme.Compose();

        static void AddDrums(ThemeRenderer loop, DrumKit kit)
        {
            for (int bar = 0; bar < Bars; bar++)
            {
                int barStep = bar * StepsPerBar;
                bool turnaround = bar == Bars - 1;
                bool pickup = bar == 7;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    int step = barStep + s;
                    // Four on the floor keeps the beat plain for a timing game; the last beat of the loop
                    // gives way to the snare run.
                    if (s % 4 == 0 && !(turnaround && s > 8)) loop.Add(kit.kick, step, 0.62f, 0f);
                    if (s == 4 || s == 12) loop.Add(kit.snare, step, 0.40f, 0.05f, 0.04f);
                    else if (s == 14 && bar % 2 == 1 && !pickup && !turnaround) loop.Add(kit.snare, step, 0.10f, 0.05f);

                    if (s % 4 == 2) loop.Add(kit.openHat, step, 0.075f, -0.2f);
                    else loop.Add(kit.closedHat, step, s % 2 == 0 ? 0.07f : 0.04f, -0.25f);
                }
                if (pickup)
                    for (int s = 13; s < 16; s++) loop.Add(kit.snare, barStep + s, 0.14f + 0.05f * (s - 13), 0.05f);
                if (turnaround)
                    for (int s = 9; s < 16; s++) loop.Add(kit.snare, barStep + s, 0.10f + 0.035f * (s - 9), -0.05f + 0.02f * (s - 9));
            }
        }

        static void AddBass(ThemeRenderer loop)
        {
            var bass = new SynthVoice
            {
                wave = Waveform.Square,
                duty = 0.5f,
                wave2 = Waveform.Sine,
                level2 = 0.9f,
                interval2 = 0f,
                envelope = new Adsr(0.003f, 0.16f, 0.55f, 0.04f),
                cutoff = 420f,
                cutoffBoost = 1600f,
                cutoffDecay = 0.07f,
            };
            int gate = (int)(2 * FramesPerStep * 0.72f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int[] notes = bar == 7 ? WalkToAnswer : bar == Bars - 1 ? WalkToHook : null;
                for (int e = 0; e < 8; e++)
                {
                    int midi = notes != null ? notes[e] : BassRoots[bar] + BassBounce[e];
                    float accent = e % 2 == 0 ? 1f : 0.8f;
                    loop.Add(bass.Note(midi, gate), bar * StepsPerBar + 2 * e, 0.30f * accent, 0f);
                }
            }
        }

        static void AddArpeggio(ThemeRenderer loop)
        {
            var pluck = new SynthVoice
            {
                wave = Waveform.Saw,
                wave2 = Waveform.Square,
                duty2 = 0.5f,
                level2 = 0.35f,
                interval2 = 12f,
                envelope = new Adsr(0.002f, 0.14f, 0f, 0.03f),
                cutoff = 1100f,
                cutoffBoost = 2600f,
                cutoffDecay = 0.05f,
            };
            int gate = (int)(FramesPerStep * 0.9f);
            for (int bar = 0; bar < Bars; bar++)
            {
                int[] chord = Chords[bar];
                // The pad carries the harmony in the answer, so the arpeggio steps back there.
                float level = bar < 8 ? 0.11f : 0.075f;
                for (int s = 0; s < StepsPerBar; s++)
                {
                    float accent = s % 4 == 0 ? 1f : s % 2 == 0 ? 0.8f : 0.65f;
                    // Alternate sides a little so the sixteenths sparkle across the stereo field.
                    float pan = (s % 2 == 0) ? 0.45f : 0.25f;
                    loop.Add(pluck.Note(chord[ArpOrder[s]], gate), bar * StepsPerBar + s, level * accent, pan, 0.12f);
                }
            }
        }

        static void AddPad(ThemeRenderer loop)
        {
            // Two slightly detuned saws, one each side, for a wide soft chord under the answer.
            var padLeft = Pad(0.09f);
            var padRight = Pad(-0.09f);
            for (int bar = 8; bar < Bars; bar++) loop.AddPadBar(padLeft, padRight, bar, Chords[bar], notes: 3, transpose: 0, level: 0.055f, pan: 0.7f);
        }

        static SynthVoice Pad(float detune) => new SynthVoice
        {
            wave = Waveform.Saw,
            wave2 = Waveform.Saw,
            level2 = 0.7f,
            interval2 = detune,
            envelope = new Adsr(0.18f, 0.4f, 0.75f, 0.35f),
            cutoff = 1000f,
            cutoffBoost = 500f,
            cutoffDecay = 0.4f,
        };

        /// <summary>The title's lead voice; the settings screen's music sample plays it too.</summary>
        internal static SynthVoice Lead() => new SynthVoice
        {
            wave = Waveform.Square,
            duty = 0.5f,
            wave2 = Waveform.Square,
            duty2 = 0.25f,
            level2 = 0.45f,
            interval2 = 0.07f,
            envelope = new Adsr(0.006f, 0.09f, 0.72f, 0.07f),
            cutoff = 2600f,
            cutoffBoost = 1800f,
            cutoffDecay = 0.08f,
            vibratoDepth = 0.14f,
            vibratoRate = 5.6f,
            vibratoDelay = 0.16f,
        };

        // ---- interface sounds -----------------------------------------------------------------------

        /// <summary>A soft, rounded pop for buttons: a sine that jumps up and settles, with a faint tick on the front (80 ms, mono).</summary>
        public static AudioClip ComposeClick()
        {
            int n = (int)(0.08 * SampleRate);
            var s = new float[n];
            double phase = 0, phase2 = 0;
            uint noise = 0x7A990C1Du;
            var tickTone = new OnePoleLowPass(4500f, SampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Pitch rises quickly from a low knock to the ring, which reads as a friendly "pop".
                double f = 1050.0 - 520.0 * Math.Exp(-t / 0.006);
                double ring = Math.Sin(2.0 * Math.PI * phase) * Math.Exp(-t / 0.018)
                            + 0.25 * Math.Sin(2.0 * Math.PI * phase2) * Math.Exp(-t / 0.009);
                phase += f / SampleRate;
                phase2 += 2.0 * f / SampleRate;
                double tick = tickTone.Process(ToneSynth.Noise(ref noise)) * Math.Exp(-t / 0.0015) * 0.35;
                double attack = t < 0.0008 ? t / 0.0008 : 1.0;
                s[i] = (float)((ring + tick) * attack);
            }
            int fade = (int)(0.01 * SampleRate);
            for (int i = n - fade; i < n; i++) s[i] *= (float)(n - 1 - i) / fade;
            ToneSynth.Normalize(s, 0.8f);
            return AudioClip.Create("Click", s, 1, SampleRate);
        }
    }
}
