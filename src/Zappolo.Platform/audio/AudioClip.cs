using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// A sound in memory: interleaved float samples in −1…1, mono or stereo, at any sample rate (the mixer
    /// resamples). A clip never changes once made, so one may be built on a worker thread (music synthesised
    /// at start-up) and handed to the main thread.
    /// </summary>
    public sealed class AudioClip
    {
        public readonly string name;
        /// <summary>Interleaved samples; the clip keeps the array it was given, so do not change it afterwards.</summary>
        public readonly float[] samples;
        /// <summary>1 (mono) or 2 (stereo, left first).</summary>
        public readonly int channels;
        /// <summary>Sample frames per second.</summary>
        public readonly int frequency;
        /// <summary>Sample frames (one value per channel each).</summary>
        public readonly int samplesPerChannel;

        AudioClip(string name, float[] samples, int channels, int frequency)
        {
            this.name = name;
            this.samples = samples;
            this.channels = channels;
            this.frequency = frequency;
            samplesPerChannel = samples.Length / channels;
        }

        /// <summary>Length in seconds.</summary>
        public float length => (float)((double)samplesPerChannel / frequency);

        /// <summary>A clip over the given samples (a trailing incomplete frame is ignored). Safe on any thread.</summary>
        public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo");
            if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive");
            return new AudioClip(name, samples, channels, frequency);
        }

        public override string ToString() => name ?? "clip";
    }
}
