using System;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// How the house ad network behaves: how long a load takes, how often it fills, how often a load or a
    /// show fails, how long a rewarded video runs and when an interstitial may be closed. Read from the
    /// remote settings, else the game's settings ("config/settings.json"), when the network starts, so a
    /// tester can make it slow, empty or broken without a build.
    /// </summary>
    public sealed class HouseAdSettings
    {
        public const string LoadSecondsSetting = "houseAdsLoadSeconds";
        public const string FillRateSetting = "houseAdsFillRate";
        public const string LoadFailureRateSetting = "houseAdsLoadFailureRate";
        public const string ShowFailureRateSetting = "houseAdsShowFailureRate";
        public const string RewardedSecondsSetting = "houseAdsRewardedSeconds";
        public const string InterstitialCloseSecondsSetting = "houseAdsInterstitialCloseSeconds";
        public const string RetrySecondsSetting = "houseAdsRetrySeconds";

        /// <summary>Real seconds from a load request to its answer.</summary>
        public float loadSeconds = 2f;
        /// <summary>Share of loads that find an advertisement (0–1).</summary>
        public float fillRate = 1f;
        /// <summary>Share of loads that fail outright, as if the ad server did not answer (0–1).</summary>
        public float loadFailureRate;
        /// <summary>Share of shows that fail before anything appears (0–1).</summary>
        public float showFailureRate;
        /// <summary>Real seconds a rewarded video runs before it pays.</summary>
        public float rewardedSeconds = 15f;
        /// <summary>Real seconds before an interstitial's close button shows.</summary>
        public float interstitialCloseSeconds = 5f;
        /// <summary>Real seconds before a rewarded video that found no fill is asked for again.</summary>
        public float retrySeconds = 10f;

        public static HouseAdSettings FromSettings()
        {
            var s = new HouseAdSettings();
            s.loadSeconds = Read(LoadSecondsSetting, s.loadSeconds, 0f, 600f);
            s.fillRate = Read(FillRateSetting, s.fillRate, 0f, 1f);
            s.loadFailureRate = Read(LoadFailureRateSetting, s.loadFailureRate, 0f, 1f);
            s.showFailureRate = Read(ShowFailureRateSetting, s.showFailureRate, 0f, 1f);
            s.rewardedSeconds = Read(RewardedSecondsSetting, s.rewardedSeconds, 0.1f, 600f);
            s.interstitialCloseSeconds = Read(InterstitialCloseSecondsSetting, s.interstitialCloseSeconds, 0f, 600f);
            s.retrySeconds = Read(RetrySecondsSetting, s.retrySeconds, 0.1f, 3600f);
            return s;
        }

        static float Read(string key, float fallback, float min, float max)
        {
            string text = RemoteSettings.HasKey(key) ? RemoteSettings.GetString(key, "") : GameSettings.GetString(key, "");
            text = text?.Trim() ?? "";
            if (text.Length == 0) return fallback;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= min && v <= max) return v;
            Log.Warning(HouseAdNetwork.Tag + " The setting \"" + key + "\" is not a number from " + min.ToString(CultureInfo.InvariantCulture)
                + " to " + max.ToString(CultureInfo.InvariantCulture) + " (" + text + "); " + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
            return fallback;
        }
    }
}
