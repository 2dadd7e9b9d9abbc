using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The settings screen's music sample: the title's sound in one short rising phrase (E5 G5 C6, a turn
    /// and a held E6) over a C chord, bass and kick, fading out by 1.4 s. Long enough to judge a volume,
    /// short enough to tap again. Pure computation: safe on a worker thread.
    /// </summary>
    public static class MusicSample
    {
        public const int SampleRate = AudioMixer.SampleRate;
        const int FramesPerStep = MusicComposer.FramesPerStep;
        const float Seconds = 1.4f;
        const float TargetPeak = 0.8f;
        const string Phrase = "E5/1 G5/1 C6/2 B5/1 C6/1 E6/10 |";

        /// <summary>Stereo, 44.1 kHz, 1.4 s; starts and ends in silence.</summary>
        public static AudioClip Compose()
        {
            int frames = (int)(Seconds * SampleRate);
            var bus = new StereoBus(frames, 0);
            var kit = new DrumKit();
            for (int beat = 0; beat < 3; beat++) bus.Add(kit.kick, beat * 4 * FramesPerStep, 0.5f, 0f);
            bus.Add(kit.snare, 4 * FramesPerStep, 0.3f, 0.05f);
            for (int s = 0; s < 12; s++) bus.Add(kit.closedHat, s * FramesPerStep, s % 2 == 0 ? 0.06f : 0.035f, -0.25f);

            var bass = new SynthVoice
            {
                wave = Waveform.Square,
                wave2 = Waveform.Sine,
                level2 = 0.9f,
                envelope = new Adsr(0.003f, 0.16f, 0.55f, 0.04f),
                cutoff = 420f,
                cutoffBoost = 1600f,
                cutoffDecay = 0.07f,
            };
            for (int e = 0; e < 6; e++)
                bus.Add(bass.Note(e % 2 == 0 ? 36 : 48, (int)(FramesPerStep * 1.44f)), 2 * e * FramesPerStep, 0.28f, 0f);

            var pad = new SynthVoice
            {
                wave = Waveform.Saw,
                wave2 = Waveform.Saw,
                level2 = 0.7f,
                interval2 = 0.09f,
                envelope = new Adsr(0.08f, 0.4f, 0.7f, 0.2f),
                cutoff = 1100f,
                cutoffBoost = 600f,
                cutoffDecay = 0.3f,
            };
            int[] chord = { 60, 64, 67 };
            for (int k = 0; k < chord.Length; k++) bus.Add(pad.Note(chord[k], frames - SampleRate / 4), 0, 0.06f, -0.6f + 0.6f * k);

            SynthVoice lead = MusicComposer.Lead();
            NoteSequence line = NoteSequence.Parse(Phrase);
            for (int i = 0; i < line.count; i++)
            {
                int gate = Math.Min(line.length[i] * FramesPerStep - FramesPerStep / 3, frames - line.start[i] * FramesPerStep);
                bus.Add(lead.Note(line.midi[i], gate), line.start[i] * FramesPerStep, 0.2f, 0f, 0.3f);
            }
            bus.ApplyEcho(3 * FramesPerStep, 0.35f, 2800f);

            // A breath of fade-in against the kick's first noisy sample, and everything, echoes included,
            // fades to nothing over the last quarter second.
            int fadeIn = SampleRate / 500;
            for (int i = 0; i < fadeIn; i++)
            {
                bus.left[i] *= (float)i / fadeIn;
                bus.right[i] *= (float)i / fadeIn;
            }
            int fade = SampleRate / 4;
            for (int i = frames - fade; i < frames; i++)
            {
                float k = (float)(frames - 1 - i) / fade;
                bus.left[i] *= k * k;
                bus.right[i] *= k * k;
            }
            return ThemeRenderer.ToClip(bus, "Music Sample", TargetPeak);
        }
    }
}
