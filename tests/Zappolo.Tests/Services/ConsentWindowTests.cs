/*
 * Drives the consent window in a headless game through clicks, taps, keys and gamepad buttons, and
 * checks what it stores, whom it tells and what it keeps from the scene behind it. Host builds the
 * game without booting it; a test boots it, steps a few frames until the window is up, acts, and
 * steps again before it asserts. The answer is read back through Decision from the stored
 * preferences. Two hosts booted in turn over one TempDir stand for two starts of the game. The
 * window, the preferences and the event system are reached through static members, so only one
 * host may be live at a time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Vorlo.Gdpr.UI;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Services
{
    /// <summary>The consent window as a first start without network meets it: GDPR counts as applying.</summary>
    [Collection("engine")]
    public class ConsentWindowTests
    {
        /// <summary>
        /// Names a scene with one bare object in it, so nothing there asks for the window and a
        /// test controls each request itself.
        /// </summary>
        const string Empty = "empty";

        /// <summary>The game with the GDPR module on, starting in an empty scene (or the one named).</summary>
        static HeadlessHost Host(TempDir dir, string scene = Empty, string language = "de_DE.UTF-8", Action<HostOptions> more = null)
        {
            // The callback runs after the folder, language and GDPR module are set and before the
            // host is built, so it can add to them or override them.
            var o = new HostOptions { DataDirectory = dir.path, Language = language }.UseGdpr();
            more?.Invoke(o);
            var host = new HeadlessHost(o, e =>
            {
                // The game's own scenes and templates are registered first and the empty scene is
                // added beside them, so a test can move from it to the title.
                ZappoloApp.Register(e);
                e.RegisterScene(Empty, () => new GameObject("Root"));
            }, scene);
            // The host is returned unbooted so that a test can store preferences before the first
            // scene starts.
            return host;
        }

        static List<GdprConsentPopupWindow> FindAll(HeadlessHost host)
        {
            var all = new List<GdprConsentPopupWindow>();
            GdprConsentPopupWindow w = host.Find<GdprConsentPopupWindow>();
            if (w != null) all.Add(w);
            return all;
        }

        /// <summary>
        /// Tells three states apart: null when nothing is stored, 0 for a refusal and 1 for
        /// consent. Reading the value alone would not separate a missing answer from a stored one
        /// as clearly.
        /// </summary>
        static int? Decision => Preferences.HasKey(VorloConfig.m_GDPRConsentKey) ? Preferences.GetInt(VorloConfig.m_GDPRConsentKey, -1) : null;

        [Fact]
        public void A_request_made_before_the_answer_opens_one_window_once_it_comes_and_allow_records_the_decision_first()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir).Boot();
            // The open state and the stored value are captured inside the callback, at the moment
            // it runs. Reading them after the step would not show which came first.
            var calls = new List<(bool allowed, bool open, int? stored)>();
            bool ready = false;
            VorloGdpr.onGdprBecameReady += () => ready = true;
            // The module has not finished starting at this point, so the request has to be held
            // until it knows whether GDPR applies.
            GdprConsentPopupWindow.ShowIfRequired(a => calls.Add((a, GdprConsentPopupWindow.IsOpen, Decision)));
            Assert.False(VorloGdpr.IsInitialized);
            Assert.False(GdprConsentPopupWindow.IsOpen);

            // The lookup fails without a network, yet the module still counts as initialised and
            // the held request goes ahead.
            host.Step(3);
            Assert.True(VorloGdpr.IsInitialized);
            Assert.Contains(host.Log, l => l.Contains("[VorloGDPR] isgdpr failed: "));
            // The applicability answer's own request did nothing; the pending one opened the window.
            Assert.True(GdprConsentPopupWindow.IsOpen);
            Assert.Single(FindAll(host));
            // The helper object that waited for the module must be gone once the window is up.
            Assert.Null(host.FindObject(GdprConsentPopupWindow.RunnerName));
            Assert.False(VorloGdpr.IsGdprResponseReady);
            Assert.Empty(calls);
            GdprConsentPopupWindow w = GdprConsentPopupWindow.Current;
            Assert.Equal("Deine Privatsphäre", w.TitleLabel.text);
            Assert.Equal("Erlauben", w.YesButtonLabel.text);
            Assert.Equal("Nicht erlauben", w.NoButtonLabel.text);
            Assert.Equal("Datenschutzerklärung", w.PrivacyButtonLabel.text);
            Assert.StartsWith("Mit „Erlauben“", w.AgeLabel.text);
            Assert.Equal("vorlostudio.example/privacy", w.Message2Label.text);

            host.StepSeconds(0.5);
            host.Click(ConsentWindowBuilder.AllowName);
            host.Step();
            // One call only, with consent given, the window already closed and 1 already stored. A
            // listener can therefore rely on the stored decision.
            Assert.Equal(new[] { (true, false, (int?)1) }, calls);
            Assert.True(ready);
            Assert.True(VorloGdpr.IsGdprResponseReady);
            host.Step();
            Assert.Null(host.Find<GdprConsentPopupWindow>());
            // A modal left behind would go on keeping input from the scene after the window is
            // gone.
            Assert.Null(EventSystem.modal);
        }

        [Fact]
        public void A_recorded_decision_is_told_and_nothing_opens()
        {
            using var dir = new TempDir();
            // The first host is disposed at the end of this block, before the second boots on the
            // same folder, so the answer can only come from what was saved.
            using (HeadlessHost first = Host(dir).Boot())
            {
                first.Step(3);
                first.StepSeconds(0.5);
                first.Click(ConsentWindowBuilder.DontAllowName);
                first.Step(2);
                Assert.Equal(0, Decision);
            }
            using HeadlessHost host = Host(dir).Boot();
            var told = new List<bool>();
            GdprConsentPopupWindow.ShowIfRequired(told.Add);
            host.Step(2);
            // The stored 0 reaches the callback as false, once, without the player being asked.
            Assert.Equal(new[] { false }, told);
            Assert.False(GdprConsentPopupWindow.IsOpen);
            // The title's own request on a later start opens nothing either.
            host.LoadScene("title");
            host.Step(3);
            Assert.False(GdprConsentPopupWindow.IsOpen);
        }

        [Fact]
        public void A_player_who_left_without_answering_is_asked_again_by_the_title_on_the_next_start()
        {
            using var dir = new TempDir();
            // This start ends with the window still open, so no answer is saved but the
            // applicability result is.
            using (HeadlessHost first = Host(dir, "title").Boot())
            {
                first.Step(3);
                Assert.True(GdprConsentPopupWindow.IsOpen);
            }
            using HeadlessHost host = Host(dir, "title").Boot();
            // True straight after Boot, with no step in between, because the applicability value
            // comes from the first start's cache. On a first start it is still false here.
            Assert.True(VorloGdpr.IsInitialized);
            Assert.Contains(host.Log, l => l.EndsWith("[VorloGDPR] Cached IsApplicable value = True", StringComparison.Ordinal));
            host.Step(2);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            // Showing the window stores nothing; only an answer does.
            Assert.Null(Decision);
        }

        [Fact]
        public void A_language_the_table_lacks_falls_back_to_english_and_greek_reads_in_greek()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, language: "ja_JP").Boot();
            host.Step(3);
            GdprConsentPopupWindow w = GdprConsentPopupWindow.Current;
            Assert.Equal("Your privacy", w.TitleLabel.text);
            // The setting "ja_JP" is looked up as "ja-JP". The table has no such entry, so its
            // first language, English, is used.
            Assert.Contains(host.Log, l => l.EndsWith("[GdprLocalization] Locale header [ja-JP] not found in translations file. Fallback to first language.", StringComparison.Ordinal));

            // Switching the language rewrites the labels of the window that is already open. The
            // region is not needed for a match: "el_GR" finds the entry marked "el".
            w.SetLanguage("el_GR");
            Assert.Equal("Το απόρρητό σας", w.TitleLabel.text);
            Assert.Equal("Ελληνικά [el]", w.Localization.CurrentTranslatedLanguage);
        }

        [Fact]
        public void Keys_and_the_gamepad_reach_the_three_buttons_and_the_back_key_does_not_close_it()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, "title").Boot();
            host.Step(3);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            GdprConsentPopupWindow w = GdprConsentPopupWindow.Current;
            host.StepSeconds(0.5);

            // The title's PLAY was the keys' pick; the window takes the pick for itself.
            host.PressKey("Escape");
            // East is the gamepad's back button, as Escape is the keyboard's. On the title, back
            // could ask to quit, so the quit flag is checked as well as the window.
            host.PressButton(GamepadButton.East);
            host.Step(3);
            Assert.False(host.engine.isQuitRequested);
            Assert.True(GdprConsentPopupWindow.IsOpen);

            // Each row starts from where the one before it landed: down to No, right to Yes, down
            // to the privacy button, then up. The null in the last row means that either upper
            // button will do.
            var walk = new (object press, Selectable lands)[]
            {
                ("DownArrow", w.NoButton), ("RightArrow", w.YesButton), (GamepadButton.DpadDown, w.PrivacyButton), ("UpArrow", null),
            };
            foreach (var (press, lands) in walk)
            {
                // A string is a key name and anything else is a gamepad button, so one table can
                // mix both devices.
                if (press is string key) host.PressKey(key);
                else host.PressButton((GamepadButton)press);
                host.Step();
                if (lands != null) Assert.Same(lands, EventSystem.currentSelected);
                else Assert.Contains(EventSystem.currentSelected, new Selectable[] { w.NoButton, w.YesButton });
            }
            // The walk may have ended on either answer button, so the pick is set directly to make
            // the next press certain.
            EventSystem.SetSelected(w.PrivacyButton);
            // The list of opened addresses only grows, so the count is taken first and skipped
            // below. Single then fails on no new address as well as on two.
            int opened = Application.openedUrls.Count;
            host.PressButton(GamepadButton.South);
            host.Step();
            Assert.Equal("https://vorlostudio.example/privacy", Application.openedUrls.Skip(opened).Single());
            Assert.True(GdprConsentPopupWindow.IsOpen);

            EventSystem.SetSelected(w.NoButton);
            host.PressKey("Return");
            host.Step(2);
            Assert.False(GdprConsentPopupWindow.IsOpen);
            Assert.Equal(0, Decision);
            // The title is the player's again; nothing of it was pressed behind the window.
            Assert.Equal("title", host.ActiveScene);
            // A transition playing here would mean that Return had also pressed PLAY behind the
            // window.
            Assert.False(Transition.i.playing);
            host.PressKey("DownArrow");
            host.Step();
            Assert.NotNull(EventSystem.currentSelected);
        }

        [Fact]
        public void A_click_on_the_title_behind_the_window_presses_nothing()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, "title").Boot();
            host.Step(3);
            host.StepSeconds(0.5);
            RectF play = host.FindObject(TitleScene.PlayName).GetComponent<RectTransform>().GetScreenRect();
            RectF no = GdprConsentPopupWindow.Current.NoButton.rectTransform.GetScreenRect();
            // Guards the test's own premise: if the No button covered the centre of PLAY, the tap
            // would answer the window and prove nothing about the title.
            Assert.False(play.Contains(play.center) && no.Contains(play.center));
            host.Tap(play.center.X, play.center.Y);
            host.Step(3);
            Assert.False(Transition.i.playing);
            Assert.True(GdprConsentPopupWindow.IsOpen);
        }

        [Fact]
        public void In_the_play_scene_the_run_pauses_behind_the_window_and_the_back_key_leaves_the_pause_alone()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, "title");
            // Both flags are stored before Boot so that the run starts without the tutorial and
            // the intro, which would otherwise get in the way of the pause checked below.
            Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
            Preferences.SetInt(RunGame.IntroPassedKey, 1);
            host.Boot();
            host.LoadScene("game");
            host.Step(3);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            host.StepSeconds(1);
            GameBackHandler back = host.Find<GameBackHandler>();
            // The world is paused and the pause panel is up, although no key was pressed: the
            // window's opening did it.
            Assert.True(RunGame.world.paused);
            Assert.True(back.pm.showing);

            // Either key could act on the pause panel if it got past the window, so both are tried
            // before the panel is checked again.
            host.PressKey("Escape");
            host.PressKey("Space");
            host.StepSeconds(1);
            Assert.True(back.pm.showing);
            Assert.True(GdprConsentPopupWindow.IsOpen);

            host.Click(ConsentWindowBuilder.AllowName);
            host.Step(2);
            Assert.False(GdprConsentPopupWindow.IsOpen);
            // Answering does not resume the run. The panel stays until the player closes it.
            Assert.True(back.pm.showing);
            // Now the back key is the player's again: it closes the pause panel.
            host.PressKey("Escape");
            host.StepSeconds(1);
            Assert.False(RunGame.world.paused);
        }

        [Fact]
        public void The_self_playing_game_says_no_after_a_look_and_plays_on()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, "game", more: o => o.Settings[AutoPlayer.SettingKey] = "1");
            Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
            Preferences.SetInt(RunGame.IntroPassedKey, 1);
            host.Boot();
            host.Step(3);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            // After half the look time the window must still be open. The next wait brings the
            // total to one and a half times the look time plus 3 seconds, by when the refusal must
            // be in.
            host.StepSeconds(AutoPlayer.ConsentSeconds * 0.5);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            host.StepSeconds(AutoPlayer.ConsentSeconds + 3);
            Assert.False(GdprConsentPopupWindow.IsOpen);
            Assert.Equal(0, Decision);
            Assert.False(RunGame.world.paused);
            host.StepSeconds(20);
            // A press count above zero shows that the automatic player went back to playing once
            // the window had gone.
            Assert.True(host.Find<AutoPlayer>().presses > 0);
        }

        [Fact]
        public void The_settings_consent_choice_asks_again_and_records_the_new_answer()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, "title").Boot();
            host.Step(3);
            host.StepSeconds(0.5);
            host.Click(ConsentWindowBuilder.AllowName);
            host.Step(2);
            // The first answer has to be in place, so that the 0 found later can only come from
            // the second one replacing it.
            Assert.Equal(1, Decision);

            host.Click(TitleScene.SettingsName);
            host.StepSeconds(0.8);
            host.Click(SettingsBuilder.ConsentName);
            host.Step(2);
            Assert.True(GdprConsentPopupWindow.IsOpen);
            host.StepSeconds(0.5);
            host.Click(ConsentWindowBuilder.DontAllowName);
            host.Step(2);
            Assert.Equal(0, Decision);
            Assert.False(GdprConsentPopupWindow.IsOpen);
            // The window was opened from the settings panel, so closing it must lead back there
            // and not to the bare title.
            var sm = (SettingsManager)host.Find<TitleBackHandler>().settings;
            Assert.True(sm.showing);
        }

        [Fact]
        public void The_settings_privacy_policy_opens_the_page_and_is_counted()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            var events = new List<string>();
            // The flag and the listener are set after the host is built and before it boots, so
            // events from the first frame on are heard.
            FlurryManager.initialized = true;
            FlurryManager.eventSent += (n, p) => events.Add(n);
            host.Boot();
            host.Step(2);
            host.Click(TitleScene.SettingsName);
            host.StepSeconds(0.8);
            int opened = Application.openedUrls.Count;
            host.Click(SettingsBuilder.PrivacyPolicyName);
            host.Step();
            Assert.Equal("https://vorlostudio.example/privacy", Application.openedUrls.Skip(opened).Single());
            Assert.Contains(PrivacyPolicyButton.PressedEvent, events);
        }

        [Fact]
        public void Without_its_template_the_window_logs_and_no_other_can_be_asked_for()
        {
            using var dir = new TempDir();
            using HeadlessHost host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene(Empty, () => new GameObject("Root")), Empty).Boot();
            GdprConsentPopupWindow.Show(null);
            Assert.Contains(host.Log, l => l.StartsWith("Error:") && l.Contains("[GdprLocalization]") && l.Contains("\"GdprConsentPopupWindow\" was not found"));
            // The template is now in place, yet the second Show opens nothing: the failed request
            // still bars another.
            ConsentWindowBuilder.Register();
            GdprConsentPopupWindow.Show(null);
            host.Step();
            Assert.False(GdprConsentPopupWindow.IsOpen);
        }
    }
}
