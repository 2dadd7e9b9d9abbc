using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// The software mixer: 44.1 kHz stereo float. The window's audio stream pulls buffers through
    /// <see cref="Read"/>, which sums every playing source (resampled for pitch and for clips of other
    /// rates), applies the master volume, soft-clips and moves the sources on. With no device the engine's
    /// <see cref="FrameEnd"/> moves them on by each frame's real length instead, so clips still end on
    /// time. The game drives it from the main thread; a device may pull <see cref="Read"/> on its own audio
    /// thread, so every change to what plays (and the read itself) holds <see cref="gate"/>, which is held
    /// for one device period at most.
    /// </summary>
    public static class AudioMixer
    {
        public const int SampleRate = 44100;

        // Below this level the output is untouched; above it, it bends smoothly towards ±1.
        const float Knee = 0.7f;

        static readonly List<AudioSource> sources = new List<AudioSource>(64);

        /// <summary>Held by the read and by every change to the sources' voices.</summary>
        internal static readonly System.Threading.Lock gate = new System.Threading.Lock();

        /// <summary>Whether a device pulls from <see cref="Read"/>; set by the window's audio output.</summary>
        public static bool deviceAttached { get; set; }

        /// <summary>The largest absolute sample of the last <see cref="Read"/>.</summary>
        public static float lastPeak { get; private set; }

        /// <summary>Voices started so far (plays and one-shots); the audio output reads it to time how soon a start is heard.</summary>
        public static long voicesStarted { get; internal set; }

        /// <summary>Sources with something playing or paused.</summary>
        public static int playingSourceCount => sources.Count;

        /// <summary>Fills <c>Length / 2</c> interleaved stereo frames (left first) and advances the sources by that much.</summary>
        public static void Read(Span<float> interleavedStereo)
        {
            lock (gate) ReadLocked(interleavedStereo);
        }

        static void ReadLocked(Span<float> interleavedStereo)
        {
            interleavedStereo.Clear();
            int frames = interleavedStereo.Length / 2;
            if (frames == 0) { lastPeak = 0f; return; }
            Span<float> mix = interleavedStereo.Slice(0, frames * 2);
            bool listenerPaused = AudioListener.pause;
            // Backwards, so a finished source can be swapped out with one already mixed.
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                AudioSource s = sources[i];
                if (s.isDestroyed || !s.MixInto(mix, frames, listenerPaused)) RemoveAt(i);
            }
            float master = AudioListener.volume;
            float peak = 0f;
            for (int k = 0; k < mix.Length; k++)
            {
                float x = SoftClip(mix[k] * master);
                mix[k] = x;
                float a = x < 0f ? -x : x;
                if (a > peak) peak = a;
            }
            lastPeak = peak;
        }

        /// <summary>End of an engine frame: without a device, moves every source on by the frame's real length.</summary>
        internal static void FrameEnd(double realSeconds)
        {
            if (deviceAttached || !(realSeconds > 0)) return;
            bool listenerPaused = AudioListener.pause;
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                AudioSource s = sources[i];
                if (s.isDestroyed || !s.Advance(realSeconds, listenerPaused)) RemoveAt(i);
            }
        }

        /// <summary>Identity up to the knee, then x/(1+x)-shaped towards ±1: cheap, continuous in slope, never past 1.</summary>
        internal static float SoftClip(float x)
        {
            if (float.IsNaN(x)) return 0f;
            float a = x < 0f ? -x : x;
            if (a <= Knee) return x;
            float over = (a - Knee) / (1f - Knee);
            float y = Knee + (1f - Knee) * (over / (1f + over));
            return x < 0f ? -y : y;
        }

        internal static void Add(AudioSource s)
        {
            lock (gate)
            {
                if (s.inMixer) return;
                s.inMixer = true;
                sources.Add(s);
            }
        }

        internal static void Remove(AudioSource s)
        {
            lock (gate)
            {
                if (!s.inMixer) return;
                int i = sources.IndexOf(s);
                if (i >= 0) RemoveAt(i);
                else s.inMixer = false;
            }
        }

        static void RemoveAt(int i)
        {
            sources[i].inMixer = false;
            int last = sources.Count - 1;
            sources[i] = sources[last];
            sources.RemoveAt(last);
        }

        /// <summary>
        /// Adds one voice into the buffer with linear interpolation at <paramref name="pitch"/> × the clip's
        /// rate over the output rate; mono goes to both sides. Ends a non-looping voice at the clip's end.
        /// </summary>
        internal static void MixVoice(ref AudioVoice v, bool loop, float gain, float pitch, Span<float> stereo, int frames)
        {
            AudioClip c = v.clip;
            int end = c.samplesPerChannel;
            if (end == 0) { v.active = false; v.position = 0; return; }
            double step = (double)pitch * c.frequency / SampleRate;
            if (step <= 0) return; // a held voice keeps its place and makes no sound
            if (gain <= 0f) { AdvanceVoice(ref v, loop, step * frames); return; }

            double pos = v.position;
            if (c.pcm16 != null) pos = Mix(ref v, new Pcm16Samples(c.pcm16), c.channels == 2, end, loop, gain / AudioClip.Pcm16FullScale, step, pos, stereo, frames);
            else pos = Mix(ref v, new FloatSamples(c.samples), c.channels == 2, end, loop, gain, step, pos, stereo, frames);
            if (!v.active) return;
            v.position = pos;
            // A voice that used its last sample in this buffer ends now, not one buffer later.
            if (pos >= end)
            {
                if (!loop) { v.active = false; v.position = 0; }
                else v.position = pos % end;
            }
        }

        // How a clip's values are read. The loop below is generic over a struct reader, so the compiler makes
        // one copy of it per storage form and neither tests the form per sample.
        interface ISampleReader { float this[int i] { get; } }

        readonly struct FloatSamples : ISampleReader
        {
            readonly float[] s;
            public FloatSamples(float[] s) { this.s = s; }
            public float this[int i] => s[i];
        }

        /// <summary>16-bit values as they stand; the voice's gain carries the scale to full range.</summary>
        readonly struct Pcm16Samples : ISampleReader
        {
            readonly short[] s;
            public Pcm16Samples(short[] s) { this.s = s; }
            public float this[int i] => s[i];
        }

        // Returns the position after the buffer, or ends a non-looping voice that ran out (v.active false).
        static double Mix<T>(ref AudioVoice v, T s, bool stereoClip, int end, bool loop, float gain, double step, double pos, Span<float> stereo, int frames)
            where T : struct, ISampleReader
        {
            for (int f = 0; f < frames; f++)
            {
                if (pos >= end)
                {
                    if (!loop) { v.active = false; v.position = 0; return 0; }
                    pos %= end;
                }
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                if (i1 >= end) i1 = loop ? 0 : i0;
                if (stereoClip)
                {
                    float l0 = s[2 * i0], r0 = s[2 * i0 + 1];
                    stereo[2 * f] += (l0 + (s[2 * i1] - l0) * frac) * gain;
                    stereo[2 * f + 1] += (r0 + (s[2 * i1 + 1] - r0) * frac) * gain;
                }
                else
                {
                    float a = s[i0];
                    float x = (a + (s[i1] - a) * frac) * gain;
                    stereo[2 * f] += x;
                    stereo[2 * f + 1] += x;
                }
                pos += step;
            }
            return pos;
        }

        /// <summary>Moves a voice on by a number of clip sample frames without sound.</summary>
        internal static void AdvanceVoice(ref AudioVoice v, bool loop, double clipFrames)
        {
            int end = v.clip.samplesPerChannel;
            if (end == 0) { v.active = false; v.position = 0; return; }
            if (!(clipFrames > 0)) return;
            double pos = v.position + clipFrames;
            if (pos >= end)
            {
                if (!loop) { v.active = false; v.position = 0; return; }
                pos %= end;
            }
            v.position = pos;
        }

        [ResetStatics]
        internal static void Reset()
        {
            lock (gate)
            {
                for (int i = 0; i < sources.Count; i++) sources[i].inMixer = false;
                sources.Clear();
                lastPeak = 0f;
            }
            // deviceAttached belongs to the window's audio output, which outlives an engine restart.
        }
    }
}
