/*
 * Drives HouseAdNetwork through its interface and checks the events it raises, the card it shows
 * and who receives the input meanwhile. Host registers the game plus an empty scene and shortens
 * the ad times; Start hooks a Recorder to the installed agent, passes on the consent and calls
 * init; Loaded also waits for the first video and empties the record. A test then shows ads, steps
 * frames and compares the recorded events in order. Agent, current card, selection and modal
 * canvas are static, so the class belongs to the engine collection.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo.Tests.Services
{
    /// <summary>The game's own ad network, driven through its interface on a headless host, as the ads backend drives it.</summary>
    [Collection("engine")]
    public class HouseAdNetworkTests
    {
        /// <summary>
        /// Names a scene with a single Root object, so that no game screen reacts to the keys and
        /// clicks meant for a card.
        /// </summary>
        const string Empty = "empty";

        /// <summary>The game registered as shipped, starting in an empty scene (or the one named), with fast ads unless told otherwise.</summary>
        static HeadlessHost Host(TempDir dir, Action<Dictionary<string, string>> settings = null, string scene = Empty)
        {
            var o = new HostOptions { DataDirectory = dir.path };
            // The waits in the tests are chosen against these times, such as 0.6 seconds of frames
            // for a load of 0.5, so a change here has to be carried over to them.
            o.Settings[HouseAdSettings.LoadSecondsSetting] = "0.5";
            o.Settings[HouseAdSettings.RewardedSecondsSetting] = "1";
            o.Settings[HouseAdSettings.InterstitialCloseSecondsSetting] = "1";
            o.Settings[HouseAdSettings.RetrySecondsSetting] = "2";
            // Runs after the short times are set, so a test can replace one of them or clear them
            // all.
            settings?.Invoke(o.Settings);
            var host = new HeadlessHost(o, e =>
            {
                ZappoloApp.Register(e);
                e.RegisterScene(Empty, () => new GameObject("Root"));
            }, scene);
            return host.Boot();
        }

        /// <summary>Every event of a network, in the order raised, with the frame it came in.</summary>
        sealed class Recorder
        {
            public readonly List<string> events = new List<string>();
            /// <summary>
            /// Runs in step with events: frames[i] is the frame in which events[i] was raised. The
            /// self-playing test measures time with it.
            /// </summary>
            public readonly List<int> frames = new List<int>();

            /// <summary>
            /// Arguments and error codes become part of the text, so one list comparison checks
            /// kind, order and content together.
            /// </summary>
            public Recorder(IAdNetworkAgent n)
            {
                n.onRewardedVideoAdOpenedEvent += () => Add("rv opened");
                n.onRewardedVideoAdClosedEvent += () => Add("rv closed");
                n.onRewardedVideoAvailabilityChangedEvent += a => Add("rv available " + a);
                n.onRewardedVideoAdStartedEvent += () => Add("rv started");
                n.onRewardedVideoAdEndedEvent += () => Add("rv ended");
                n.onRewardedVideoAdRewardedEvent += p => Add("rv rewarded " + p);
                n.onRewardedVideoAdShowFailedEvent += e => Add("rv show failed " + e.getErrorCode());
                n.onInterstitialAdReadyEvent += () => Add("is ready");
                n.onInterstitialAdLoadFailedEvent += e => Add("is load failed " + e.getErrorCode());
                n.onInterstitialAdShowSucceededEvent += () => Add("is show succeeded");
                n.onInterstitialAdShowFailedEvent += e => Add("is show failed " + e.getErrorCode());
                n.onInterstitialAdClickedEvent += () => Add("is clicked");
                n.onInterstitialAdOpenedEvent += () => Add("is opened");
                n.onInterstitialAdClosedEvent += () => Add("is closed");
            }

            void Add(string what) { events.Add(what); frames.Add(Time.frameCount); }

            /// <summary>
            /// Copies before clearing, because the caller gets to keep the result. Both lists are
            /// emptied together, or their indexes would no longer match.
            /// </summary>
            public List<string> Take()
            {
                var all = events.ToList();
                events.Clear();
                frames.Clear();
                return all;
            }
        }

        /// <summary>
        /// A null consent skips setConsent altogether, which is how a network that was never told
        /// differs from one that was refused.
        /// </summary>
        static HouseAdNetwork Start(HeadlessHost host, out Recorder events, bool? consent = true)
        {
            var network = Assert.IsType<HouseAdNetwork>(AdNetwork.Agent);
            // Attached before init, so that no event raised from there on is missed.
            events = new Recorder(network);
            if (consent.HasValue) network.setConsent(consent.Value);
            network.init("house");
            network.validateIntegration();
            return network;
        }

        static HouseAdNetwork Loaded(HeadlessHost host, out Recorder events, bool? consent = true)
        {
            HouseAdNetwork n = Start(host, out events, consent);
            host.StepSeconds(0.6);
            // Compares the whole record, so it also shows that starting raises nothing besides the
            // first availability. Taking it leaves the test with an empty list.
            Assert.Equal(new[] { "rv available True" }, events.Take());
            return n;
        }

        /// <summary>
        /// A name that isn't on screen gives null and thereby a NullReferenceException, which fails
        /// the test.
        /// </summary>
        static string Text(HeadlessHost host, string name) => host.FindObject(name).GetComponent<Text>().text;

        [Fact]
        public void An_installed_network_that_nobody_starts_shows_nothing_and_logs_no_error()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, s => s.Clear(), "title");
            // Two seconds of frames with the shortened times cleared, so the network runs on its
            // own settings, and with no call to init.
            host.Step(120);
            Assert.IsType<HouseAdNetwork>(AdNetwork.Agent);
            Assert.Null(host.FindObject(HouseAdNetwork.RunnerName));
            Assert.Null(host.FindObject(HouseAdCardBuilder.CardName));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains(HouseAdNetwork.Tag));
        }

        [Fact]
        public void Availability_comes_after_the_load_time_in_a_later_frame_and_the_shared_random_source_is_untouched()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            // Read before the network starts and compared at the end. A single draw by the ads
            // would shift the random sequence that the game gets from its seed.
            long draws = RandomSource.drawCount;
            HouseAdNetwork n = Start(host, out Recorder events);
            Assert.False(n.isRewardedVideoAvailable());
            // 0.4 seconds is short of the 0.5 second load; the further 0.2 brings it to 0.6 and
            // past it.
            host.StepSeconds(0.4);
            Assert.Empty(events.events);
            Assert.False(n.isRewardedVideoAvailable());
            host.StepSeconds(0.2);
            Assert.Equal(new[] { "rv available True" }, events.events);
            Assert.True(n.isRewardedVideoAvailable());

            // An interstitial loads the same way, and its answer never comes inside the call.
            n.loadInterstitial();
            Assert.False(n.isInterstitialReady());
            host.StepSeconds(0.6);
            Assert.Equal("is ready", events.events.Last());
            n.showInterstitial();
            // Still the last event right after the call: showing, too, raises its events in a
            // later frame and not inside the caller's code.
            Assert.Equal("is ready", events.events.Last());
            host.Step();
            // Skip(2) passes over the video's availability and the interstitial's ready event.
            Assert.Equal(new[] { "is opened", "is show succeeded" }, events.events.Skip(2));
            Assert.Equal(draws, RandomSource.drawCount);
        }

        /// <summary>
        /// Rates of 0 and 1 leave nothing to chance: either no ad is ever found or each load fails.
        /// Both are reported as unavailable, and just the error code tells them apart.
        /// </summary>
        public static IEnumerable<object[]> Failures => new[]
        {
            // setting, value, the rewarded video's first answer, the interstitial's load answer
            new object[] { HouseAdSettings.FillRateSetting, "0", HouseAdNetwork.NoFillCode },
            new object[] { HouseAdSettings.LoadFailureRateSetting, "1", HouseAdNetwork.LoadFailedCode },
        };

        [Theory]
        [MemberData(nameof(Failures))]
        public void A_load_that_finds_nothing_or_fails_reports_unavailable_and_an_error_then_tries_again(string setting, string value, int code)
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, s => s[setting] = value);
            HouseAdNetwork n = Start(host, out Recorder events);
            // Asked for right after init, so both loads run over the same 0.6 seconds and answer
            // within them.
            n.loadInterstitial();
            host.StepSeconds(0.6);
            Assert.Equal(new[] { "rv available False", "is load failed " + code }, events.Take());
            Assert.False(n.isRewardedVideoAvailable());
            Assert.False(n.isInterstitialReady());
            // The rewarded video is asked for again after the retry time; unchanged, it is not announced again.
            host.StepSeconds(2.5);
            // A load asked for after 2 seconds that takes 0.5 answers near 3.0, within the 3.1
            // seconds stepped so far. The empty list also shows that a failed interstitial isn't
            // loaded again unasked.
            Assert.Empty(events.Take());
            n.showRewardedVideo();
            host.Step();
            // A failed video show is followed by a close, so a caller that waits for the close
            // isn't left waiting.
            Assert.Equal(new[] { "rv show failed " + HouseAdNetwork.NotReadyCode, "rv closed" }, events.Take());
            Assert.Null(HouseAdCard.Current);
        }

        [Fact]
        public void A_show_that_fails_raises_the_error_and_for_a_video_the_close_with_nothing_on_screen()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, s => s[HouseAdSettings.ShowFailureRateSetting] = "1");
            HouseAdNetwork n = Loaded(host, out Recorder events);
            n.loadInterstitial();
            host.StepSeconds(0.6);
            Assert.Equal(new[] { "is ready" }, events.Take());
            n.showRewardedVideo();
            n.showInterstitial();
            host.Step();
            // Both shows were called before the one frame, and their events keep that order. The
            // failed video is used up, hence the availability of False, whereas the interstitial
            // reports its error without a close.
            Assert.Equal(new[] { "rv show failed " + HouseAdNetwork.ShowFailedCode, "rv closed", "rv available False", "is show failed " + HouseAdNetwork.ShowFailedCode },
                events.Take());
            Assert.Null(host.FindObject(HouseAdCardBuilder.CardName));
            // The next video loads as the failed one would have.
            host.StepSeconds(0.6);
            Assert.Equal(new[] { "rv available True" }, events.Take());
        }

        [Fact]
        public void A_video_watched_to_the_end_pays_then_closes_when_closed_and_the_next_one_loads()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            HouseAdNetwork n = Loaded(host, out Recorder events);
            // The clip comparison below needs the finished jingles, so the test first waits for
            // them, ten seconds at the longest.
            Assert.True(HouseAdJingles.Wait(10000));
            n.showRewardedVideo();
            // The loaded video is used up by the call itself, before any frame has run.
            Assert.False(n.isRewardedVideoAvailable());
            host.StepSeconds(0.5);
            Assert.Equal(new[] { "rv opened", "rv available False", "rv started" }, events.Take());
            HouseAdCard card = HouseAdCard.Current;
            Assert.NotNull(card);
            // The game's own jingle plays with its card.
            Assert.Same(HouseAdJingles.Get(card.ad.jingle), card.jingle.clip);
            Assert.True(card.jingle.isPlaying);
            Assert.StartsWith("Reward in ", Text(host, "House Ad Countdown"));
            Assert.Equal("Ad", Text(host, "House Ad Badge Label"));
            // A second show while one is up fails without closing the one on screen.
            n.showRewardedVideo();
            host.Step();
            // No close comes with this failure, unlike the one for a video that isn't ready: it
            // would tell the caller that the ad on screen had ended.
            Assert.Equal(new[] { "rv show failed " + HouseAdNetwork.AlreadyShowingCode }, events.Take());

            host.StepSeconds(0.6);
            // 0.5 and 0.6 seconds take the card past its 1 second of running time. The reward
            // comes with the end and before any close, so closing isn't what earns it.
            Assert.Equal(new[] { "rv ended", "rv rewarded " + HouseAdNetwork.Placement }, events.Take());
            Assert.True(card.isFinished);
            Assert.Same(card.closeButton, EventSystem.currentSelected);
            // Return presses the selected close button.
            host.PressKey("Return");
            host.Step(2);
            Assert.Equal(new[] { "rv closed" }, events.Take());
            Assert.Null(host.FindObject(HouseAdCardBuilder.CardName));
            // The modal canvas has to be released with the card, or the game would go on getting
            // no input.
            Assert.Null(EventSystem.modal);
            host.StepSeconds(0.6);
            // A load takes 0.5 seconds, yet none was announced during the 1.1 seconds the card was
            // up: the next video is loaded once the card has closed.
            Assert.Equal(new[] { "rv available True" }, events.Take());

            // Left alone, a paid card closes by itself.
            n.showRewardedVideo();
            host.StepSeconds(1.1);
            Assert.Equal(new[] { "rv opened", "rv available False", "rv started", "rv ended", "rv rewarded " + HouseAdNetwork.Placement }, events.Take());
            // The video ended about 0.1 seconds before this point, so this wait stops some 0.2
            // seconds short of the automatic close, and the next 0.5 goes past it.
            host.StepSeconds(HouseAdCard.FinishedSeconds - 0.3);
            Assert.Empty(events.Take());
            host.StepSeconds(0.5);
            Assert.Equal(new[] { "rv closed" }, events.Take());
        }

        [Fact]
        public void A_video_closed_before_its_end_earns_nothing()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            HouseAdNetwork n = Loaded(host, out Recorder events);
            n.showRewardedVideo();
            host.StepSeconds(0.5);
            events.Take();
            // Pressed halfway through the 1 second video.
            host.Click(HouseAdCard.CloseName);
            // Runs well past the moment at which the video would have ended, so a reward paid late
            // would be caught.
            host.StepSeconds(1.5);
            // Availability events are left out because the next video loads during the wait; an
            // end or a reward would still show.
            Assert.Equal(new[] { "rv closed" }, events.Take().Where(e => !e.StartsWith("rv available", StringComparison.Ordinal)));
            Assert.Null(HouseAdCard.Current);
        }

        [Theory]
        [InlineData("key")]
        [InlineData("pad")]
        public void An_interstitial_closes_by_the_back_key_only_once_its_close_button_shows(string how)
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            HouseAdNetwork n = Start(host, out Recorder events);
            n.loadInterstitial();
            host.StepSeconds(0.6);
            n.showInterstitial();
            host.StepSeconds(0.5);
            HouseAdCard card = HouseAdCard.Current;
            // The close button takes 1 second to appear and just 0.5 has passed.
            Assert.False(card.closeShowing);
            // The remaining half second is rounded up to 1, so the countdown doesn't show 0 while
            // the player still has to wait.
            Assert.Equal("Close in 1", Text(host, "House Ad Countdown"));
            Back(host, how);
            host.Step(2);
            // The same object, so the early press neither closed the card nor replaced it.
            Assert.Same(card, HouseAdCard.Current);
            Assert.DoesNotContain("is closed", events.events);

            host.StepSeconds(0.5);
            Assert.True(card.closeShowing);
            Assert.Same(card.closeButton, EventSystem.currentSelected);
            Back(host, how);
            host.Step(2);
            Assert.Null(HouseAdCard.Current);
            Assert.Equal("is closed", events.events.Last());
        }

        /// <summary>
        /// Turns the theory's word into a press, Escape for "key" and the pad's East button for
        /// anything else, so both devices go through the same checks.
        /// </summary>
        static void Back(HeadlessHost host, string how)
        {
            if (how == "key") host.PressKey("Escape");
            else host.PressButton(GamepadButton.East);
        }

        [Fact]
        public void The_game_below_takes_no_input_while_a_card_is_open_and_the_card_draws_above_the_wipe_and_notice()
        {
            // InRange includes its ends, so the + 1 and - 1 make the order strict: over the save
            // notice, yet under the consent window, which has to stay answerable.
            Assert.InRange(HouseAdCardBuilder.CanvasOrder, SaveNotice.SortingOrder + 1, ConsentWindowBuilder.CanvasOrder - 1);
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, scene: "title");
            host.Step(3);
            HouseAdNetwork n = Start(host, out Recorder events);
            n.loadInterstitial();
            host.StepSeconds(0.6);
            n.showInterstitial();
            // Held from the call on, so no reader later in this frame or early in the next sees a key.
            Assert.Equal(host.FindObject(HouseAdCardBuilder.CardName).GetComponent<Canvas>(), EventSystem.modal);
            host.Step(2);
            // The title's back key would quit, Return would press PLAY, a tap on the card must not reach the cards below.
            host.PressKey("Escape");
            host.Step(2);
            host.PressKey("Return");
            host.Step(2);
            host.Tap(640, 360);
            host.PressKey("DownArrow");
            host.StepSeconds(0.5);
            Assert.False(host.engine.isQuitRequested);
            // Enough to bring the close button up, so that the last press below is one the card
            // accepts.
            host.StepSeconds(1.5);
            Assert.True(HouseAdCard.Current.closeShowing);
            Assert.Equal("title", host.ActiveScene);
            // The first operand lets the check pass when there is no transition object at all.
            Assert.False(Transition.i && Transition.i.playing);

            // The call to action is the card's own, and reaches the network.
            host.Click(HouseAdCard.ActionName);
            host.Step(2);
            Assert.Contains("is clicked", events.events);
            host.PressKey("Escape");
            host.Step(2);
            Assert.Null(HouseAdCard.Current);
            // The press that closed the card must not count for the title as well, where the same
            // key quits the game.
            Assert.False(host.engine.isQuitRequested);
            // Free again: the same key now reaches the title.
            host.PressKey("Escape");
            host.Step(2);
            // Proves that the earlier checks mean something: without a card the key does reach the
            // title and quits.
            Assert.True(host.engine.isQuitRequested);
        }

        [Fact]
        public void The_consent_window_keeps_the_input_over_a_card_and_the_card_takes_it_back_once_answered()
        {
            using var dir = new TempDir();
            var o = new HostOptions { DataDirectory = dir.path }.UseGdpr();
            // With a load of 0.2 seconds and a close button after 0.5, the single second stepped
            // below is enough to bring the button up underneath the window.
            o.Settings[HouseAdSettings.LoadSecondsSetting] = "0.2";
            o.Settings[HouseAdSettings.InterstitialCloseSecondsSetting] = "0.5";
            // Built here and not by Host, which offers no way to switch the GDPR module on in the
            // options.
            using var host = new HeadlessHost(o, e =>
            {
                ZappoloApp.Register(e);
                e.RegisterScene(Empty, () => new GameObject("Root"));
            }, Empty).Boot();
            HouseAdNetwork n = Start(host, out Recorder events);
            n.loadInterstitial();
            host.StepSeconds(0.3);
            n.showInterstitial();
            Canvas card = host.FindObject(HouseAdCardBuilder.CardName).GetComponent<Canvas>();
            // The answer itself is ignored; the test is about which canvas holds the input.
            Vorlo.Gdpr.UI.GdprConsentPopupWindow.Show(_ => { });
            host.StepSeconds(1);
            // The card's countdown goes on beneath the window, so a ready close button doesn't
            // mean that the card has the input.
            Assert.True(HouseAdCard.Current.closeShowing);
            Assert.NotEqual(card, EventSystem.modal);
            // The back key is the consent window's (which ignores it), not the card's.
            host.PressKey("Escape");
            host.Step(2);
            Assert.NotNull(HouseAdCard.Current);

            host.Click(ConsentWindowBuilder.DontAllowName);
            host.Step(3);
            // The input goes back to the card and not to the game, so the next Escape closes the
            // card.
            Assert.Equal(card, EventSystem.modal);
            host.PressKey("Escape");
            host.Step(2);
            Assert.Null(HouseAdCard.Current);
            Assert.Equal("is closed", events.events.Last());
        }

        [Fact]
        public void The_application_pause_stops_the_countdown_and_the_resume_continues_it()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            HouseAdNetwork n = Loaded(host, out Recorder events);
            n.showRewardedVideo();
            host.StepSeconds(0.5);
            n.onApplicationPause(true);
            host.StepSeconds(3);
            HouseAdCard card = HouseAdCard.Current;
            // About 0.5 seconds ran before the pause. Three more would have ended the 1 second
            // video long ago; the tolerance allows for a few frames around the start.
            Assert.InRange(card.runSeconds, 0.45f, 0.55f);
            Assert.DoesNotContain("rv ended", events.events);
            Assert.Equal("Paused", Text(host, "House Ad Countdown"));
            n.onApplicationPause(false);
            host.StepSeconds(0.4);
            // 0.5 and 0.4 make 0.9 seconds, still short of the end; the next 0.2 goes past it. A
            // countdown restarted by the resume would not have ended by then.
            Assert.DoesNotContain("rv ended", events.events);
            host.StepSeconds(0.2);
            Assert.Contains("rv ended", events.events);
        }

        [Fact]
        public void The_self_playing_game_watches_a_video_to_its_end_and_then_closes_it_on_screen()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir, s => s[AutoPlayer.SettingKey] = "1", "game");
            HouseAdNetwork n = Loaded(host, out Recorder events);
            n.showRewardedVideo();
            // Gives up after 600 frames, ten seconds, and leaves it to the comparison below to
            // show how far the ad got.
            for (int i = 0; i < 600 && !events.events.Contains("rv closed"); i++) host.Step();
            Assert.Equal(new[] { "rv opened", "rv available False", "rv started", "rv ended", "rv rewarded " + HouseAdNetwork.Placement, "rv closed" }, events.events);
            // Closed by its press, well before the card would have gone by itself.
            int ended = events.frames[3], closed = events.frames[5];
            // Indexes 3 and 5 are "rv ended" and "rv closed" in the list just checked, and
            // dividing frames by 60 gives seconds. The lower bound asks for the self-player's
            // pause before it presses; the upper one stays clear of the card's automatic close.
            Assert.InRange((closed - ended) / 60.0, AutoPlayer.ConsentSeconds * 0.9, HouseAdCard.FinishedSeconds * 0.6);
            Assert.Null(HouseAdCard.Current);

            // An interstitial that starts as the run ends stays up over the score screen: it is closed there too.
            n.loadInterstitial();
            host.StepSeconds(0.6);
            n.showInterstitial();
            host.LoadScene("highscores");
            // The new scene has no AutoPlayer, so the closing of the card must not depend on that
            // component being there.
            Assert.Null(host.Find<AutoPlayer>());
            // Five seconds of frames at the longest; a card that stays up fails the next check.
            for (int i = 0; i < 300 && HouseAdCard.Current != null; i++) host.Step();
            Assert.Null(HouseAdCard.Current);
            Assert.Equal("is closed", events.events.Last());
        }

        [Fact]
        public void Each_game_has_its_own_jingle_that_starts_and_ends_in_silence_without_clipping()
        {
            Assert.Equal(HouseAdJingles.Count, HouseAd.Catalogue.Length);
            // Holds the jingle numbers met so far: Add answers false for a repeated one, which
            // means that two ads share a jingle.
            var seen = new HashSet<int>();
            foreach (HouseAd ad in HouseAd.Catalogue)
            {
                AudioClip clip = HouseAdJingles.Compose(ad.jingle);
                float[] x = clip.samples;
                Assert.InRange(clip.length, 1.2f, 2.5f);
                // The first sample must be exactly zero and the last below a thousandth, because a
                // jump at either end is heard as a click.
                Assert.Equal(0f, x[0]);
                Assert.True(Math.Abs(x[^1]) < 1e-3f, ad.id + " ends with a click");
                // Full scale is 1, so a peak between 0.5 and 0.75 is clearly audible and leaves
                // headroom below clipping.
                Assert.InRange(x.Max(Math.Abs), 0.5f, 0.75f);
                Assert.True(seen.Add(ad.jingle), ad.id + " shares its jingle");
            }
        }

        /// <summary>
        /// The null case stands for a network that was never told: without an answer the card must
        /// read as it does after a refusal.
        /// </summary>
        [Theory]
        [InlineData(true, HouseAdCardBuilder.PersonalisedText)]
        [InlineData(false, HouseAdCardBuilder.NotPersonalisedText)]
        [InlineData(null, HouseAdCardBuilder.NotPersonalisedText)]
        public void The_card_says_whether_the_ad_is_personalised_by_the_consent_given(bool? consent, string shown)
        {
            using var dir = new TempDir();
            using HeadlessHost host = Host(dir);
            HouseAdNetwork n = Loaded(host, out _, consent);
            // Comparing a null bool? with true gives false, so the undecided case expects an ad
            // that isn't personalised.
            Assert.Equal(consent == true, n.personalised);
            n.showRewardedVideo();
            host.Step(2);
            Assert.Equal(shown, Text(host, "House Ad Consent"));
        }
    }
}
