/*
 * Checks when the score screen asks the player to rate the game, and what each way of closing that
 * prompt leaves behind. Screens boots the game with a clock the test can move, and Visit plays the
 * part of a finished run by storing a score and loading the score screen. The outcome is read from
 * the popup and from preferences: the run counter, the time of the last prompt and the opt-out
 * flag. Seed sets that counter directly, so a test can begin at the point where a prompt is due.
 */
using System;
using System.Globalization;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class FrontRateTests
    {
        static readonly DateTime Start = new DateTime(2026, 12, 24, 20, 0, 0);

        /// <summary>The game booted on the title with a clock the test sets; each visit loads the score screen afresh.</summary>
        sealed class Screens : IDisposable
        {
            public readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            public DateTime now = Start;

            public Screens()
            {
                host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
                host.Boot();
                // The lambda reads the field at each call, so assigning now later moves the
                // popup's clock without setting it again.
                RateGamePopup.clock = () => now;
            }

            /// <summary>The score screen after a run with the given score (null: a visit without a run).</summary>
            public RateGamePopup Visit(int? score, bool interstitial = false)
            {
                // Score and interstitial flag must be in place before the scene loads, because the
                // popup decides during that visit. A null score writes nothing, which is how a
                // visit without a run is made.
                if (score != null) EncryptedPreferences.SetInt("current", score.Value);
                ReviveManager.interstitialShownLastRun = interstitial;
                host.LoadScene("highscores");
                host.Step();
                return host.Find<RateGamePopup>();
            }

            /// <summary>
            /// Null means the counter was not stored at all, which differs from 0, where a prompt
            /// is due.
            /// </summary>
            public int? Left => Preferences.HasKey("gamesUntilRate") ? Preferences.GetInt("gamesUntilRate") : null;

            public void Dispose()
            {
                host.Dispose();
                dir.Dispose();
            }
        }

        /// <summary>
        /// Call it after Screens has been built, so the values go into that host's preferences.
        /// Without lastShown the time key is left alone, as if there had been no earlier prompt.
        /// </summary>
        static void Seed(int left, string lastShown = null)
        {
            Preferences.SetInt("gamesUntilRate", left);
            if (lastShown != null) Preferences.SetString("TimeLastRatePopup", lastShown);
        }

        [Fact]
        public void A_fresh_install_asks_after_the_fifth_good_run_then_after_ten_more_runs_and_a_day()
        {
            using var s = new Screens();
            for (int run = 1; run <= 4; run++)
            {
                Assert.False(s.Visit(5000).showing);
                // The counter falls by one per run: 4, 3, 2 and then 1 after the fourth.
                Assert.Equal(5 - run, s.Left);
            }
            Assert.False(s.Visit(299).showing); // too low: the counter rests at 0 for the next good run
            Assert.Equal(0, s.Left);

            // A score of 300 is just enough where 299 was not, so the limit is inclusive. Showing
            // the prompt sets the counter back to 10.
            RateGamePopup popup = s.Visit(300);
            Assert.True(popup.showing);
            Assert.Equal(0, HighScores.GivenScore);
            Assert.Equal(10, s.Left);
            Assert.Equal(Start, DateTime.Parse(Preferences.GetString("TimeLastRatePopup"), CultureInfo.CurrentCulture));
            Assert.Contains(popup.header.text, RateGamePopup.headers);
            Assert.Contains("Show rate popup", s.host.Log.Last(l => l.Contains("rate popup")));
            s.host.StepSeconds(0.5);
            Assert.True(s.host.FindObject(RateGameBuilder.PanelName).activeSelf);

            // Ten runs later, but less than a whole day: no prompt, and none until a day has passed.
            s.now = Start.AddHours(23);
            for (int run = 1; run <= 10; run++) Assert.False(s.Visit(5000).showing);
            Assert.False(s.Visit(5000).showing);
            // The counter goes on falling while the day holds the prompt back: ten runs take it
            // from 10 to 0 and the eleventh to -1. Zero or below therefore has to count as due.
            Assert.Equal(-1, s.Left);
            // Exactly 24 hours is enough, again with the lowest score that qualifies.
            s.now = Start.AddDays(1);
            Assert.True(s.Visit(300).showing);
            Assert.Equal(10, s.Left);
        }

        [Fact]
        public void A_run_ended_by_an_interstitial_is_not_followed_by_the_prompt_and_the_next_good_run_is()
        {
            using var s = new Screens();
            // With 1 left, this run brings the counter to 0 and would be asked about, but the
            // interstitial blocks it. The counter stays at 0, so the next good run gets the
            // prompt.
            Seed(1);
            Assert.False(s.Visit(800, interstitial: true).showing);
            Assert.Equal(0, s.Left);
            Assert.True(s.Visit(800).showing);
        }

        [Fact]
        public void A_visit_without_a_run_counts_nothing_and_shows_nothing()
        {
            using var s = new Screens();
            Assert.False(s.Visit(null).showing);
            Assert.Null(s.Left);
            // Even with a prompt due, a visit without a run must not use it up: the counter is
            // still 0 afterwards.
            Seed(0);
            Assert.False(s.Visit(null).showing);
            Assert.Equal(0, s.Left);
        }

        [Theory]
        [InlineData("31.13.2026 25:61")]
        [InlineData("")]
        public void A_stored_time_that_cannot_be_read_counts_as_no_earlier_prompt(string stored)
        {
            using var s = new Screens();
            // The counter is due, so only the stored time could hold the prompt back; text that is
            // no date must neither do so nor throw.
            Seed(0, stored);
            Assert.True(s.Visit(400).showing);
        }

        [Theory]
        [InlineData(RateGameBuilder.NeverName, false)]
        [InlineData(RateGameBuilder.RateName, true)]
        public void Rate_and_never_close_the_prompt_for_good_and_rate_opens_the_store_page(string button, bool opens)
        {
            using var s = new Screens();
            Seed(0);
            RateGamePopup popup = s.Visit(400);
            s.host.StepSeconds(0.5);
            // The list is static and may hold entries from earlier, so the test compares the count
            // before and after.
            int opened = Application.openedUrls.Count;
            s.host.Click(button);
            s.host.Step();
            Assert.False(popup.showing);
            Assert.Equal(opens ? 1 : 0, Application.openedUrls.Count - opened);
            if (opens) Assert.Equal("https://vorlostudio.example/games/zappolo", Application.openedUrls[^1]);
            // Here 0 means opted out. The default of 1 makes sure that the 0 was really stored and
            // is not just a missing key.
            Assert.Equal(0, Preferences.GetInt("dontShowRate", 1));
            s.host.StepSeconds(0.5);
            // The panel may be inactive or gone altogether by now; both count as closed.
            Assert.False(s.host.FindObject(RateGameBuilder.PanelName)?.activeSelf ?? false);
            Assert.Equal("highscores", s.host.ActiveScene);

            // Opted out: good runs, a day later, neither count nor ask, and the run stays published.
            s.now = Start.AddDays(3);
            // Twelve runs would have used up the 10 set when the prompt was shown, so a counter
            // still at 10 proves that counting has stopped.
            for (int run = 0; run < 12; run++) Assert.False(s.Visit(900).showing);
            Assert.Equal(10, s.Left);
            Assert.Equal(900, HighScores.GivenScore);
        }

        [Fact]
        public void Keys_start_on_rate_the_menu_rests_and_the_back_key_closes_the_prompt_before_leaving()
        {
            using var s = new Screens();
            Seed(0);
            RateGamePopup popup = s.Visit(400);
            Button menu = s.host.FindObject(HighScoreScene.MenuName).GetComponent<Button>();
            s.host.StepSeconds(1.5); // the wipe and the drop-in
            Assert.False(menu.interactable);
            Assert.Same(popup.rateButton, EventSystem.currentSelected);
            s.host.PressKey("RightArrow");
            s.host.Step();
            Assert.Equal(RateGameBuilder.LaterName, EventSystem.currentSelected.gameObject.name);
            // Down must leave the selection on the LATER button and not move it to something
            // behind the prompt.
            s.host.PressKey("DownArrow");
            s.host.Step();
            Assert.Equal(RateGameBuilder.LaterName, EventSystem.currentSelected.gameObject.name);

            // A tap where the MENU card shows through lands on the backdrop.
            System.Numerics.Vector2 at = menu.GetComponent<RectTransform>().GetScreenRect().center;
            s.host.Tap(at.X, at.Y);
            s.host.StepSeconds(1);
            Assert.Equal("highscores", s.host.ActiveScene);
            Assert.True(popup.showing);

            // The first back press only closes the prompt and hands the selection to the menu
            // button. It takes the second one, from the gamepad, to leave for the title.
            s.host.PressKey("Escape");
            s.host.Step();
            Assert.False(popup.showing);
            Assert.True(menu.interactable);
            Assert.Same(menu, EventSystem.currentSelected);
            Assert.Equal(1, Preferences.GetInt("dontShowRate", 1)); // closing is not opting out
            s.host.StepSeconds(0.5);
            Assert.Equal("highscores", s.host.ActiveScene);
            s.host.PressButton(GamepadButton.East);
            s.host.StepSeconds(2);
            Assert.Equal("title", s.host.ActiveScene);
        }

        [Fact]
        public void The_self_playing_game_closes_the_prompt_without_rating_or_opting_out()
        {
            using var s = new Screens();
            // Adds the component that answers screens by itself. The popup must be gone within
            // three seconds, with no page opened and the opt-out flag untouched, just as when a
            // player closes it with the back key.
            AutoAdCloser.Ensure();
            Seed(0);
            int opened = Application.openedUrls.Count;
            RateGamePopup popup = s.Visit(400);
            Assert.True(popup.showing);
            s.host.StepSeconds(3);
            Assert.False(popup.showing);
            Assert.Equal(opened, Application.openedUrls.Count);
            Assert.Equal(1, Preferences.GetInt("dontShowRate", 1));
            Assert.Equal("highscores", s.host.ActiveScene);
        }
    }
}
