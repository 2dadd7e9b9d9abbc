/*
 * Runs the title screen and its ways onward in a headless host, each test with its own temporary
 * data folder. A test boots the host, sends clicks, taps, keys or gamepad buttons, and steps
 * frames so that the input is handled and the wipe between scenes can run. Results are read from
 * the active scene, from objects found by name, and from a recording renderer or the host's log.
 * Sounds, preferences, vibration counts and the current selection are static, so counts are
 * compared with a value read just before the action.
 */
using System;
using System.Collections.Generic;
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
            // The recorder replaces the renderer before boot, so the title's first frames are
            // counted too.
            host.renderer = recorder;
            host.Boot();
            Assert.Equal("title", host.ActiveScene);
            host.Step(2);
            Assert.True(recorder.CountTexture("title/logo") > 0);
            Assert.True(recorder.CountTexture("ui/button_card") > 0);

            host.Click("Play");
            // Through the wipe: it covers the title first, then the factory loads under it.
            host.StepSeconds(WipeBuilder.Length * 0.5 + 0.1);
            Assert.Equal("game", host.ActiveScene);
            // The second half of the wipe uncovers the factory, and its art must have been drawn
            // by the end of it.
            host.StepSeconds(WipeBuilder.Length * 0.5 + WipeBuilder.Delay);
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
            // The clips are rendered in the background; until they are ready, a check that music
            // is playing could fail by timing alone.
            Assert.True(GameSounds.Wait(20000));
            host.Step(2);
            AudioSource music = SoundWorker.i.source;
            Assert.True(music.isPlaying);
            Assert.True(music.loop);
            host.Click("Play");
            host.Step();
            var click = host.FindObject("Play Button Sound").GetComponent<AudioSource>();
            Assert.True(click.isPlaying);
            // The click is over before the wipe has covered the title; its object goes with the title.
            host.StepSeconds(WipeBuilder.Length * 0.5 + 0.1);
            Assert.Equal("game", host.ActiveScene);
            host.Step();
            Assert.Null(host.FindObject("Play Button Sound"));
            host.LoadScene("title");
            host.Step();
            // The baseline is taken on a reloaded title, after the first change of scene. A player
            // left behind by the next round trip would raise the count.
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
            // Stored before the factory loads, so that the scene finds the tutorial already shown
            // when the Escape key arrives.
            Preferences.SetInt("TutorialShown", 1);
            host.LoadScene("game");
            host.PressKey("Escape");
            host.Step(2);
            Assert.Equal("game", host.ActiveScene);
            // The full name is needed: inside this namespace, plain Game would mean
            // Zappolo.Tests.Game.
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
            // A tap without coordinates lands away from the card; three frames give a wrongly
            // started scene change time to show.
            host.Tap();
            host.Step(3);
            Assert.Equal("title", host.ActiveScene);
            // The card's place is read from its laid-out rectangle, so the tap still hits it when
            // the layout or the screen size changes.
            RectF card = host.FindObject("Play").GetComponent<RectTransform>().GetScreenRect();
            host.Tap(card.center.X, card.center.Y);
            host.StepSeconds(WipeBuilder.Length * 0.5 + 0.1);
            Assert.Equal("game", host.ActiveScene);
        }

        /// <summary>
        /// The title's six cards by object name; the layout test adds the logo and the score plate
        /// to them.
        /// </summary>
        static readonly string[] Cards = { TitleScene.PlayName, TitleScene.SettingsName, TitleScene.HighScoresName, TitleScene.LeaderboardName, TitleScene.RemoveAdsName, TitleScene.MoreGamesName };

        [Fact]
        public void Title_cards_the_logo_and_the_best_score_lie_on_screen_apart_from_each_other()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            // The score is stored after boot, so the title is loaded again to make it read the new
            // value.
            EncryptedPreferences.SetInt("Score1", 4200);
            host.LoadScene("title");
            host.Step(2);
            var names = new List<string>(Cards) { "Logo", "Best Plate" };
            var rects = names.ConvertAll(n => host.FindObject(n).GetComponent<RectTransform>().GetScreenRect());
            for (int i = 0; i < rects.Count; i++)
            {
                RectF r = rects[i];
                // The rectangle must lie within the 1280 by 720 screen; touching an edge is
                // allowed.
                Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1280 && r.y + r.height <= 720, names[i] + " leaves the screen");
                // Starting at i + 1 compares each pair once: 8 names make 28 pairs.
                for (int j = i + 1; j < rects.Count; j++)
                {
                    RectF o = rects[j];
                    // Two rectangles are apart if one ends before the other begins on either axis.
                    // Shared edges count as apart: one spanning x 0 to 100 and one starting at x
                    // 100 pass.
                    bool apart = r.x + r.width <= o.x || o.x + o.width <= r.x || r.y + r.height <= o.y || o.y + o.height <= r.y;
                    Assert.True(apart, names[i] + " overlaps " + names[j]);
                }
            }
            Assert.Equal("4200", host.FindObject("Best Score").GetComponent<Text>().text);
        }

        /// <summary>
        /// Each row gives a card and the scene that must be active one wipe later. The rows that
        /// name the title are cards that open something over it or only send an event.
        /// </summary>
        [Theory]
        [InlineData(TitleScene.PlayName, "game")]
        [InlineData(TitleScene.HighScoresName, "highscores")]
        [InlineData(TitleScene.SettingsName, "title")]
        [InlineData(TitleScene.LeaderboardName, LeaderboardScene.SceneName)]
        [InlineData(TitleScene.RemoveAdsName, "title")]
        [InlineData(TitleScene.MoreGamesName, "title")]
        public void Every_title_card_clicks_buzzes_and_leads_where_it_should(string card, string scene)
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            var events = new List<string>();
            FlurryManager.initialized = true;
            FlurryManager.eventSent += (n, p) => events.Add(n);
            host.Boot();
            Assert.True(GameSounds.Wait(20000));
            host.Step(2);
            Assert.NotNull(host.FindObject(card).GetComponent<MenuButton>());
            // The request count is static and carries over from earlier tests, so only its growth
            // is checked.
            int buzzes = Vibration.requestCount;
            host.Click(card);
            host.Step();
            Assert.True(host.FindObject(card + " Button Sound").GetComponent<AudioSource>().isPlaying);
            Assert.Equal(buzzes + 1, Vibration.requestCount);
            // A whole wipe is waited for even when the card should stay on the title, so a scene
            // change that should not happen would show.
            host.StepSeconds(WipeBuilder.Length);
            Assert.Equal(scene, host.ActiveScene);
            // Comparing two truth values tests both directions: the panel exists after the
            // settings card and after no other card in the rows. The next check does the same for
            // the event.
            Assert.Equal(card == TitleScene.SettingsName, host.FindObject(SettingsBuilder.PanelName) != null);
            Assert.Equal(card == TitleScene.MoreGamesName, events.Contains("More games pressed"));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }

        [Fact]
        public void Arrow_keys_reach_every_title_card_from_play_and_the_gamepad_presses_the_one_picked()
        {
            using var dir = new TempDir();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            host.Step(2);
            // The card picked without any key comes first, so six key presses give seven names.
            var visited = new List<string> { EventSystem.currentSelected.name };
            // The keys walk a closed loop over the six cards and end where they began, on Play.
            foreach (string key in new[] { "LeftArrow", "DownArrow", "RightArrow", "RightArrow", "UpArrow", "LeftArrow" })
            {
                host.PressKey(key);
                host.Step();
                visited.Add(EventSystem.currentSelected.name);
            }
            Assert.Equal(new[] { TitleScene.PlayName, TitleScene.SettingsName, TitleScene.RemoveAdsName, TitleScene.LeaderboardName,
                TitleScene.MoreGamesName, TitleScene.HighScoresName, TitleScene.PlayName }, visited);
            // The pick is marked for a player without a pointer.
            Assert.True(host.FindObject(TitleScene.PlayName + " Glow").GetComponent<Image>().enabled);
            // The walk ended on Play, so the gamepad's South button must start the game just as a
            // click would.
            host.PressButton(GamepadButton.South);
            host.StepSeconds(WipeBuilder.Length);
            Assert.Equal("game", host.ActiveScene);
        }
    }
}
