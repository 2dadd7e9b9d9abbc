/*
 * Checks what follows when a run loses its last life: whether a revive is offered, what each
 * answer to it does, and when an interstitial is shown or preloaded. A test builds a Play, which
 * boots a headless host on a scripted ad network and loads the game scene. It then drives the run
 * with LoseAt, Settle and AfterWipe, and reads stored preferences, recorded events and the
 * network's call list. The tests play the network's part themselves by calling its callbacks. Much
 * of the state sits in statics, so one Play is in use at a time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Services;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Classes of one xUnit collection do not run in parallel. Play writes statics such as
    /// AdNetwork.Agent and PurchasedManager.ownership, which a test running alongside would
    /// overwrite.
    /// </summary>
    [Collection("engine")]
    public class FrontReviveTests
    {
        /// <summary>
        /// The real play scene with the ads service running on a scripted network, the tutorial done and the
        /// intro passed. A test that needs stored values from an earlier launch writes them before the boot.
        /// </summary>
        sealed class Play : IDisposable
        {
            readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            public readonly ScriptedAdNetwork net = new ScriptedAdNetwork();
            public readonly List<(string name, Dictionary<string, string> parameters)> events = new List<(string, Dictionary<string, string>)>();

            public Play(Action before = null, bool owner = false)
            {
                host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
                AdNetwork.Agent = net;
                Preferences.SetInt(GameBackHandler.TutorialShownKey, 1);
                Preferences.SetInt(RunGame.IntroPassedKey, 1);
                // Ownership is answered per product id, so this makes the player an owner of the
                // ad removal and of nothing else.
                if (owner) PurchasedManager.ownership = id => id == PurchasedManager.REMOVE_ADS_ID;
                // Runs when the host exists but has not booted: Engine.current and the preferences
                // can be used already, and what is written here is in place for the boot.
                before?.Invoke();
                FlurryManager.initialized = true;
                // Attached before Boot so that events sent during start-up are recorded as well.
                FlurryManager.eventSent += (n, p) => events.Add((n, p));
                using (AdsPreset.FacadeOn()) host.Boot();
                Assert.True(GameSounds.Wait(20000));
                host.LoadScene("game");
                host.Step();
                Assert.True(VorloAds.Instance.IsInitialized);
            }

            public RunGame game => RunGame.world;
            public ReviveManager rm => game.reviveManager;

            /// <summary>The run's last life goes at this score; steps through the countdown to the decision.</summary>
            public void LoseAt(int score)
            {
                game.points = score;
                game.lives.lives = 0;
                game.StartRewind(); // as every lost life does
                game.gameOver();
                // One frame more than the countdown, so the decision to offer or to end the run
                // has been made when this returns.
                host.Step(RunGame.FINISH_FRAMES + 1);
            }

            /// <summary>Steps until the offer's panel has stopped moving.</summary>
            public void Settle()
            {
                // The limit of 60 frames turns a panel that never stops into a failed assertion
                // below instead of an endless loop.
                for (int i = 0; i < 60 && rm.animating; i++) host.Step();
                Assert.False(rm.animating);
                host.Step();
            }

            /// <summary>
            /// The scene changes in the middle of the wipe, so half its length and a small margin
            /// is enough to see the new ActiveScene.
            /// </summary>
            public void AfterWipe() => host.StepSeconds(WipeBuilder.Length / 2 + 0.1);

            /// <summary>
            /// Gives -1 while no threshold has been stored, which lets a test tell "never written"
            /// from a written value.
            /// </summary>
            public int required => Preferences.GetInt(ReviveManager.REQUIRED_SCORE_KEY, -1);

            public bool Sent(string name) => events.Any(e => e.name == name);

            /// <summary>
            /// Single throws when the event is missing or was sent twice, so reading the parameters
            /// also checks that it was sent exactly once.
            /// </summary>
            public Dictionary<string, string> Event(string name) => events.Single(e => e.name == name).parameters;

            /// <summary>
            /// Inactive objects are searched too, because the tests also look at the card that is
            /// switched off for this player.
            /// </summary>
            public Button Card(string name) => host.engine.FindObjectIncludingInactive(name).GetComponent<Button>();

            public void Dispose()
            {
                // The host goes first, as the folder disposed after it is its data directory.
                host.Dispose();
                dir.Dispose();
            }
        }

        [Fact]
        public void Each_withheld_offer_lowers_the_threshold_by_a_tenth_down_to_its_floor()
        {
            using var p = new Play();
            // Zero points fail against any threshold, so each call in the loop withholds the offer
            // and lowers the stored value once.
            p.rm.points = 0;
            var walk = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                Assert.False(p.rm.shouldShowRevive());
                walk.Add(p.required);
            }
            // Each step takes nine tenths of the stored whole number and drops the fraction: 300
            // gives 270, then 243, then 218.7 becomes 218, and 218 gives 196.2, stored as 196.
            // From 102 the result would be 91, so the floor of 100 takes over and stays.
            Assert.Equal(new[] { 270, 243, 218, 196, 176, 158, 142, 127, 114, 102, 100, 100 }, walk);
            p.rm.points = 101;
            Assert.True(p.rm.shouldShowRevive());
            Assert.Equal(100, p.required); // a pass leaves it alone
        }

        /// <summary>
        /// The two rows sit on either side of the starting threshold of 300. The score has to be
        /// above it, so 300 itself is refused.
        /// </summary>
        [Theory]
        [InlineData(301, true)]
        [InlineData(300, false)]
        public void A_fresh_install_offers_a_video_revive_only_above_300(int score, bool offered)
        {
            using var p = new Play();
            p.LoseAt(score);
            Assert.Equal(offered, p.rm.isShowing());
            Assert.Equal(offered, p.Sent(ReviveManager.ShownEvent));
            Assert.Equal(!offered, p.Sent(ReviveManager.NotShownEvent));
            var decision = p.Event(offered ? ReviveManager.ShownEvent : ReviveManager.NotShownEvent);
            Assert.Equal(score.ToString(), decision["Score"]);
            // Both 301 and 300 are reported as 300 here, next to the exact score.
            Assert.Equal("300", decision["Score Rounded"]);
            // An offer that is made writes no threshold, hence -1. A withheld one stores 300 less
            // a tenth, 270.
            Assert.Equal(offered ? -1 : 270, p.required);
            p.AfterWipe();
            Assert.Equal(offered ? "game" : "highscores", p.host.ActiveScene);
            // The rest looks at the open panel, which exists for the 301 row alone; that is why
            // the score text below can be a literal.
            if (!offered) return;

            p.Settle();
            Assert.True(p.Card(ReviveBuilder.VideoName).gameObject.activeSelf);
            Assert.False(p.Card(ReviveBuilder.PremiumName).gameObject.activeSelf);
            Assert.Equal("301", p.rm.scoreText.text);
            // Both words of the panel come from the same pair.
            var words = p.rm.panel.GetComponent<ReviveRandomText>();
            Assert.Equal(ReviveRandomText.positiveMessages[words.picked], words.positiveAdButton.text);
            Assert.Equal(ReviveRandomText.negativeMessages[words.picked], words.negativeButton.text);
            Assert.Equal(ReviveRandomText.positiveMessages[words.picked], words.positivePremiumButton.text);
        }

        [Fact]
        public void An_owner_at_score_10_gets_the_free_offer_without_an_event_still_lowers_the_threshold_and_its_card_revives()
        {
            using var p = new Play(owner: true);
            p.LoseAt(10);
            Assert.True(p.rm.isShowing());
            Assert.False(p.Sent(ReviveManager.ShownEvent));
            // A score of 10 fails against 300 and lowers it to 270 just as for other players;
            // ownership changes the answer, not this side effect.
            Assert.Equal(270, p.required);
            p.Settle();
            Assert.False(p.Card(ReviveBuilder.VideoName).gameObject.activeSelf);
            Assert.True(p.Card(ReviveBuilder.PremiumName).interactable);

            p.host.Click(ReviveBuilder.PremiumName);
            p.host.Step();
            // The card starts the panel's way out, and Settle then waits for it. The revived state
            // is checked after that.
            Assert.True(p.rm.animating);
            p.Settle();
            Assert.False(p.rm.isShowing());
            Assert.False(p.game.finish);
            Assert.Equal(1, p.game.lives.live());
            Assert.DoesNotContain("showRewardedVideo", p.net.calls);
        }

        [Fact]
        public void A_video_closed_early_leaves_the_offer_open_and_one_watched_to_the_end_revives_the_run_and_restarts_the_spacing()
        {
            using var p = new Play();
            p.LoseAt(1234);
            p.Settle();
            Button video = p.Card(ReviveBuilder.VideoName);

            // The card follows the network's availability.
            p.net.rewardedAvailable = false;
            // The card takes up the new availability during a frame, so a step is needed before it
            // is read.
            p.host.Step();
            Assert.False(video.interactable);
            p.net.rewardedAvailable = true;
            p.host.Step();
            Assert.True(video.interactable);

            p.host.Click(ReviveBuilder.VideoName);
            p.host.Step();
            Assert.True(p.rm.adShowing);
            Assert.Single(p.net.calls, "showRewardedVideo");
            Assert.True(p.Sent(ReviveManager.OptInEvent));
            // The back key waits for the video's own close.
            p.host.PressKey("Escape");
            p.host.Step();
            Assert.False(p.rm.ended);
            p.net.PlayRewarded(watchedToEnd: false);
            // Half a second's worth of frames shows that the early close has no late effect: the
            // offer stays, the run is still finished and no life is given.
            p.host.Step(30);
            Assert.False(p.rm.adShowing);
            Assert.True(p.rm.isShowing());
            Assert.False(p.rm.animating);
            Assert.True(p.game.finish);
            Assert.Equal(0, p.game.lives.live());

            // Lets the advertisement clock move well on, so that the reading under 0.1 s further
            // down shows a restart.
            p.host.StepSeconds(20);
            p.host.Click(ReviveBuilder.VideoName);
            p.host.Step();
            p.net.PlayRewarded(watchedToEnd: true);
            // Checked without a step in between: the network's callback itself restarts the clock
            // and sets the panel moving.
            Assert.True(ElapsedTimeManager.Elapsed() < 0.1f, "a rewarded video counts as an advertisement just seen");
            Assert.True(p.rm.animating);
            p.Settle();
            Assert.False(p.rm.isShowing());
            Assert.False(p.game.finish);
            Assert.Equal(1, p.game.lives.live());
            Assert.True(p.game.rewind, "the run goes on where it stopped, rewinding first");
            // Time for a wrongly started ending to show itself by a scene change or a "Game ended"
            // event.
            p.host.StepSeconds(2);
            Assert.Equal("game", p.host.ActiveScene);
            Assert.False(p.Sent("Game ended"));
        }

        [Fact]
        public void Back_declines_the_offer_at_500_and_the_next_offer_needs_501()
        {
            using var p = new Play();
            p.LoseAt(500);
            p.host.PressKey("Escape"); // while the panel drops in: ignored
            p.host.Step();
            Assert.False(p.rm.ended);
            p.Settle();
            p.host.PressKey("Escape");
            p.host.Step();
            Assert.True(p.rm.ended);
            // Declining stores the run's own score as the next threshold, replacing the 300 that
            // this run was measured against.
            Assert.Equal(500, p.required);
            Assert.Equal("500", p.Event(ReviveManager.DeclineEvent)["Score"]);
            Assert.Equal("True", p.Event("Game ended")["Revived"]);
            p.AfterWipe();
            Assert.Equal("highscores", p.host.ActiveScene);
            Assert.Single(p.events, e => e.name == "Game ended");

            // A new manager holds nothing from the declined offer, so its answers rest on the
            // stored threshold. The order of the two checks matters: 501 passes and leaves 500
            // stored, while asking with 500 first would lower it to 450 and 501 would then prove
            // nothing.
            var next = new GameObject("Next Offer").AddComponent<ReviveManager>();
            next.points = 501;
            Assert.True(next.shouldShowRevive());
            next.points = 500;
            Assert.False(next.shouldShowRevive());
        }

        /// <summary>
        /// An interstitial needs 300 s of total play and 120 s since the last advertisement. The
        /// first row meets both; the others miss one condition each: 110 is short of 120, 290 is
        /// short of 300, and in the last none is ready.
        /// </summary>
        [Theory]
        // total play time, time since the last advertisement, interstitial ready → shown
        [InlineData(360f, 130f, true, true)]
        [InlineData(360f, 110f, true, false)]
        [InlineData(290f, 130f, true, false)]
        [InlineData(360f, 130f, false, false)]
        public void A_run_without_an_offer_ends_with_an_interstitial_only_when_both_clocks_allow_and_one_is_ready(float total, float since, bool ready, bool shown)
        {
            using var p = new Play();
            ElapsedTimeManager.i.prevTotal = total;
            ElapsedTimeManager.i.prevElapsed = since;
            p.net.interstitialReady = ready;
            ReviveManager.interstitialShownLastRun = true; // from an earlier run: a new run clears it
            p.host.LoadScene("game");
            p.host.Step();
            Assert.False(ReviveManager.interstitialShownLastRun);
            // Drops the calls made while booting and loading, so that a "showInterstitial" found
            // later belongs to this game over.
            p.net.calls.Clear();

            // 120 is below the starting threshold of 300, so no revive offer comes before the
            // interstitial decision.
            p.LoseAt(120);
            Assert.False(p.rm.isShowing());
            Assert.Equal(shown, ReviveManager.interstitialShownLastRun);
            Assert.Equal(shown, p.net.calls.Contains("showInterstitial"));
            p.AfterWipe();
            Assert.Equal("highscores", p.host.ActiveScene);
            if (!shown) return;
            // The network's word that it was shown starts the spacing again.
            p.net.InterstitialShowSucceeded();
            Assert.True(ElapsedTimeManager.Elapsed() < 0.1f);
        }

        [Fact]
        public void Autoplay_turns_the_offer_down_and_reaches_the_score_table()
        {
            // The setting has to be there before the boot, hence the callback.
            using var p = new Play(before: () => Engine.current.options.Settings[AutoPlayer.SettingKey] = "1");
            Assert.NotNull(p.host.Find<AutoPlayer>());
            p.LoseAt(2000);
            Assert.True(p.rm.isShowing());
            // Stops as soon as the scene changes; 240 frames is the most it waits before the
            // assertion below fails.
            for (int i = 0; i < 240 && p.host.ActiveScene == "game"; i++) p.host.Step();
            Assert.Equal("highscores", p.host.ActiveScene);
            Assert.True(p.Sent(ReviveManager.DeclineEvent));
        }

        /// <summary>
        /// Counts since the Play was built, as the preloading tests do not clear the call list.
        /// </summary>
        static int Loads(Play p) => p.net.calls.Count(c => c == "loadInterstitial");

        [Fact]
        public void Preloading_asks_once_a_second_from_30_s_before_both_clocks_allow_with_one_request_outstanding()
        {
            using var p = new Play();
            p.net.interstitialReady = false;
            ElapsedTimeManager clocks = ElapsedTimeManager.i;
            // The limits are 30 s below those for showing: 300 - 30 = 270 and 120 - 30 = 90. Here
            // the second clock is past its limit, and three seconds bring the first to about 263.
            clocks.prevTotal = 260f; // short of 270
            clocks.prevElapsed = 100f;
            p.host.StepSeconds(3);
            Assert.Equal(0, Loads(p));
            clocks.prevTotal = 280f;
            clocks.prevElapsed = 80f; // short of 90 since the last advertisement
            p.host.StepSeconds(3);
            Assert.Equal(0, Loads(p));

            clocks.prevElapsed = 95f;
            // A little over a second, so one of the checks made once a second is sure to fall
            // inside it.
            p.host.StepSeconds(1.1);
            Assert.Equal(1, Loads(p));
            p.host.StepSeconds(3);
            Assert.Equal(1, Loads(p)); // still loading
            p.net.InterstitialLoadFailed(new AdNetworkError(509, "no fill"));
            p.host.StepSeconds(1.1);
            Assert.Equal(2, Loads(p)); // a failure frees the next check at once
            p.net.interstitialReady = true;
            p.net.InterstitialReady();
            p.host.StepSeconds(3);
            Assert.Equal(2, Loads(p)); // one is ready: nothing more to load
        }

        [Fact]
        public void Nothing_is_preloaded_for_an_owner()
        {
            using var p = new Play(owner: true);
            p.net.interstitialReady = false;
            // Both clocks are far past their limits and nothing is ready, so ownership is the one
            // thing left that holds the request back.
            ElapsedTimeManager.i.prevTotal = 400f;
            ElapsedTimeManager.i.prevElapsed = 400f;
            p.host.StepSeconds(3);
            Assert.Equal(0, Loads(p));
        }
    }
}
