using System;
using System.Threading.Tasks;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The house advertisements' jingles: one short tune per game, each with its own instruments, so the
    /// ad sounds like the other game and not like this one. Pure computation, rendered once on a worker
    /// when the network starts; a jingle that is not ready yet when its card opens is simply not played.
    /// </summary>
    public static class HouseAdJingles
    {
        public const int Count = 3;
        const int Rate = AudioMixer.SampleRate;
        const float TargetPeak = 0.7f;

        static readonly AudioClip[] clips = new AudioClip[Count];
        static Task rendering;
        static readonly object gate = new object();

        /// <summary>The jingle, or null while it is still being made.</summary>
        public static AudioClip Get(int which) => which >= 0 && which < Count ? clips[which] : null;

        /// <summary>Starts making the jingles on a worker; later calls do nothing. The clips are pure data, kept for the process.</summary>
        public static void Prepare()
        {
            lock (gate)
            {
                if (rendering != null) return;
                rendering = Task.Run(() =>
                {
                    for (int i = 0; i < Count; i++) clips[i] = Compose(i);
                });
            }
        }

        /// <summary>Blocks until the jingles exist, for tools and tests.</summary>
        public static bool Wait(int milliseconds)
        {
            Prepare();
            Task t;
            lock (gate) t = rendering;
            return t.Wait(milliseconds) && clips[Count - 1] != null;
        }

        public static AudioClip Compose(int which)
        {
            switch (which)
            {
                case 0: return AudioClip.Create("Jingle Sushi", Sushi(), 1, Rate);
                case 1: return AudioClip.Create("Jingle Donut", Donut(), 1, Rate);
                default: return AudioClip.Create("Jingle Taco", Taco(), 1, Rate);
            }
        }

        static int At(double seconds) => (int)(seconds * Rate);

        /// <summary>A plucked koto-like pentatonic run up and a shimmering final fifth (about 1.9 s).</summary>
        static float[] Sushi()
        {
            var s = new float[At(1.9)];
            var pluck = new SynthVoice
            {
                wave = Waveform.Triangle, wave2 = Waveform.Square, level2 = 0.25f, interval2 = 12f, duty2 = 0.25f,
                envelope = new Adsr(0.002f, 0.18f, 0.15f, 0.12f), cutoff = 1800f, cutoffBoost = 5000f, cutoffDecay = 0.08f,
            };
            int[] run = { 69, 72, 74, 76, 79, 81, 84 };
            double step = 0.11;
            for (int i = 0; i < run.Length; i++) Add(s, pluck.Note(run[i], At(0.09)), At(i * step), 0.8f);
            var bell = new SynthVoice { wave = Waveform.Sine, level2 = 0.3f, interval2 = 12.05f, envelope = new Adsr(0.004f, 0.5f, 0.3f, 0.5f), vibratoDepth = 0.15f, vibratoDelay = 0.1f };
            double end = run.Length * step + 0.05;
            Add(s, bell.Note(81, At(0.6)), At(end), 0.6f);
            Add(s, bell.Note(88, At(0.6)), At(end + 0.02), 0.45f);
            var bass = new SynthVoice { wave = Waveform.Sine, envelope = new Adsr(0.005f, 0.2f, 0.6f, 0.2f) };
            Add(s, bass.Note(45, At(0.35)), 0, 0.5f);
            Add(s, bass.Note(52, At(0.6)), At(end), 0.5f);
            return Finish(s);
        }

        /// <summary>A bouncy saw lead over an octave bass that swings up to a bright major chord (about 1.8 s).</summary>
        static float[] Donut()
        {
            var s = new float[At(1.8)];
            var lead = new SynthVoice
            {
                wave = Waveform.Saw, wave2 = Waveform.Saw, level2 = 0.6f, interval2 = 0.12f,
                envelope = new Adsr(0.01f, 0.1f, 0.6f, 0.08f), cutoff = 2200f, cutoffBoost = 2500f, cutoffDecay = 0.12f,
                vibratoDepth = 0.3f, vibratoDelay = 0.12f,
            };
            (int note, double at, double len)[] tune = { (67, 0, 0.12), (71, 0.18, 0.12), (74, 0.3, 0.12), (79, 0.48, 0.2), (78, 0.72, 0.1), (79, 0.84, 0.1), (83, 0.96, 0.5) };
            foreach (var n in tune) Add(s, lead.Note(n.note, At(n.len)), At(n.at), 0.45f);
            var bass = new SynthVoice { wave = Waveform.Square, duty = 0.5f, envelope = new Adsr(0.003f, 0.08f, 0.5f, 0.06f), cutoff = 600f, cutoffBoost = 1200f };
            for (int i = 0; i < 4; i++) Add(s, bass.Note(i % 2 == 0 ? 43 : 55, At(0.1)), At(i * 0.24), 0.5f);
            var pad = new SynthVoice { wave = Waveform.Square, duty = 0.3f, envelope = new Adsr(0.02f, 0.2f, 0.5f, 0.35f), cutoff = 1500f };
            Add(s, pad.Note(71, At(0.5)), At(0.96), 0.18f);
            Add(s, pad.Note(74, At(0.5)), At(0.96), 0.18f);
            Add(s, bass.Note(43, At(0.5)), At(0.96), 0.55f);
            // Two "sprinkle" blips on top.
            var blip = new SynthVoice { wave = Waveform.Sine, envelope = new Adsr(0.001f, 0.05f, 0f, 0.03f) };
            Add(s, blip.Note(95, At(0.04)), At(1.1), 0.35f);
            Add(s, blip.Note(98, At(0.04)), At(1.2), 0.3f);
            return Finish(s);
        }

        /// <summary>Marimba steps that climb like a stack, a wobble, and a brassy landing chord (about 1.9 s).</summary>
        static float[] Taco()
        {
            var s = new float[At(1.9)];
            int[] steps = { 62, 66, 69, 74, 69, 74, 78 };
            double at = 0;
            for (int i = 0; i < steps.Length; i++)
            {
                AddMarimba(s, At(at), ToneSynth.MidiToFrequency(steps[i]), 0.8f);
                at += i == 3 ? 0.2 : 0.12;
            }
            var brass = new SynthVoice
            {
                wave = Waveform.Saw, wave2 = Waveform.Square, level2 = 0.4f, interval2 = -12f,
                envelope = new Adsr(0.03f, 0.15f, 0.7f, 0.25f), cutoff = 900f, cutoffBoost = 2600f, cutoffDecay = 0.18f, vibratoDepth = 0.2f,
            };
            double land = at + 0.06;
            Add(s, brass.Note(62, At(0.5)), At(land), 0.3f);
            Add(s, brass.Note(66, At(0.5)), At(land), 0.25f);
            Add(s, brass.Note(69, At(0.5)), At(land), 0.25f);
            var bass = new SynthVoice { wave = Waveform.Triangle, envelope = new Adsr(0.004f, 0.15f, 0.6f, 0.15f) };
            Add(s, bass.Note(38, At(0.2)), 0, 0.7f);
            Add(s, bass.Note(45, At(0.2)), At(0.48), 0.7f);
            Add(s, bass.Note(38, At(0.5)), At(land), 0.8f);
            return Finish(s);
        }

        /// <summary>A struck bar: the note and its characteristic fourth partial, both dying fast.</summary>
        static void AddMarimba(float[] s, int start, double hz, float level)
        {
            int n = Math.Min(s.Length - start, At(0.45));
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                double attack = t < 0.0015 ? t / 0.0015 : 1.0;
                double x = Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / 0.12)
                         + 0.3 * Math.Sin(2 * Math.PI * hz * 4.0 * t) * Math.Exp(-t / 0.025);
                s[start + i] += (float)(x * attack * level);
            }
        }

        static void Add(float[] into, float[] note, int at, float gain)
        {
            int n = Math.Min(note.Length, into.Length - at);
            for (int i = 0; i < n; i++) into[at + i] += note[i] * gain;
        }

        /// <summary>Fades both ends to silence and sets the peak, so the jingle cannot click.</summary>
        static float[] Finish(float[] s)
        {
            int fadeIn = At(0.002), fadeOut = At(0.12);
            for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= (float)i / fadeIn;
            for (int i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= (float)i / fadeOut;
            ToneSynth.Normalize(s, TargetPeak);
            return s;
        }
    }
}
