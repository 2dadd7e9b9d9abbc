using System;
using System.Linq;
using System.Threading.Tasks;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class GameSoundsTests
    {
        static AudioClip Theme()
        {
            Assert.True(GameSounds.Wait(30000), "the sounds were not rendered");
            return GameSounds.titleTheme;
        }

        static void AssertFiniteWithPeakBetween(float[] samples, float low, float high)
        {
            float peak = 0f;
            for (int i = 0; i < samples.Length; i++)
            {
                Assert.True(float.IsFinite(samples[i]), "sample " + i + " is " + samples[i]);
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }
            Assert.InRange(peak, low, high);
        }

        [Fact]
        public void Title_theme_is_a_stereo_loop_of_whole_bars_at_a_healthy_level()
        {
            AudioClip theme = Theme();
            Assert.Equal(2, theme.channels);
            Assert.Equal(44100, theme.frequency);
            Assert.True(theme.length >= 30f, "only " + theme.length + " s");
            // Whole bars, so the beat carries on through the loop point.
            int framesPerBar = 44100 * 60 / MusicComposer.Bpm * 4;
            Assert.Equal(0, theme.samplesPerChannel % framesPerBar);
            AssertFiniteWithPeakBetween(theme.samples, 0.2f, 0.9f);
        }

        [Fact]
        public void Title_theme_runs_on_across_its_loop_point_without_a_jump()
        {
            float[] s = Theme().samples;
            int frames = s.Length / 2;
            for (int ch = 0; ch < 2; ch++)
            {
                // The jump from the last frame to the first must look like any other step nearby:
                // a cut-off release or echo would stand out against the music either side.
                float nearby = 0f;
                for (int i = 1; i < 200; i++)
                {
                    nearby = Math.Max(nearby, Math.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]));
                    nearby = Math.Max(nearby, Math.Abs(s[2 * (frames - i) + ch] - s[2 * (frames - i - 1) + ch]));
                }
                float seam = Math.Abs(s[ch] - s[2 * (frames - 1) + ch]);
                Assert.True(seam <= nearby * 1.5f + 0.002f, "channel " + ch + ": seam jump " + seam + ", largest nearby step " + nearby);
                Assert.True(seam < 0.05f, "channel " + ch + ": seam jump " + seam);
            }
        }

        [Fact]
        public void Mix_bus_folds_what_rings_past_the_loop_end_and_its_echoes_back_onto_the_start()
        {
            var bus = new StereoBus(1000, 500);
            var tone = new float[300];
            for (int i = 0; i < tone.Length; i++) tone[i] = (float)Math.Sin(2.0 * Math.PI * 441.0 * i / 44100.0);
            bus.Add(tone, 900, 1f, 0f);
            var impulse = new float[] { 1f };
            var echoes = new StereoBus(1000, 500);
            echoes.Add(impulse, 990, 1f, 0f, echo: 1f);
            echoes.ApplyEcho(20, 0.5f, 20000f);
            bus.FoldTail();
            echoes.FoldTail();

            // The tone's last 200 samples continue at the start, so the wrap is seamless.
            for (int i = 0; i < 200; i++) Assert.Equal(tone[100 + i], bus.left[i], 5);
            Assert.Equal(tone[99], bus.left[999], 5);
            Assert.Equal(0f, bus.left[200]);
            // Ping-pong: the first repeat lands left, the next right, both past the end and so at the start.
            Assert.Equal(10, IndexOfPeak(echoes.left, 0, 25));
            Assert.Equal(30, IndexOfPeak(echoes.right, 0, 40));
        }

        static int IndexOfPeak(float[] s, int from, int to)
        {
            int best = from;
            for (int i = from; i < to; i++) if (Math.Abs(s[i]) > Math.Abs(s[best])) best = i;
            return Math.Abs(s[best]) > 0.1f ? best : -1;
        }

        [Fact]
        public async Task Rendering_shares_nothing_between_threads_so_concurrent_renders_match_the_cached_one()
        {
            float[] cached = Theme().samples;
            Task<AudioClip> a = Task.Run(MusicComposer.ComposeTitleTheme);
            Task<AudioClip> b = Task.Run(MusicComposer.ComposeTitleTheme);
            AudioClip[] both = await Task.WhenAll(a, b);
            Assert.True(cached.AsSpan().SequenceEqual(both[0].samples), "first concurrent render differs");
            Assert.True(cached.AsSpan().SequenceEqual(both[1].samples), "second concurrent render differs");
        }

        [Fact]
        public void Click_is_short_loud_enough_and_starts_and_ends_in_silence()
        {
            Assert.True(GameSounds.Wait(30000));
            AudioClip click = GameSounds.click;
            Assert.InRange(click.length, 0.01f, 0.12f);
            AssertFiniteWithPeakBetween(click.samples, 0.2f, 0.9f);
            float[] s = click.samples;
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[s.Length - 1]) < 0.01f, "click starts at " + s[0] + " and ends at " + s[s.Length - 1]);
        }

        [Fact]
        public void Note_lines_read_notes_rests_and_lengths_on_the_sixteenth_grid()
        {
            NoteSequence line = NoteSequence.Parse("C4/2 r/2 Eb4/4 F#5/8 | A4/16 |");
            Assert.Equal(new[] { 0, 4, 8, 16 }, line.start);
            Assert.Equal(new[] { 2, 4, 8, 16 }, line.length);
            Assert.Equal(new[] { 60, 63, 78, 69 }, line.midi);
            Assert.Equal(32, line.totalSteps);
        }

        [Theory]
        [InlineData("C4/4 D4/4 E4/4 | F4/4")] // a bar one beat short
        [InlineData("C4")]                    // no length
        [InlineData("C4/0")]
        [InlineData("H4/4")]                  // not a note
        [InlineData("r/x")]
        public void Note_lines_refuse_miscounted_bars_and_malformed_notes(string text)
        {
            Assert.Throws<FormatException>(() => NoteSequence.Parse(text));
        }

        [Fact]
        public void Title_music_starts_looping_at_the_music_volume_and_logs_once()
        {
            Assert.True(GameSounds.Wait(30000));
            using var dir = new TempDir();
            AudioSource source = null;
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, engine =>
            {
                engine.RegisterScene("s", () =>
                {
                    Preferences.SetFloat("Music", 0.3f);
                    var go = new GameObject("Music");
                    source = go.AddComponent<AudioSource>();
                    go.AddComponent<TitleMusic>().source = source;
                });
            }, "s");
            host.Boot();
            host.Step(3);
            Assert.Same(GameSounds.titleTheme, source.clip);
            Assert.True(source.loop);
            Assert.True(source.isPlaying);
            Assert.Equal(0.3f, source.volume);
            // Past the clip's length it is still playing: it loops.
            host.StepSeconds(GameSounds.titleTheme.length + 1.0);
            Assert.True(source.isPlaying);
            Assert.Single(host.Log, l => l.StartsWith("Info: Sounds ready in ", StringComparison.Ordinal));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("Warning:", StringComparison.Ordinal));
        }

        [Theory]
        [InlineData(-1f, 0.5f)] // no preference: the default
        [InlineData(0.25f, 0.25f)]
        public void Button_click_plays_once_at_the_sfx_volume(float preference, float expected)
        {
            Assert.True(GameSounds.Wait(30000));
            using var dir = new TempDir();
            AudioSource source = null;
            ButtonClick button = null;
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, engine =>
            {
                engine.RegisterScene("s", () =>
                {
                    if (preference >= 0f) Preferences.SetFloat("SFX", preference);
                    var go = new GameObject("Click");
                    source = go.AddComponent<AudioSource>();
                    button = go.AddComponent<ButtonClick>();
                    button.source = source;
                });
            }, "s");
            host.Boot();
            host.Step();
            button.Play();
            Assert.True(source.isPlaying);
            // What reaches the speakers is the click scaled by the preference.
            var buffer = new float[2 * 2048];
            AudioMixer.Read(buffer);
            float clickPeak = GameSounds.click.samples.Max(Math.Abs);
            Assert.Equal(clickPeak * expected, buffer.Max(Math.Abs), 2);
            host.StepSeconds(0.3);
            Assert.False(source.isPlaying);
        }
    }
}
