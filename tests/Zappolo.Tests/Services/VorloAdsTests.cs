/*
 * Drives the ads facade against a scripted network and checks what it tells the network, its
 * callers, the log and the analytics. Host registers the scripted agent ahead of the facade's own
 * start, and AdsPreset.FacadeOn() has to be held while the host boots. From there a test steps
 * frames for what takes time, such as the consent answer or the delay of a stored request, and
 * raises the network's events by hand for the rest. The facade's events and the agent are static,
 * so the tests share the "engine" collection.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    [Collection("engine")]
    public class VorloAdsTests
    {
        /// <summary>
        /// A host whose ads facade starts as the game's does, on the scripted network. With <paramref name="gdpr"/>
        /// the GDPR module is in use and <paramref name="consent"/> is the recorded answer (null: not answered yet).
        /// </summary>
        static HeadlessHost Host(TempDir dir, ScriptedAdNetwork net, bool gdpr = false, int? consent = null, Action<HostOptions> configure = null) =>
            ServicesTestKit.Host(dir.path, o =>
            {
                // The kit turns the GDPR module on for its hosts, so a test without it has to
                // switch it off again here.
                if (!gdpr) o.Settings[ServicesPreset.UsesGdprSetting] = "false";
                configure?.Invoke(o);
            }, e =>
            {
                // Registered before the facade's start, so that the agent and the recorded answer
                // are there when it looks for them. A null agent is passed on as it is, for the
                // test without a network.
                e.RegisterStartup(() =>
                {
                    AdNetwork.Agent = net;
                    if (consent.HasValue) Preferences.SetInt(VorloConfig.m_GDPRConsentKey, consent.Value);
                });
                // The GDPR module's own start is left out below, so the consent comes from the
                // stored preference alone.
                e.RegisterStartup(VorloAds.BeginAutoInitialize);
            }, startGdpr: false);

        /// <summary>The analytics events the facade sends from now on (the session counts as started).</summary>
        static List<string> AnalyticsEvents()
        {
            // Call it after the first frames, so that events from the start stay out of the list.
            // Handlers add up: a second call in one test would fill both lists.
            var events = new List<string>();
            FlurryManager.initialized = true;
            FlurryManager.eventSent += (n, p) => events.Add(n);
            return events;
        }

        static List<string> AdsLines(HeadlessHost host) => ServicesTestKit.Lines(host, "[VorloAds]");

        /// <summary>
        /// The COPPA flag wins over a recorded yes: the second and fourth rows differ from the
        /// first and third in that flag alone, and their consent turns false. Without the GDPR
        /// module no answer is needed for consent.
        /// </summary>
        [Theory]
        // gdpr in use, recorded answer, COPPA → consent given to the network
        [InlineData(false, null, false, true)]
        [InlineData(false, null, true, false)]
        [InlineData(true, 1, false, true)]
        [InlineData(true, 1, true, false)]
        [InlineData(true, 0, false, false)]
        public void The_network_starts_once_with_consent_never_for_children_and_the_configured_key(bool gdpr, int? answer, bool coppa, bool consent)
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net, gdpr, answer, o =>
            {
                o.Settings["VorloConfig.m_IsCOPPA"] = coppa ? "true" : "false";
                o.Settings["VorloConfig.m_IronSourceAndroidKey"] = "house-key-7";
            }).Boot();
            host.Step();
            Assert.True(VorloAds.Instance.IsInitialized);
            // The order counts: the network hears the consent before init.
            Assert.Equal(new[] { "setConsent(" + consent + ")", "init(house-key-7)", "validateIntegration" }, net.calls);
            Assert.Equal(1, net.ClosedListeners);
            Assert.Equal(new[]
            {
                "Info: [VorloAds] Beginning Auto Initialization.",
                "Info: [VorloAds] Initializing...",
                "Info: [VorloAds] IronSource implementation detected.",
                "Info: [VorloAds] Initializing finished.",
            }, AdsLines(host));

            VorloAds.Instance.Initialize();
            // A second Initialize leaves the three calls as they were and adds just a log line, so
            // the network is not started twice.
            Assert.Equal(3, net.calls.Count);
            Assert.Equal("Info: [VorloAds] already initialized", AdsLines(host).Last());
        }

        [Fact]
        public void With_the_gdpr_module_in_use_the_network_waits_for_the_answer()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net, gdpr: true).Boot();
            // Ten frames without an answer leave the network untouched, although the scripted one
            // would say that both kinds of ad are ready.
            host.Step(10);
            Assert.False(VorloAds.Instance.IsInitialized);
            Assert.Empty(net.calls);
            Assert.False(VorloAds.Instance.IsRewardedAdAvailable);
            Assert.False(VorloAds.Instance.IsInterstitialAdAvailable);
            // An interstitial asked for too early does not reach the network.
            VorloAds.Instance.ShowInterstitialAd();
            Assert.Empty(net.calls);

            // Writing the preference is enough; the facade notices it in the next frame, without a
            // call from the test.
            Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
            host.Step();
            Assert.True(VorloAds.Instance.IsInitialized);
            Assert.Equal("setConsent(True)", net.calls[0]);
        }

        [Fact]
        public void Without_a_network_the_facade_removes_itself_without_an_error()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            // Null means that no agent is set, so the start stops after its second log line and
            // the facade's object is gone two frames later.
            using var host = Host(dir, null).Boot();
            host.Step(2);
            Assert.Null(host.FindObject("Vorlo.VorloAds"));
            Assert.Equal(new[] { "Info: [VorloAds] Beginning Auto Initialization.", "Info: [VorloAds] Initializing..." },
                AdsLines(host).Where(l => l.StartsWith("Info:")));
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }

        [Fact]
        public void Two_requests_before_initialization_keep_only_the_second_shown_three_real_seconds_after_it()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net, gdpr: true).Boot();
            host.Step();
            var answers = new List<string>();
            // There is room for one stored request: the second replaces the first, whose callback
            // gets no answer at all, as the last check shows.
            VorloAds.Instance.ShowRewardedAd(ok => answers.Add("first " + ok));
            VorloAds.Instance.ShowRewardedAd(ok => answers.Add("second " + ok));
            Assert.Equal(2, AdsLines(host).Count(l => l == "Info: [VorloAds] Ads not initialized, storing request and callback for Rewarded Ad."));

            Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
            host.Step();
            Assert.True(VorloAds.Instance.IsInitialized);
            // The game is paused under a revive offer: the wait runs on real time.
            Time.timeScale = 0f;
            // 2.9 and 0.2 seconds bracket the three-second wait: nothing is shown at 2.9 and one
            // video at 3.1. With the time scale at zero, a wait on game time would not end.
            host.StepSeconds(2.9);
            Assert.DoesNotContain("showRewardedVideo", net.calls);
            host.StepSeconds(0.2);
            Assert.Single(net.calls, c => c == "showRewardedVideo");
            // Five more seconds show that the stored request is used up and does not repeat.
            host.StepSeconds(5);
            Assert.Single(net.calls, c => c == "showRewardedVideo");

            net.PlayRewarded(watchedToEnd: true);
            Assert.Equal(new[] { "second True" }, answers);
        }

        [Fact]
        public void A_request_right_after_initialization_runs_at_once_and_the_stored_one_replaces_its_callback_later()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net, gdpr: true).Boot();
            host.Step();
            var answers = new List<string>();
            VorloAds.Instance.ShowRewardedAd(ok => answers.Add("before " + ok));
            Preferences.SetInt(VorloConfig.m_GDPRConsentKey, 1);
            host.Step();

            // The facade is initialized by now, so this one goes straight to the network, while
            // the earlier request is still waiting out its three seconds.
            VorloAds.Instance.ShowRewardedAd(ok => answers.Add("after " + ok));
            Assert.Single(net.calls, c => c == "showRewardedVideo");
            host.StepSeconds(3.1);
            // The second show comes from the stored request, which also puts its own callback in
            // the place of the "after" one.
            Assert.Equal(2, net.calls.Count(c => c == "showRewardedVideo"));

            // The first close answers "before" and clears the callback. The second close finds
            // none, so "after" is not answered even though that video was watched to its end.
            net.PlayRewarded(watchedToEnd: false);
            Assert.Equal(new[] { "before False" }, answers);
            net.PlayRewarded(watchedToEnd: true);
            Assert.Equal(new[] { "before False" }, answers);
        }

        /// <summary>
        /// The words are the events raised between start and close, in order. Either "ended" or
        /// "rewarded" alone makes a success; no word at all is a video closed early, and a failure
        /// after "ended" takes the success back.
        /// </summary>
        public static IEnumerable<object[]> Videos => new[]
        {
            new object[] { "ended", true },
            new object[] { "rewarded", true },
            new object[] { "ended rewarded", true },
            new object[] { "", false },
            new object[] { "ended failed", false },
        };

        [Theory]
        [MemberData(nameof(Videos))]
        public void A_closing_video_answers_the_caller_first_then_raises_the_closed_events(string script, bool success)
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net).Boot();
            host.Step();
            List<string> analytics = AnalyticsEvents();
            var order = new List<string>();
            VorloAds.VorloEventAdOpened += () => order.Add("opened");
            VorloAds.VorloEventRewardedVideoAdClosed += ok => order.Add("rewarded closed " + ok);
            VorloAds.VorloEventAdClosed += () => order.Add("closed");

            VorloAds.Instance.ShowRewardedAd(ok => order.Add("onDone " + ok));
            Assert.Equal("showRewardedVideo", net.calls.Last());
            // Asking for the video raises nothing by itself: the opened event waits for the
            // network's report.
            Assert.Empty(order);
            net.RewardedOpened();
            net.RewardedStarted();
            foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (step == "ended") net.RewardedEnded();
                else if (step == "rewarded") net.Rewarded();
                else net.RewardedShowFailed(new AdNetworkError(3, "Show failed"));
            }
            net.RewardedClosed();
            // The caller's answer comes before the closed events, so code listening to those finds
            // the reward already handled.
            Assert.Equal(new[] { "opened", "onDone " + success, "rewarded closed " + success, "closed" }, order);
            Assert.Equal("rewarded_video_opened", analytics.First());
            Assert.Equal("rewarded_video_closed", analytics.Last());
            // The completed event follows the reward and not the end: a script of just "ended"
            // succeeds for the caller but is not counted as completed.
            Assert.Equal(script.Contains("rewarded"), analytics.Contains("rewarded_video_completed"));

            // The outcome belongs to that video: the next one, closed early, is a failure, and a close
            // without a request calls no stale callback.
            order.Clear();
            VorloAds.Instance.ShowRewardedAd(ok => order.Add("next " + ok));
            net.PlayRewarded(watchedToEnd: false);
            // A close with no request behind it. It adds the last two entries, the closed events
            // with False, and no second "next".
            net.RewardedClosed();
            Assert.Equal(new[] { "opened", "next False", "rewarded closed False", "closed", "rewarded closed False", "closed" }, order);
        }

        [Fact]
        public void A_failing_callback_still_lets_the_closed_events_through()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net).Boot();
            host.Step();
            int closed = 0;
            VorloAds.VorloEventAdClosed += () => closed++;
            // The exception is caught and logged by the facade, so it neither reaches the
            // network's event nor keeps the closed event from being raised.
            VorloAds.Instance.ShowRewardedAd(ok => throw new InvalidOperationException("revive gone"));
            net.PlayRewarded(watchedToEnd: true);
            Assert.Equal(1, closed);
            Assert.Contains("Error: [VorloAds] The rewarded video's callback failed: revive gone", host.Log);

            // The callback that threw must not linger: the next request gets its own answer, and
            // that one alone.
            var answers = new List<bool>();
            VorloAds.Instance.ShowRewardedAd(answers.Add);
            net.PlayRewarded(watchedToEnd: false);
            Assert.Equal(new[] { false }, answers);
        }

        [Fact]
        public void No_video_available_answers_false_at_once_and_shows_nothing()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork { rewardedAvailable = false };
            using var host = Host(dir, net).Boot();
            host.Step();
            var answers = new List<bool>();
            int closedEvents = 0;
            VorloAds.VorloEventAdClosed += () => closedEvents++;
            VorloAds.Instance.ShowRewardedAd(answers.Add);
            // Without a callback there is nobody to answer, and the call must still return
            // quietly. The list keeps the single answer of the request before it.
            VorloAds.Instance.ShowRewardedAd();
            Assert.Equal(new[] { false }, answers);
            Assert.DoesNotContain("showRewardedVideo", net.calls);
            Assert.Equal(0, closedEvents);
            Assert.Contains("Info: [VorloAds] Rewarded video ad available: False", host.Log);

            // The network says one has come: the facade asks again before it believes it.
            List<string> analytics = AnalyticsEvents();
            // The switch and the event are set apart on purpose: the first answers the facade's
            // question, the second makes it ask.
            net.rewardedAvailable = true;
            net.RewardedAvailabilityChanged(true);
            Assert.Equal(new[]
            {
                "Info: [VorloAds] Rewarded video ad available: True",
                "Info: [VorloAds] Rewared video ad availability change: True Confirming with implementation: True",
            }, AdsLines(host).TakeLast(2));
            Assert.Equal(new[] { "rewarded_video_available" }, analytics);
            // The switch still says true here, so it is the event's own false that keeps a second
            // analytics event from being sent.
            net.RewardedAvailabilityChanged(false);
            Assert.Single(analytics);
        }

        [Fact]
        public void An_interstitial_is_loaded_then_shown_and_only_its_click_is_counted()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net).Boot();
            host.Step();
            List<string> analytics = AnalyticsEvents();
            var order = new List<string>();
            VorloAds.VorloEventAdOpened += () => order.Add("opened");
            VorloAds.VorloEventAdClosed += () => order.Add("closed");
            VorloAds.VorloEventRewardedVideoAdClosed += ok => order.Add("rewarded closed");
            // Lines from the start are counted first and skipped later, so the log check covers
            // this interstitial alone.
            int before = AdsLines(host).Count;

            Assert.True(VorloAds.Instance.IsInterstitialAdAvailable);
            VorloAds.Instance.ShowInterstitialAd();
            // The three skipped calls are those of the start: consent, init and validation.
            // Loading comes before showing even though the network already says that one is ready.
            Assert.Equal(new[] { "loadInterstitial", "showInterstitial" }, net.calls.Skip(3));
            net.InterstitialOpened();
            net.InterstitialClicked();
            net.InterstitialClosed();
            // An interstitial shares the opened and closed events with rewarded videos but does
            // not raise the rewarded one.
            Assert.Equal(new[] { "opened", "closed" }, order);
            Assert.Equal(new[] { "interstitial_clicked" }, analytics);
            Assert.Equal(new[]
            {
                "Info: [VorloAds] Interstitial video ad available: True",
                "Info: [VorloAds] Attempting to load an Intersttial Ad",
                "Info: [VorloAds] Attempting to show Interstitial Video Ad...",
                "Info: [VorloAds] Interstitial ad opened.",
                "Info: [VorloAds] Interstitial ad clicked.",
                "Info: [VorloAds] Interstitial ad closed.",
            }, AdsLines(host).Skip(before));

            // Opening and closing sent no analytics above, but these two reports each add an event
            // of their own.
            net.InterstitialReady();
            net.InterstitialShowSucceeded();
            Assert.Equal(new[] { "interstitial_clicked", "interstitial_ready", "interstitial_show_success" }, analytics);
        }

        /// <summary>
        /// An error without a message still prints its code, with nothing after the comma, and a
        /// missing error gives a fixed text instead of an exception.
        /// </summary>
        public static IEnumerable<object[]> Errors => new[]
        {
            new object[] { new AdNetworkError(508, "No fill"), "Code: 508, No fill" },
            new object[] { new AdNetworkError(-1, null), "Code: -1, " },
            new object[] { null, "UNKOWN ERROR" },
        };

        [Theory]
        [MemberData(nameof(Errors))]
        public void A_network_error_is_logged_as_its_code_and_text(AdNetworkError error, string text)
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net).Boot();
            host.Step();
            List<string> analytics = AnalyticsEvents();
            // The same error goes through the three failure events, which must format it alike;
            // they differ in their log prefix and analytics name.
            net.RewardedShowFailed(error);
            net.InterstitialLoadFailed(error);
            net.InterstitialShowFailed(error);
            Assert.Equal(new[]
            {
                "Info: [VorloAds] Rewared ad FAILED to show, error message: " + text,
                "Info: [VorloAds] Interstitial ad FAILED to load, error message: " + text,
                "Info: [VorloAds] Interstitial ad FAILED to show, error message: " + text,
            }, AdsLines(host).TakeLast(3));
            Assert.Equal(new[] { "rewarded_video_failed_to_show", "interstitial_failed_to_load", "interstitial_show_failed" }, analytics);
        }

        [Fact]
        public void A_disabled_facade_hears_nothing_and_is_hooked_once_again_when_enabled_and_pauses_reach_the_network()
        {
            using var dir = new TempDir();
            using var on = AdsPreset.FacadeOn();
            var net = new ScriptedAdNetwork();
            using var host = Host(dir, net).Boot();
            host.Step();
            int opened = 0;
            VorloAds.VorloEventAdOpened += () => opened++;

            // Disabling takes the facade's listeners off the network, so this opening is lost and
            // is not made up for later: the count after enabling is 1, not 2.
            VorloAds.Instance.enabled = false;
            net.InterstitialOpened();
            Assert.Equal(0, opened);
            Assert.Equal(0, net.ClosedListeners);
            VorloAds.Instance.enabled = true;
            net.InterstitialOpened();
            Assert.Equal(1, opened);
            // One listener again after enabling: two would make a single closing video answer
            // twice.
            Assert.Equal(1, net.ClosedListeners);

            // Both directions are passed on, the pause as well as the return from it.
            host.SetApplicationPaused(true);
            host.SetApplicationPaused(false);
            Assert.Equal(new[] { "onApplicationPause(True)", "onApplicationPause(False)" }, net.calls.TakeLast(2));
        }
    }
}
