/*
 * Works the ads facade and the house network from tester buttons and describes their state as
 * text. Each handler looks up the current facade or network afresh and either acts on it or says
 * why it cannot. Results arrive later by other routes: a rewarded answer through the onRewarded
 * callback, an injected failure through the log lines given to OnLogLine. Arming a failure saves
 * the network's rate and raises it to 1, and the matching log line, a second press or Shutdown
 * puts the saved rate back. StateKey folds the page's state into one number, while Summary and
 * Details word it for the reader.
 */
using System;
using System.Collections;
using Vorlo;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo
{
    /// <summary>
    /// The ads page: availability questions, loads and shows through the ads facade, a rewarded request made
    /// before the facade is initialized (the queued request), and one show or load made to fail through the
    /// house network's own settings (put back once it failed, or when the tester goes).
    /// </summary>
    public sealed class TesterAds : TesterService
    {
        // The failure lines of the house network's injected show and load failures.
        static readonly string ShowFailedCode = "Code: " + HouseAdNetwork.ShowFailedCode + ",";
        /// <summary>
        /// The closing comma in both strings ends the code, so a longer code that starts with the
        /// same characters does not match: "Code: 12," is not found in "Code: 123,".
        /// </summary>
        static readonly string LoadFailedCode = "Code: " + HouseAdNetwork.LoadFailedCode + ",";
        const string RewardedLoadFailed = "[HouseAds] Rewarded video load failed";

        readonly TesterAction[] buttons;
        /// <summary>
        /// Each flag is true while this page holds the matching rate at 1; the saved rate beside it
        /// has meaning only during that time.
        /// </summary>
        bool failShowArmed, failLoadArmed;
        float savedShowRate, savedLoadRate;
        /// <summary>
        /// True from the press that starts a restart until the coroutine finds the old facade gone;
        /// it blocks a second restart and overrides the facade's state in the texts.
        /// </summary>
        bool restarting;
        // 0: no answer yet, 1: paid, 2: not paid.
        int lastAnswer;
        readonly Action<bool> onRewarded;

        public TesterAds()
        {
            // Converted once and kept, so both rewarded buttons pass the same delegate instead of
            // making a new one at each press.
            onRewarded = Answered;
            // Built in the constructor because a field initializer cannot refer to instance
            // methods.
            buttons = new[]
            {
                new TesterAction("REWARDED READY?", AskRewarded),
                new TesterAction("INTERSTITIAL READY?", AskInterstitial),
                new TesterAction("LOAD INTERSTITIAL", LoadInterstitial),
                new TesterAction("SHOW INTERSTITIAL", ShowInterstitial),
                new TesterAction("SHOW REWARDED", ShowRewarded),
                new TesterAction("QUEUED REWARDED", QueuedRewarded),
                new TesterAction("FAIL NEXT SHOW", FailNextShow),
                new TesterAction("FAIL NEXT LOAD", FailNextLoad),
            };
        }

        public override string title => "ADS";
        public override string icon => "tester/icon_ads";
        public override Color colour => new Color(1f, 0.55f, 0.48f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "QUEUED REWARDED restarts the ads service with a rewarded request waiting; it is replayed 3 s after initialization.\nFAIL NEXT SHOW / LOAD: the house network's failure rate is 1 until one show or load failed (press again: off).";

        /// <summary>
        /// Null when no facade exists. It is read at each use because QueuedRewarded destroys the
        /// facade and Restart brings in another, so a kept reference would go stale.
        /// </summary>
        static VorloAds Facade => VorloAds.Existing;
        /// <summary>
        /// Null both when no agent is installed and when the agent is another network, so callers
        /// need one check for the two cases.
        /// </summary>
        static HouseAdNetwork House => AdNetwork.Agent as HouseAdNetwork;

        // ---- buttons ---------------------------------------------------------------------------------

        public void AskRewarded()
        {
            // Reading the property is the whole action and its value is dropped; the local is
            // there because C# does not accept a bare property read as a statement.
            if (Facade is VorloAds ads) { bool unused = ads.IsRewardedAdAvailable; }
            else NoFacade();
        }

        public void AskInterstitial()
        {
            if (Facade is VorloAds ads) { bool unused = ads.IsInterstitialAdAvailable; }
            else NoFacade();
        }

        public void LoadInterstitial()
        {
            if (Facade is VorloAds ads) ads.LoadInterstialAd();
            else NoFacade();
        }

        public void ShowInterstitial()
        {
            if (Facade is VorloAds ads) ads.ShowInterstitialAd();
            else NoFacade();
        }

        public void ShowRewarded()
        {
            // The outcome comes back through Answered, not from this call.
            if (Facade is VorloAds ads) ads.ShowRewardedAd(onRewarded);
            else NoFacade();
        }

        /// <summary>
        /// A rewarded request before initialization: while the facade still waits it is simply asked; once it
        /// is initialized, it is started afresh with the request made before its new initialization, so the
        /// request is kept and replayed three seconds later as at a real start.
        /// </summary>
        public void QueuedRewarded()
        {
            VorloAds ads = Facade;
            // A facade still waiting for initialization can hold the request itself, so nothing
            // has to be destroyed.
            if (ads != null && !ads.IsInitialized)
            {
                ads.ShowRewardedAd(onRewarded);
                return;
            }
            // Reached when the facade is initialized or absent. A second press during the restart
            // is dropped; otherwise two coroutines would each make a request and initialize the
            // facade.
            if (restarting) return;
            restarting = true;
            TesterBot9000.Say("Restarting the ads service with a rewarded request made before its initialization");
            // Without a facade there is nothing to destroy, and the coroutine's wait ends at its
            // first test.
            if (ads != null) EngineObject.Destroy(ads.gameObject);
            bot.StartCoroutine(Restart());
        }

        IEnumerator Restart()
        {
            // The old facade goes at the end of the frame it was destroyed in.
            while (VorloAds.Existing != null) yield return null;
            restarting = false;
            // Existing is null at this point, so the new facade has to come from Instance.
            VorloAds ads = VorloAds.Instance;
            // The request must precede AutoInitialize; the other way round it would not be one
            // made before initialization, which is what this button is meant to show.
            ads.ShowRewardedAd(onRewarded);
            ads.AutoInitialize();
        }

        public void FailNextShow()
        {
            HouseAdNetwork house = House;
            if (house == null) { NoNetwork(); return; }
            // The button is a toggle. Returning here also keeps a second press from saving the
            // raised rate as if it were the network's own: with a rate of 0.2, the first press
            // saves 0.2 and sets 1, the second puts 0.2 back.
            if (failShowArmed) { DisarmShow(); TesterBot9000.Say("The next ad show is left alone"); return; }
            savedShowRate = house.Settings.showFailureRate;
            house.Settings.showFailureRate = 1f;
            failShowArmed = true;
            TesterBot9000.Say("The next ad show fails (" + HouseAdSettings.ShowFailureRateSetting + " = 1 until it has)");
        }

        public void FailNextLoad()
        {
            HouseAdNetwork house = House;
            if (house == null) { NoNetwork(); return; }
            if (failLoadArmed) { DisarmLoad(); TesterBot9000.Say("The next ad load is left alone"); return; }
            // Saved before it is overwritten, and apart from the show rate, so both failures can
            // be armed at once and end independently.
            savedLoadRate = house.Settings.loadFailureRate;
            house.Settings.loadFailureRate = 1f;
            failLoadArmed = true;
            TesterBot9000.Say("The next ad load fails (" + HouseAdSettings.LoadFailureRateSetting + " = 1 until it has)");
        }

        /// <summary>
        /// Does nothing unless armed, so Shutdown can call it without a check. If the agent is no
        /// longer the house network, only the flag is cleared.
        /// </summary>
        void DisarmShow()
        {
            if (!failShowArmed) return;
            failShowArmed = false;
            if (House is HouseAdNetwork house) house.Settings.showFailureRate = savedShowRate;
        }

        void DisarmLoad()
        {
            if (!failLoadArmed) return;
            failLoadArmed = false;
            if (House is HouseAdNetwork house) house.Settings.loadFailureRate = savedLoadRate;
        }

        /// <summary>
        /// Stores 1 or 2, never 0, so Details can tell a refusal from a request that has had no
        /// answer yet.
        /// </summary>
        void Answered(bool paid)
        {
            lastAnswer = paid ? 1 : 2;
            TesterBot9000.Say("The rewarded video answered: " + (paid ? "watched, reward paid" : "not watched, no reward"));
        }

        static void NoFacade() => TesterBot9000.Say("The ads service is not running (its switch is off, or it found no ad network)");
        static void NoNetwork() => TesterBot9000.Say("The ad network is not the house network; its failures cannot be set from here");

        // ---- the network's answers --------------------------------------------------------------------

        public override void OnLogLine(LogSeverity severity, string message)
        {
            // The flag is tested first, so lines are searched only while a failure is armed.
            // Prefix and code must both match: other facade messages, or the code quoted in
            // another party's line, leave the rate at 1.
            if (failShowArmed && message.StartsWith("[VorloAds]", StringComparison.Ordinal) && message.Contains(ShowFailedCode, StringComparison.Ordinal)) DisarmShow();
            // A load failure is recognised in either of two forms: the house network's own
            // rewarded line, which is matched without a code, or a facade line carrying the load
            // code.
            if (failLoadArmed && (message.StartsWith(RewardedLoadFailed, StringComparison.Ordinal)
                || (message.StartsWith("[VorloAds]", StringComparison.Ordinal) && message.Contains(LoadFailedCode, StringComparison.Ordinal)))) DisarmLoad();
        }

        public override void Shutdown()
        {
            DisarmShow();
            DisarmLoad();
        }

        // ---- state -----------------------------------------------------------------------------------

        public override long StateKey()
        {
            // Values are mixed in a fixed order into one running key. State newly shown in Summary
            // or Details should be mixed in here too, or a change in it will not alter the key.
            VorloAds ads = Facade;
            HouseAdNetwork house = House;
            IAdNetworkAgent agent = AdNetwork.Agent;
            long k = Mix(0, ads != null);
            k = Mix(k, ads != null && ads.IsInitialized);
            k = Mix(k, ads != null && ads.RewardedAdCallbackHolder != null);
            k = Mix(k, agent != null && agent.isRewardedVideoAvailable());
            k = Mix(k, agent != null && agent.isInterstitialReady());
            k = Mix(k, house != null && house.isInitialized);
            k = Mix(k, house != null && house.personalised);
            // 0 means no open card or no house network, 1 a rewarded card, 2 a card of another
            // mode.
            k = Mix(k, house?.openCard == null ? 0 : house.openCard.mode == HouseAdCard.Mode.Rewarded ? 1 : 2);
            k = Mix(k, failShowArmed);
            k = Mix(k, failLoadArmed);
            k = Mix(k, restarting);
            return Mix(k, lastAnswer);
        }

        string FacadeState()
        {
            VorloAds ads = Facade;
            // Tested first because during a restart the old facade may still exist or already be
            // gone, and either would give a misleading answer below.
            if (restarting) return "restarting";
            // With no facade, the automatic start setting decides the wording: on means it was
            // removed, while off or a missing configuration reads as not started.
            if (ads == null) return VorloConfig.Instance != null && VorloConfig.Instance.m_AutoInitializeVorloAds ? "removed (no ad network)" : "not started (switch off)";
            return ads.IsInitialized ? "initialized" : "waiting for the GDPR answer";
        }

        public override string Summary()
        {
            IAdNetworkAgent agent = AdNetwork.Agent;
            VorloAds ads = Facade;
            string state = restarting ? "restarting" : ads == null ? "off" : ads.IsInitialized ? "ready" : "waiting";
            // Readiness is asked of the network agent, not the facade, so it can be positive even
            // while the state reads "off".
            return state + " · video " + YesNo(agent != null && agent.isRewardedVideoAvailable())
                + " · int. " + YesNo(agent != null && agent.isInterstitialReady());
        }

        public override string Details()
        {
            VorloAds ads = Facade;
            HouseAdNetwork house = House;
            IAdNetworkAgent agent = AdNetwork.Agent;
            // Another network is shown by its type name; the started and personalised wording
            // applies to the house network alone.
            string network = house == null ? (agent == null ? "none installed" : agent.GetType().Name)
                : !house.isInitialized ? "house ads, not started" : "house ads, started, " + (house.personalised ? "personalised" : "not personalised");
            HouseAdCard card = house?.openCard;
            string showing = card == null ? "nothing" : card.mode == HouseAdCard.Mode.Rewarded ? "a rewarded video" : "an interstitial";
            // The case of both armed comes first, since either single test would match it and hide
            // the other failure.
            string armed = failShowArmed && failLoadArmed ? "the next show and the next load fail" : failShowArmed ? "the next show fails"
                : failLoadArmed ? "the next load fails" : "no failure set";
            string answer = lastAnswer == 0 ? "none yet" : lastAnswer == 1 ? "reward paid" : "no reward";
            return "Ads service: " + FacadeState() + "   ·   network: " + network + "\n"
                + "Rewarded ready: " + YesNo(agent != null && agent.isRewardedVideoAvailable()) + "   ·   interstitial ready: "
                + YesNo(agent != null && agent.isInterstitialReady()) + "   ·   showing: " + showing + "\n"
                + "Queued request: " + YesNo(ads != null && ads.RewardedAdCallbackHolder != null)
                + "   ·   last rewarded answer: " + answer + "   ·   " + armed;
        }
    }
}
