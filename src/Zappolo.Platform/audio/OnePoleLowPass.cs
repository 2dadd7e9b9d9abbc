using System;

namespace Zappolo.Platform
{
    /// <summary>A one-pole low-pass filter (6 dB per octave): cheap, smooth, good for taking the edge off square and noise.</summary>
    public struct OnePoleLowPass
    {
        float a;
        float y;

        public OnePoleLowPass(float cutoffHz, int sampleRate)
        {
            a = 0f;
            y = 0f;
            SetCutoff(cutoffHz, sampleRate);
        }

        /// <summary>Changes the cutoff, keeping the filter's state (for sweeps).</summary>
        public void SetCutoff(float cutoffHz, int sampleRate)
        {
            if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
            if (!(cutoffHz > 0f)) { a = 0f; return; }
            // The exact pole for the cutoff; it reaches 1 (no filtering) as the cutoff passes the sample rate.
            a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        }

        public float Process(float x)
        {
            y += a * (x - y);
            return y;
        }

        public void Reset() { y = 0f; }
    }
}
