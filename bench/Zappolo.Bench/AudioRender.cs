using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Zappolo;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// "--render-audio DIR": writes every synthesised clip as a 16-bit WAV file so it can be listened to
    /// and measured with outside tools, and prints each file's length and peak. The good-pizza chime is
    /// also written at the pitches of an empty, a half and a full combo, and the play loop at the fastest
    /// belt's rate, both played through the game's own mixer so the files hold what the player hears.
    /// </summary>
    public static class AudioRender
    {
        public static int Run(string[] args, TextWriter output)
        {
            if (args.Length < 2 || string.IsNullOrWhiteSpace(args[1]))
            {
                Console.Error.WriteLine("usage: --render-audio DIR");
                return 2;
            }
            string dir = Path.GetFullPath(args[1]);
            Directory.CreateDirectory(dir);
            if (!GameSounds.WaitAll(120000))
            {
                Console.Error.WriteLine("The sounds could not be rendered");
                return 1;
            }
            var clips = new List<(string file, AudioClip clip)>
            {
                ("title_theme", GameSounds.titleTheme), ("game_theme", GameSounds.gameTheme),
                ("highscore_theme", GameSounds.highScoreTheme), ("zap", GameSounds.zap),
                ("good_passed", GameSounds.goodPassed), ("lost_life", GameSounds.lostLife),
                ("pause", GameSounds.pause), ("unpause", GameSounds.unpause), ("extra_life", GameSounds.extraLife),
                ("click", GameSounds.click), ("music_sample", GameSounds.musicSample), ("sfx_sample", GameSounds.sfxSample),
            };
            // The run plays the chime at 0.9 + 0.1 × combo.
            foreach (float pitch in new[] { 0.9f, 1.4f, 1.9f })
                clips.Add(("good_passed_pitch_" + pitch.ToString("0.0", CultureInfo.InvariantCulture), ThroughMixer(GameSounds.goodPassed, pitch)));
            // The house advertisements' jingles.
            for (int j = 0; j < Standins.HouseAdJingles.Count; j++)
                clips.Add(("house_ad_jingle_" + Standins.HouseAd.Catalogue[j].id, Standins.HouseAdJingles.Compose(j)));
            // The play loop at the fastest tier, resampled as the game resamples it.
            clips.Add(("game_theme_speed_1.25", ThroughMixer(GameSounds.gameTheme, 1.25f)));

            output.WriteLine("Audio written to " + dir);
            foreach (var (file, clip) in clips)
            {
                string path = Path.Combine(dir, file + ".wav");
                WriteWav(path, clip);
                float peak = Peak(clip);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-26} {1,7:0.000} s  {2} ch  peak {3:0.000} ({4:0.0} dBFS)",
                    file + ".wav", clip.length, clip.channels, peak, 20.0 * Math.Log10(Math.Max(peak, 1e-9f))));
            }
            return 0;
        }

        /// <summary>Plays a clip once at a pitch through the engine's mixer and returns the stereo output.</summary>
        static AudioClip ThroughMixer(AudioClip clip, float pitch)
        {
            string data = Path.Combine(Path.GetTempPath(), "zappolo-render-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            AudioSource source = null;
            try
            {
                using var host = new HeadlessHost(new HostOptions { DataDirectory = data }, engine =>
                    engine.RegisterScene("render", () => source = new GameObject("Render").AddComponent<AudioSource>()), "render");
                host.Boot();
                source.pitch = pitch;
                source.PlayOneShot(clip);
                var output = new List<float>();
                var buffer = new float[2 * 512];
                while (source.isPlaying)
                {
                    AudioMixer.Read(buffer);
                    output.AddRange(buffer);
                }
                return AudioClip.Create(clip.name + " at " + pitch.ToString(CultureInfo.InvariantCulture), output.ToArray(), 2, AudioMixer.SampleRate);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        static float Peak(AudioClip clip)
        {
            float peak = 0f;
            for (int i = 0; i < clip.sampleCount; i++) peak = Math.Max(peak, Math.Abs(clip.SampleAt(i)));
            return peak;
        }

        static void WriteWav(string path, AudioClip clip)
        {
            int bytes = clip.sampleCount * 2;
            using var w = new BinaryWriter(File.Create(path));
            w.Write("RIFF"u8);
            w.Write(36 + bytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1); // integer PCM
            w.Write((short)clip.channels);
            w.Write(clip.frequency);
            w.Write(clip.frequency * clip.channels * 2);
            w.Write((short)(clip.channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(bytes);
            for (int i = 0; i < clip.sampleCount; i++)
                w.Write(clip.pcm16 != null ? clip.pcm16[i] : AudioClip.ToPcm16(clip.samples[i]));
        }
    }
}
