/*
 * Exercises the settings screen that opens over the title: its sliders, its key and gamepad
 * navigation, the shop link, the question before data is cleared, and what reaches the disk. The
 * nested Title class boots a headless host on a data folder, records analytics events, and opens
 * or closes the screen while waiting out its animations. Tests then change sliders directly or
 * through input, step frames so the handlers run, and look at the preferences, sounds, vibration
 * count and recorded events. Preferences and the sound player are static, so values meant to be
 * stored are set after Title has booted.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FrontSettingsTests
    {
        /// <summary>The title screen on a data folder, with every analytics event recorded.</summary>
        sealed class Title : IDisposable
        {
            /// <summary>
            /// Set only when no path was passed in. A folder given by the caller stays the caller's
            /// to delete, and this field is then null.
            /// </summary>
            readonly TempDir own;
            public readonly string dataPath;
            public readonly HeadlessHost host;
            /// <summary>
            /// Names and parameters in the order they were sent, from the boot onward.
            /// </summary>
            public readonly List<(string name, Dictionary<string, string> parameters)> events = new List<(string, Dictionary<string, string>)>();

            /// <summary>
            /// With no path the title gets a fresh folder; with one it starts on what an earlier
            /// run left there. The options callback runs before the host is made, since the host is
            /// built from them.
            /// </summary>
            public Title(string dataPath = null, Action<HostOptions> options = null)
            {
                if (dataPath == null) { own = new TempDir(); dataPath = own.path; }
                this.dataPath = dataPath;
                var o = new HostOptions { DataDirectory = dataPath };
                options?.Invoke(o);
                host = ZappoloApp.CreateHeadless(o);
                FlurryManager.initialized = true;
                // Subscribed before the boot, so events sent while the title starts are recorded
                // as well.
                FlurryManager.eventSent += (n, p) => events.Add((n, p));
                host.Boot();
                host.Step(2);
            }

            /// <summary>
            /// Looked up on each read through the title's back handler, so after the title reloads
            /// it gives the new scene's manager, not a stale one.
            /// </summary>
            public SettingsManager sm => (SettingsManager)host.Find<TitleBackHandler>().settings;

            /// <summary>
            /// Filters the recorded events anew on each read, so a test may read it again after a
            /// later step and see the new reports.
            /// </summary>
            public List<(string name, Dictionary<string, string> parameters)> Haptics => events.FindAll(e => e.name == "Haptics changed");

            /// <summary>Opens the screen with its button and waits until it is open.</summary>
            public void Open()
            {
                host.Click(TitleScene.SettingsName);
                // One frame handles the click and marks the screen as showing, while its opening
                // animation still runs.
                host.Step();
                Assert.True(sm.showing);
                // 0.6 s outlasts the opening. Tests rely on this, as the back key is ignored while
                // the screen is still opening.
                host.StepSeconds(0.6);
                Assert.False(sm.animating);
            }

            /// <summary>Closes it with its close button and waits until it is put away.</summary>
            public void Close()
            {
                host.Click(SettingsBuilder.CloseName);
                host.Step();
                Assert.False(sm.showing);
                // Putting away is quicker than opening, so 0.4 s is enough; the panel object is
                // gone only after that.
                host.StepSeconds(0.4);
                Assert.False(sm.animating);
            }

            public void Dispose()
            {
                // The host goes first, since it still saves into the folder while shutting down;
                // only then may the folder be deleted.
                host.Dispose();
                own?.Dispose();
            }
        }

        /// <summary>
        /// The two rows differ in the device's vibration API level, which decides whether haptics
        /// start at half strength or at zero.
        /// </summary>
        [Theory]
        [InlineData(Vibration.DefaultApiLevel, 0.5f)]
        [InlineData(25, 0f)] // no amplitude control: the first launch switches haptics off
        public void On_a_first_launch_the_screen_opens_at_half_volume_and_haptics_as_the_device_allows(int apiLevel, float haptics)
        {
            using var t = new Title(options: o => o.VibrationApiLevel = apiLevel);
            t.Open();
            SettingsManager sm = t.sm;
            Assert.Equal(0.5f, sm.music.value);
            Assert.Equal(0.5f, sm.SFX.value);
            Assert.Equal(haptics, sm.haptic.value);
            // Its own controls work, the title's cards behind it do not, and the keys start on MUSIC.
            Assert.All(sm.controls, c => Assert.True(c.interactable));
            Assert.All(sm.background, b => Assert.False(b.interactable));
            Assert.All(sm.backgroundHighlights, h => Assert.False(h.enabled));
            Assert.Same(sm.music, EventSystem.currentSelected);
            t.Close();
            Assert.All(sm.background, b => Assert.True(b.interactable));
            Assert.All(sm.backgroundHighlights, h => Assert.True(h.enabled));
            Assert.Null(t.host.FindObject(SettingsBuilder.PanelName));
            // Opening and closing without moving the haptics slider must not count as a change,
            // although the screen read and showed its value.
            Assert.Empty(t.Haptics);
        }

        [Fact]
        public void Opening_with_stored_values_unlike_the_sliders_runs_every_handler_as_a_player_would()
        {
            using var t = new Title();
            // The title is already up, so the sliders do not hold these values yet. Opening the
            // screen moves them there, which fires the same change handlers as a drag.
            Preferences.SetFloat("Music", 0.3f);
            Preferences.SetFloat("SFX", 0.2f);
            Preferences.SetFloat("Haptic", 0.9f);
            // Read after the boot and before the click, so that the card's own buzz is the single
            // one expected below.
            int buzzes = Vibration.requestCount;
            t.Open();
            Assert.Equal(0.3f, SoundWorker.i.source.volume);
            Assert.Equal(0.2f, t.sm.SFX.value);
            Assert.Equal(0.9f, Preferences.GetFloat("Haptic"));
            // The slider's move to the stored value ran its handler, and that marks haptics as
            // changed even though no player touched it.
            Assert.True(t.sm.hapticValChanged);
            // Setting the sliders plays no sample and gives no buzz: the one buzz is the card's own.
            Assert.Equal(buzzes + 1, Vibration.requestCount);
            Assert.All(t.sm.sounds, s => Assert.False(s.isPlaying));
            // The opening itself counts as a haptics change, reported with equal values.
            t.Close();
            var e = Assert.Single(t.Haptics);
            // Both ends are 0.9 because the start value is the stored one, not the slider's
            // position before the opening.
            Assert.Equal("0.9", e.parameters["From intensity"]);
            Assert.Equal("0.9", e.parameters["To intensity"]);
        }

        /// <summary>The title's key hint speaks of the cards; the screen's own card would stand over it, so it rests while the screen is open.</summary>
        [Fact]
        public void The_title_hint_rests_while_the_screen_is_open()
        {
            using var t = new Title();
            GameObject hint = t.host.FindObject(TitleScene.HintName);
            Assert.True(hint.activeInHierarchy);
            t.Open();
            Assert.False(hint.activeInHierarchy);
            t.Close();
            Assert.True(hint.activeInHierarchy);
        }

        [Fact]
        public void A_haptics_change_is_reported_once_when_the_screen_closes()
        {
            // Three visits to the screen: one without a change, one with two changes, and one more
            // without.
            using var t = new Title();
            t.Open();
            t.Close();
            Assert.Empty(t.Haptics);

            t.Open();
            // Two moves in one visit make a single report from the value at opening, 0.5, to the
            // last one, 0.8. The stop at 0.65 is not mentioned.
            t.sm.haptic.value = 0.65f;
            t.host.Step();
            t.sm.haptic.value = 0.8f;
            t.host.Step();
            t.Close();
            var e = Assert.Single(t.Haptics);
            Assert.Equal(new Dictionary<string, string> { { "From intensity", "0.5" }, { "To intensity", "0.8" } }, e.parameters);
            Assert.Equal(0.8f, Preferences.GetFloat("Haptic"));

            t.Open();
            t.Close();
            // The list still holds only the report of the second visit: closing again must not
            // send it twice.
            Assert.Single(t.Haptics);
        }

        [Fact]
        public void A_haptics_change_still_unreported_at_quit_is_reported_then()
        {
            using var t = new Title();
            t.Open();
            // The screen is left open, so the report that closing would have sent is still pending
            // when the host quits.
            t.sm.haptic.value = 0.2f;
            t.host.Step();
            Assert.Empty(t.Haptics);
            t.host.Quit();
            var e = Assert.Single(t.Haptics);
            Assert.Equal("0.5", e.parameters["From intensity"]);
            Assert.Equal("0.2", e.parameters["To intensity"]);
        }

        [Fact]
        public void Dragging_the_effects_slider_plays_one_sample_then_the_next_only_a_quarter_second_after_it_ended()
        {
            using var t = new Title();
            t.Open();
            SettingsManager sm = t.sm;
            // One known sample of 0.3 s in place of the game's three.
            AudioSource sample = sm.sounds[0];
            // 48000 * 3 / 10 is 14400 samples, which at 48000 per second and one channel last 0.3
            // s. The known length makes the expected spacing exact.
            sample.clip = AudioClip.Create("Beep", new float[48000 * 3 / 10], 1, 48000);
            sm.sounds = new[] { sample };

            var starts = new List<double>();
            var buzzes = new List<double>();
            int requests = Vibration.requestCount;
            // The state of the frame before. Together with the present one it shows when the
            // sample started, without any hook into the player.
            bool was = false;
            float lastPos = 0f;
            // 90 frames are 1.5 s at 60 frames a second. Starts at about 0, 0.55 and 1.1 s fit in,
            // and a fourth at 1.65 s does not.
            for (int frame = 0; frame < 90; frame++)
            {
                // A slider held and moved every frame; haptics moved along with it.
                float v = frame % 2 == 0 ? 0.4f : 0.6f;
                // Alternating between two values makes each assignment a real change. The effects
                // slider is set first and haptics second, in the same frame.
                sm.SFX.value = v;
                sm.haptic.value = v;
                double now = Time.unscaledTimeAsDouble;
                // A start, or a restart of a sample still playing.
                if (sample.isPlaying && (!was || sample.time < lastPos))
                {
                    starts.Add(now);
                    Assert.Equal(v, sample.volume); // at the volume just stored
                }
                // The request count is compared from frame to frame, so the time of each buzz is
                // known, not just their number.
                if (Vibration.requestCount != requests) { buzzes.Add(now); requests = Vibration.requestCount; }
                was = sample.isPlaying;
                lastPos = sample.time;
                t.host.Step();
            }
            // 0.3 s of sample and 0.25 s of quiet apart, within a frame; the buzz shares the spacing.
            Assert.Equal(3, starts.Count);
            // The times are read once a frame, so the gap may miss 0.55 s by a little: 0.02 s
            // short or 0.04 s long is accepted.
            Assert.InRange(starts[1] - starts[0], 0.55 - 0.02, 0.55 + 0.04);
            Assert.InRange(starts[2] - starts[1], 0.55 - 0.02, 0.55 + 0.04);
            // The samples take each turn the shared spacing allows, so the haptics slider moved
            // along with them gets no buzz at all.
            Assert.Empty(buzzes);
        }

        [Fact]
        public void The_haptics_slider_alone_buzzes_at_most_every_quarter_second()
        {
            using var t = new Title();
            t.Open();
            // Taken after the screen has opened, so the buzz of the card that opened it is not
            // counted.
            int requests = Vibration.requestCount;
            for (int frame = 0; frame < 60; frame++)
            {
                t.sm.haptic.value = frame % 2 == 0 ? 0.3f : 0.7f;
                t.host.Step();
            }
            // One second: a buzz at once, then one every 0.25 s (or a frame later).
            Assert.InRange(Vibration.requestCount - requests, 4, 5);
        }

        [Fact]
        public void The_back_key_closes_the_open_screen_and_only_then_quits()
        {
            using var t = new Title();
            // Clicked directly instead of through Open, which would wait until the animation is
            // over; this test needs the key to arrive during it.
            t.host.Click(TitleScene.SettingsName);
            t.host.Step();
            // Still opening: the key does nothing.
            t.host.PressKey("Escape");
            t.host.Step();
            Assert.True(t.sm.showing);
            t.host.StepSeconds(0.6);

            // The screen is fully open now, so the same key closes it, and the press must not also
            // reach the title and quit.
            t.host.PressKey("Escape");
            t.host.Step();
            Assert.False(t.sm.showing);
            Assert.False(t.host.engine.isQuitRequested);
            t.host.StepSeconds(0.4);
            Assert.Null(t.host.FindObject(SettingsBuilder.PanelName));
            // The card that opened it popped back.
            Assert.Equal(1f, t.host.FindObject(TitleScene.SettingsName).transform.localScale.X, 3);

            // With the screen put away the key belongs to the title again, where it quits.
            t.host.PressKey("Escape");
            t.host.Step();
            Assert.True(t.host.engine.isQuitRequested);
        }

        [Fact]
        public void Keys_alone_open_the_screen_move_between_sliders_change_them_and_close_it()
        {
            using var t = new Title();
            // The pick starts on Play, and the settings card is its neighbour to the left.
            t.host.PressKey("LeftArrow");
            t.host.Step();
            Assert.Same(t.host.FindObject(TitleScene.SettingsName).GetComponent<Button>(), EventSystem.currentSelected);
            t.host.PressKey("Return");
            t.host.Step();
            t.host.StepSeconds(0.6);
            SettingsManager sm = t.sm;

            t.host.PressKey("DownArrow");
            t.host.Step();
            Assert.Same(sm.SFX, EventSystem.currentSelected);
            t.host.PressKey("LeftArrow");
            t.host.Step();
            // One press moves a slider by a tenth: 0.5 goes down to 0.4 here, and haptics goes up
            // to 0.6 below.
            Assert.Equal(0.4f, Preferences.GetFloat("SFX"), 4);
            // The gamepad takes over from the keyboard midway, so both must move the same pick.
            t.host.PressButton(GamepadButton.DpadDown);
            t.host.Step();
            t.host.PressButton(GamepadButton.DpadRight);
            t.host.Step();
            Assert.Equal(0.6f, Preferences.GetFloat("Haptic"), 4);

            // Three presses up lead from haptics over the effects and music sliders to the close
            // button. A frame is stepped after each, so that each press is handled on its own.
            t.host.PressKey("UpArrow");
            t.host.Step();
            t.host.PressKey("UpArrow");
            t.host.Step();
            t.host.PressKey("UpArrow");
            t.host.Step();
            Assert.Equal(SettingsBuilder.CloseName, EventSystem.currentSelected.name);
            t.host.PressKey("Return");
            t.host.Step();
            Assert.False(sm.showing);
            t.host.StepSeconds(0.4);
            // Back on the card that opened it.
            Assert.Same(t.host.FindObject(TitleScene.SettingsName).GetComponent<Button>(), EventSystem.currentSelected);
            // Only haptics changes are collected here, so the effects slider moved by a key adds
            // nothing.
            Assert.Single(t.Haptics);
        }

        /// <summary>
        /// Each row gives the stored value, the number of presses (negative for left) and the text
        /// that must be reported. Adding 0.1f twice to 0.5f gives 0.70000005 in float, so the value
        /// has to be brought back to the tenth to pass the first row.
        /// </summary>
        [Theory]
        [InlineData(0.5f, 2, "0.7")]
        [InlineData(0.5f, 4, "0.9")]
        [InlineData(0.5f, -3, "0.2")]
        [InlineData(0f, 3, "0.3")]
        public void Haptics_stepped_by_keys_land_on_tenths_and_are_reported_in_short_decimals(float stored, int presses, string reported)
        {
            using var t = new Title();
            Preferences.SetFloat("Haptic", stored);
            t.Open();
            // Two moves down, one by key and one by gamepad, bring the pick from music to haptics.
            t.host.PressKey("DownArrow");
            t.host.Step();
            t.host.PressButton(GamepadButton.DpadDown);
            t.host.Step();
            Assert.Same(t.sm.haptic, EventSystem.currentSelected);
            for (int i = 0; i < Math.Abs(presses); i++)
            {
                t.host.PressKey(presses > 0 ? "RightArrow" : "LeftArrow");
                t.host.Step();
            }
            // Compared without a tolerance: the stored float must be the very one that the
            // reported text parses to.
            Assert.Equal(float.Parse(reported, System.Globalization.CultureInfo.InvariantCulture), Preferences.GetFloat("Haptic"));
            t.Close();
            var e = Assert.Single(t.Haptics);
            // The invariant culture keeps the decimal point, so the expected text does not depend
            // on the machine's language.
            Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), e.parameters["From intensity"]);
            Assert.Equal(reported, e.parameters["To intensity"]);
        }

        [Fact]
        public void The_volumes_are_on_disk_once_the_screen_closes_and_a_restart_keeps_them()
        {
            // Declared outside the block below, so the copy outlives the first title and its own
            // folder.
            using var saved = new TempDir();
            using (var t = new Title())
            {
                t.Open();
                t.sm.music.value = 0.2f;
                t.sm.SFX.value = 0.7f;
                t.sm.haptic.value = 0.9f;
                t.host.Step();
                t.Close();
                // The folder as it stands now, before shutting down saves anything: a crash from here keeps them.
                SaveWriter.WaitIdle();
                foreach (string f in Directory.GetFiles(t.dataPath)) File.Copy(f, Path.Combine(saved.path, Path.GetFileName(f)));
            }
            // The second title starts on the copy, so it can know only what was on disk at that
            // moment. It is disposed before the copied folder, since using declarations end in
            // reverse order.
            using var again = new Title(saved.path);
            // The music volume must already be right before the settings screen has been opened.
            Assert.Equal(0.2f, SoundWorker.i.source.volume);
            again.Open();
            Assert.Equal(0.2f, again.sm.music.value);
            Assert.Equal(0.7f, again.sm.SFX.value);
            Assert.Equal(0.9f, again.sm.haptic.value);
            again.Close();
            // The stored haptics value was loaded, not changed, so the visit after the restart
            // reports nothing.
            Assert.Empty(again.Haptics);
        }

        /// <summary>
        /// Finds a control by its object's name as a Selectable, the base type shared by buttons
        /// and sliders, so it can be compared with the current selection.
        /// </summary>
        static Selectable Control(Title t, string name) => t.host.FindObject(name).GetComponent<Selectable>();

        [Fact]
        public void Arrows_and_the_D_pad_reach_every_control_of_the_screen_the_close_one_included()
        {
            using var t = new Title();
            t.Open();
            SettingsManager sm = t.sm;
            // Fetched while the screen is open, because its panel and the objects on it do not
            // exist when it is closed.
            Selectable close = Control(t, SettingsBuilder.CloseName), clear = Control(t, SettingsBuilder.ClearDataName), shop = Control(t, SettingsBuilder.ShopName);
            Assert.Contains(clear, sm.controls);
            Assert.Contains(shop, sm.controls);
            // Down the sliders into the bottom row (the harmless SHOP first), across it, and back up to the close control.
            var walk = new (object press, Selectable lands)[]
            {
                ("DownArrow", sm.SFX), (GamepadButton.DpadDown, sm.haptic), ("DownArrow", shop), (GamepadButton.DpadLeft, clear),
                ("RightArrow", shop), ("UpArrow", sm.haptic), (GamepadButton.DpadUp, sm.SFX), ("UpArrow", sm.music),
                (GamepadButton.DpadUp, close), ("DownArrow", sm.music), ("UpArrow", close),
            };
            Assert.Same(sm.music, EventSystem.currentSelected);
            foreach (var (press, lands) in walk)
            {
                // The walk mixes keys and gamepad buttons in one list of objects: a string is a
                // key name, and what remains is cast to GamepadButton.
                if (press is string key) t.host.PressKey(key);
                else t.host.PressButton((GamepadButton)press);
                t.host.Step();
                Assert.Same(lands, EventSystem.currentSelected);
            }
            // The walk ends on the close button, so South must close the screen.
            t.host.PressButton(GamepadButton.South);
            t.host.Step();
            Assert.False(sm.showing);
        }

        [Fact]
        public void SHOP_opens_the_shop_in_the_browser()
        {
            using var t = new Title();
            t.Open();
            // The list of opened addresses is static and may hold entries of earlier tests, so the
            // new one is looked for at the old count.
            int before = Application.openedUrls.Count;
            t.host.Click(SettingsBuilder.ShopName);
            t.host.Step();
            Assert.Equal(before + 1, Application.openedUrls.Count);
            Assert.Equal(ShopButton.DefaultShopUrl, Application.openedUrls[before]);
            // The shop opens outside the game, and the settings screen has to stay as it was.
            Assert.True(t.sm.showing);
        }

        /// <summary>Opens the question from CLEAR DATA and waits until it stands.</summary>
        static ClearDataPrompt Ask(Title t, bool byKeys)
        {
            if (byKeys)
            {
                // Select puts the pick straight on the button, so Return presses it. The way there
                // by arrows is tested elsewhere.
                Control(t, SettingsBuilder.ClearDataName).Select();
                t.host.PressKey("Return");
            }
            else t.host.Click(SettingsBuilder.ClearDataName);
            t.host.Step();
            ClearDataPrompt prompt = t.sm.clearDataPrompt;
            Assert.True(prompt.showing);
            // The question has an animation of its own, and answers are given only once it has
            // ended.
            t.host.StepSeconds(0.5);
            Assert.False(prompt.animating);
            return prompt;
        }

        /// <summary>
        /// Four ways to decline. The click row also opens the question by pointer, while the others
        /// open it by key.
        /// </summary>
        [Theory]
        [InlineData("Return")]   // CANCEL is the choice already picked
        [InlineData("Escape")]
        [InlineData("East")]     // the gamepad's back button
        [InlineData("click")]
        public void CLEAR_DATA_asks_first_says_what_goes_and_every_way_but_DELETE_keeps_everything(string answer)
        {
            using var t = new Title();
            // One value in each store, the plain and the encrypted, so that data lost from either
            // would be noticed.
            Preferences.SetFloat("Music", 0.3f);
            EncryptedPreferences.SetInt("Score1", 900);
            t.Open();
            ClearDataPrompt prompt = Ask(t, byKeys: answer != "click");

            // CANCEL is picked from the start, so a hasty Return deletes nothing.
            Assert.Same(t.host.FindObject(ClearDataBuilder.CancelName).GetComponent<Button>(), EventSystem.currentSelected);
            string says = t.host.FindObject("Clear Data Text").GetComponent<Text>().text;
            Assert.Contains("preferences", says, StringComparison.Ordinal);
            Assert.Contains("high scores", says, StringComparison.Ordinal);
            // The settings screen rests behind it, so the keys stay on the question.
            Assert.All(t.sm.controls, c => Assert.False(c.interactable));
            // The arrows go to DELETE and back, which shows that they reach it and leaves CANCEL
            // picked for the Return row.
            t.host.PressKey("RightArrow");
            t.host.Step();
            Assert.Equal(ClearDataBuilder.DeleteName, EventSystem.currentSelected.name);
            t.host.PressKey("LeftArrow");
            t.host.Step();

            if (answer == "click") t.host.Click(ClearDataBuilder.CancelName);
            else if (answer == "East") t.host.PressButton(GamepadButton.East);
            else t.host.PressKey(answer);
            t.host.Step();
            Assert.False(prompt.showing);
            // Declining closes only the question. Escape and East must not close the settings
            // screen behind it as well.
            Assert.True(t.sm.showing);
            t.host.StepSeconds(0.4);
            Assert.Null(t.host.FindObject(ClearDataBuilder.PanelName));
            Assert.All(t.sm.controls, c => Assert.True(c.interactable));
            // Checked only where the question was opened by key: the pick returns to the button it
            // was opened from.
            if (answer != "click") Assert.Equal(SettingsBuilder.ClearDataName, EventSystem.currentSelected.name);
            Assert.Equal(0.3f, Preferences.GetFloat("Music"));
            Assert.Equal(900, EncryptedPreferences.GetInt("Score1"));
            Assert.Equal("title", t.host.ActiveScene);
        }

        [Fact]
        public void DELETE_clears_the_preferences_and_the_high_scores_on_disk_and_starts_the_title_afresh()
        {
            using var t = new Title();
            // Keys in both stores, with a second score, so that clearing just the best one would
            // not pass.
            Preferences.SetFloat("Music", 0.3f);
            Preferences.SetInt("TutorialShown", 1);
            EncryptedPreferences.SetInt("Score1", 900);
            EncryptedPreferences.SetInt("Score2", 400);
            t.Open();
            // A haptics change still unreported when DELETE is pressed, to see that it is reported
            // and not lost with the data.
            t.sm.haptic.value = 0.9f;
            t.host.Step();
            Ask(t, byKeys: true);
            // CANCEL is picked at first; one step to the right leads to DELETE, and Return
            // confirms it.
            t.host.PressKey("RightArrow");
            t.host.Step();
            t.host.PressKey("Return");
            t.host.Step();
            // The screen closed as it always does: its haptics change was reported before the stores went.
            Assert.Single(t.Haptics);
            // The stores are already empty one frame after the answer, before the wipe has led
            // back to the title.
            Assert.False(Preferences.HasKey("Music"));
            Assert.False(Preferences.HasKey("TutorialShown"));
            Assert.False(EncryptedPreferences.HasKey("Score1"));
            // The sound player lives on across scenes, so its volume has to be set back; clearing
            // the stored value would not change what is heard.
            Assert.Equal(SoundWorker.DefaultVolume, SoundWorker.i.source.volume);

            // Covers the whole wipe and its delay with 0.2 s to spare, after which the title has
            // been built again from empty stores.
            t.host.StepSeconds(WipeBuilder.Length + WipeBuilder.Delay + 0.2);
            Assert.Equal("title", t.host.ActiveScene);
            Assert.Equal("0", t.host.FindObject("Best Score").GetComponent<Text>().text);
            Assert.Null(t.host.FindObject(SettingsBuilder.PanelName));
            // On disk as well: a fresh start on the folder finds none of it.
            SaveWriter.WaitIdle();
            // Only the host is shut down, so the folder stays for the second title. That one is
            // disposed first at the end of the method, and the folder is deleted after it.
            t.host.Dispose();
            using var again = new Title(t.dataPath);
            Assert.False(Preferences.HasKey("Music"));
            Assert.False(EncryptedPreferences.HasKey("Score1"));
            Assert.False(EncryptedPreferences.HasKey("Score2"));
        }

        [Fact]
        public void Steady_frames_of_the_title_and_of_the_open_screen_allocate_nothing()
        {
            using var t = new Title();
            // Rendering of the sounds must be over, so that no clip arrives and is taken up during
            // the measured frames.
            Assert.True(GameSounds.WaitAll(30000));
            // Thirty frames let first-time work, such as compiling methods and filling caches,
            // happen before the measurement.
            t.host.Step(30);
            // This counter covers the calling thread alone, which is also the one that steps the
            // host; work of other threads does not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.host.Step(60);
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

            t.Open();
            // Moving the pick once runs the navigation code before the measurement, and leaves the
            // effects slider picked during it.
            t.host.PressKey("DownArrow");
            t.host.Step(30);
            before = GC.GetAllocatedBytesForCurrentThread();
            t.host.Step(60);
            // Zero is demanded exactly: even a small allocation in each frame would add up to
            // garbage collections during play.
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
