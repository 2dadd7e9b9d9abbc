/*
 * Checks how a source starts, moves, pauses and ends when no device is attached and each engine
 * frame moves it on. Tests boot a headless host, create sources in its scene callback, then change
 * settings and call host.Step, which counts as 1/60 s a frame; expected positions are therefore
 * step counts divided by 60, times the pitch. End points are tested a step or so to either side,
 * so rounding in the added frame times cannot decide the result. The last tests cover
 * AudioClip.Create alone and need no host. Constant is shared with the mixer tests.
 */
using System;
using System.Threading.Tasks;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>Playback as the game sees it headless: no device, so sources move on by each frame's real length.</summary>
    [Collection("engine")]
    public class AudioSourceTests
    {
        /// <summary>
        /// Rounds to whole frames before multiplying by the channels, so no frame is cut in half,
        /// and a length given as 1000f / 44100f comes back as exactly 1000 frames despite float
        /// error. The default level of 0.1 is quiet enough to layer several clips.
        /// </summary>
        internal static AudioClip Constant(float seconds, float value = 0.1f, int frequency = 44100, int channels = 1)
        {
            var s = new float[(int)Math.Round(seconds * frequency) * channels];
            Array.Fill(s, value);
            return AudioClip.Create("c", s, channels, frequency);
        }

        /// <summary>
        /// The build callback runs during Boot, so variables it captures are assigned when this
        /// returns. Dispose the host before its directory, which the order of the using
        /// declarations in each test sees to.
        /// </summary>
        static HeadlessHost Boot(TempDir dir, Action build)
        {
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", build), "s");
            host.Boot();
            return host;
        }

        static AudioSource NewSource(string name = "src") => new GameObject(name).AddComponent<AudioSource>();

        /// <summary>
        /// Half a second is 30 frames at pitch 1, 15 at pitch 2 and 60 at pitch 0.5; each case
        /// checks one frame before and one after that point. The clip's own rate must not change
        /// the result.
        /// </summary>
        [Theory]
        [InlineData(1f, 44100, 29, 31)]
        [InlineData(2f, 44100, 14, 16)]   // twice the rate, half the time
        [InlineData(0.5f, 44100, 59, 61)]
        [InlineData(1f, 22050, 29, 31)]   // a clip at another rate still lasts its length
        public void A_clip_stops_playing_after_its_length_over_the_pitch(float pitch, int frequency, int stillPlaying, int ended)
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(0.5f, frequency: frequency);
            src.pitch = pitch;
            src.Play();
            Assert.True(src.isPlaying);
            host.Step(stillPlaying);
            Assert.True(src.isPlaying);
            // The position counts seconds of the clip, not of the clock: 14 frames at pitch 2 give
            // 14 / 60 × 2 = 0.467.
            Assert.Equal(stillPlaying / 60f * pitch, src.time, 3);
            host.Step(ended - stillPlaying);
            Assert.False(src.isPlaying);
            // A clip that runs out goes back to 0 instead of resting at its end.
            Assert.Equal(0f, src.time);
            Assert.Equal(0, AudioMixer.playingSourceCount);
        }

        /// <summary>
        /// A one-shot counts towards isPlaying even though the source has no clip of its own. The
        /// 0.25 s sound lasts 15 frames, so it is still heard after 14 and gone after 16.
        /// </summary>
        [Fact]
        public void One_shots_layer_end_on_their_own_and_stop_with_the_source()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.PlayOneShot(Constant(0.25f));
            Assert.True(src.isPlaying);
            host.Step(14);
            Assert.True(src.isPlaying);
            host.Step(2);
            Assert.False(src.isPlaying);

            // More than the source can layer: the oldest gives way, and the source still plays.
            for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) src.PlayOneShot(Constant(1f));
            src.clip = Constant(1f);
            src.Play();
            host.Step(10);
            Assert.True(src.isPlaying);
            // Stop must end the clip and the layered one-shots together; both last 1 s and only 10
            // frames have passed, so neither could have ended by itself.
            src.Stop();
            Assert.False(src.isPlaying);
            host.Step();
            Assert.False(src.isPlaying);
            Assert.Equal(0, AudioMixer.playingSourceCount);
        }

        /// <summary>
        /// Pitch 0 freezes the position without ending playback: 120 frames are 2 s, twice the
        /// clip's length, yet it stays at the 0.25 s reached after 15 frames.
        /// </summary>
        [Fact]
        public void Pitch_zero_holds_the_place_and_negative_counts_as_zero()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(1f);
            src.Play();
            host.Step(15);
            src.pitch = 0f;
            float held = src.time;
            host.Step(120);
            Assert.True(src.isPlaying);
            Assert.Equal(held, src.time);
            // The setter itself clamps, so the pitch reads back as 0 and the source does not run
            // backwards.
            src.pitch = -2f;
            Assert.Equal(0f, src.pitch);
            host.Step(10);
            Assert.Equal(held, src.time);
            src.pitch = 1f;
            // Playback goes on from the held place: 0.25 s plus 15 more frames is 0.5 s.
            host.Step(15);
            Assert.Equal(0.5f, src.time, 3);
        }

        [Fact]
        public void A_looping_clip_keeps_playing_and_wraps()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(0.25f);
            src.loop = true;
            src.Play();
            host.Step(100); // 1.667 s = 6 loops and 0.1667 s
            Assert.True(src.isPlaying);
            Assert.Equal(100 / 60f - 1.5f, src.time, 3);
            src.loop = false;
            // Turning loop off lets the current pass finish. At 0.1667 s of 0.25 s there are 5
            // frames left, and the sixth is a margin.
            host.Step(6); // runs out the current pass
            Assert.False(src.isPlaying);
        }

        /// <summary>
        /// isPlaying is false during a pause, but the place is kept: 12 frames give 0.2 s, the 60
        /// paused ones add nothing, and 6 more after UnPause give 0.3 s.
        /// </summary>
        [Fact]
        public void Pause_and_unpause_keep_the_position()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(1f);
            src.Play();
            host.Step(12);
            src.Pause();
            Assert.False(src.isPlaying);
            host.Step(60);
            Assert.Equal(0.2f, src.time, 3);
            src.UnPause();
            Assert.True(src.isPlaying);
            host.Step(6);
            Assert.Equal(0.3f, src.time, 3);

            // Play while paused starts again from the top.
            src.Pause();
            src.Play();
            Assert.True(src.isPlaying);
            Assert.Equal(0f, src.time);
        }

        /// <summary>
        /// The menu source ignores the listener's pause and runs for all 36 frames, to 0.6 s, while
        /// the game source stays at the 0.1 s it had after 6.
        /// </summary>
        [Fact]
        public void The_listener_pause_holds_every_source_that_does_not_ignore_it()
        {
            using var dir = new TempDir();
            AudioSource game = null, menu = null;
            using var host = Boot(dir, () =>
            {
                game = NewSource("game");
                menu = NewSource("menu");
                menu.ignoreListenerPause = true;
            });
            game.clip = Constant(1f);
            menu.clip = Constant(1f);
            game.Play();
            menu.Play();
            host.Step(6);
            AudioListener.pause = true;
            host.Step(30);
            Assert.Equal(0.1f, game.time, 3);
            Assert.Equal(0.6f, menu.time, 3);
            Assert.True(game.isPlaying); // held by the listener, not paused itself
            // Lifting the pause is enough for the held source to go on; it needs no new Play call.
            AudioListener.pause = false;
            host.Step(6);
            Assert.Equal(0.2f, game.time, 3);
        }

        /// <summary>
        /// The three ways out of the scene must all silence the source and take it off the mixer's
        /// count.
        /// </summary>
        [Theory]
        [InlineData("deactivate")]
        [InlineData("disable")]
        [InlineData("destroy")]
        public void Leaving_the_scene_stops_the_source(string how)
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(1f);
            // A looping clip and a 1 s one-shot would both outlast the few frames stepped here, so
            // only leaving the scene can have stopped them.
            src.loop = true;
            src.Play();
            src.PlayOneShot(Constant(1f));
            host.Step(5);
            if (how == "deactivate") src.gameObject.SetActive(false);
            else if (how == "disable") src.enabled = false;
            else EngineObject.Destroy(src.gameObject);
            host.Step();
            Assert.False(src.isPlaying);
            Assert.Equal(0, AudioMixer.playingSourceCount);
            // A destroyed source cannot come back, so the rest applies to the other two cases.
            if (how == "destroy") return;

            // It stays stopped when it comes back, and cannot be played while away.
            if (how == "deactivate") src.gameObject.SetActive(true); else src.enabled = true;
            host.Step();
            Assert.False(src.isPlaying);
            // Playing a disabled source does not throw; it is refused with a warning in the host's
            // log.
            src.enabled = false;
            src.Play();
            Assert.False(src.isPlaying);
            Assert.Contains(host.Log, l => l.StartsWith("Warning: Cannot play a disabled audio source"));
        }

        /// <summary>
        /// The flag is set after AddComponent has returned, so a source that looked at it only
        /// while being added would miss it. The step gives the engine a frame in which to start the
        /// sound.
        /// </summary>
        [Fact]
        public void Play_on_awake_is_off_by_default_and_works_when_set_after_adding_the_source()
        {
            using var dir = new TempDir();
            var clip = Constant(1f);
            AudioSource plain = null, auto = null;
            using var host = Boot(dir, () =>
            {
                plain = NewSource("plain");
                plain.clip = clip;
                auto = NewSource("auto");
                auto.clip = clip;
                auto.playOnAwake = true;
            });
            host.Step();
            Assert.False(plain.isPlaying);
            Assert.True(auto.isPlaying);

            // Coming back from the pool plays it again from the top.
            host.Step(10);
            // Ten frames have moved the position off 0, so reading 0 right after reactivation,
            // with no step between, shows a restart and not a resume.
            auto.gameObject.SetActive(false);
            auto.gameObject.SetActive(true);
            Assert.True(auto.isPlaying);
            Assert.Equal(0f, auto.time);
        }

        /// <summary>
        /// Setting the time while playing moves the place at once: 0.75 s plus 6 frames is 0.85 s.
        /// Values below 0 become 0 and values past the end become the clip's length.
        /// </summary>
        [Fact]
        public void Time_can_be_set_and_is_clamped_to_the_clip()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            src.clip = Constant(1f);
            src.Play();
            src.time = 0.75f;
            host.Step(6);
            Assert.Equal(0.85f, src.time, 3);
            src.time = -3f;
            Assert.Equal(0f, src.time);
            src.time = 9f;
            Assert.Equal(1f, src.time, 4);
            // From the very end, a single frame is enough to finish the clip.
            host.Step();
            Assert.False(src.isPlaying);
        }

        /// <summary>
        /// The copy shares the same clip object and takes over volume, pitch, loop, mute and the
        /// listener setting. It starts out silent and must still be playable by itself.
        /// </summary>
        [Fact]
        public void Instantiate_copies_the_settings_but_not_the_playback()
        {
            using var dir = new TempDir();
            var clip = Constant(1f);
            AudioSource copy = null;
            using var host = Boot(dir, () =>
            {
                var t = GameObject.Template("sfx").AddComponent<AudioSource>();
                t.clip = clip;
                t.volume = 0.3f;
                t.pitch = 1.5f;
                t.loop = true;
                t.mute = true;
                t.ignoreListenerPause = true;
                copy = EngineObject.Instantiate(t);
            });
            Assert.Same(clip, copy.clip);
            Assert.Equal(0.3f, copy.volume);
            Assert.Equal(1.5f, copy.pitch);
            Assert.True(copy.loop && copy.mute && copy.ignoreListenerPause);
            Assert.False(copy.isPlaying);
            copy.Play();
            Assert.True(copy.isPlaying);
        }

        /// <summary>
        /// Rendering a clip must not depend on the main thread, so that a game can build its sounds
        /// in the background. Only the source is used from the test's own flow.
        /// </summary>
        [Fact]
        public async Task Clips_made_on_a_worker_thread_play_on_the_main_one()
        {
            using var dir = new TempDir();
            AudioSource src = null;
            using var host = Boot(dir, () => src = NewSource());
            // The phase is given in cycles, so i × 440 / 44100 makes a 440 Hz tone. Half a second
            // is 30 frames, and 31 steps see it end.
            AudioClip clip = await Task.Run(() => ToneSynth.RenderClip("tune", 0.5f, i => ToneSynth.Sine(i * 440.0 / 44100) * 0.5f));
            Assert.Equal(0.5f, clip.length, 4);
            src.clip = clip;
            src.Play();
            host.Step(31);
            Assert.False(src.isPlaying);
        }

        /// <summary>
        /// Three channels, no channels and a zero rate are each refused as out of range when the
        /// clip is created, before any source can use it.
        /// </summary>
        [Theory]
        [InlineData(3, 44100)]
        [InlineData(0, 44100)]
        [InlineData(1, 0)]
        public void Create_rejects_bad_formats(int channels, int frequency)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[10], channels, frequency));
        }

        /// <summary>
        /// 44101 values in stereo make 22050 whole frames with one left over, so the length is
        /// 22050 / 44100 = 0.5 s. Missing sample data is refused as a null argument, unlike a bad
        /// format.
        /// </summary>
        [Fact]
        public void A_clip_knows_its_frames_and_length()
        {
            var c = AudioClip.Create("s", new float[2 * 22050 + 1], 2, 44100); // the odd trailing value is not a frame
            Assert.Equal(22050, c.samplesPerChannel);
            Assert.Equal(0.5f, c.length);
            Assert.Throws<ArgumentNullException>(() => AudioClip.Create("x", null, 1, 44100));
        }
    }
}
