using System.Collections.Generic;
using System.Globalization;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The second chance, offered once per run when the last life goes. Owners of remove-ads always get
    /// it free; everyone else gets it for a rewarded video, and only with a score above a threshold that
    /// falls by a tenth each time the offer is withheld (never below its floor) and rises to the score of a
    /// declined offer. A run that gets no offer may end with an interstitial, when the pacing clocks allow.
    /// Watching the video to its end revives the run where it stopped; closing it early leaves the offer
    /// open; declining ends the run.
    /// </summary>
    public class ReviveManager : Overlay
    {
        public const int INITIAL_REQUIRED_SCORE = 300;
        public const int MINIMUM_REQUIRED_SCORE = 100;
        public const float TIME_BETWEEN_INTERSTITIALS = 120f;
        public const string REQUIRED_SCORE_KEY = "requiredScore";
        public const string REMOVE_ADS_ID = PurchasedManager.REMOVE_ADS_ID;
        public const string InitialRequiredKey = "INITIAL_REQUIRED_REWARDED_SCORE";
        public const string MinimumRequiredKey = "MINIMUM_REQUIRED_REWARDED_SCORE";
        public const string TimeBetweenKey = "TIME_BETWEEN_INTERSTITIALS";

        public const string ShownEvent = "Revive dialog shown";
        public const string NotShownEvent = "Revive dialog not shown";
        public const string OptInEvent = "Opt-in to rewarded video";
        public const string DeclineEvent = "Decline rewarded video";

        /// <summary>A rewarded video asked for by the offer is on screen.</summary>
        public bool adShowing;
        /// <summary>The offer was declined: the run is ending and nothing on the panel acts any more.</summary>
        public bool ended;
        /// <summary>The button that revives by watching a video.</summary>
        public GameObject adsReviveButton;
        /// <summary>The button that revives without a video, for remove-ads owners.</summary>
        public GameObject premiumReviveButton;
        /// <summary>The decline button, where the keyboard starts when no video is ready.</summary>
        public Selectable declineButton;
        /// <summary>The score on the panel, and what the accept buttons give.</summary>
        public Text scoreText;
        public Text hintText;
        /// <summary>The score handed in by the run.</summary>
        public int points;

        public const string VideoHint = "Watch a short video to get one life back";
        public const string PremiumHint = "Ad-free player: one life back, on the house";

        /// <summary>An interstitial was shown when the last run ended without an offer; cleared by every new run.</summary>
        public static bool interstitialShownLastRun;

        // The network whose shown interstitials restart the spacing clock: listened to once.
        [LiveInstance] static IAdNetworkAgent listened;

        /// <summary>The listener that restarts the spacing clock is on the installed network.</summary>
        public static bool initialized => listened != null && ReferenceEquals(listened, AdNetwork.Agent);

        protected override void Start()
        {
            interstitialShownLastRun = false;
            Listen();
        }

        static void Listen()
        {
            IAdNetworkAgent agent = AdNetwork.Agent;
            if (agent == null || initialized) return;
            listened = agent;
            agent.onInterstitialAdShowSucceededEvent += ElapsedTimeManager.ResetTimer;
        }

        /// <summary>The run's first game over: make the offer, or end the run (perhaps with an interstitial) before returning.</summary>
        public void TryShow(int score)
        {
            points = score;
            Listen();
            bool owned = PurchasedManager.IsProductPurchased(REMOVE_ADS_ID);
            // Made for owners too: every withheld chance lowers the threshold.
            bool eligible = shouldShowRevive();
            if ((owned || eligible) && panel)
            {
                if (adsReviveButton) adsReviveButton.SetActive(!owned);
                if (premiumReviveButton) premiumReviveButton.SetActive(owned);
                if (scoreText) scoreText.SetNumber(score);
                if (hintText) hintText.text = owned ? PremiumHint : VideoHint;
                if (!owned) Log(ShownEvent);
                Platform.Log.Info("Revive offer at ", score, owned ? " (ad-free: free of charge)" : " (for a video)");
                ended = false;
                adShowing = false;
                base.Show();
                return;
            }

            if (!owned && ElapsedTimeManager.After5Minutes()
                && ElapsedTimeManager.Elapsed() > RemoteSettings.GetFloat(TimeBetweenKey, TIME_BETWEEN_INTERSTITIALS)
                && Ads() is VorloAds ads && ads.IsInterstitialAdAvailable)
            {
                interstitialShownLastRun = true;
                ads.ShowInterstitialAd();
            }
            Log(NotShownEvent);
            Platform.Log.Info("No revive offer at " + score + (interstitialShownLastRun ? "; an interstitial plays" : ""));
            // An interstitial, if one started, plays over the wipe.
            EndRun();
        }

        /// <summary>Whether the score beats the threshold; when it does not, the threshold falls by a tenth, to its floor.</summary>
        public bool shouldShowRevive()
        {
            int required = Preferences.GetInt(REQUIRED_SCORE_KEY, RemoteSettings.GetInt(InitialRequiredKey, INITIAL_REQUIRED_SCORE));
            if (points > required) return true;
            int lowered = (int)(required * 0.9);
            int minimum = RemoteSettings.GetInt(MinimumRequiredKey, MINIMUM_REQUIRED_SCORE);
            if (lowered < minimum) lowered = minimum;
            Preferences.SetInt(REQUIRED_SCORE_KEY, lowered);
            return false;
        }

        /// <summary>The video button: a rewarded video for the second chance.</summary>
        public void Revive()
        {
            if (!isShowing() || animating || adShowing || ended) return;
            Log(OptInEvent);
            adShowing = true;
            VorloAds ads = Ads();
            if (ads) ads.ShowRewardedAd(onRewardedAdShown);
            else onRewardedAdShown(false);
        }

        /// <summary>The ads service's answer: true when the video was watched to its reward.</summary>
        public void onRewardedAdShown(bool success)
        {
            adShowing = false;
            if (!success) return; // the offer stays: try again or decline
            // A rewarded video counts as an advertisement just seen.
            ElapsedTimeManager.ResetTimer();
            Hide();
        }

        /// <summary>Closes the offer; when the panel has gone the run goes on. The premium button calls it directly.</summary>
        public override void Hide()
        {
            if (!isShowing() || !showing || ended) return;
            base.Hide();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            // The handler keeps the video button in step from the next frame; no press may slip in before.
            Button video = adsReviveButton ? adsReviveButton.GetComponent<Button>() : null;
            bool videoShown = video && adsReviveButton.activeSelf;
            if (videoShown && !RewardedAdAvailable()) video.interactable = false;
            Selectable first = premiumReviveButton && premiumReviveButton.activeSelf ? premiumReviveButton.GetComponent<Selectable>()
                             : videoShown && video.interactable ? video : declineButton;
            if (first) first.Select();
        }

        public override void onHideDone()
        {
            Panel.SetActive(false);
            Game world = Game.world;
            if (world) world.revive();
            animating = false;
        }

        /// <summary>The decline button and the back key: the run ends, and the next offer needs a higher score.</summary>
        public void declineRevive()
        {
            // The video's own close comes first; a decline already ending the run is not repeated.
            if (ended || adShowing) return;
            if (!PurchasedManager.IsProductPurchased(REMOVE_ADS_ID)) Log(DeclineEvent);
            Preferences.SetInt(REQUIRED_SCORE_KEY, points);
            ended = true;
            // The panel stays up: the wipe to the score table replaces the scene.
            disableButtons();
            EndRun();
        }

        /// <summary>The offer's panel is up.</summary>
        public bool isShowing() => panel && panel.activeSelf;

        /// <summary>
        /// The ads service if it is running. A game whose service removed itself (no network) has nothing to
        /// show, and asking for the facade would only make an empty one.
        /// </summary>
        internal static VorloAds Ads()
        {
            Engine e = Engine.current;
            return e != null ? e.Find<VorloAds>() : null;
        }

        internal static bool RewardedAdAvailable()
        {
            VorloAds ads = Ads();
            return ads && ads.IsRewardedAdAvailable;
        }

        static void EndRun()
        {
            Game world = Game.world;
            if (world) world.highScoreScreen();
        }

        void Log(string name)
        {
            FlurryManager.logEvent(name, offerEvent.Clear()
                .Set("Score", points)
                .Set("Score Rounded", points / 100 * 100));
        }

        // Filled again for each offer's event.
        readonly EventParameters offerEvent = new EventParameters(2);

        [ResetStatics]
        internal static void Reset() { interstitialShownLastRun = false; }
    }
}
