using System;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FirstScreensTests
    {
        [Fact]
        public void Title_play_button_leads_to_the_factory_and_everything_draws_from_real_art()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            var recorder = new RecordingRenderBackend(4096);
            host.renderer = recorder;
            host.Boot();
            Assert.Equal("title", host.ActiveScene);
            host.Step(2);
            Assert.True(recorder.CountTexture("title/logo") > 0);
            Assert.True(recorder.CountTexture("ui/button_card") > 0);

            host.Click("Play");
            host.Step(2);
            Assert.Equal("game", host.ActiveScene);
            host.Step();
            foreach (string art in new[] { "stage/factory_bg", "stage/belt_frame", "stage/belt_surface", "stage/belt_wheel", "stage/laser_emitter" })
                Assert.True(recorder.CountTexture(art) > 0, art + " was not drawn");
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }

        [Fact]
        public void Title_plays_its_music_and_the_play_click_is_heard_across_the_scene_change()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            Assert.True(GameSounds.Wait(20000));
            host.Step(2);
            AudioSource music = SoundWorker.i.source;
            Assert.True(music.isPlaying);
            Assert.True(music.loop);
            host.Click("Play");
            host.Step(2);
            Assert.Equal("game", host.ActiveScene);
            var click = host.FindObject("Play Button Sound").GetComponent<AudioSource>();
            Assert.True(click.isPlaying);
            host.StepSeconds(0.5);
            Assert.Null(host.FindObject("Play Button Sound"));
            host.LoadScene("title");
            host.Step();
            int objects = host.engine.liveObjectCount;
            host.LoadScene("game");
            host.Step(2);
            host.LoadScene("title");
            host.Step(2);
            Assert.Equal(objects, host.engine.liveObjectCount); // one click player and one music player, however often the title loads
        }

        [Fact]
        public void Back_key_on_the_title_quits_and_in_the_factory_pauses()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            Preferences.SetInt("TutorialShown", 1);
            host.LoadScene("game");
            host.PressKey("Escape");
            host.Step(2);
            Assert.Equal("game", host.ActiveScene);
            Assert.True(Zappolo.Game.world.paused);
            Assert.False(host.engine.isQuitRequested);
            host.LoadScene("title");
            host.PressKey("Escape");
            host.Step();
            Assert.True(host.engine.isQuitRequested);
        }

        [Fact]
        public void A_tap_away_from_the_play_card_stays_and_a_tap_on_it_plays()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path, ScreenWidth = 1920, ScreenHeight = 1080 });
            host.Boot();
            host.Tap();
            host.Step(3);
            Assert.Equal("title", host.ActiveScene);
            RectF card = host.FindObject("Play").GetComponent<RectTransform>().GetScreenRect();
            host.Tap(card.center.X, card.center.Y);
            host.Step(3);
            Assert.Equal("game", host.ActiveScene);
        }
    }
}
