using System;
using System.Collections;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The ads facade: rewarded videos (a revive) and interstitials. It starts by itself, waits for the GDPR
    /// answer, creates its backend by class name (<see cref="IronSourceClassName"/>) and starts the network
    /// with the player's consent; from then on it forwards requests to the backend and turns the network's
    /// events into log lines, analytics events, the caller's callback and three static events. Without a
    /// backend (no network installed) it removes its object. A rewarded request made before it is ready is
    /// kept (the latest only) and replayed three seconds after initialization.
    /// </summary>
    public class VorloAds : VorloSingleton<VorloAds>
    {
        public const string IronSourceClassName = "Vorlo.VorloAdsIronSource";

        /// <summary>
        /// How long after initialization a rewarded request made before it is replayed, in real seconds:
        /// the game may be paused under the request (a revive offer), and a paused clock would hold it forever.
        /// </summary>
        public const float QueuedRequestDelaySeconds = 3.0f;

        // The availability answers are asked every frame while an offer waits; their lines are made once.
        const string RewardedAvailableLine = "[VorloAds] Rewarded video ad available: True";
        const string RewardedUnavailableLine = "[VorloAds] Rewarded video ad available: False";
        const string InterstitialAvailableLine = "[VorloAds] Interstitial video ad available: True";
        const string InterstitialUnavailableLine = "[VorloAds] Interstitial video ad available: False";

        VorloAdsBaseImplementation m_Implementation;
        bool m_RewardedAdSuccess;
        Action<bool> m_RewardedCallback;
        public Action<bool> RewardedAdCallbackHolder;
        bool m_ShowRewardedVideoAdOnInitialization;

        /// <summary>A rewarded video closed; true when it reached its end or its reward.</summary>
        public static event Action<bool> VorloEventRewardedVideoAdClosed;
        /// <summary>Any advertisement, rewarded or interstitial, closed.</summary>
        public static event Action VorloEventAdClosed;
        /// <summary>Any advertisement opened.</summary>
        public static event Action VorloEventAdOpened;

        /// <summary>
        /// Off only in test programs: the facade's start (the warning of its creation, then its removal
        /// where no network is installed) would stand in the log of every test of the screens. Tests of the
        /// facade turn it back on.
        /// </summary>
        internal static bool autoInitializeInThisProcess = true;

        // The subscribers belong to the engine's objects; a new engine starts with none.
        [ResetStatics]
        internal static void ResetEvents()
        {
            VorloEventRewardedVideoAdClosed = null;
            VorloEventAdClosed = null;
            VorloEventAdOpened = null;
        }

        /// <summary>The backend; reading it before initialization logs that the facade is still waiting.</summary>
        public VorloAdsBaseImplementation AdsImplementation
        {
            get
            {
                if (!IsInitialized) Log.Info("[VorloAds] Waiting for ReadyToInitialize.");
                return m_Implementation;
            }
            set
            {
                m_Implementation = value;
                if (value != null) value.Ads = this;
            }
        }

        // ---- start-up -------------------------------------------------------------------------------

        /// <summary>Run by the engine before the first scene: creates the facade and waits for the GDPR answer when its switch is on.</summary>
        public static void BeginAutoInitialize()
        {
            if (!autoInitializeInThisProcess) return;
            BeginAutoInitialize(c => c.AutoInitializeVorloAds, "[VorloAds] Beginning Auto Initialization.", null, IsGdprAnswered);
        }

        /// <summary>The same waiting start, whatever the switch says.</summary>
        public void AutoInitialize() => StartWaiting(null, IsGdprAnswered);

        public override void Initialize()
        {
            if (IsInitialized)
            {
                Log.Info("[VorloAds] already initialized");
                return;
            }
            Log.Info("[VorloAds] Initializing...");
            VorloAdsBaseImplementation backend = VorloAdsBackends.Create(IronSourceClassName);
            if (backend != null)
            {
                backend.Ads = this;
                m_Implementation = backend;
                Log.Info("[VorloAds] IronSource implementation detected.");
            }
            if (m_Implementation == null)
            {
                Destroy(gameObject);
                return;
            }
            m_Implementation.InitializeNetwork();
            m_Implementation.HookListeners();
            IsInitialized = true;
            StartCoroutine(ProcessQueuedRequestsLater());
            Log.Info("[VorloAds] Initializing finished.");
        }

        IEnumerator ProcessQueuedRequestsLater()
        {
            yield return new WaitForSecondsRealtime(QueuedRequestDelaySeconds);
            ProcessQueuedRequests();
        }

        /// <summary>Replays the rewarded request made before initialization, if there was one.</summary>
        public void ProcessQueuedRequests()
        {
            if (!m_ShowRewardedVideoAdOnInitialization) return;
            m_ShowRewardedVideoAdOnInitialization = false;
            Action<bool> onDone = RewardedAdCallbackHolder;
            RewardedAdCallbackHolder = null;
            ShowRewardedAd(onDone);
        }

        // ---- requests -------------------------------------------------------------------------------

        /// <summary>
        /// Shows a rewarded video; <paramref name="onDone"/> hears whether it was watched to its end or its
        /// reward, when it closes, or false at once when none is available. Before initialization the request
        /// is kept (replacing an earlier one) and replayed later.
        /// </summary>
        public void ShowRewardedAd(Action<bool> onDone = null)
        {
            if (!IsInitialized)
            {
                Log.Info("[VorloAds] Ads not initialized, storing request and callback for Rewarded Ad.");
                m_ShowRewardedVideoAdOnInitialization = true;
                RewardedAdCallbackHolder = onDone;
                return;
            }
            Log.Info("[VorloAds] Attempting to show Rewarded Video Ad...");
            if (IsRewardedAdAvailable)
            {
                m_RewardedCallback = onDone;
                m_Implementation?.ShowRewardedAd();
                return;
            }
            onDone?.Invoke(false);
        }

        /// <summary>Whether a rewarded video can be shown now (false before initialization); each call logs the answer.</summary>
        public bool IsRewardedAdAvailable
        {
            get
            {
                bool available = m_Implementation != null && m_Implementation.IsRewardedAdAvailable();
                Log.Info(available ? RewardedAvailableLine : RewardedUnavailableLine);
                return available;
            }
        }

        /// <summary>Whether an interstitial can be shown now (false before initialization); each call logs the answer.</summary>
        public bool IsInterstitialAdAvailable
        {
            get
            {
                bool available = m_Implementation != null && m_Implementation.IsInterstialAdAvailable();
                Log.Info(available ? InterstitialAvailableLine : InterstitialUnavailableLine);
                return available;
            }
        }

        /// <summary>Loads, then shows an interstitial; the caller checks <see cref="IsInterstitialAdAvailable"/> first.</summary>
        public void ShowInterstitialAd()
        {
            LoadInterstialAd();
            Log.Info("[VorloAds] Attempting to show Interstitial Video Ad...");
            m_Implementation?.ShowInterstitialAd();
        }

        public void LoadInterstialAd()
        {
            Log.Info("[VorloAds] Attempting to load an Intersttial Ad");
            m_Implementation?.LoadInterstialAd();
        }

        // ---- engine notifications -------------------------------------------------------------------

        protected override void OnEnable()
        {
            if (!IsInitialized || m_Implementation == null) return;
            m_Implementation.ImplementationOnEnable();
            m_Implementation.HookListeners();
        }

        protected override void OnDisable()
        {
            if (!IsInitialized || m_Implementation == null) return;
            m_Implementation.ImplementationOnDisable();
            m_Implementation.UnhookListeners();
        }

        protected override void OnApplicationPause(bool paused)
        {
            AdsImplementation?.ImplementationOnApplicationPause(paused);
        }

        // ---- the network's events, connected by the backend -----------------------------------------

        public void RewardedVideoAdOpened()
        {
            Log.Info("[VorloAds] Rewared video ad opened.");
            VorloEventAdOpened?.Invoke();
            FlurryManager.logEvent("rewarded_video_opened");
        }

        /// <summary>The caller hears the outcome first, then the closed events; the outcome is reset for the next video.</summary>
        public void RewardedVideoAdClosed()
        {
            Log.Info("[VorloAds] Rewared video ad closed.");
            bool success = m_RewardedAdSuccess;
            Action<bool> callback = m_RewardedCallback;
            if (callback != null)
            {
                m_RewardedCallback = null;
                // A failing caller must not keep the closed events back: the music waits for them.
                try { callback(success); }
                catch (Exception e) { Log.Error("[VorloAds] The rewarded video's callback failed: " + e.Message); }
            }
            VorloEventRewardedVideoAdClosed?.Invoke(success);
            m_RewardedAdSuccess = false;
            VorloEventAdClosed?.Invoke();
            FlurryManager.logEvent("rewarded_video_closed");
        }

        // The four lines written once, so a change of availability in play logs without composing one.
        static readonly string[] AvailabilityLines =
        {
            AvailabilityLine(false, false), AvailabilityLine(false, true), AvailabilityLine(true, false), AvailabilityLine(true, true),
        };

        static string AvailabilityLine(bool available, bool confirmed)
            => "[VorloAds] Rewared video ad availability change: " + available + " Confirming with implementation: " + confirmed;

        public void RewardedVideoAvailabilityChanged(bool available)
        {
            bool confirmed = IsRewardedAdAvailable;
            Log.Info(AvailabilityLines[(available ? 2 : 0) + (confirmed ? 1 : 0)]);
            if (available) FlurryManager.logEvent("rewarded_video_available");
        }

        public void RewardedVideoAdStarted() => Log.Info("[VorloAds] Rewared video ad started.");

        public void RewardedVideoAdEnded()
        {
            Log.Info("[VorloAds] Rewared video ad ended.");
            m_RewardedAdSuccess = true;
        }

        public void RewardedVideoAdRewarded()
        {
            Log.Info("[VorloAds] Rewared video ad completed.");
            m_RewardedAdSuccess = true;
            FlurryManager.logEvent("rewarded_video_completed");
        }

        /// <summary>The failure is logged and the outcome cleared; the caller hears it when the network reports the close.</summary>
        public void RewardedVideoAdShowFailed(string errorText)
        {
            Log.Info("[VorloAds] Rewared ad FAILED to show, error message: " + OrUnknown(errorText));
            m_RewardedAdSuccess = false;
            FlurryManager.logEvent("rewarded_video_failed_to_show");
        }

        public void InterstitialAdReady()
        {
            Log.Info("[VorloAds] Interstitial ad ready.");
            FlurryManager.logEvent("interstitial_ready");
        }

        public void InterstitialAdLoadFailed(string errorText)
        {
            Log.Info("[VorloAds] Interstitial ad FAILED to load, error message: " + OrUnknown(errorText));
            FlurryManager.logEvent("interstitial_failed_to_load");
        }

        public void InterstitialAdShowSucceeded()
        {
            Log.Info("[VorloAds] Interstitial ad succeeded.");
            FlurryManager.logEvent("interstitial_show_success");
        }

        public void InterstitialAdShowFailed(string errorText)
        {
            Log.Info("[VorloAds] Interstitial ad FAILED to show, error message: " + OrUnknown(errorText));
            FlurryManager.logEvent("interstitial_show_failed");
        }

        public void InterstitialAdClicked()
        {
            Log.Info("[VorloAds] Interstitial ad clicked.");
            FlurryManager.logEvent("interstitial_clicked");
        }

        public void InterstitialAdOpened()
        {
            Log.Info("[VorloAds] Interstitial ad opened.");
            VorloEventAdOpened?.Invoke();
        }

        public void InterstitialAdClosed()
        {
            Log.Info("[VorloAds] Interstitial ad closed.");
            VorloEventAdClosed?.Invoke();
        }

        static string OrUnknown(string errorText) => string.IsNullOrEmpty(errorText) ? "UNKOWN ERROR" : errorText;
    }
}
