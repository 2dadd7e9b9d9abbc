using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A stereo mix being built: one loop's length plus a tail for the notes and echoes that ring past
    /// the loop's end. <see cref="FoldTail"/> adds that tail back onto the start, so when the loop wraps
    /// the last notes ring on into the first bar exactly as they would in a longer recording.
    /// </summary>
    public sealed class StereoBus
    {
        public readonly float[] left;
        public readonly float[] right;
        public readonly int loopFrames;

        /// <summary>A mono send gathered for the echo, mixed in by <see cref="ApplyEcho"/>.</summary>
        public readonly float[] echoSend;

        public StereoBus(int loopFrames, int tailFrames)
        {
            if (loopFrames <= 0) throw new ArgumentOutOfRangeException(nameof(loopFrames));
            if (tailFrames < 0) tailFrames = 0;
            this.loopFrames = loopFrames;
            left = new float[loopFrames + tailFrames];
            right = new float[loopFrames + tailFrames];
            echoSend = new float[loopFrames + tailFrames];
        }

        public int frames => left.Length;

        /// <summary>Adds a mono sound at a frame, placed by pan (−1 left … 1 right, equal power), and some of it to the echo.</summary>
        public void Add(float[] sound, int atFrame, float gain, float pan, float echo = 0f)
        {
            if (sound == null) return;
            float p = pan < -1f ? -1f : pan > 1f ? 1f : pan;
            double angle = (p + 1.0) * Math.PI / 4.0;
            // Scaled so a centred sound keeps its mono level on each side.
            float gl = (float)(Math.Cos(angle) * 1.41421356) * gain;
            float gr = (float)(Math.Sin(angle) * 1.41421356) * gain;
            float ge = echo * gain;
            int from = Math.Max(0, -atFrame);
            int to = Math.Min(sound.Length, left.Length - atFrame);
            for (int i = from; i < to; i++)
            {
                float x = sound[i];
                int k = atFrame + i;
                left[k] += x * gl;
                right[k] += x * gr;
                if (ge != 0f) echoSend[k] += x * ge;
            }
        }

        /// <summary>
        /// A ping-pong echo of the send: the first repeat on the left, the next on the right, each darker and
        /// quieter than the last, which widens the lead without smearing it.
        /// </summary>
        public void ApplyEcho(int delayFrames, float feedback, float cutoffHz)
        {
            if (delayFrames <= 0) return;
            var lineLeft = new float[delayFrames];
            var lineRight = new float[delayFrames];
            var tone = new OnePoleLowPass(cutoffHz, AudioMixer.SampleRate);
            int at = 0;
            for (int i = 0; i < left.Length; i++)
            {
                float outLeft = lineLeft[at], outRight = lineRight[at];
                lineLeft[at] = tone.Process(echoSend[i] + outRight * feedback);
                lineRight[at] = outLeft;
                left[i] += outLeft;
                right[i] += outRight;
                if (++at == delayFrames) at = 0;
            }
        }

        /// <summary>Adds everything past the loop's end onto its start.</summary>
        public void FoldTail()
        {
            for (int i = loopFrames; i < left.Length; i++)
            {
                left[i - loopFrames] += left[i];
                right[i - loopFrames] += right[i];
            }
        }

        /// <summary>The largest absolute sample within the loop.</summary>
        public float Peak()
        {
            float peak = 0f;
            for (int i = 0; i < loopFrames; i++)
            {
                float a = Math.Abs(left[i]), b = Math.Abs(right[i]);
                if (a > peak) peak = a;
                if (b > peak) peak = b;
            }
            return peak;
        }

        /// <summary>
        /// The loop as interleaved 16-bit stereo (left first), scaled by <paramref name="gain"/>: half the
        /// memory of floats, and its quantisation noise (about −96 dB below full scale) is far under anything heard.
        /// </summary>
        public short[] InterleavePcm16(float gain)
        {
            var samples = new short[loopFrames * 2];
            for (int i = 0; i < loopFrames; i++)
            {
                samples[2 * i] = AudioClip.ToPcm16(left[i] * gain);
                samples[2 * i + 1] = AudioClip.ToPcm16(right[i] * gain);
            }
            return samples;
        }
    }
}
