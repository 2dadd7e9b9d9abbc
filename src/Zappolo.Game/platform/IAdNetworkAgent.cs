using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The ad network as the ads backend reaches it: consent, start, availability, load and show, the
    /// application's pause, and the network's events. Every call comes from the frame thread and returns at
    /// once; every event is raised on the frame thread (a network that works elsewhere hands its answers to
    /// the main thread first). Error events carry the network's code and description, which the backend turns
    /// into its "Code: N, text" message.
    /// </summary>
    public interface IAdNetworkAgent
    {
        void setConsent(bool consent);
        void init(string appKey);
        void validateIntegration();
        bool isRewardedVideoAvailable();
        void showRewardedVideo();
        bool isInterstitialReady();
        void loadInterstitial();
        void showInterstitial();
        void onApplicationPause(bool isPaused);

        event Action onRewardedVideoAdOpenedEvent;
        event Action onRewardedVideoAdClosedEvent;
        event Action<bool> onRewardedVideoAvailabilityChangedEvent;
        event Action onRewardedVideoAdStartedEvent;
        event Action onRewardedVideoAdEndedEvent;
        /// <summary>The placement's name (the house network has one, "DefaultRewardedVideo").</summary>
        event Action<string> onRewardedVideoAdRewardedEvent;
        event Action<AdNetworkError> onRewardedVideoAdShowFailedEvent;
        event Action onInterstitialAdReadyEvent;
        event Action<AdNetworkError> onInterstitialAdLoadFailedEvent;
        event Action onInterstitialAdShowSucceededEvent;
        event Action<AdNetworkError> onInterstitialAdShowFailedEvent;
        event Action onInterstitialAdClickedEvent;
        event Action onInterstitialAdOpenedEvent;
        event Action onInterstitialAdClosedEvent;
    }

    /// <summary>An error the ad network reports: its numeric code and its description (either may be missing).</summary>
    public sealed class AdNetworkError
    {
        readonly int code;
        readonly string description;

        public AdNetworkError(int code, string description)
        {
            this.code = code;
            this.description = description;
        }

        public int getErrorCode() => code;
        public string getDescription() => description;
    }

    /// <summary>
    /// Where the ads backend finds its network. The game's own house network takes this place on the
    /// desktop and in tests; a real network would be installed here instead, before the ads service starts.
    /// </summary>
    public static class AdNetwork
    {
        /// <summary>
        /// The agent the backend talks to; null until the game's registration installs one (then the backend
        /// has no network). Cleared with every engine, so each host gets a network of its own.
        /// </summary>
        [LiveInstance] public static IAdNetworkAgent Agent;
    }
}
