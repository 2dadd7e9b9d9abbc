using System.Collections;
using System.Collections.Concurrent;
using Vorlo;
using Vorlo.Gdpr;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's side of the news service: starts the session once any consent question is settled,
    /// shows one pending creative outside the play scene from the second launch on (never to owners of
    /// remove-ads), and pauses the music around creatives that ask for it. The news client reports from
    /// a thread of its own, so its reports are queued here and handled on the main thread.
    /// </summary>
    public class VorlonewsHandler : Behaviour
    {
        public const string FirstLaunchKey = "firstLaunch";
        public const string PlayScene = "game";
        const float CheckSeconds = 0.1f;
        // One wait for every check: the routine runs all session long and allocates nothing meanwhile.
        static readonly WaitForSecondsRealtime check = new WaitForSecondsRealtime(CheckSeconds);

        enum Report { ShownMuted, Shown, ClickedThrough, Dismissed }

        [LiveInstance] public static VorlonewsHandler instance;
        [LiveInstance] public static bool afterFirstLaunch;

        /// <summary>Off only in test programs, so the screens' tests see no news session; news tests turn it on.</summary>
        internal static bool startInThisProcess = true;

        public bool setPlay;
        readonly ConcurrentQueue<Report> reports = new ConcurrentQueue<Report>();
        bool subscribed;

        protected override void Start()
        {
            if (!startInThisProcess) return;
            if (instance && instance != this)
            {
                Destroy(gameObject);
                return;
            }
            instance = this;
            DontDestroyOnLoad(gameObject);
            afterFirstLaunch = Preferences.GetInt(FirstLaunchKey, 0) != 0;
            VorloNewsClient.OnWillShowCreative += WillShowCreative;
            VorloNewsClient.OnDidDismissCreative += DidDismissCreative;
            subscribed = true;
            StartCoroutine(WaitForConsent());
        }

        protected override void OnDestroy()
        {
            if (subscribed)
            {
                VorloNewsClient.OnWillShowCreative -= WillShowCreative;
                VorloNewsClient.OnDidDismissCreative -= DidDismissCreative;
            }
            if (ReferenceEquals(instance, this)) instance = null;
        }

        /// <summary>GDPR applicability is stored and, where it applies, the player has decided.</summary>
        static bool ConsentSettled()
        {
            // A configuration without the GDPR module asks nobody: nothing to wait for.
            if (!UsesGdpr) return true;
            if (!Preferences.HasKey(VorloConfig.m_IsGDPRApplicableKey)) return false;
            return !VorloGdpr.IsGdprApplicable || VorloGdpr.DidPromptForGdprConsent;
        }

        static bool UsesGdpr => VorloConfig.Instance == null || VorloConfig.Instance.m_UsesVorloGDPR;

        /// <summary>The session's gdpr flag: tracking is not allowed.</summary>
        static bool GdprFlag => UsesGdpr && !VorloGdpr.IsTrackingAllowed;

        IEnumerator WaitForConsent()
        {
            while (!ConsentSettled()) yield return check;
            VorloNewsClient.StartSession("google", GdprFlag);
            StartCoroutine(WaitForCreative());
        }

        IEnumerator WaitForCreative()
        {
            while (true)
            {
                if (VorloNewsClient.HasPendingCreative() && SceneManager.activeSceneName != PlayScene)
                {
                    if (afterFirstLaunch && !PurchasedManager.RemoveAdsOwned()) VorloNewsClient.ShowCreative();
                    Preferences.SetInt(FirstLaunchKey, 1);
                    Preferences.Save();
                    yield return new WaitForEndOfFrame();
                    yield break;
                }
                yield return check;
            }
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused && ConsentSettled()) VorloNewsClient.StartSession("google", GdprFlag);
        }

        // On the news client's thread: only queued.
        void WillShowCreative(bool shouldMute) => reports.Enqueue(shouldMute ? Report.ShownMuted : Report.Shown);
        void DidDismissCreative(bool positiveAction) => reports.Enqueue(positiveAction ? Report.ClickedThrough : Report.Dismissed);

        protected override void Update()
        {
            while (reports.TryDequeue(out Report r)) Handle(r);
            if (!setPlay) return;
            AudioSource music = SoundWorker.i ? SoundWorker.i.source : null;
            if (music && !music.isPlaying)
            {
                music.UnPause();
                setPlay = false;
            }
        }

        void Handle(Report r)
        {
            switch (r)
            {
                case Report.ShownMuted:
                    if (SoundWorker.i && SoundWorker.i.source) SoundWorker.i.source.Pause();
                    FlurryManager.logEvent("Vorlonews creative shown");
                    break;
                case Report.Shown:
                    FlurryManager.logEvent("Vorlonews creative shown");
                    break;
                case Report.ClickedThrough:
                    FlurryManager.logEvent("Vorlonews creative clicked through");
                    setPlay = true;
                    break;
                case Report.Dismissed:
                    FlurryManager.logEvent("Vorlonews creative dismissed");
                    setPlay = true;
                    break;
            }
        }

        /// <summary>Shows the more-games page; for a button.</summary>
        public void moreGames() => VorloNewsClient.ShowMoreGames();
    }
}
