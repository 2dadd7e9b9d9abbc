using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Asks the ad network to preload an interstitial shortly before one may be shown, so that one is ready
    /// when a run ends: checked once a second, at most one request outstanding, from 30 s before both pacing
    /// clocks allow one. Players who own remove-ads never see one, so nothing is loaded for them.
    /// </summary>
    public class InterstitialLoader : Behaviour
    {
        public const string TimeBetweenKey = "TIME_BETWEEN_INTERSTITIALS";
        public const float DefaultTimeBetween = 120f;
        /// <summary>How long before an interstitial may be shown the preload starts.</summary>
        public const float Lead = 30f;

        public float timer;
        public float delay = 1f;

        /// <summary>A preload request is outstanding; cleared only by the network's ready or failed event.</summary>
        public static bool loading;
        // The network whose events clear the flag: the listeners go on the agent installed now, once.
        [LiveInstance] static IAdNetworkAgent listened;

        /// <summary>The listeners are on the installed network.</summary>
        public static bool initialized => listened != null && ReferenceEquals(listened, AdNetwork.Agent);

        protected override void Start()
        {
            if (PurchasedManager.RemoveAdsOwned())
            {
                gameObject.SetActive(false);
                return;
            }
            Listen();
        }

        static void Listen()
        {
            IAdNetworkAgent agent = AdNetwork.Agent;
            if (agent == null || initialized) return;
            listened = agent;
            agent.onInterstitialAdReadyEvent += Answered;
            agent.onInterstitialAdLoadFailedEvent += Failed;
        }

        static void Answered() => loading = false;

        static void Failed(AdNetworkError error) => loading = false;

        protected override void Update()
        {
            timer += Time.deltaTime;
            if (timer <= delay) return;
            timer = 0f;
            IAdNetworkAgent agent = AdNetwork.Agent;
            if (agent == null) return;
            // A network installed after this object started still gets its listeners before a request.
            Listen();
            if (loading || agent.isInterstitialReady()) return;
            if (!ElapsedTimeManager.After5MinutesMinus(Lead)) return;
            if (ElapsedTimeManager.Elapsed() > RemoteSettings.GetFloat(TimeBetweenKey, DefaultTimeBetween) - Lead)
            {
                loading = true;
                agent.loadInterstitial();
            }
        }

        [ResetStatics]
        internal static void Reset() { loading = false; }
    }
}
