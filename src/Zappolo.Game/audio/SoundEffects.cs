using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's short sounds, synthesised in code. Each one starts and ends in silence (so playing it at
    /// any moment cannot click) and sits on a clear pitch, so the game can re-pitch it by judgement or
    /// combo and it still sounds like the same instrument. Pure computation: safe on a worker thread.
    /// </summary>
    public static class SoundEffects
    {
        public const int SampleRate = AudioMixer.SampleRate;
        const float TargetPeak = 0.8f;

        /// <summary>The laser: a bright buzzing saw that snaps down onto A5 and crackles as it fades (0.25 s, mono).</summary>
        public static AudioClip Zap() => AudioClip.Create("Zap", ZapSamples(880.0, 0.25f, 0x2A9D11E7u), 1, SampleRate);

        static float[] ZapSamples(double centreHz, float seconds, uint seed)
        {
            int n = (int)(seconds * SampleRate);
            var s = new float[n];
            double phase = 0, phaseSub = 0, buzz = 0;
            uint noise = seed;
            var tone = new OnePoleLowPass(0f, SampleRate);
            var tone2 = new OnePoleLowPass(0f, SampleRate);
            var crackleTone = new OnePoleLowPass(5000f, SampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Drops two octaves' worth of "pew" onto the note in a few milliseconds, then holds it, so the ear hears a pitch.
                double f = centreHz * (1.0 + 2.0 * Math.Exp(-t / 0.012));
                // A fast wobble of the pitch is what makes it sound electric rather than like a flute.
                double wobble = 1.0 + 0.015 * Math.Sin(2.0 * Math.PI * buzz);
                buzz += 70.0 / SampleRate;
                double dt = f * wobble / SampleRate;
                double x = BandLimited.Saw(phase, dt) * 0.7 + BandLimited.Square(phaseSub, dt * 0.5, 0.5) * 0.35;
                phase += dt;
                if (phase >= 1.0) phase -= 1.0;
                phaseSub += dt * 0.5;
                if (phaseSub >= 1.0) phaseSub -= 1.0;
                if ((i & 15) == 0)
                {
                    // Bright at the snap, darkening as it dies away.
                    float cut = (float)(2400.0 + 9000.0 * Math.Exp(-t / 0.07));
                    tone.SetCutoff(cut, SampleRate);
                    tone2.SetCutoff(cut, SampleRate);
                }
                x = tone2.Process(tone.Process((float)x));
                double crackle = crackleTone.Process(ToneSynth.Noise(ref noise)) * Math.Exp(-t / 0.02) * 0.45;
                double envelope = Math.Exp(-t / 0.075);
                s[i] = (float)((x + crackle) * envelope);
            }
            Edges(s, 0.0008f, 0.03f);
            ToneSynth.Normalize(s, TargetPeak);
            return s;
        }

        /// <summary>A glassy two-note chime, E6 then B6, ringing like a small bell (0.45 s, mono).</summary>
        public static AudioClip GoodPassed()
        {
            float[] s = ChimeSamples(0.45f);
            ToneSynth.Normalize(s, TargetPeak);
            return AudioClip.Create("Good", s, 1, SampleRate);
        }

        static float[] ChimeSamples(float seconds)
        {
            var s = new float[(int)(seconds * SampleRate)];
            AddBell(s, 0, ToneSynth.MidiToFrequency(88), 0.16, 1f);
            AddBell(s, (int)(0.07 * SampleRate), ToneSynth.MidiToFrequency(95), 0.14, 0.8f);
            Edges(s, 0.001f, 0.04f);
            return s;
        }

        /// <summary>
        /// A bell: the note, its octave and its twelfth (whole-number partials, so it stays in tune when
        /// re-pitched), the upper partials dying faster, and a faint metallic partial on the strike.
        /// </summary>
        static void AddBell(float[] s, int at, double hz, double decay, float level)
        {
            for (int i = at; i < s.Length; i++)
            {
                double t = (double)(i - at) / SampleRate;
                double w = 2.0 * Math.PI * hz * t;
                double attack = t < 0.002 ? t / 0.002 : 1.0;
                double x = Math.Sin(w) * Math.Exp(-t / decay)
                         + 0.35 * Math.Sin(2.0 * w) * Math.Exp(-t / (decay * 0.5))
                         + 0.12 * Math.Sin(3.0 * w) * Math.Exp(-t / (decay * 0.3))
                         + 0.08 * Math.Sin(4.2 * w) * Math.Exp(-t / 0.015);
                s[i] += (float)(x * attack * level);
            }
        }

        /// <summary>
        /// The mistake: a low, rounded two-step "bwomp" that falls a tritone, over a soft thud. Filtered well
        /// below the music's lead so it is unmistakable without being harsh (0.5 s, mono).
        /// </summary>
        public static AudioClip LostLife()
        {
            int n = (int)(0.5 * SampleRate);
            var s = new float[n];
            double phase = 0, phase2 = 0, thudPhase = 0;
            var low = new OnePoleLowPass(0f, SampleRate);
            var low2 = new OnePoleLowPass(0f, SampleRate);
            double first = ToneSynth.MidiToFrequency(50), second = ToneSynth.MidiToFrequency(44);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                // Two notes with a quick slide between them, the second sagging a little as it fades.
                double glide = 1.0 / (1.0 + Math.Exp(-(t - 0.17) / 0.012));
                double f = first + (second * (1.0 - 0.04 * Math.Max(0.0, t - 0.17)) - first) * glide;
                double dt = f / SampleRate;
                double x = BandLimited.Square(phase, dt, 0.5) * 0.6 + BandLimited.Saw(phase2, dt * 1.006) * 0.4;
                phase += dt;
                if (phase >= 1.0) phase -= 1.0;
                phase2 += dt * 1.006;
                if (phase2 >= 1.0) phase2 -= 1.0;
                if ((i & 15) == 0)
                {
                    // Each note opens a little and closes, a muted "wah" rather than a raw buzz; the opening
                    // takes a few milliseconds, since a filter thrown open at once splashes across the band.
                    double into = t < 0.17 ? t : t - 0.17;
                    float cut = (float)(700.0 + 1300.0 * (1.0 - Math.Exp(-into / 0.004)) * Math.Exp(-into / 0.06));
                    low.SetCutoff(cut, SampleRate);
                    low2.SetCutoff(cut, SampleRate);
                }
                x = low2.Process(low.Process((float)x));
                // Continuous at the second note, where a step in level would click.
                double level = t < 0.17 ? 1.0 : Math.Exp(-(t - 0.17) / 0.16);
                double thudF = 40.0 + 90.0 * Math.Exp(-t / 0.03);
                double thud = Math.Sin(2.0 * Math.PI * thudPhase) * Math.Exp(-t / 0.09);
                thudPhase += thudF / SampleRate;
                s[i] = (float)(x * level * 0.8 + thud * 0.7);
            }
            Edges(s, 0.002f, 0.06f);
            ToneSynth.Normalize(s, TargetPeak);
            return AudioClip.Create("Lost Life", s, 1, SampleRate);
        }

        /// <summary>A soft falling blip, E5 to A4: the game holds its breath (0.16 s, mono).</summary>
        public static AudioClip Pause() => AudioClip.Create("Pause", Blip(76, 69), 1, SampleRate);

        /// <summary>The pause blip turned round, A4 up to E5: back to work (0.16 s, mono).</summary>
        public static AudioClip Unpause() => AudioClip.Create("Unpause", Blip(69, 76), 1, SampleRate);

        /// <summary>Two short round notes (a sine with a little triangle for body) a sixteenth apart.</summary>
        static float[] Blip(int fromMidi, int toMidi)
        {
            int n = (int)(0.16 * SampleRate);
            var s = new float[n];
            int second = (int)(0.06 * SampleRate);
            AddSoftNote(s, 0, ToneSynth.MidiToFrequency(fromMidi), 0.05, 1f);
            AddSoftNote(s, second, ToneSynth.MidiToFrequency(toMidi), 0.035, 0.9f);
            Edges(s, 0.001f, 0.03f);
            ToneSynth.Normalize(s, 0.6f);
            return s;
        }

        static void AddSoftNote(float[] s, int at, double hz, double decay, float level)
        {
            double phase = 0;
            for (int i = at; i < s.Length; i++)
            {
                double t = (double)(i - at) / SampleRate;
                double attack = t < 0.003 ? t / 0.003 : 1.0;
                double x = Math.Sin(2.0 * Math.PI * phase) * 0.8 + ToneSynth.Triangle(phase) * 0.25;
                phase += hz / SampleRate;
                if (phase >= 1.0) phase -= 1.0;
                s[i] += (float)(x * attack * Math.Exp(-t / decay) * level);
            }
        }

        /// <summary>A bright rising arpeggio, C6 E6 G6 C7, with a sparkle an octave up on the last note (0.6 s, mono).</summary>
        public static AudioClip ExtraLife()
        {
            var voice = new SynthVoice
            {
                wave = Waveform.Square,
                duty = 0.25f,
                wave2 = Waveform.Sine,
                level2 = 0.6f,
                interval2 = 12f,
                envelope = new Adsr(0.002f, 0.09f, 0.35f, 0.05f),
                cutoff = 3500f,
                cutoffBoost = 3000f,
                cutoffDecay = 0.04f,
            };
            int n = (int)(0.6 * SampleRate);
            var s = new float[n];
            int[] notes = { 72, 76, 79, 84 };
            int step = (int)(0.065 * SampleRate);
            for (int k = 0; k < notes.Length; k++)
            {
                bool last = k == notes.Length - 1;
                int gate = last ? (int)(0.3 * SampleRate) : (int)(0.06 * SampleRate);
                ToneSynth.AddInto(s, voice.Note(notes[k], gate), k * step, last ? 1f : 0.8f);
            }
            AddBell(s, 3 * step, ToneSynth.MidiToFrequency(96), 0.12, 0.35f);
            // The held last note fades to nothing by the end instead of being cut.
            int fadeFrom = (int)(0.42 * SampleRate);
            for (int i = fadeFrom; i < n; i++) s[i] *= (float)(n - i) / (n - fadeFrom);
            Edges(s, 0.001f, 0.02f);
            ToneSynth.Normalize(s, TargetPeak);
            return AudioClip.Create("Extra Life", s, 1, SampleRate);
        }

        /// <summary>The settings screen's effects sample: a zap and, a moment later, the chime it earns (0.6 s, mono).</summary>
        public static AudioClip SfxSample()
        {
            int n = (int)(0.6 * SampleRate);
            var s = new float[n];
            ToneSynth.AddInto(s, ZapSamples(880.0, 0.25f, 0x51A7E5EDu), 0, 1f);
            ToneSynth.AddInto(s, ChimeSamples(0.42f), (int)(0.17 * SampleRate), 0.55f);
            Edges(s, 0.0008f, 0.02f);
            ToneSynth.Normalize(s, TargetPeak);
            return AudioClip.Create("SFX Sample", s, 1, SampleRate);
        }

        /// <summary>Ramps the first and last moments of a sound from and to zero.</summary>
        static void Edges(float[] s, float fadeInSeconds, float fadeOutSeconds)
        {
            int fadeIn = Math.Max(1, (int)(fadeInSeconds * SampleRate));
            int fadeOut = Math.Max(1, (int)(fadeOutSeconds * SampleRate));
            for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= (float)i / fadeIn;
            int from = Math.Max(0, s.Length - fadeOut);
            for (int i = from; i < s.Length; i++) s[i] *= (float)(s.Length - 1 - i) / fadeOut;
        }
    }
}
