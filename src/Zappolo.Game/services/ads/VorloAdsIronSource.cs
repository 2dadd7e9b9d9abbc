using System.Globalization;
using Zappolo;

namespace Vorlo
{
    /// <summary>
    /// The ads backend that drives the installed ad network (<see cref="AdNetwork.Agent"/>): it starts the
    /// network with the player's consent, forwards availability, load and show requests, and connects the
    /// network's events to the facade's listeners (turning its errors into "Code: N, text").
    /// </summary>
    public class VorloAdsIronSource : VorloAdsBaseImplementation
    {
        static IAdNetworkAgent Agent => AdNetwork.Agent;

        public override void ImplementationOnApplicationPause(bool isPaused) => Agent?.onApplicationPause(isPaused);

        /// <summary>
        /// Consent is given once, at start: never for a product directed at children, otherwise as the
        /// player's tracking decision stands now. Then the network starts with the configured key.
        /// </summary>
        public override void InitializeNetwork()
        {
            IAdNetworkAgent agent = Agent;
            if (agent == null) return;
            VorloConfig config = VorloConfig.Instance;
            bool consent = config != null && (config.IsCOPPA ? false : config.IsTrackingAllowed);
            agent.setConsent(consent);
            agent.init(config?.m_IronSourceAndroidKey ?? "");
            agent.validateIntegration();
        }

        public override void HookListeners()
        {
            IAdNetworkAgent agent = Agent;
            VorloAds ads = Ads;
            if (agent == null || ads == null) return;
            agent.onRewardedVideoAdOpenedEvent += ads.RewardedVideoAdOpened;
            agent.onRewardedVideoAdClosedEvent += ads.RewardedVideoAdClosed;
            agent.onRewardedVideoAvailabilityChangedEvent += ads.RewardedVideoAvailabilityChanged;
            agent.onRewardedVideoAdStartedEvent += ads.RewardedVideoAdStarted;
            agent.onRewardedVideoAdEndedEvent += ads.RewardedVideoAdEnded;
            agent.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewarded;
            agent.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailed;
            agent.onInterstitialAdReadyEvent += ads.InterstitialAdReady;
            agent.onInterstitialAdLoadFailedEvent += InterstitialAdLoadFailed;
            agent.onInterstitialAdShowSucceededEvent += ads.InterstitialAdShowSucceeded;
            agent.onInterstitialAdShowFailedEvent += InterstitialAdShowFailed;
            agent.onInterstitialAdClickedEvent += ads.InterstitialAdClicked;
            agent.onInterstitialAdOpenedEvent += ads.InterstitialAdOpened;
            agent.onInterstitialAdClosedEvent += ads.InterstitialAdClosed;
        }

        public override void UnhookListeners()
        {
            IAdNetworkAgent agent = Agent;
            VorloAds ads = Ads;
            if (agent == null || ads == null) return;
            agent.onRewardedVideoAdOpenedEvent -= ads.RewardedVideoAdOpened;
            agent.onRewardedVideoAdClosedEvent -= ads.RewardedVideoAdClosed;
            agent.onRewardedVideoAvailabilityChangedEvent -= ads.RewardedVideoAvailabilityChanged;
            agent.onRewardedVideoAdStartedEvent -= ads.RewardedVideoAdStarted;
            agent.onRewardedVideoAdEndedEvent -= ads.RewardedVideoAdEnded;
            agent.onRewardedVideoAdRewardedEvent -= RewardedVideoAdRewarded;
            agent.onRewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailed;
            agent.onInterstitialAdReadyEvent -= ads.InterstitialAdReady;
            agent.onInterstitialAdLoadFailedEvent -= InterstitialAdLoadFailed;
            agent.onInterstitialAdShowSucceededEvent -= ads.InterstitialAdShowSucceeded;
            agent.onInterstitialAdShowFailedEvent -= InterstitialAdShowFailed;
            agent.onInterstitialAdClickedEvent -= ads.InterstitialAdClicked;
            agent.onInterstitialAdOpenedEvent -= ads.InterstitialAdOpened;
            agent.onInterstitialAdClosedEvent -= ads.InterstitialAdClosed;
        }

        public override bool IsRewardedAdAvailable() => Agent != null && Agent.isRewardedVideoAvailable();
        public override void ShowRewardedAd() => Agent?.showRewardedVideo();
        public override bool IsInterstialAdAvailable() => Agent != null && Agent.isInterstitialReady();
        public override void LoadInterstialAd() => Agent?.loadInterstitial();
        public override void ShowInterstitialAd() => Agent?.showInterstitial();

        /// <summary>The facade's text for a network error, "Code: N, description"; null when the network gave none.</summary>
        public static string ErrorText(AdNetworkError error)
        {
            if (error == null) return null;
            return "Code: " + error.getErrorCode().ToString(CultureInfo.InvariantCulture) + ", " + error.getDescription();
        }

        // The placement is the network's business; the facade only needs to know the reward was earned.
        void RewardedVideoAdRewarded(string placement) => Ads?.RewardedVideoAdRewarded();
        void RewardedVideoAdShowFailed(AdNetworkError error) => Ads?.RewardedVideoAdShowFailed(ErrorText(error));
        void InterstitialAdLoadFailed(AdNetworkError error) => Ads?.InterstitialAdLoadFailed(ErrorText(error));
        void InterstitialAdShowFailed(AdNetworkError error) => Ads?.InterstitialAdShowFailed(ErrorText(error));
    }
}
