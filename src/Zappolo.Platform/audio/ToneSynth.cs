using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// Building blocks for making sound effects and music in code: oscillators, noise, note names, tones
    /// with envelopes and pitch sweeps, a low-pass, and mixing tracks into clips. Everything here is pure
    /// (noise takes its state by reference), so music can be rendered on a worker thread at start-up.
    /// Phases are in cycles: 0.25 is a quarter of the way through a period, and any value wraps.
    /// </summary>
    public static class ToneSynth
    {
        public const int SampleRate = AudioMixer.SampleRate;

        // ---- oscillators ----------------------------------------------------------------------------

        static double Wrap(double phase) => phase - Math.Floor(phase);

        public static float Sine(double phase) => (float)Math.Sin(2.0 * Math.PI * Wrap(phase));

        /// <summary>+1 for the first <paramref name="duty"/> of each cycle, −1 for the rest.</summary>
        public static float Square(double phase, float duty = 0.5f) => Wrap(phase) < duty ? 1f : -1f;

        /// <summary>Rises from −1 to 1 over each cycle.</summary>
        public static float Saw(double phase) => (float)(2.0 * Wrap(phase) - 1.0);

        /// <summary>−1 at the start of each cycle, 1 halfway, −1 again at its end.</summary>
        public static float Triangle(double phase)
        {
            double p = Wrap(phase);
            return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
        }

        /// <summary>White noise in [−1, 1) from an xorshift state (any non-zero start; it is updated).</summary>
        public static float Noise(ref uint state)
        {
            uint x = state == 0 ? 0x9E3779B9u : state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            state = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>One sample of a waveform at a phase; noise ignores the phase and advances its state.</summary>
        public static float Oscillator(Waveform wave, double phase, ref uint noiseState, float duty = 0.5f)
        {
            switch (wave)
            {
                case Waveform.Square: return Square(phase, duty);
                case Waveform.Saw: return Saw(phase);
                case Waveform.Triangle: return Triangle(phase);
                case Waveform.Noise: return Noise(ref noiseState);
                default: return Sine(phase);
            }
        }

        // ---- pitch ------------------------------------------------------------------------------------

        /// <summary>Equal temperament with A4 (note 69) at 440 Hz; fractions bend between notes.</summary>
        public static double MidiToFrequency(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

        /// <summary>Reads a note name such as "A4", "C#5", "Eb3" or "C-1" (middle C is C4 = 60).</summary>
        public static bool TryParseNote(string note, out int midiNote)
        {
            midiNote = 0;
            if (string.IsNullOrEmpty(note)) return false;
            int i = 0;
            int semitone;
            switch (char.ToUpperInvariant(note[i++]))
            {
                case 'C': semitone = 0; break;
                case 'D': semitone = 2; break;
                case 'E': semitone = 4; break;
                case 'F': semitone = 5; break;
                case 'G': semitone = 7; break;
                case 'A': semitone = 9; break;
                case 'B': semitone = 11; break;
                default: return false;
            }
            while (i < note.Length && (note[i] == '#' || note[i] == 'b'))
            {
                semitone += note[i] == '#' ? 1 : -1;
                i++;
            }
            bool negative = false;
            if (i < note.Length && note[i] == '-') { negative = true; i++; }
            if (i >= note.Length) return false;
            int octave = 0;
            for (; i < note.Length; i++)
            {
                char c = note[i];
                if (c < '0' || c > '9') return false;
                octave = octave * 10 + (c - '0');
                if (octave > 20) return false;
            }
            if (negative) octave = -octave;
            midiNote = (octave + 1) * 12 + semitone;
            return true;
        }

        public static int NoteToMidi(string note)
        {
            if (!TryParseNote(note, out int m)) throw new FormatException("Not a note name: " + note);
            return m;
        }

        /// <summary>The frequency in Hz of a note name ("A4" is 440).</summary>
        public static double NoteToFrequency(string note) => MidiToFrequency(NoteToMidi(note));

        // ---- rendering ----------------------------------------------------------------------------------

        public static int SecondsToSamples(double seconds, int sampleRate = SampleRate)
            => seconds > 0 ? (int)Math.Round(seconds * sampleRate) : 0;

        /// <summary>Mono samples of the given length; <paramref name="sampleAt"/> gets each sample's index.</summary>
        public static float[] Render(float seconds, Func<int, float> sampleAt, int sampleRate = SampleRate)
        {
            if (sampleAt == null) throw new ArgumentNullException(nameof(sampleAt));
            var samples = new float[SecondsToSamples(seconds, sampleRate)];
            for (int i = 0; i < samples.Length; i++) samples[i] = sampleAt(i);
            return samples;
        }

        /// <summary>A mono clip made by <see cref="Render"/>.</summary>
        public static AudioClip RenderClip(string name, float seconds, Func<int, float> sampleAt, int sampleRate = SampleRate)
            => AudioClip.Create(name, Render(seconds, sampleAt, sampleRate), 1, sampleRate);

        /// <summary>
        /// A note: a waveform at a steady frequency under an envelope. The note is held for
        /// <paramref name="seconds"/> minus the envelope's release, so the result is exactly that long.
        /// </summary>
        public static float[] Tone(Waveform wave, double frequency, float seconds, Adsr envelope, float volume = 1f,
                                   int sampleRate = SampleRate, float duty = 0.5f, uint noiseSeed = 1)
            => Sweep(wave, frequency, frequency, seconds, envelope, volume, sampleRate, duty, noiseSeed);

        /// <summary>
        /// Like <see cref="Tone"/>, with the pitch gliding exponentially (evenly in musical steps) from
        /// <paramref name="fromHz"/> to <paramref name="toHz"/> over the whole sound: zaps, drops and risers.
        /// </summary>
        public static float[] Sweep(Waveform wave, double fromHz, double toHz, float seconds, Adsr envelope, float volume = 1f,
                                    int sampleRate = SampleRate, float duty = 0.5f, uint noiseSeed = 1)
        {
            if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
            int n = SecondsToSamples(seconds, sampleRate);
            var samples = new float[n];
            double gate = Math.Max(0.0, seconds - envelope.release);
            bool glide = fromHz != toHz && fromHz > 0 && toHz > 0;
            double ratio = glide ? Math.Log(toHz / fromHz) : 0;
            double phase = 0;
            uint noise = noiseSeed;
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / sampleRate;
                samples[i] = Oscillator(wave, phase, ref noise, duty) * envelope.Level(t, gate) * volume;
                double f = glide ? fromHz * Math.Exp(ratio * i / n) : fromHz;
                // The phase accumulates, so a changing pitch never jumps mid-cycle.
                phase = Wrap(phase + f / sampleRate);
            }
            return samples;
        }

        /// <summary>Filters samples in place with a <see cref="OnePoleLowPass"/>.</summary>
        public static void LowPass(float[] samples, float cutoffHz, int sampleRate = SampleRate)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            var f = new OnePoleLowPass(cutoffHz, sampleRate);
            for (int i = 0; i < samples.Length; i++) samples[i] = f.Process(samples[i]);
        }

        /// <summary>Adds a sound into a track starting at a sample index; what falls outside the track is dropped.</summary>
        public static void AddInto(float[] track, float[] sound, int atSample, float gain = 1f)
        {
            if (track == null) throw new ArgumentNullException(nameof(track));
            if (sound == null) return;
            int from = Math.Max(0, -atSample);
            int to = Math.Min(sound.Length, track.Length - atSample);
            for (int i = from; i < to; i++) track[atSample + i] += sound[i] * gain;
        }

        /// <summary>The largest absolute sample.</summary>
        public static float Peak(float[] samples)
        {
            float peak = 0f;
            if (samples == null) return peak;
            for (int i = 0; i < samples.Length; i++)
            {
                float a = Math.Abs(samples[i]);
                if (a > peak) peak = a;
            }
            return peak;
        }

        /// <summary>Scales samples in place so the peak is <paramref name="peak"/> (silence stays silent).</summary>
        public static void Normalize(float[] samples, float peak = 0.9f)
        {
            float p = Peak(samples);
            if (p <= 0f) return;
            float k = peak / p;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }

        /// <summary>
        /// Sums mono tracks (each times its gain; null gains: all 1) into a mono clip as long as the longest
        /// track. When the sum peaks above <paramref name="maxPeak"/> the whole clip is scaled down to it.
        /// </summary>
        public static AudioClip MixToClip(string name, float[][] tracks, float[] gains = null, int sampleRate = SampleRate, float maxPeak = 1f)
        {
            float[] mix = new float[LongestTrack(tracks)];
            for (int t = 0; t < tracks.Length; t++) AddInto(mix, tracks[t], 0, GainOf(gains, t));
            LimitPeak(mix, maxPeak);
            return AudioClip.Create(name, mix, 1, sampleRate);
        }

        /// <summary>
        /// Like <see cref="MixToClip"/> into a stereo clip, each track placed by its pan (−1 left, 0 centre,
        /// 1 right; null pans: all centre) at equal power, so panning does not change loudness.
        /// </summary>
        public static AudioClip MixToStereoClip(string name, float[][] tracks, float[] gains = null, float[] pans = null,
                                                int sampleRate = SampleRate, float maxPeak = 1f)
        {
            int frames = LongestTrack(tracks);
            float[] mix = new float[frames * 2];
            for (int t = 0; t < tracks.Length; t++)
            {
                float[] src = tracks[t];
                if (src == null) continue;
                float pan = pans != null && t < pans.Length ? Math.Clamp(pans[t], -1f, 1f) : 0f;
                double angle = (pan + 1.0) * Math.PI / 4.0;
                // Centre gives cos = sin = 0.707 per side; scale so a centred track keeps its mono level.
                float g = GainOf(gains, t) * 1.41421356f;
                float gl = (float)Math.Cos(angle) * g, gr = (float)Math.Sin(angle) * g;
                for (int i = 0; i < src.Length; i++)
                {
                    mix[2 * i] += src[i] * gl;
                    mix[2 * i + 1] += src[i] * gr;
                }
            }
            LimitPeak(mix, maxPeak);
            return AudioClip.Create(name, mix, 2, sampleRate);
        }

        static int LongestTrack(float[][] tracks)
        {
            if (tracks == null) throw new ArgumentNullException(nameof(tracks));
            int n = 0;
            for (int t = 0; t < tracks.Length; t++) if (tracks[t] != null && tracks[t].Length > n) n = tracks[t].Length;
            return n;
        }

        static float GainOf(float[] gains, int t) => gains != null && t < gains.Length ? gains[t] : 1f;

        static void LimitPeak(float[] mix, float maxPeak)
        {
            if (maxPeak > 0f && Peak(mix) > maxPeak) Normalize(mix, maxPeak);
        }
    }
}
