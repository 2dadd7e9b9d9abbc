/*
 * Checks the mixer by pulling buffers through AudioMixer.Read, as a sound device would, and
 * comparing samples with values worked out beforehand. Each playing test boots a headless host
 * whose scene builds the sources, then plays them and reads. Buffers hold interleaved left and
 * right samples at 44100 frames per second, so 2·n floats are n frames, and a read moves the
 * sources on by n frames. The mixer's peak, its device flag and the listener's volume are static
 * and shared by whatever runs in the process.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>The device path: buffers pulled through Read, checked sample by sample.</summary>
    [Collection("engine")]
    public class AudioMixerTests
    {
        /// <summary>
        /// The build action runs while Boot loads the scene, so sources that a test assigns inside
        /// it are ready when this returns. The caller owns the host and disposes it.
        /// </summary>
        static HeadlessHost Boot(TempDir dir, Action build)
        {
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", build), "s");
            host.Boot();
            return host;
        }

        static AudioSource Source(AudioClip clip, float volume = 1f)
        {
            var s = new GameObject("src").AddComponent<AudioSource>();
            s.clip = clip;
            s.volume = volume;
            return s;
        }

        /// <summary>Mono samples 0, step, 2·step, …</summary>
        static AudioClip Ramp(int count, float step, int frequency)
        {
            var s = new float[count];
            for (int i = 0; i < count; i++) s[i] = i * step;
            return AudioClip.Create("ramp", s, 1, frequency);
        }

        [Fact]
        public void Two_sources_sum_mono_to_both_sides_with_volume_and_master()
        {
            using var dir = new TempDir();
            AudioSource a = null, b = null;
            using var host = Boot(dir, () =>
            {
                a = Source(AudioSourceTests.Constant(1f, 0.2f));
                var st = new float[2 * 44100];
                for (int i = 0; i < st.Length; i += 2) { st[i] = 0.1f; st[i + 1] = 0.3f; }
                b = Source(AudioClip.Create("st", st, 2, 44100), 0.5f);
            });
            a.Play();
            b.Play();
            var buf = new float[512];
            AudioMixer.Read(buf);
            // Left is 0.2 + 0.5 · 0.1 = 0.25 and right is 0.2 + 0.5 · 0.3 = 0.35: the mono clip
            // goes to both sides at full level.
            for (int f = 0; f < 256; f++)
            {
                Assert.Equal(0.25f, buf[2 * f], 5);
                Assert.Equal(0.35f, buf[2 * f + 1], 5);
            }
            // The peak is the largest sample over both sides, here the right one.
            Assert.Equal(0.35f, AudioMixer.lastPeak, 5);

            AudioListener.volume = 0.5f;
            b.mute = true;
            AudioMixer.Read(buf);
            // With b muted only a is heard, at half the master volume: 0.2 · 0.5 = 0.1.
            Assert.Equal(0.1f, buf[0], 5);
            Assert.Equal(0.1f, buf[1], 5);
            Assert.True(b.isPlaying); // muted, still moving on
            // Two reads of 256 frames each make 512 frames, the muted one included.
            Assert.Equal(512f / 44100f, b.time, 5);
        }

        /// <summary>
        /// The step through the clip per output frame is frequency / 44100 · pitch, for example
        /// 22050 / 44100 · 1.5 = 0.75.
        /// </summary>
        [Theory]
        [InlineData(44100, 1f, 1f)]
        [InlineData(22050, 1f, 0.5f)]   // a half-rate clip advances half a sample per output frame
        [InlineData(44100, 2f, 2f)]
        [InlineData(22050, 1.5f, 0.75f)]
        public void Resampling_interpolates_between_samples(int frequency, float pitch, float clipSamplesPerFrame)
        {
            using var dir = new TempDir();
            AudioSource src = null;
            // Linear interpolation is exact on a straight ramp: at step 0.75, output frame 3 lies
            // at sample 2.25 and must read 0.000225. The 4000 samples outlast the fastest case,
            // which uses about 2000, and the values stay below 0.2, where soft clipping changes
            // nothing.
            using var host = Boot(dir, () => src = Source(Ramp(4000, 0.0001f, frequency)));
            src.pitch = pitch;
            src.Play();
            var buf = new float[2 * 1000];
            AudioMixer.Read(buf);
            for (int f = 0; f < 1000; f++)
            {
                float expected = f * clipSamplesPerFrame * 0.0001f;
                Assert.Equal(expected, buf[2 * f], 1e-6f);
                Assert.Equal(buf[2 * f], buf[2 * f + 1]);
            }
        }

        /// <summary>
        /// The clip has 700 frames and the read asks for 1024. At pitch 1.5 that covers 1536 clip
        /// frames, so the loop wraps twice; at pitch 1 the clip ends at frame 700, and at 0.75 it
        /// ends after about 933.
        /// </summary>
        [Theory]
        [InlineData(2, true, 1.5f)]    // stereo, resampled, wrapping inside the buffer
        [InlineData(1, false, 1f)]     // mono, ending inside the buffer
        [InlineData(2, false, 0.75f)]
        public void A_16_bit_clip_sounds_as_its_values_in_floats(int channels, bool loop, float pitch)
        {
            var pcm = new short[channels * 700];
            // The fixed seed gives the same samples on each run. The upper bound is exclusive, so
            // values run from -32767 to 32767.
            var rng = new Random(7);
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)rng.Next(-32767, 32768);
            var floats = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) floats[i] = pcm[i] / AudioClip.Pcm16FullScale;
            AudioClip wide = AudioClip.CreatePcm16("pcm", pcm, channels, 44100);
            Assert.Equal(700, wide.samplesPerChannel);
            Assert.Equal(floats, wide.ToFloats());

            // Each clip plays on a fresh host with the same volume, pitch and loop, so a
            // difference in the output can only come from the sample format. After 1024 frames
            // only a looping clip is still playing.
            float[] Play(AudioClip clip)
            {
                using var dir = new TempDir();
                AudioSource src = null;
                using var host = Boot(dir, () => src = Source(clip, 0.8f));
                src.loop = loop;
                src.pitch = pitch;
                src.Play();
                var buf = new float[2 * 1024];
                AudioMixer.Read(buf);
                Assert.Equal(loop, src.isPlaying);
                return buf;
            }
            float[] expected = Play(AudioClip.Create("float", floats, channels, 44100)), got = Play(wide);
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 1e-6f);
        }

        [Fact]
        public void Values_round_to_16_bits_and_clamp()
        {
            Assert.Equal(32767, AudioClip.ToPcm16(1f));
            // The clamp is symmetric: the lowest result is -32767, not -32768.
            Assert.Equal(-32767, AudioClip.ToPcm16(-3f));
            Assert.Equal(16384, AudioClip.ToPcm16(0.5f)); // 16383.5 rounds to even
            // This is 0.4 of one step, nearer to 0 than to 1.
            Assert.Equal(0, AudioClip.ToPcm16(0.4f / 32767f));
        }

        [Fact]
        public void Read_advances_the_sources_and_ends_a_clip_within_the_buffer()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            // The length is given in seconds, so this clip has 1000 frames.
            using var host = Boot(dir, () => src = Source(AudioSourceTests.Constant(1000f / 44100f, 0.5f)));
            src.Play();
            var buf = new float[2 * 600];
            AudioMixer.Read(buf);
            Assert.Equal(600f / 44100f, src.time, 6);
            AudioMixer.Read(buf);
            Assert.False(src.isPlaying);
            // The second read starts at clip frame 600, so the last 400 frames fill output frames
            // 0 to 399 and silence follows from frame 400.
            Assert.Equal(0.5f, buf[2 * 399], 5);
            Assert.Equal(0f, buf[2 * 400]);
            Assert.Equal(0, AudioMixer.playingSourceCount);
            // The peak describes the latest read only, so with nothing playing it falls back to 0.
            AudioMixer.Read(buf);
            Assert.Equal(0f, AudioMixer.lastPeak);
        }

        [Fact]
        public void A_looping_clip_wraps_seamlessly_inside_a_buffer()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = Source(Ramp(100, 0.001f, 44100)));
            src.loop = true;
            src.Play();
            var buf = new float[2 * 250];
            AudioMixer.Read(buf);
            // A 100-frame clip wraps at output frames 100 and 200, so frame 230 must equal clip
            // sample 30, which is 0.03. A gap or a repeated sample at a seam would shift all later
            // values.
            for (int f = 0; f < 250; f++) Assert.Equal((f % 100) * 0.001f, buf[2 * f], 5);
            Assert.True(src.isPlaying);
        }

        [Fact]
        public void With_a_device_the_frame_does_not_move_sources_on_and_Read_does()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = Source(AudioSourceTests.Constant(1f)));
            src.Play();
            // The flag says who moves the sources on: the frame without a device, Read with one.
            // If both did, clips would run too fast. It is static, so the finally block resets it
            // for later tests.
            AudioMixer.deviceAttached = true;
            try
            {
                host.Step(30);
                Assert.Equal(0f, src.time);
                // 4410 frames at 44100 per second are 0.1 s.
                AudioMixer.Read(new float[2 * 4410]);
                Assert.Equal(0.1f, src.time, 4);
            }
            finally { AudioMixer.deviceAttached = false; }
        }

        [Fact]
        public void A_loud_sum_is_soft_clipped_below_one()
        {
            using var dir = new TempDir();
            using var host = Boot(dir, () =>
            {
                for (int i = 0; i < 4; i++) Source(AudioSourceTests.Constant(1f, 0.6f)).Play();
            });
            var buf = new float[64];
            AudioMixer.Read(buf);
            // The plain sum is 4 · 0.6 = 2.4. The peak is taken after the soft clip, so it equals
            // the bent sample.
            Assert.InRange(buf[0], 0.9f, 0.9999f);
            Assert.Equal(buf[0], AudioMixer.lastPeak);
        }

        [Theory]
        [InlineData(0f)]
        [InlineData(0.35f)]
        [InlineData(-0.7f)]
        [InlineData(0.7001f)]
        [InlineData(0.9f)]
        [InlineData(-2f)]
        [InlineData(50f)]
        public void Soft_clip_passes_quiet_levels_and_bends_loud_ones_smoothly(float x)
        {
            float y = AudioMixer.SoftClip(x);
            // Levels up to 0.7 pass unchanged. Beyond that the result keeps its sign, stays
            // between 0.7 and 1 in size and is smaller than the input; 0.7001 tests the spot just
            // past the bend.
            if (Math.Abs(x) <= 0.7f) Assert.Equal(x, y);
            else
            {
                Assert.Equal(Math.Sign(x), Math.Sign(y));
                Assert.InRange(Math.Abs(y), 0.7f, 1f);
                Assert.True(Math.Abs(y) < Math.Abs(x));
            }
            // No kink: the curve's slope barely changes across a tiny step anywhere.
            float d1 = (AudioMixer.SoftClip(x + 1e-3f) - y) / 1e-3f;
            float d0 = (y - AudioMixer.SoftClip(x - 1e-3f)) / 1e-3f;
            // Compares the slopes on both sides of x to one decimal. At -0.7 one step lies on the
            // straight part, with slope 1, and the other on the curve, so a corner there would
            // show.
            Assert.Equal(d0, d1, 1);
            // NaN turns into silence instead of passing through to the output.
            Assert.Equal(0f, AudioMixer.SoftClip(float.NaN));
        }

        [Fact]
        public void Read_fills_an_odd_or_empty_buffer_without_trouble()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = Source(AudioSourceTests.Constant(1f, 0.4f)));
            src.Play();
            var odd = new float[7];
            AudioMixer.Read(odd);
            // Seven floats hold three whole frames, at indices 0 to 5, and one float left over,
            // which is set to 0.
            Assert.Equal(0.4f, odd[5], 5);
            Assert.Equal(0f, odd[6]);
            AudioMixer.Read(Span<float>.Empty);
            // Only the three whole frames moved the source on; the half frame and the empty buffer
            // added nothing.
            Assert.Equal(3f / 44100f, src.time, 6);
        }

        [Fact]
        public void Read_allocates_nothing()
        {
            using var dir = new TempDir();
            AudioSource a = null, b = null;
            using var host = Boot(dir, () =>
            {
                // A looping clip at half rate and an odd pitch makes the mixer resample and wrap,
                // and keeps one source playing through the counted reads.
                a = Source(AudioSourceTests.Constant(0.05f, 0.1f, 22050));
                a.loop = true;
                a.pitch = 1.3f;
                var st = new float[2 * 44100];
                b = Source(AudioClip.Create("st", st, 2, 44100));
            });
            a.Play();
            b.Play();
            // These clips are created before the counting starts, so their own memory is not
            // counted.
            for (int i = 0; i < 8; i++) b.PlayOneShot(AudioSourceTests.Constant(0.02f, 0.2f));
            var buf = new float[2 * 2048];
            // Warm up both paths fully (first calls, tiering) before counting.
            for (int i = 0; i < 3; i++) { for (int k = 0; k < 20; k++) AudioMixer.Read(buf); host.engine.Frame(1.0 / 60); }
            // The counter covers the current thread only, so the reads have to run on this one.
            // The asserts come after the second reading because they may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) AudioMixer.Read(buf);
            host.engine.Frame(1.0 / 60); // the no-device path too
            long after = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(0, after - before);
            Assert.True(a.isPlaying);
        }
    }
}
