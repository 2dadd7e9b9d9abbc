/*
 * Checks the sounds the program renders for itself, from whole music loops down to single clicks,
 * and how scenes play them. Clips come from the static GameSounds cache, so a test first blocks on
 * Wait or WaitAll, mostly through the Theme, Loop and Effect helpers, and then inspects the raw
 * samples for level, loop seam, pitch or silence at the ends. Other tests leave the cache alone
 * and drive StereoBus, NoteSequence or MusicComposer with small inputs whose results can be worked
 * out by hand. The playback tests boot a headless host on a temporary data directory, step it and
 * read the audio sources, the log or the mixer's output.
 */
using System;
using System.Linq;
using System.Threading.Tasks;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// These tests touch static state: GameSounds, Preferences, AudioMixer and Game.world. xUnit
    /// runs the tests of one collection one after another, so the shared name keeps them from
    /// disturbing other engine tests.
    /// </summary>
    [Collection("engine")]
    public class GameSoundsTests
    {
        /// <summary>
        /// Waits up to 30 seconds, then hands out the cached clip. Wait is enough for the title
        /// theme and the click; tests of other sounds use WaitAll.
        /// </summary>
        static AudioClip Theme()
        {
            Assert.True(GameSounds.Wait(30000), "the sounds were not rendered");
            return GameSounds.titleTheme;
        }

        /// <summary>
        /// Checks each sample before taking the peak, so a NaN or infinity is reported with its
        /// index. The peak ignores sign, and an empty array leaves it at 0, which fails for a
        /// positive low bound.
        /// </summary>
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
        public void A_run_built_before_the_effects_rendered_gets_them_once_they_exist()
        {
            // Using declarations are disposed in reverse order, so the host shuts down before its
            // data directory goes.
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            Preferences.SetInt("TutorialShown", 1);
            host.LoadScene("game");
            Assert.True(GameSounds.WaitAll(30000), "the sounds were not all rendered");
            // As a play scene built at the very start of the program has them: not yet.
            Zappolo.Game run = Zappolo.Game.world;
            // The order matters: these sources are matched by position with the expected clips in
            // the last assertion.
            AudioSource[] sources = { run.laserSFX, run.correctSFX, run.incorrectSFX, run.pauseSFX, run.unpauseSFX, run.lifeUpSFX };
            // The clips are cleared only after WaitAll, so the single step that follows has
            // finished sounds to hand out and must fill all six sources by itself.
            foreach (AudioSource s in sources) s.clip = null;
            host.Step();
            Assert.Equal(new[] { GameSounds.zap, GameSounds.goodPassed, GameSounds.lostLife, GameSounds.pause, GameSounds.unpause, GameSounds.extraLife },
                sources.Select(s => s.clip).ToArray());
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
            // samplesPerChannel counts frames, not interleaved floats. At 120 beats a minute, for
            // example, a beat is 2646000 / 120 = 22050 frames and a bar of four is 88200, so the
            // clip's length must be a multiple of that.
            Assert.Equal(0, theme.samplesPerChannel % framesPerBar);
            AssertFiniteWithPeakBetween(theme.ToFloats(), 0.2f, 0.9f);
        }

        /// <summary>
        /// Any name other than "title" and "game" yields the high score theme, so a new loop needs
        /// its own case here before it is added to a test's data.
        /// </summary>
        static AudioClip Loop(string name)
        {
            Assert.True(GameSounds.WaitAll(30000), "the sounds were not all rendered");
            switch (name)
            {
                case "title": return GameSounds.titleTheme;
                case "game": return GameSounds.gameTheme;
                default: return GameSounds.highScoreTheme;
            }
        }

        [Theory]
        [InlineData("game", GameTheme.Bpm)]
        [InlineData("highscore", HighScoreTheme.Bpm)]
        public void Play_and_score_themes_are_stereo_loops_of_whole_bars_at_a_healthy_level(string name, int bpm)
        {
            AudioClip theme = Loop(name);
            Assert.Equal(2, theme.channels);
            Assert.Equal(44100, theme.frequency);
            Assert.True(theme.length >= 30f, name + " is only " + theme.length + " s");
            int framesPerBar = 44100 * 60 / bpm * 4;
            // The bar length above comes from integer division. A tempo that does not divide
            // 2646000 would be rounded down and the next check would measure against a wrong bar,
            // so divisibility is asserted first.
            Assert.Equal(0, 44100 * 60 % bpm);
            Assert.Equal(0, theme.samplesPerChannel % framesPerBar);
            AssertFiniteWithPeakBetween(theme.ToFloats(), 0.2f, 0.9f);
        }

        [Theory]
        [InlineData("title")]
        [InlineData("game")]
        [InlineData("highscore")]
        public void Themes_run_on_across_their_loop_point_without_a_jump(string name)
        {
            // Samples are interleaved, left then right, so frame i of channel ch sits at 2 * i +
            // ch.
            float[] s = Loop(name).ToFloats();
            int frames = s.Length / 2;
            for (int ch = 0; ch < 2; ch++)
            {
                // The jump from the last frame to the first must look like any other step nearby:
                // a cut-off release or echo would stand out against the music either side.
                float nearby = 0f;
                // Takes the largest step among the first 199 and the last 199 of the loop. The
                // step across the seam is left out, and the clip must hold at least 200 frames.
                for (int i = 1; i < 200; i++)
                {
                    nearby = Math.Max(nearby, Math.Abs(s[2 * i + ch] - s[2 * (i - 1) + ch]));
                    nearby = Math.Max(nearby, Math.Abs(s[2 * (frames - i) + ch] - s[2 * (frames - i - 1) + ch]));
                }
                float seam = Math.Abs(s[ch] - s[2 * (frames - 1) + ch]);
                // The margin scales with the music, and the small constant keeps near silence from
                // failing on tiny differences. With a nearby step of 0.01 the seam may reach
                // 0.017.
                Assert.True(seam <= nearby * 1.5f + 0.002f, "channel " + ch + ": seam jump " + seam + ", largest nearby step " + nearby);
                // A fixed ceiling for loud passages: once the nearby step passes 0.032, the
                // relative limit would allow more than 0.05.
                Assert.True(seam < 0.05f, "channel " + ch + ": seam jump " + seam);
            }
        }

        [Fact]
        public void Mix_bus_folds_what_rings_past_the_loop_end_and_its_echoes_back_onto_the_start()
        {
            // The loop is 1000 frames long. A 300-sample tone placed at 900 has 100 samples before
            // the end and 200 beyond it, which must land on frames 0 to 199.
            var bus = new StereoBus(1000, 500);
            var tone = new float[300];
            for (int i = 0; i < tone.Length; i++) tone[i] = (float)Math.Sin(2.0 * Math.PI * 441.0 * i / 44100.0);
            bus.Add(tone, 900, 1f, 0f);
            var impulse = new float[] { 1f };
            var echoes = new StereoBus(1000, 500);
            echoes.Add(impulse, 990, 1f, 0f, echo: 1f);
            // The echo must be applied before FoldTail, because its repeats fall past the loop end
            // and only folding brings them round. From 990 with a delay of 20 they fall at 1010
            // and 1030, so at 10 and 30.
            echoes.ApplyEcho(20, 0.5f, 20000f);
            bus.FoldTail();
            echoes.FoldTail();

            // The tone's last 200 samples continue at the start, so the wrap is seamless.
            for (int i = 0; i < 200; i++) Assert.Equal(tone[100 + i], bus.left[i], 5);
            Assert.Equal(tone[99], bus.left[999], 5);
            // Frame 200 is the first one after the folded part, so it must stay exactly silent.
            Assert.Equal(0f, bus.left[200]);
            // Ping-pong: the first repeat lands left, the next right, both past the end and so at the start.
            Assert.Equal(10, IndexOfPeak(echoes.left, 0, 25));
            Assert.Equal(30, IndexOfPeak(echoes.right, 0, 40));
        }

        /// <summary>
        /// Finds the loudest sample in [from, to), the earliest one on a tie. A peak of 0.1 or less
        /// gives -1, so a missing echo fails the test instead of passing for a peak at the first
        /// index.
        /// </summary>
        static int IndexOfPeak(float[] s, int from, int to)
        {
            int best = from;
            for (int i = from; i < to; i++) if (Math.Abs(s[i]) > Math.Abs(s[best])) best = i;
            return Math.Abs(s[best]) > 0.1f ? best : -1;
        }

        [Fact]
        public async Task Rendering_shares_nothing_between_threads_so_concurrent_renders_match_the_cached_one()
        {
            float[] cached = Theme().ToFloats();
            // Both renders are started before either is awaited, so they can overlap. State shared
            // between them, such as a common buffer or random generator, could then show up as
            // differing samples.
            Task<AudioClip> a = Task.Run(MusicComposer.ComposeTitleTheme);
            Task<AudioClip> b = Task.Run(MusicComposer.ComposeTitleTheme);
            AudioClip[] both = await Task.WhenAll(a, b);
            // The comparison is sample by sample with no tolerance, so even a rounding difference
            // fails.
            Assert.True(cached.AsSpan().SequenceEqual(both[0].ToFloats()), "first concurrent render differs");
            Assert.True(cached.AsSpan().SequenceEqual(both[1].ToFloats()), "second concurrent render differs");
        }

        [Fact]
        public async Task Play_and_score_themes_render_the_same_on_any_thread()
        {
            Assert.True(GameSounds.WaitAll(30000));
            // Two different composers run side by side here, so this also covers state that one
            // theme's render might share with the other's.
            Task<AudioClip> game = Task.Run(MusicComposer.ComposeGameTheme);
            Task<AudioClip> score = Task.Run(MusicComposer.ComposeHighScoreTheme);
            AudioClip[] themes = await Task.WhenAll(game, score);
            Assert.True(GameSounds.gameTheme.ToFloats().AsSpan().SequenceEqual(themes[0].ToFloats()), "game theme differs");
            Assert.True(GameSounds.highScoreTheme.ToFloats().AsSpan().SequenceEqual(themes[1].ToFloats()), "score theme differs");
        }

        [Fact]
        public void Click_is_short_loud_enough_and_starts_and_ends_in_silence()
        {
            Assert.True(GameSounds.Wait(30000));
            AudioClip click = GameSounds.click;
            Assert.InRange(click.length, 0.01f, 0.12f);
            AssertFiniteWithPeakBetween(click.ToFloats(), 0.2f, 0.9f);
            float[] s = click.ToFloats();
            // A clip that begins or ends away from zero makes an audible pop, so the outermost
            // samples must be close to silence.
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[s.Length - 1]) < 0.01f, "click starts at " + s[0] + " and ends at " + s[s.Length - 1]);
        }

        [Theory]
        [InlineData("zap", 0.15f, 0.35f)]
        [InlineData("goodPassed", 0.2f, 0.6f)]
        [InlineData("lostLife", 0.35f, 0.65f)]
        [InlineData("pause", 0.05f, 0.3f)]
        [InlineData("unpause", 0.05f, 0.3f)]
        [InlineData("extraLife", 0.45f, 0.75f)]
        [InlineData("sfxSample", 0.2f, 1.0f)]
        [InlineData("musicSample", 1.0f, 1.5f)]
        public void Effects_are_short_audible_and_start_and_end_in_silence(string name, float shortest, float longest)
        {
            AudioClip clip = Effect(name);
            Assert.Equal(44100, clip.frequency);
            Assert.InRange(clip.length, shortest, longest);
            AssertFiniteWithPeakBetween(clip.ToFloats(), 0.3f, 0.9f);
            float[] s = clip.ToFloats();
            // Two whole frames at each end: 2 samples for a mono clip, 4 for a stereo one, so both
            // channels are covered.
            int edge = 2 * clip.channels;
            for (int i = 0; i < edge; i++)
            {
                Assert.True(Math.Abs(s[i]) < 0.01f, name + " starts at " + s[i]);
                Assert.True(Math.Abs(s[s.Length - 1 - i]) < 0.01f, name + " ends at " + s[s.Length - 1 - i]);
            }
        }

        /// <summary>
        /// Maps the names in the test data to clips. An unlisted name falls through to musicSample,
        /// so add a case along with each new row.
        /// </summary>
        static AudioClip Effect(string name)
        {
            Assert.True(GameSounds.WaitAll(30000), "the sounds were not all rendered");
            switch (name)
            {
                case "zap": return GameSounds.zap;
                case "goodPassed": return GameSounds.goodPassed;
                case "lostLife": return GameSounds.lostLife;
                case "pause": return GameSounds.pause;
                case "unpause": return GameSounds.unpause;
                case "extraLife": return GameSounds.extraLife;
                case "sfxSample": return GameSounds.sfxSample;
                default: return GameSounds.musicSample;
            }
        }

        [Fact]
        public void Everything_is_ready_together_and_every_clip_is_its_own()
        {
            Assert.True(GameSounds.WaitAll(30000));
            Assert.True(GameSounds.ready && GameSounds.allReady);
            AudioClip[] all =
            {
                GameSounds.titleTheme, GameSounds.click, GameSounds.gameTheme, GameSounds.highScoreTheme, GameSounds.zap,
                GameSounds.goodPassed, GameSounds.lostLife, GameSounds.pause, GameSounds.unpause, GameSounds.extraLife,
                GameSounds.musicSample, GameSounds.sfxSample,
            };
            Assert.All(all, c => Assert.NotNull(c));
            // Clips are told apart by name, so one clip put in two fields, or two clips sharing a
            // name, makes the distinct count fall short.
            Assert.Equal(all.Length, all.Select(c => c.name).Distinct().Count());
        }

        /// <summary>Power of a mono signal at one frequency (Goertzel) over a window.</summary>
        static double PowerAt(float[] s, int from, int count, double hz)
        {
            // Here a and b hold the last two filter outputs, and k sets the frequency the filter
            // resonates at. The sample rate is fixed at 44100, and from + count must not pass the
            // end of the array.
            double k = 2.0 * Math.Cos(2.0 * Math.PI * hz / 44100.0), a = 0, b = 0;
            for (int i = from; i < from + count; i++)
            {
                // A Hann window, 0 at the start and 1 in the middle, keeps a strong note from
                // leaking into the reading for its neighbours.
                double w = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * (i - from) / count);
                double c = s[i] * w + k * a - b;
                b = a;
                a = c;
            }
            // The result is not normalised and grows with the window's length, so compare only
            // readings taken with the same count.
            return a * a + b * b - k * a * b;
        }

        [Fact]
        public void Zap_settles_on_its_pitch_so_re_pitching_it_sounds_like_notes()
        {
            float[] s = Effect("zap").ToFloats();
            // After the snap: the note and its harmonics stand far above the notes a semitone either side.
            int from = (int)(0.04 * 44100), count = (int)(0.12 * 44100);
            // The window runs from 0.04 to 0.16 seconds, so the clip must last that long. Its 0.12
            // seconds separate tones about 17 Hz apart, while the nearest neighbour tested is 49
            // Hz away.
            double centre = PowerAt(s, from, count, 880.0);
            Assert.True(centre > 20.0 * PowerAt(s, from, count, 830.6), "no clear A5 against G#5");
            Assert.True(centre > 20.0 * PowerAt(s, from, count, 932.3), "no clear A5 against A#5");
        }

        [Fact]
        public void Pause_falls_and_unpause_rises()
        {
            float[] down = Effect("pause").ToFloats(), up = Effect("unpause").ToFloats();
            // The early window covers 0 to 0.05 seconds and the late one 0.07 to 0.12, leaving a
            // gap for the change of note. Each check compares two pitches within one window, so a
            // difference in loudness between the notes does not matter.
            int early = 0, late = (int)(0.07 * 44100), count = (int)(0.05 * 44100);
            // E5 then A4 when pausing; the reverse when carrying on.
            Assert.True(PowerAt(down, early, count, 659.3) > PowerAt(down, early, count, 440.0));
            Assert.True(PowerAt(down, late, count, 440.0) > PowerAt(down, late, count, 659.3));
            Assert.True(PowerAt(up, early, count, 440.0) > PowerAt(up, early, count, 659.3));
            Assert.True(PowerAt(up, late, count, 659.3) > PowerAt(up, late, count, 440.0));
        }

        [Fact]
        public void Note_lines_read_notes_rests_and_lengths_on_the_sixteenth_grid()
        {
            // The number after the slash is a length in sixteenths, and a bar holds 16. The rest
            // adds no entry but moves time on: C4 fills steps 0 and 1, the rest 2 and 3, so Eb4
            // starts at 4.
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
            // Assert.Throws wants exactly FormatException, so an index or overflow error escaping
            // the parser fails too. In the first row the bar line comes after 12 steps instead of
            // 16.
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
                    // The preference is stored before the music player is built, so the player can
                    // start at this volume.
                    Preferences.SetFloat("Music", 0.3f);
                    source = MusicPlayer.Build().source;
                    new GameObject("Theme").AddComponent<PlayTitleTheme>();
                });
            }, "s");
            // The scene callback assigns source, so it is null until the host has booted.
            host.Boot();
            host.Step(3);
            Assert.Same(GameSounds.titleTheme, source.clip);
            Assert.True(source.loop);
            Assert.True(source.isPlaying);
            Assert.Equal(0.3f, source.volume);
            // Past the clip's length it is still playing: it loops.
            host.StepSeconds(GameSounds.titleTheme.length + 1.0);
            Assert.True(source.isPlaying);
            // Exactly one such line may appear, even though the host has been stepped for longer
            // than the whole theme.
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
            PlayButtonSound button = null;
            // Pitch 1, so the mixer's output is the click sample for sample.
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, engine =>
            {
                engine.RegisterScene("s", () =>
                {
                    // A negative value stands for "never set": nothing is stored, and the fresh
                    // data directory leaves the button with its default of 0.5.
                    if (preference >= 0f) Preferences.SetFloat("SFX", preference);
                    var go = new GameObject("Click");
                    source = go.AddComponent<AudioSource>();
                    button = go.AddComponent<PlayButtonSound>();
                    button.SFX = source;
                    button.minPitch = button.maxPitch = 1f;
                });
            }, "s");
            host.Boot();
            host.Step();
            button.Play();
            Assert.True(source.isPlaying);
            // What reaches the speakers is the click scaled by the preference.
            var buffer = new float[2 * 2048];
            AudioMixer.Read(buffer);
            float clickPeak = GameSounds.click.ToFloats().Max(Math.Abs);
            // Both sides are rounded to two decimals. A click peaking at 0.8 with a preference of
            // 0.25 should come out at 0.20.
            Assert.Equal(clickPeak * expected, buffer.Max(Math.Abs), 2);
            // The click lasts at most 0.12 seconds by its own test, so after 0.3 it must have
            // stopped unless it loops.
            host.StepSeconds(0.3);
            Assert.False(source.isPlaying);
        }
    }
}
