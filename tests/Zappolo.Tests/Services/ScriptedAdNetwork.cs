/*
 * Takes the place of a real ad network behind the ads facade, with the test playing the network's
 * part. Calls from the facade end up in one ordered list, while the two availability questions are
 * answered from public fields and leave no entry. In the other direction, the capitalised methods
 * raise the matching events, one by one or, through PlayRewarded, as a whole video. Nothing
 * happens by itself: a show call is just recorded, and no event follows until the test raises it.
 */
using System;
using System.Collections.Generic;

namespace Zappolo.Tests.Services
{
    /// <summary>
    /// An ad network the test drives by hand: it records every call the backend makes, answers the
    /// availability questions from its two switches, and raises its events when the test says so.
    /// </summary>
    internal sealed class ScriptedAdNetwork : IAdNetworkAgent
    {
        /// <summary>
        /// Arguments are written into the entry, with booleans as "True" or "False", so a test can
        /// compare plain text such as "setConsent(True)". The order is the order of the calls.
        /// </summary>
        public readonly List<string> calls = new List<string>();
        /// <summary>
        /// Both start as true, so a test has to act only when it wants an ad to be missing.
        /// Changing one raises no event; the test raises the availability event itself.
        /// </summary>
        public bool rewardedAvailable = true;
        public bool interstitialReady = true;

        public void setConsent(bool consent) => calls.Add("setConsent(" + consent + ")");
        public void init(string appKey) => calls.Add("init(" + appKey + ")");
        public void validateIntegration() => calls.Add("validateIntegration");
        public bool isRewardedVideoAvailable() => rewardedAvailable;
        public void showRewardedVideo() => calls.Add("showRewardedVideo");
        public bool isInterstitialReady() => interstitialReady;
        public void loadInterstitial() => calls.Add("loadInterstitial");
        public void showInterstitial() => calls.Add("showInterstitial");
        public void onApplicationPause(bool isPaused) => calls.Add("onApplicationPause(" + isPaused + ")");

        public event Action onRewardedVideoAdOpenedEvent;
        public event Action onRewardedVideoAdClosedEvent;
        public event Action<bool> onRewardedVideoAvailabilityChangedEvent;
        public event Action onRewardedVideoAdStartedEvent;
        public event Action onRewardedVideoAdEndedEvent;
        public event Action<string> onRewardedVideoAdRewardedEvent;
        public event Action<AdNetworkError> onRewardedVideoAdShowFailedEvent;
        public event Action onInterstitialAdReadyEvent;
        public event Action<AdNetworkError> onInterstitialAdLoadFailedEvent;
        public event Action onInterstitialAdShowSucceededEvent;
        public event Action<AdNetworkError> onInterstitialAdShowFailedEvent;
        public event Action onInterstitialAdClickedEvent;
        public event Action onInterstitialAdOpenedEvent;
        public event Action onInterstitialAdClosedEvent;

        /// <summary>
        /// The raising methods run their listeners on the calling thread before they return, so a
        /// test can check the result on its next line. Without a listener they do nothing, which is
        /// how a disabled facade can be tested.
        /// </summary>
        public void RewardedOpened() => onRewardedVideoAdOpenedEvent?.Invoke();
        public void RewardedClosed() => onRewardedVideoAdClosedEvent?.Invoke();
        public void RewardedAvailabilityChanged(bool available) => onRewardedVideoAvailabilityChangedEvent?.Invoke(available);
        public void RewardedStarted() => onRewardedVideoAdStartedEvent?.Invoke();
        public void RewardedEnded() => onRewardedVideoAdEndedEvent?.Invoke();
        /// <summary>
        /// The reward event needs a text argument; it is fixed here, so tests cannot tell rewards
        /// apart by it.
        /// </summary>
        public void Rewarded() => onRewardedVideoAdRewardedEvent?.Invoke("DefaultRewardedVideo");
        public void RewardedShowFailed(AdNetworkError e) => onRewardedVideoAdShowFailedEvent?.Invoke(e);
        public void InterstitialReady() => onInterstitialAdReadyEvent?.Invoke();
        public void InterstitialLoadFailed(AdNetworkError e) => onInterstitialAdLoadFailedEvent?.Invoke(e);
        public void InterstitialShowSucceeded() => onInterstitialAdShowSucceededEvent?.Invoke();
        public void InterstitialShowFailed(AdNetworkError e) => onInterstitialAdShowFailedEvent?.Invoke(e);
        public void InterstitialClicked() => onInterstitialAdClickedEvent?.Invoke();
        public void InterstitialOpened() => onInterstitialAdOpenedEvent?.Invoke();
        public void InterstitialClosed() => onInterstitialAdClosedEvent?.Invoke();

        /// <summary>How many listeners hang on the rewarded-closed event (hooked once, never twice).</summary>
        public int ClosedListeners => onRewardedVideoAdClosedEvent?.GetInvocationList().Length ?? 0;

        /// <summary>Plays a whole rewarded video as the network would: opened, started, then how it went, then closed.</summary>
        public void PlayRewarded(bool watchedToEnd)
        {
            RewardedOpened();
            RewardedStarted();
            // True raises both the ended and the rewarded event; false raises neither, which
            // stands for a video closed early. To test one without the other, raise the events
            // singly.
            if (watchedToEnd)
            {
                RewardedEnded();
                Rewarded();
            }
            // The close comes last in both cases, because the facade gives its answer on it, from
            // what was raised before.
            RewardedClosed();
        }
    }
}
