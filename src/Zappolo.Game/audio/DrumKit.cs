using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The drum machine: each hit rendered once from sine sweeps and filtered noise, then laid into the
    /// tune as many times as the pattern asks. Every hit starts from silence and ends at silence, so a hit
    /// on the loop's first beat cannot click.
    /// </summary>
    public sealed class DrumKit
    {
        public const int SampleRate = AudioMixer.SampleRate;

        public readonly float[] kick;
        public readonly float[] snare;
        public readonly float[] closedHat;
        public readonly float[] openHat;

        public DrumKit()
        {
            kick = Kick();
            snare = Snare(0x5EED1234u);
            closedHat = Hat(0.05f, 0.011f, 0xC0FFEE11u);
            openHat = Hat(0.22f, 0.06f, 0xBADA55E5u);
        }

        static int Samples(float seconds) => (int)(seconds * SampleRate);

        /// <summary>A sine that drops from a knock to a low thump, with a little noise on the front for the beater.</summary>
        static float[] Kick()
        {
            int n = Samples(0.38f);
            var s = new float[n];
            double phase = 0;
            uint noise = 0x12345678u;
            var click = new OnePoleLowPass(3000f, SampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                double f = 47.0 + 135.0 * Math.Exp(-t / 0.028);
                double body = Math.Sin(2.0 * Math.PI * phase) * Math.Exp(-t / 0.16);
                phase += f / SampleRate;
                double beater = click.Process(ToneSynth.Noise(ref noise)) * Math.Exp(-t / 0.0025) * 0.5;
                // A little saturation rounds the sweep into a punchier shape without adding fizz.
                s[i] = (float)Math.Tanh(1.6 * (body + beater)) / 0.9217f;
            }
            FadeOut(s, Samples(0.02f));
            return s;
        }

        /// <summary>A short tuned body under a burst of band-limited noise.</summary>
        static float[] Snare(uint seed)
        {
            int n = Samples(0.24f);
            var s = new float[n];
            uint noise = seed;
            var low = new OnePoleLowPass(900f, SampleRate);
            var top1 = new OnePoleLowPass(6500f, SampleRate);
            var top2 = new OnePoleLowPass(6500f, SampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                double body = Math.Sin(2.0 * Math.PI * 185.0 * t) * Math.Exp(-t / 0.045) * 0.55
                            + Math.Sin(2.0 * Math.PI * 330.0 * t) * Math.Exp(-t / 0.025) * 0.25;
                float w = ToneSynth.Noise(ref noise);
                // Noise minus its lows, then with its harshest highs rolled off: the snare wires.
                float band = top2.Process(top1.Process(w - low.Process(w)));
                double wires = band * Math.Exp(-t / 0.065) * 0.9;
                double attack = t < 0.0015 ? t / 0.0015 : 1.0;
                s[i] = (float)((body + wires) * attack);
            }
            FadeOut(s, Samples(0.02f));
            return s;
        }

        /// <summary>High-passed noise with a quick decay: a closed hat, or with a longer decay an open one.</summary>
        static float[] Hat(float seconds, float decay, uint seed)
        {
            int n = Samples(seconds);
            var s = new float[n];
            uint noise = seed;
            var low = new OnePoleLowPass(7000f, SampleRate);
            var low2 = new OnePoleLowPass(7000f, SampleRate);
            var top = new OnePoleLowPass(14000f, SampleRate);
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / SampleRate;
                float w = ToneSynth.Noise(ref noise);
                float high = w - low2.Process(low.Process(w));
                double attack = t < 0.0008 ? t / 0.0008 : 1.0;
                s[i] = (float)(top.Process(high) * Math.Exp(-t / decay) * attack);
            }
            FadeOut(s, Samples(0.01f));
            return s;
        }

        static void FadeOut(float[] s, int samples)
        {
            int from = Math.Max(0, s.Length - samples);
            for (int i = from; i < s.Length; i++) s[i] *= (float)(s.Length - 1 - i) / samples;
        }
    }
}
