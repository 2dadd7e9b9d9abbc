/*
 * Checks the sound generator from note names and single oscillator values up to whole tones,
 * sweeps and mixed clips. The functions work on numbers and plain float arrays, so no host is
 * booted and the class needs no engine collection. Phases are counted in cycles, times in seconds,
 * and noise keeps its state in a variable the caller passes by reference. Where a finished sound
 * has no simple exact value, the tests count zero crossings to judge pitch and take peaks to judge
 * level.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    public class AudioToneSynthTests
    {
        const int Rate = 44100;

        /// <summary>Rising zero crossings: one per cycle of a clean periodic signal.</summary>
        static int RisingCrossings(float[] s, int from, int to)
        {
            // Starts at 1 at the earliest because each step looks back one sample. A wave that
            // begins at 0 has nothing negative before it, so its first rise is not counted.
            int n = 0;
            for (int i = Math.Max(1, from); i < to; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
            return n;
        }

        /// <summary>
        /// The number is 12 × (octave + 1) plus the semitone, so C4 is 60 and G9 is 120 + 7 = 127.
        /// Cb5 is one below C5 and lands on 71, in the octave beneath; in C-1 the minus belongs to
        /// the octave. Frequencies follow 440 × 2^((n − 69) / 12).
        /// </summary>
        [Theory]
        [InlineData("A4", 69, 440.0)]
        [InlineData("a5", 81, 880.0)]
        [InlineData("C4", 60, 261.6256)]
        [InlineData("A#4", 70, 466.1638)]
        [InlineData("Bb4", 70, 466.1638)]
        [InlineData("Cb5", 71, 493.8833)]
        [InlineData("C-1", 0, 8.1758)]
        [InlineData("G9", 127, 12543.85)]
        public void Note_names_map_to_equal_temperament(string name, int midi, double hz)
        {
            Assert.Equal(midi, ToneSynth.NoteToMidi(name));
            Assert.Equal(hz, ToneSynth.NoteToFrequency(name), 2);
        }

        /// <summary>
        /// A name needs a letter from A to G and an octave, with nothing after it. TryParseNote
        /// reports failure by its result, while NoteToMidi throws FormatException, for null as
        /// well.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData(null)]
        [InlineData("H4")]
        [InlineData("A")]
        [InlineData("C#")]
        [InlineData("A4x")]
        [InlineData("A-")]
        public void Bad_note_names_are_refused(string name)
        {
            Assert.False(ToneSynth.TryParseNote(name, out _));
            Assert.Throws<FormatException>(() => ToneSynth.NoteToMidi(name));
        }

        /// <summary>
        /// Only the fraction of the phase counts: 1.75 acts as 0.75, and −0.25 wraps up to 0.75,
        /// where the saw is 2 × 0.75 − 1 = 0.5. The triangle starts at its lowest point and peaks
        /// half-way.
        /// </summary>
        [Theory]
        [InlineData(Waveform.Sine, 0.0, 0f)]
        [InlineData(Waveform.Sine, 0.25, 1f)]
        [InlineData(Waveform.Sine, 1.75, -1f)]   // phases wrap
        [InlineData(Waveform.Saw, 0.0, -1f)]
        [InlineData(Waveform.Saw, 0.5, 0f)]
        [InlineData(Waveform.Saw, -0.25, 0.5f)]  // negative phases wrap too
        [InlineData(Waveform.Triangle, 0.0, -1f)]
        [InlineData(Waveform.Triangle, 0.25, 0f)]
        [InlineData(Waveform.Triangle, 0.5, 1f)]
        [InlineData(Waveform.Triangle, 0.875, -0.5f)]
        [InlineData(Waveform.Square, 0.1, 1f)]
        [InlineData(Waveform.Square, 0.6, -1f)]
        public void Oscillators_have_their_shapes(Waveform wave, double phase, float expected)
        {
            uint state = 1;
            Assert.Equal(expected, ToneSynth.Oscillator(wave, phase, ref state), 5);
        }

        /// <summary>
        /// The wave is high while the phase is below the duty and low for the rest of the cycle.
        /// </summary>
        [Theory]
        [InlineData(0.2, 0.25f, 1f)]
        [InlineData(0.3, 0.25f, -1f)]
        [InlineData(0.7, 0.75f, 1f)]
        public void Square_follows_its_duty(double phase, float duty, float expected)
        {
            Assert.Equal(expected, ToneSynth.Square(phase, duty));
        }

        /// <summary>
        /// Equal seeds must give equal sequences, sample for sample. The upper bound is the largest
        /// float below 1, so 1 itself is excluded. The seed is fixed, so the averages are the same
        /// in each run and the test cannot fail by chance.
        /// </summary>
        [Fact]
        public void Noise_is_white_in_range_and_repeats_by_seed()
        {
            uint s1 = 7, s2 = 7, zero = 0;
            double sum = 0, sumSq = 0;
            for (int i = 0; i < 20000; i++)
            {
                float x = ToneSynth.Noise(ref s1);
                Assert.InRange(x, -1f, 0.99999994f);
                Assert.Equal(x, ToneSynth.Noise(ref s2));
                sum += x;
                sumSq += x * x;
            }
            Assert.InRange(sum / 20000, -0.03, 0.03);
            Assert.InRange(sumSq / 20000, 0.30, 0.37); // a uniform −1…1 has mean square 1/3
            ToneSynth.Noise(ref zero);
            Assert.NotEqual(0u, zero); // a zero state does not stick
        }

        /// <summary>
        /// The envelope is 0.1 s attack, 0.1 s decay, sustain at 0.5 and 0.2 s release, and gate is
        /// the moment of release. Release starts from the level reached by then: let go at 0.05 s
        /// the level is 0.5, and 0.1 s later half the release has passed, leaving 0.25.
        /// </summary>
        [Theory]
        [InlineData(0.0, 0.5, 0f)]
        [InlineData(0.05, 0.5, 0.5f)]    // half-way up the attack
        [InlineData(0.1, 0.5, 1f)]
        [InlineData(0.15, 0.5, 0.75f)]   // half-way down the decay to 0.5
        [InlineData(0.3, 0.5, 0.5f)]     // sustain
        [InlineData(0.6, 0.5, 0.25f)]    // half-way through the release
        [InlineData(0.7, 0.5, 0f)]
        [InlineData(0.15, 0.05, 0.25f)]  // released mid-attack: falls from 0.5
        [InlineData(-0.1, 0.5, 0f)]
        public void Adsr_rises_decays_holds_and_releases(double t, double gate, float expected)
        {
            var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
            Assert.Equal(expected, env.Level(t, gate), 4);
        }

        /// <summary>
        /// The requested second includes the release, so the tone is held for 0.9 s and fades over
        /// the last 0.1 s. At 441 Hz a cycle is 100 samples, and the uncounted first rise explains
        /// 440 as well as 441.
        /// </summary>
        [Fact]
        public void A_tone_has_its_length_pitch_and_envelope()
        {
            float[] s = ToneSynth.Tone(Waveform.Sine, 441, 1f, new Adsr(0.01f, 0f, 1f, 0.1f), 0.5f);
            Assert.Equal(Rate, s.Length);
            Assert.InRange(RisingCrossings(s, 0, s.Length), 440, 441);
            Assert.InRange(ToneSynth.Peak(s), 0.49f, 0.5f);
            // Held until 0.9 s, then a linear fade: over one cycle half-way through it, the level is half.
            float mid = 0f;
            // The window is about 106 samples around 0.95 s, just over one cycle, so it is sure to
            // hold a peak: 0.5 volume × 0.5 fade = 0.25.
            for (int i = (int)(0.9488 * Rate); i < (int)(0.9512 * Rate); i++) mid = Math.Max(mid, Math.Abs(s[i]));
            Assert.Equal(0.25f, mid, 0.01f);
            Assert.True(Math.Abs(s[s.Length - 1]) < 0.001f, "the release reaches silence at the end");
        }

        /// <summary>
        /// The pitch falls by equal ratios, about 0.81 per tenth of a second, and not by equal
        /// steps in hertz. The last tenth shows the difference: a straight glide would still pass
        /// 425 → 250 Hz there, about 34 cycles, outside the allowed range.
        /// </summary>
        [Fact]
        public void A_sweep_glides_from_one_pitch_to_the_other()
        {
            float[] s = ToneSynth.Sweep(Waveform.Square, 2000, 250, 1f, Adsr.Gate);
            int first = RisingCrossings(s, 0, Rate / 10);
            int last = RisingCrossings(s, Rate * 9 / 10, Rate);
            Assert.InRange(first, 170, 200); // about 2000 → 1620 Hz over the first tenth
            Assert.InRange(last, 25, 31);    // about 310 → 250 Hz over the last
        }

        /// <summary>
        /// With the cutoff at 200 Hz, 50 Hz must keep at least 0.9 of its level and 10 kHz at most
        /// 0.05. LowPass changes the array in place.
        /// </summary>
        [Theory]
        [InlineData(50.0, 0.9f, 1.01f)]
        [InlineData(10000.0, 0f, 0.05f)]
        public void The_low_pass_keeps_lows_and_cuts_highs(double hz, float minPeak, float maxPeak)
        {
            float[] s = ToneSynth.Tone(Waveform.Sine, hz, 0.5f, Adsr.Gate);
            ToneSynth.LowPass(s, 200f);
            float peak = 0f;
            // Only the second half is measured, when the filter has settled from its start.
            for (int i = s.Length / 2; i < s.Length; i++) peak = Math.Max(peak, Math.Abs(s[i]));
            Assert.InRange(peak, minPeak, maxPeak);
        }

        /// <summary>
        /// At offset 3 the values 1 and 2 are halved into the last two places and the 3 falls off
        /// the end. At offset −1 the 4 is dropped and the 5 lands at index 0, unscaled because the
        /// gain defaults to 1.
        /// </summary>
        [Fact]
        public void Add_into_places_a_sound_and_drops_what_falls_outside()
        {
            var track = new float[5];
            ToneSynth.AddInto(track, new float[] { 1, 2, 3 }, 3, 0.5f);
            ToneSynth.AddInto(track, new float[] { 4, 5 }, -1);
            Assert.Equal(new float[] { 5, 0, 0, 0.5f, 1 }, track);
        }

        /// <summary>
        /// The result is as long as the longest track. A quiet mix is left as it is: 0.1 + 0.3 ×
        /// 0.5 = 0.25.
        /// </summary>
        [Fact]
        public void Mixing_tracks_sums_them_and_keeps_the_peak_in_bounds()
        {
            AudioClip quiet = ToneSynth.MixToClip("m", new[] { new float[] { 0.1f, 0.2f }, new float[] { 0.3f, 0.1f, -0.2f } }, new[] { 1f, 0.5f });
            Assert.Equal(1, quiet.channels);
            Assert.Equal(new[] { 0.25f, 0.25f, -0.1f }, quiet.samples);

            // The raw sum peaks at 1.6, so the whole mix is scaled by 0.9 / 1.6 = 0.5625. The
            // second sample shrinks with it, from −0.4 to −0.225, which keeps the balance between
            // samples.
            AudioClip loud = ToneSynth.MixToClip("m", new[] { new float[] { 0.8f, -0.4f }, new float[] { 0.8f, 0.0f } }, maxPeak: 0.9f);
            Assert.Equal(0.9f, loud.samples[0], 5);
            Assert.Equal(-0.225f, loud.samples[1], 5);

            AudioClip st = ToneSynth.MixToStereoClip("s", new[] { new float[] { 0.2f }, new float[] { 0.1f } }, pans: new[] { 0f, -1f });
            Assert.Equal(2, st.channels);
            Assert.Equal(0.2f + 0.1f * 1.41421356f, st.samples[0], 4); // centre keeps its level, hard left is all left
            Assert.Equal(0.2f, st.samples[1], 4);
        }

        /// <summary>
        /// 0.001 s at 8000 Hz is 8 samples, with indices 0 to 7. The callback's value is stored as
        /// it comes, even beyond 1.
        /// </summary>
        [Fact]
        public void Render_calls_back_for_every_sample_index()
        {
            AudioClip c = ToneSynth.RenderClip("r", 0.001f, i => i, 8000);
            Assert.Equal(8, c.samplesPerChannel);
            Assert.Equal(8000, c.frequency);
            Assert.Equal(7f, c.samples[7]);
        }
    }
}
