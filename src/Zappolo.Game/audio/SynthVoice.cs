using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// One instrument of the synthesised band: up to two oscillators (the second detuned for width, or an
    /// octave down for weight), a two-pole low-pass whose cutoff opens at each note's start and closes
    /// (the "pluck" of a bass or an arpeggio), an envelope, and vibrato that fades in on long notes.
    /// Each distinct note (pitch and held length) is rendered once and kept, so a tune that repeats
    /// itself costs no more than its distinct notes.
    /// </summary>
    public sealed class SynthVoice
    {
        public const int SampleRate = AudioMixer.SampleRate;

        public Waveform wave = Waveform.Square;
        /// <summary>High fraction of a square's cycle.</summary>
        public float duty = 0.5f;
        public Waveform wave2 = Waveform.Sine;
        /// <summary>Level of the second oscillator (0: none).</summary>
        public float level2;
        /// <summary>The second oscillator's pitch offset in semitones (−12: an octave down; 0.08: a slight detune).</summary>
        public float interval2;
        public float duty2 = 0.5f;
        public Adsr envelope = new Adsr(0.005f, 0.1f, 0.7f, 0.05f);
        /// <summary>Resting cutoff of the low-pass in Hz (0: no filter).</summary>
        public float cutoff;
        /// <summary>Extra cutoff in Hz at the start of each note, dying away over <see cref="cutoffDecay"/> seconds.</summary>
        public float cutoffBoost;
        public float cutoffDecay = 0.1f;
        /// <summary>Vibrato depth in semitones, its rate in Hz, and the seconds before it starts to fade in.</summary>
        public float vibratoDepth, vibratoRate = 5.5f, vibratoDelay = 0.2f;
        /// <summary>Added to each rendered note as-is; the final mix sets the level.</summary>
        public float gain = 1f;

        readonly Dictionary<long, float[]> notes = new Dictionary<long, float[]>();

        /// <summary>Distinct notes rendered so far.</summary>
        public int renderedNotes => notes.Count;

        /// <summary>A note held for <paramref name="gateSamples"/> and then released; the buffer includes the release.</summary>
        public float[] Note(int midi, int gateSamples)
        {
            if (gateSamples < 1) gateSamples = 1;
            long key = ((long)midi << 32) | (uint)gateSamples;
            if (!notes.TryGetValue(key, out float[] buffer))
            {
                buffer = Render(midi, gateSamples);
                notes.Add(key, buffer);
            }
            return buffer;
        }

        float[] Render(int midi, int gateSamples)
        {
            int releaseSamples = (int)Math.Ceiling(envelope.release * SampleRate);
            int n = gateSamples + releaseSamples + 1;
            var output = new float[n];
            double gateSeconds = (double)gateSamples / SampleRate;
            double baseStep = ToneSynth.MidiToFrequency(midi) / SampleRate;
            double step2 = baseStep * Math.Pow(2.0, interval2 / 12.0);
            // Pulse waves carry a constant offset unless the duty is one half; taken off so the envelope does not thump.
            float offset1 = wave == Waveform.Square ? 2f * duty - 1f : 0f;
            float offset2 = wave2 == Waveform.Square ? 2f * duty2 - 1f : 0f;
            // Starting the second oscillator a quarter cycle on keeps two unison oscillators from adding into one spike.
            double phase1 = 0.0, phase2 = level2 > 0f && Math.Abs(interval2) < 1f ? 0.25 : 0.0;
            var low1 = new OnePoleLowPass(0f, SampleRate);
            var low2 = new OnePoleLowPass(0f, SampleRate);
            bool filtered = cutoff > 0f;
            if (filtered) { low1.SetCutoff(cutoff + cutoffBoost, SampleRate); low2.SetCutoff(cutoff + cutoffBoost, SampleRate); }
            const double Ln2Over12 = 0.057762265046662105;
            double vibratoOmega = 2.0 * Math.PI * vibratoRate / SampleRate;
            int vibratoStart = (int)(vibratoDelay * SampleRate);
            int vibratoFade = (int)(0.25 * SampleRate);
            float decayPerSample = cutoffDecay > 0f ? (float)Math.Exp(-1.0 / (cutoffDecay * SampleRate)) : 0f;
            float boost = cutoffBoost;

            for (int i = 0; i < n; i++)
            {
                double bend = 1.0;
                if (vibratoDepth > 0f && i > vibratoStart)
                {
                    int into = i - vibratoStart;
                    double fade = into < vibratoFade ? (double)into / vibratoFade : 1.0;
                    // A fraction of a semitone is close enough to linear in frequency.
                    bend = 1.0 + vibratoDepth * Ln2Over12 * fade * Math.Sin(vibratoOmega * into);
                }
                double dt1 = baseStep * bend, dt2 = step2 * bend;
                float x = Oscillate(wave, phase1, dt1, duty) - offset1;
                if (level2 > 0f) x += level2 * (Oscillate(wave2, phase2, dt2, duty2) - offset2);
                phase1 += dt1;
                if (phase1 >= 1.0) phase1 -= 1.0;
                phase2 += dt2;
                if (phase2 >= 1.0) phase2 -= 1.0;

                if (filtered)
                {
                    // The cutoff glides, so its coefficient only needs refreshing every few samples.
                    if (boost > 1f && (i & 15) == 0)
                    {
                        boost *= MathF.Pow(decayPerSample, 16f);
                        low1.SetCutoff(cutoff + boost, SampleRate);
                        low2.SetCutoff(cutoff + boost, SampleRate);
                    }
                    x = low2.Process(low1.Process(x));
                }
                output[i] = x * envelope.Level((double)i / SampleRate, gateSeconds) * gain;
            }
            return output;
        }

        static float Oscillate(Waveform w, double phase, double dt, float duty)
        {
            switch (w)
            {
                case Waveform.Square: return BandLimited.Square(phase, dt, duty);
                case Waveform.Saw: return BandLimited.Saw(phase, dt);
                case Waveform.Triangle: return ToneSynth.Triangle(phase);
                default: return (float)Math.Sin(2.0 * Math.PI * phase);
            }
        }
    }
}
