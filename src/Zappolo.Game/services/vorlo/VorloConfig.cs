using System;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The services' shared configuration, the packaged asset "VorloConfig": which services start by
    /// themselves, their keys, the product, leaderboard and achievement lists and the GDPR switches.
    /// Loading it counts a launch (when <see cref="m_CountEditorLaunches"/> is on). It also answers the
    /// two questions every tracking service asks: has the player's GDPR decision been made, and does
    /// it allow tracking.
    /// </summary>
    [Serializable]
    public class VorloConfig : VorloSOSingleton<VorloConfig>
    {
        // Preference keys of the services (the engine's preferences store, all ints).
        /// <summary>The player's tracking decision: 1 allowed, 0 not; its presence means the decision is known.</summary>
        public const string m_GDPRConsentKey = "Gdpr.IsGdprConsentGiven";
        /// <summary>Whether GDPR applies to this device, once learned: 1 yes, 0 no.</summary>
        public const string m_IsGDPRApplicableKey = "Gdpr.IsGdprApplicable";
        public const string m_NumberOfLaunchesKey = "Vorlo.NumberOfLaunches";
        /// <summary>Stored inverted: 0 or absent signs in automatically, 1 does not.</summary>
        public const string m_ShouldAutoSignInKey = "Vorlo.ShouldAutoSign";

        // Vorlo General
        public bool m_IsCOPPA;
        public bool m_CountEditorLaunches;
        /// <summary>Set when the configuration loads on a device in television mode; never stored.</summary>
        [NonSerialized] public bool m_IsTV;

        // Vorlo GDPR
        public bool m_UsesVorloGDPR;
        public bool m_AutoInitializeVorloGDPR = true;
        public bool m_DenyGDPROnRegion;

        // Vorlo Analytics
        public bool m_UsesVorloAnalytics;
        public bool m_AutoInitializeVorloAnalytics = true;
        public string m_SteamIdentifier = "Steam Identifier";

        // Vorlo Analytics ~ Flurry
        public string m_FlurryAndroidIdentifier = "Android Identifier";
        public string m_FlurryiOSIdentifier = "iOS Identifier";
        public string m_FlurrytvOSIdentifier = "tvOS Identifier";

        // Vorlo News
        public bool m_UsesVorloNews;
        public bool m_AutoInitializeVorloNews = true;
        public bool m_ShowCreatives;
        public bool m_ShowCreativeOnStartup;
        public float m_ShowCreativeAfterSeconds = 5.0f;
        public int m_MinimumLaunches = 3;

        // Vorlo Ads
        public bool m_UsesVorloAds;
        public bool m_AutoInitializeVorloAds = true;
        public bool m_ForceAvailableRewarded;
        public bool m_ForceSuccessfulRewarded;
        public bool m_ForceAvailableInterstitial;
        public bool m_ForceSuccessfulInterstitials;

        // Vorlo Ads ~ Iron Source
        public string m_IronSourceIOSKey = "ironSource iOS Key";
        public string m_IronSourceAndroidKey = "ironSource Android Key";

        // Vorlo Social
        public bool m_UsesVorloSocial;
        public bool m_AutoInitializeVorloSocial = true;
        public uint m_SteamAppID;
        public VorloLeaderboard[] m_Leaderboards = Array.Empty<VorloLeaderboard>();
        public VorloAchievement[] m_Achievements = Array.Empty<VorloAchievement>();

        // Vorlo Store
        public bool m_UsesVorloStore;
        public bool m_AutoInitializeVorloStore = true;
        public VorloProduct[] m_VorloProducs = Array.Empty<VorloProduct>();

        // The flags without their m_ prefix. The asset names only the m_ fields, so reading it never
        // goes through these.
        public bool IsCOPPA { get => m_IsCOPPA; set => m_IsCOPPA = value; }
        public bool IsTV { get => m_IsTV; set => m_IsTV = value; }
        public bool UsesVorloGDPR { get => m_UsesVorloGDPR; set => m_UsesVorloGDPR = value; }
        public bool AutoInitializeVorloGDPR { get => m_AutoInitializeVorloGDPR; set => m_AutoInitializeVorloGDPR = value; }
        public bool UsesVorloAnalytics { get => m_UsesVorloAnalytics; set => m_UsesVorloAnalytics = value; }
        public bool AutoInitializeVorloAnalytics { get => m_AutoInitializeVorloAnalytics; set => m_AutoInitializeVorloAnalytics = value; }
        public bool UsesVorloNews { get => m_UsesVorloNews; set => m_UsesVorloNews = value; }
        public bool AutoInitializeVorloNews { get => m_AutoInitializeVorloNews; set => m_AutoInitializeVorloNews = value; }
        public bool UsesVorloAds { get => m_UsesVorloAds; set => m_UsesVorloAds = value; }
        public bool AutoInitializeVorloAds { get => m_AutoInitializeVorloAds; set => m_AutoInitializeVorloAds = value; }
        public bool UsesVorloSocial { get => m_UsesVorloSocial; set => m_UsesVorloSocial = value; }
        public bool AutoInitializeVorloSocial { get => m_AutoInitializeVorloSocial; set => m_AutoInitializeVorloSocial = value; }
        public bool UsesVorloStore { get => m_UsesVorloStore; set => m_UsesVorloStore = value; }
        public bool AutoInitializeVorloStore { get => m_AutoInitializeVorloStore; set => m_AutoInitializeVorloStore = value; }

        public VorloLeaderboard[] Leaderboards => m_Leaderboards;
        public VorloAchievement[] Achievements { get => m_Achievements; set => m_Achievements = value ?? Array.Empty<VorloAchievement>(); }
        public VorloProduct[] VorloProducts { get => m_VorloProducs; set => m_VorloProducs = value ?? Array.Empty<VorloProduct>(); }

        /// <summary>Launches counted so far; setting it saves the preferences at once.</summary>
        public int NumberOfLaunches
        {
            get => Preferences.GetInt(m_NumberOfLaunchesKey, 0);
            set
            {
                Preferences.SetInt(m_NumberOfLaunchesKey, value);
                Preferences.Save();
            }
        }

        /// <summary>The player's GDPR decision is known (or the GDPR module is not used): the tracking services may start.</summary>
        public bool GDPRResponded => !m_UsesVorloGDPR || Preferences.HasKey(m_GDPRConsentKey);

        /// <summary>Tracking is allowed: the GDPR module is not used, or the player's recorded decision is exactly 1.</summary>
        public bool IsTrackingAllowed
        {
            get
            {
                if (!m_UsesVorloGDPR) return true;
                return GDPRResponded && Preferences.GetInt(m_GDPRConsentKey, 0) == 1;
            }
        }

        /// <summary>Whether to sign in to the game service by itself; stored inverted, saved at once.</summary>
        public bool ShouldAutoSignIn
        {
            get => Preferences.GetInt(m_ShouldAutoSignInKey, 0) == 0;
            set
            {
                Preferences.SetInt(m_ShouldAutoSignInKey, value ? 0 : 1);
                Preferences.Save();
            }
        }

        protected override void OnEnable()
        {
            if (IsTelevision()) m_IsTV = true;
            Log.Info("[VorloConfig] Device is a TV: " + m_IsTV);
            if (m_CountEditorLaunches) NumberOfLaunches = NumberOfLaunches + 1;
            Log.Info("[VorloConfig] Number of launches, has key:" + Preferences.HasKey(m_NumberOfLaunchesKey) + ", launches:" + NumberOfLaunches);
        }

        // Only a device with a television mode can be in it; the desktop and headless hosts never are.
        static bool IsTelevision() => false;
    }
}
