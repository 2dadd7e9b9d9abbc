/*
 * Plays the music and the button click in headless hosts stepped frame by frame, and checks clip,
 * pitch, volume and play position on their AudioSource. Music tests first wait for the rendered
 * sounds, then take the player from the static SoundWorker.i and drive it through its static play,
 * stop and setPlayback calls. MusicHost and ClickHost build bare scenes for this, while other
 * tests start the whole app or a run. Because that state is static, the class belongs to the
 * "engine" collection, whose tests xUnit does not run in parallel with one another.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class SoundWorkerTests
    {
        /// <summary>
        /// Must come before a GameSounds clip is compared or handed to the player. It turns an
        /// unfinished render into a clear failure here instead of a puzzling clip mismatch further
        /// on.
        /// </summary>
        static void AllSoundsReady() => Assert.True(GameSounds.WaitAll(30000), "the sounds were not all rendered");

        /// <summary>A bare host whose scene "music" holds only a music player, and an empty scene "other".</summary>
        static HeadlessHost MusicHost(TempDir dir, Action<SoundWorker> setUp = null)
        {
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, engine =>
            {
                engine.RegisterScene("music", () =>
                {
                    // setUp gets the player while the scene is still being built, so the clips it
                    // swaps in are in place before a test makes its first play call. It would run
                    // again on another load of "music".
                    SoundWorker w = MusicPlayer.Build();
                    setUp?.Invoke(w);
                });
                engine.RegisterScene("other", () => { });
            }, "music");
            host.Boot();
            host.Step();
            return host;
        }

        [Fact]
        public void Loading_the_title_again_keeps_the_one_player_and_restarts_its_title_track()
        {
            AllSoundsReady();
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.Step();
            SoundWorker live = SoundWorker.i;
            AudioSource music = live.source;
            Assert.Same(GameSounds.titleTheme, music.clip);
            Assert.Equal(0.5f, music.volume); // no "Music" preference yet
            // Two seconds take the track far beyond the 0.1 s allowed after the reload, so a track
            // that simply went on cannot pass as a restarted one.
            host.StepSeconds(2.0);
            // As the settings slider would; a fresh player would read the preference again.
            music.volume = 0.8f;

            host.LoadScene("title");
            host.Step();
            Assert.Same(live, SoundWorker.i);
            Assert.Same(live.gameObject, host.FindObject("Sound Worker")); // the scene's copy is gone
            Assert.Equal(0.8f, music.volume);
            Assert.True(music.isPlaying);
            Assert.True(music.time < 0.1f, "the title track went on at " + music.time + " s instead of restarting");
            // One playing source shows that the copy built by the second load did not start a
            // title track of its own next to the surviving player.
            Assert.Equal(1, AudioMixer.playingSourceCount);
        }

        [Theory]
        [InlineData("title", false)]
        [InlineData("game", false)]
        [InlineData("highscore", false)]
        [InlineData("title", true)]
        [InlineData("game", true)]
        [InlineData("highscore", true)]
        public void Each_play_call_restarts_its_track_and_only_the_game_track_keeps_the_pitch(string track, bool sceneClips)
        {
            AllSoundsReady();
            using var dir = new TempDir();
            var clips = new Dictionary<string, AudioClip>
            {
                { "title", GameSounds.titleTheme }, { "game", GameSounds.gameTheme }, { "highscore", GameSounds.highScoreTheme },
            };
            // Four seconds of silence at 44100 samples a second. Being separate objects from the
            // rendered themes, they let Assert.Same tell whether the scene's clip or the rendered
            // one was played.
            if (sceneClips)
                foreach (string name in new[] { "title", "game", "highscore" })
                    clips[name] = AudioClip.Create(name + " from the scene", new float[44100 * 4], 1, 44100);
            using var host = MusicHost(dir, w =>
            {
                if (!sceneClips) return;
                w.title = clips["title"];
                w.game = clips["game"];
                w.highscore = clips["highscore"];
            });
            AudioSource music = SoundWorker.i.source;
            Action play = track == "title" ? SoundWorker.playTitleBGM : track == "game" ? SoundWorker.playGameBGM : SoundWorker.playScoreBGM;

            // The game track at pitch 1.2 comes first in every case, so a pitch left over would
            // show: title and highscore must go back to 1, and game must keep 1.2. In the "game"
            // case the play call below also repeats the track that is already running.
            SoundWorker.playGameBGM();
            SoundWorker.setPlayback(1.2f);
            host.StepSeconds(1.0);
            play();
            Assert.Same(clips[track], music.clip);
            Assert.Equal(track == "game" ? 1.2f : 1f, music.pitch);
            Assert.True(music.isPlaying);
            // Exactly zero can be expected because no frame has been stepped since the call, so
            // the position is set back by the call itself.
            Assert.Equal(0f, music.time);

            // The same track again starts over too.
            host.StepSeconds(1.0);
            // Shows that the position does move, so the zero after the next call is a restart and
            // not a clock that stands still.
            Assert.True(music.time > 0.5f);
            play();
            Assert.Equal(0f, music.time);
            SoundWorker.stop();
            Assert.False(music.isPlaying);
        }

        [Fact]
        public void A_track_asked_for_while_rendering_starts_from_its_beginning_once_it_exists_unless_stopped()
        {
            AllSoundsReady();
            using var dir = new TempDir();
            // As when the scene was built before the render finished: no clips to hand, the player falls back.
            using var host = MusicHost(dir, w => w.title = w.game = w.highscore = null);
            AudioSource music = SoundWorker.i.source;
            SoundWorker.playTitleBGM();
            host.StepSeconds(1.0);

            // While this is set the player behaves as if the rendered clips did not exist yet, so
            // a request has to wait. Clearing it stands for the end of the render.
            SoundWorker.synthesisedWithheld = true;
            SoundWorker.playGameBGM();
            Assert.False(music.isPlaying); // the title gives way at once
            host.Step(10);
            Assert.False(music.isPlaying);
            SoundWorker.playScoreBGM(); // the latest request wins
            SoundWorker.synthesisedWithheld = false;
            // The waiting request is picked up by the next frame. One frame is about 0.017 s,
            // which is why the position may be no further than 0.05 s.
            host.Step();
            Assert.Same(GameSounds.highScoreTheme, music.clip);
            Assert.True(music.isPlaying);
            Assert.True(music.time < 0.05f);

            SoundWorker.synthesisedWithheld = true;
            SoundWorker.playGameBGM();
            // Stopping has to drop the waiting request as well. If it were kept, the game track
            // would start within the five frames after the clips return.
            SoundWorker.stop();
            SoundWorker.synthesisedWithheld = false;
            host.Step(5);
            Assert.False(music.isPlaying);
        }

        [Fact]
        public void An_ad_during_a_paused_run_silences_the_music_and_its_close_leaves_it_held_until_the_run_resumes()
        {
            AllSoundsReady();
            using var run = new RunFixture();
            SoundWorker worker = SoundWorker.i;
            AudioSource music = worker.source;
            Assert.Same(GameSounds.gameTheme, music.clip);
            run.host.Step(30);

            run.game.pause();
            worker.onAdOpened();
            Assert.Equal(0f, music.volume);
            // A pitch of zero holds the play position where it is without ending playback, which
            // is what lets the track go on from the same place afterwards.
            Assert.Equal(0f, music.pitch);
            float held = music.time;
            run.host.Step(30);
            Assert.Equal(held, music.time);

            // The volume is read again at the close, not remembered from before.
            Preferences.SetFloat(SoundWorker.MusicKey, 0.7f);
            worker.onAdClosed();
            Assert.Equal(0.7f, music.volume);
            // The run is still paused when the ad closes, so the volume comes back but the pitch
            // must not. Restoring both would let the music play over the pause.
            Assert.Equal(0f, music.pitch);
            run.host.Step(30);
            Assert.Equal(held, music.time);

            // pause works as a toggle: this second call resumes the run and brings the pitch back
            // to the run's bgmSpeed.
            run.game.pause();
            Assert.Equal(run.game.bgmSpeed, music.pitch);
            run.host.Step();
            Assert.True(music.time > held);
        }

        /// <summary>A bare host on scene "a" with one button sound; scene "b" is empty.</summary>
        static HeadlessHost ClickHost(TempDir dir, Func<double> random, out PlayButtonSound sound)
        {
            // A lambda cannot capture an out parameter, so the scene fills this local and it is
            // copied to sound once Boot has built the scene.
            PlayButtonSound made = null;
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, Random = random }, engine =>
            {
                engine.RegisterScene("a", () =>
                {
                    var go = new GameObject("Click");
                    AudioSource source = go.AddComponent<AudioSource>();
                    made = go.AddComponent<PlayButtonSound>();
                    made.SFX = source;
                });
                engine.RegisterScene("b", () => { });
            }, "a");
            Assert.True(GameSounds.Wait(30000));
            host.Boot();
            host.Step();
            sound = made;
            return host;
        }

        [Fact]
        public void Two_quick_clicks_restart_the_click_at_a_new_pitch_from_the_shared_random_source()
        {
            using var dir = new TempDir();
            // The pitch is 0.8 + 1.2 * draw, so these draws give 1.1 and then 1.7. A third draw
            // would throw on the empty queue, and the closing Assert.Empty catches a missing one.
            var script = new Queue<double>(new[] { 0.25, 0.75 });
            using var host = ClickHost(dir, () => script.Dequeue(), out PlayButtonSound sound);
            // Set after the scene is up, so the 0.3 can reach the source only if Play reads the
            // preference at the time of the click.
            Preferences.SetFloat(PlayButtonSound.VolumeKey, 0.3f);

            sound.Play();
            Assert.Same(GameSounds.click, sound.SFX.clip);
            Assert.Equal(0.8f + 1.2f * 0.25f, sound.SFX.pitch, 4);
            Assert.Equal(0.3f, sound.SFX.volume);
            host.Step(2);
            Assert.True(sound.SFX.time > 0f);

            sound.Play();
            Assert.Equal(0.8f + 1.2f * 0.75f, sound.SFX.pitch, 4);
            Assert.Equal(0f, sound.SFX.time);
            Assert.True(sound.SFX.isPlaying);
            Assert.Empty(script);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_click_outlives_the_scene_change_until_it_has_been_heard(bool clicked)
        {
            using var dir = new TempDir();
            // A draw of zero gives the lowest pitch, 0.8, and with it the longest time the click
            // can be heard.
            using var host = ClickHost(dir, () => 0.0, out PlayButtonSound sound);
            GameObject go = sound.gameObject;
            AudioSource source = sound.SFX;
            if (clicked) sound.Play();

            host.LoadScene("b");
            int framesHeard = 0;
            // Without a click the source is silent from the start, the loop is skipped and
            // framesHeard stays 0. With one, the object must survive each frame until the sound
            // ends, and the limit of 60 keeps a sound that does not end from hanging the test.
            while (source.isPlaying)
            {
                Assert.False(go.isDestroyed);
                host.Step();
                Assert.True(++framesHeard < 60, "the click never ended");
            }
            // The end of the next frame finds it silent and removes it.
            Assert.False(go.isDestroyed);
            host.Step();
            Assert.True(go.isDestroyed);
            // At pitch 0.8 the click is heard for several frames after the change.
            Assert.Equal(clicked, framesHeard > 3);
        }
    }
}
