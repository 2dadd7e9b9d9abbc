using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// A sound in memory: interleaved samples in −1…1, mono or stereo, at any sample rate (the mixer
    /// resamples), held as floats or, for long music, as 16-bit integers at half the memory. A clip never changes once made, so one may be built on a worker thread (music synthesised
    /// at start-up) and handed to the main thread.
    /// </summary>
    public sealed class AudioClip
    {
        public readonly string name;
        /// <summary>Interleaved samples; the clip keeps the array it was given, so do not change it afterwards. Null for a 16-bit clip.</summary>
        public readonly float[] samples;
        /// <summary>Interleaved 16-bit samples (full scale ±<see cref="Pcm16FullScale"/>) of a clip made by <see cref="CreatePcm16"/>, else null.</summary>
        public readonly short[] pcm16;
        /// <summary>The 16-bit value of a sample of 1.</summary>
        public const float Pcm16FullScale = 32767f;
        /// <summary>1 (mono) or 2 (stereo, left first).</summary>
        public readonly int channels;
        /// <summary>Sample frames per second.</summary>
        public readonly int frequency;
        /// <summary>Sample frames (one value per channel each).</summary>
        public readonly int samplesPerChannel;

        AudioClip(string name, float[] samples, short[] pcm16, int channels, int frequency)
        {
            this.name = name;
            this.samples = samples;
            this.pcm16 = pcm16;
            this.channels = channels;
            this.frequency = frequency;
            samplesPerChannel = sampleCount / channels;
        }

        /// <summary>Interleaved values, all channels together.</summary>
        public int sampleCount => samples != null ? samples.Length : pcm16.Length;

        /// <summary>One interleaved value in −1…1, whichever way the clip holds it.</summary>
        public float SampleAt(int index) => samples != null ? samples[index] : pcm16[index] / Pcm16FullScale;

        /// <summary>A copy of every interleaved value as floats, for tools and checks.</summary>
        public float[] ToFloats()
        {
            var copy = new float[sampleCount];
            for (int i = 0; i < copy.Length; i++) copy[i] = SampleAt(i);
            return copy;
        }

        /// <summary>A 16-bit value for a sample, clamped to −1…1 and rounded to nearest.</summary>
        public static short ToPcm16(float x)
        {
            float c = x > 1f ? 1f : (x < -1f ? -1f : x);
            return (short)Math.Round(c * Pcm16FullScale);
        }

        /// <summary>Length in seconds.</summary>
        public float length => (float)((double)samplesPerChannel / frequency);

        /// <summary>A clip over the given samples (a trailing incomplete frame is ignored). Safe on any thread.</summary>
        public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo");
            if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive");
            return new AudioClip(name, samples, null, channels, frequency);
        }

        /// <summary>A clip over 16-bit samples (see <see cref="ToPcm16"/>): for long loops, where floats would double the memory for no audible gain.</summary>
        public static AudioClip CreatePcm16(string name, short[] samples, int channels, int frequency)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo");
            if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive");
            return new AudioClip(name, null, samples, channels, frequency);
        }

        public override string ToString() => name ?? "clip";
    }
}
