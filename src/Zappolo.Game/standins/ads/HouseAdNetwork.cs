using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game's own ad network: it serves full-screen cards for the maker's other games. It behaves like
    /// an outside network behind <see cref="IAdNetworkAgent"/>: loads take a while and may find nothing or
    /// fail, availability is announced when it changes, and every answer arrives as an event in a later
    /// frame on the frame thread, never inside the call that asked. Its clocks run on real time (a run is
    /// paused under an advertisement) and stop while the application is paused. Fill, failures and which
    /// card shows come from a generator of its own, so the game's shared random sequence is untouched.
    /// </summary>
    public sealed class HouseAdNetwork : IAdNetworkAgent
    {
        public const string Tag = "[HouseAds]";
        public const string Placement = "DefaultRewardedVideo";
        public const string RunnerName = "House Ad Network";

        public const int NotInitializedCode = 101, NoFillCode = 102, LoadFailedCode = 103, ShowFailedCode = 104, NotReadyCode = 105, AlreadyShowingCode = 106;

        enum Kind
        {
            RewardedOpened, RewardedClosed, RewardedAvailability, RewardedStarted, RewardedEnded, RewardedRewarded, RewardedShowFailed,
            InterstitialReady, InterstitialLoadFailed, InterstitialShowSucceeded, InterstitialShowFailed, InterstitialClicked, InterstitialOpened, InterstitialClosed,
        }

        struct Pending
        {
            public Kind kind;
            public bool flag;
            public AdNetworkError error;
        }

        readonly List<Pending> queue = new List<Pending>(8);
        readonly List<Pending> raising = new List<Pending>(8);
        Random random;
        HouseAdSettings settings;
        HouseAdRunner runner;

        bool initialized, paused;
        bool consent, consentGiven;
        bool rewardedAvailable;
        // The last availability told (null: none yet), so only changes are announced after the first answer.
        bool? toldAvailability;
        float rewardedLoadLeft = -1f;
        bool interstitialReady;
        float interstitialLoadLeft = -1f;
        int lastShown = -1;
        HouseAdCard card;

        /// <param name="random">The network's draws (fill, failures, which card); none: its own, made when it starts.</param>
        public HouseAdNetwork(Random random = null)
        {
            this.random = random;
        }

        /// <summary>The consent the backend gave: whether ads may be personalised.</summary>
        public bool personalised => consentGiven && consent;
        public bool isInitialized => initialized;
        public bool isPaused => paused;
        /// <summary>The card on screen, or null.</summary>
        public HouseAdCard openCard => card ? card : null;
        /// <summary>The settings in force; read when the network starts.</summary>
        public HouseAdSettings Settings => settings ??= HouseAdSettings.FromSettings();

        // ---- calls ------------------------------------------------------------------------------

        public void setConsent(bool consent)
        {
            this.consent = consent;
            consentGiven = true;
            Log.Info(Tag + " Consent set: ads " + (consent ? "may" : "may not") + " be personalised");
        }

        public void init(string appKey)
        {
            if (initialized) { Log.Warning(Tag + " init called again; ignored"); return; }
            initialized = true;
            settings = HouseAdSettings.FromSettings();
            random ??= OwnRandom();
            HouseAdJingles.Prepare();
            EnsureRunner();
            Log.Info(Tag + " Started (app key " + (string.IsNullOrEmpty(appKey) ? "none" : "set") + "); loading a rewarded video");
            rewardedLoadLeft = settings.loadSeconds;
        }

        public void validateIntegration()
        {
            Log.Info(Tag + " Integration: " + HouseAd.Catalogue.Length + " house advertisements, "
                + (!consentGiven ? "no consent recorded (ads are not personalised)" : consent ? "ads personalised" : "ads not personalised")
                + (initialized ? "" : ", not started yet"));
        }

        public bool isRewardedVideoAvailable() => initialized && rewardedAvailable && card == null;

        public void showRewardedVideo()
        {
            if (!CanShow(Kind.RewardedShowFailed)) return;
            if (!rewardedAvailable)
            {
                ShowFailed(Kind.RewardedShowFailed, NotReadyCode, "No rewarded video is loaded");
                return;
            }
            rewardedAvailable = false;
            if (Chance(settings.showFailureRate))
            {
                ShowFailed(Kind.RewardedShowFailed, ShowFailedCode, "The video could not be played");
                Tell(false);
                RewardedLoad();
                return;
            }
            Open(HouseAdCard.Mode.Rewarded);
            Post(Kind.RewardedOpened);
            Tell(false);
            Post(Kind.RewardedStarted);
        }

        public bool isInterstitialReady() => initialized && interstitialReady;

        public void loadInterstitial()
        {
            if (!initialized)
            {
                Post(Kind.InterstitialLoadFailed, new AdNetworkError(NotInitializedCode, "The network has not been started"));
                return;
            }
            if (interstitialReady) { Post(Kind.InterstitialReady); return; }
            if (interstitialLoadLeft >= 0f) return;
            interstitialLoadLeft = settings.loadSeconds;
        }

        public void showInterstitial()
        {
            if (!CanShow(Kind.InterstitialShowFailed)) return;
            if (!interstitialReady)
            {
                ShowFailed(Kind.InterstitialShowFailed, NotReadyCode, "No interstitial is loaded");
                return;
            }
            interstitialReady = false;
            if (Chance(settings.showFailureRate))
            {
                ShowFailed(Kind.InterstitialShowFailed, ShowFailedCode, "The interstitial could not be shown");
                return;
            }
            Open(HouseAdCard.Mode.Interstitial);
            Post(Kind.InterstitialOpened);
            Post(Kind.InterstitialShowSucceeded);
        }

        public void onApplicationPause(bool isPaused)
        {
            if (paused == isPaused) return;
            paused = isPaused;
            if (card) card.SetPaused(isPaused);
        }

        // ---- events ------------------------------------------------------------------------------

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

        // ---- the clock ---------------------------------------------------------------------------

        /// <summary>Once per frame from the runner: loads progress on real time, then the events of the frame go out.</summary>
        internal void Tick(float realSeconds)
        {
            if (!paused)
            {
                if (rewardedLoadLeft >= 0f && (rewardedLoadLeft -= realSeconds) <= 0f) { rewardedLoadLeft = -1f; RewardedLoaded(); }
                if (interstitialLoadLeft >= 0f && (interstitialLoadLeft -= realSeconds) <= 0f) { interstitialLoadLeft = -1f; InterstitialLoaded(); }
            }
            Flush();
        }

        void RewardedLoad() => rewardedLoadLeft = settings.loadSeconds;

        void RewardedLoaded()
        {
            if (Chance(settings.loadFailureRate))
            {
                Log.Warning(Tag + " Rewarded video load failed: the house ad server did not answer; trying again in " + settings.retrySeconds + " s");
                rewardedLoadLeft = settings.retrySeconds;
                Tell(false);
                return;
            }
            if (!Chance(settings.fillRate))
            {
                Log.Info(Tag + " No rewarded video to show; trying again in " + settings.retrySeconds + " s");
                rewardedLoadLeft = settings.retrySeconds;
                Tell(false);
                return;
            }
            rewardedAvailable = true;
            Tell(true);
        }

        void InterstitialLoaded()
        {
            if (Chance(settings.loadFailureRate))
            {
                Post(Kind.InterstitialLoadFailed, new AdNetworkError(LoadFailedCode, "Load failed: the house ad server did not answer"));
                return;
            }
            if (!Chance(settings.fillRate))
            {
                Post(Kind.InterstitialLoadFailed, new AdNetworkError(NoFillCode, "No fill: no interstitial to show"));
                return;
            }
            interstitialReady = true;
            Post(Kind.InterstitialReady);
        }

        void Tell(bool available)
        {
            if (toldAvailability == available) return;
            toldAvailability = available;
            Post(Kind.RewardedAvailability, flag: available);
        }

        bool CanShow(Kind failed)
        {
            if (!initialized)
            {
                ShowFailed(failed, NotInitializedCode, "The network has not been started");
                return false;
            }
            if (card)
            {
                // The open card's own close is still to come: this failure must not be answered by it.
                Post(failed, new AdNetworkError(AlreadyShowingCode, "An advertisement is already showing"));
                return false;
            }
            return true;
        }

        /// <summary>
        /// A show that fails: the error, and for a rewarded video also the close, so whoever waits for the
        /// video's outcome hears it (unrewarded) instead of waiting for a video that never came.
        /// </summary>
        void ShowFailed(Kind kind, int code, string text)
        {
            Post(kind, new AdNetworkError(code, text));
            if (kind == Kind.RewardedShowFailed) Post(Kind.RewardedClosed);
        }

        /// <summary>
        /// A seeded host (tests, repeatable runs) gets a repeatable sequence apart from the game's; otherwise
        /// each start draws afresh, so players do not meet the same card first every time.
        /// </summary>
        static Random OwnRandom()
        {
            Engine e = Engine.current;
            return e != null && e.options.Seed != 0 ? RandomSource.Independent(0x4AD5) : new Random();
        }

        bool Chance(float p) => p >= 1f || (p > 0f && random.NextDouble() < p);

        void Open(HouseAdCard.Mode mode)
        {
            int n = HouseAd.Catalogue.Length;
            // Never the same game twice running.
            int pick = random.Next(lastShown < 0 ? n : n - 1);
            if (lastShown >= 0 && pick >= lastShown) pick++;
            lastShown = pick;
            HouseAd ad = HouseAd.Catalogue[pick];
            float seconds = mode == HouseAdCard.Mode.Rewarded ? settings.rewardedSeconds : settings.interstitialCloseSeconds;
            card = HouseAdCardBuilder.Build(ad, mode, seconds, personalised, this);
            if (paused) card.SetPaused(true);
            Log.Info(Tag + " Showing " + (mode == HouseAdCard.Mode.Rewarded ? "a rewarded video" : "an interstitial") + " for " + ad.title
                + (personalised ? " (personalised)" : " (not personalised)"));
        }

        // ---- what the card tells ------------------------------------------------------------------

        internal void CardFinished(HouseAdCard from)
        {
            if (!ReferenceEquals(from, card)) return;
            Post(Kind.RewardedEnded);
            Post(Kind.RewardedRewarded);
        }

        internal void CardClicked(HouseAdCard from)
        {
            if (ReferenceEquals(from, card) && from.mode == HouseAdCard.Mode.Interstitial) Post(Kind.InterstitialClicked);
        }

        internal void CardClosed(HouseAdCard from)
        {
            if (!ReferenceEquals(from, card)) return;
            card = null;
            if (from.mode == HouseAdCard.Mode.Rewarded)
            {
                Post(Kind.RewardedClosed);
                // The next video starts loading as this one goes.
                RewardedLoad();
            }
            else Post(Kind.InterstitialClosed);
        }

        internal void CardGone(HouseAdCard from)
        {
            if (ReferenceEquals(from, card)) card = null;
        }

        // ---- raising -----------------------------------------------------------------------------

        void Post(Kind kind, AdNetworkError error = null, bool flag = false)
        {
            EnsureRunner();
            queue.Add(new Pending { kind = kind, error = error, flag = flag });
        }

        void EnsureRunner()
        {
            if (runner) return;
            var go = new GameObject(RunnerName);
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<HouseAdRunner>();
            runner.network = this;
        }

        void Flush()
        {
            if (queue.Count == 0) return;
            raising.Clear();
            raising.AddRange(queue);
            queue.Clear();
            for (int i = 0; i < raising.Count; i++)
            {
                try { Raise(raising[i]); }
                catch (Exception e) { Log.Error(Tag + " A listener of " + raising[i].kind + " failed: " + e); }
            }
            raising.Clear();
        }

        void Raise(in Pending p)
        {
            switch (p.kind)
            {
                case Kind.RewardedOpened: onRewardedVideoAdOpenedEvent?.Invoke(); break;
                case Kind.RewardedClosed: onRewardedVideoAdClosedEvent?.Invoke(); break;
                case Kind.RewardedAvailability: onRewardedVideoAvailabilityChangedEvent?.Invoke(p.flag); break;
                case Kind.RewardedStarted: onRewardedVideoAdStartedEvent?.Invoke(); break;
                case Kind.RewardedEnded: onRewardedVideoAdEndedEvent?.Invoke(); break;
                case Kind.RewardedRewarded: onRewardedVideoAdRewardedEvent?.Invoke(Placement); break;
                case Kind.RewardedShowFailed: onRewardedVideoAdShowFailedEvent?.Invoke(p.error); break;
                case Kind.InterstitialReady: onInterstitialAdReadyEvent?.Invoke(); break;
                case Kind.InterstitialLoadFailed: onInterstitialAdLoadFailedEvent?.Invoke(p.error); break;
                case Kind.InterstitialShowSucceeded: onInterstitialAdShowSucceededEvent?.Invoke(); break;
                case Kind.InterstitialShowFailed: onInterstitialAdShowFailedEvent?.Invoke(p.error); break;
                case Kind.InterstitialClicked: onInterstitialAdClickedEvent?.Invoke(); break;
                case Kind.InterstitialOpened: onInterstitialAdOpenedEvent?.Invoke(); break;
                case Kind.InterstitialClosed: onInterstitialAdClosedEvent?.Invoke(); break;
            }
        }
    }
}
