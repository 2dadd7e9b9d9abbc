using System;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// An achievement as the configuration lists it (the game's name for it, its kind and its ids on each
    /// game service), and its unlock marker and progress as this device recorded them, so that they can be
    /// submitted again after a later sign-in.
    /// </summary>
    [Serializable]
    public class VorloAchievement
    {
        public enum AchievementType
        {
            NonIncremental = 0,
            Incremental = 1,
        }

        public const string m_LocalAchievementPrefixKey = "Vorlo.VorloSocial.VorloAchievement.";
        public const string m_LocalAchievemntIncrementKey = "IncrementalAchievement.";
        public const string m_LocalAchievemntNonInrementalKey = "NonIncrementalAchievement.";

        public string localIdentifier;
        public AchievementType achievementType;
        public string appleIdentifier;
        public string googleIdentifier;
        public string steamIdentifier;
        /// <summary>An achievement only the service tester unlocks: never submitted again after a sign-in.</summary>
        public bool isTest;

        string MarkerKey => m_LocalAchievementPrefixKey + localIdentifier;
        string ProgressKey => m_LocalAchievemntIncrementKey + localIdentifier;

        /// <summary>Marks the achievement unlocked on this device (the same marker for both kinds).</summary>
        public void StoreLocally() => Preferences.SetString(MarkerKey, m_LocalAchievemntNonInrementalKey);

        /// <summary>Marks it unlocked and records this progress in place of any earlier one.</summary>
        public void StoreLocally(float increment)
        {
            StoreLocally();
            Preferences.SetFloat(ProgressKey, increment);
        }

        public bool HasBeenUnlockedLocally() => Preferences.HasKey(MarkerKey);

        /// <summary>100 for a one-step achievement; the recorded progress of an incremental one; 0 for any other kind.</summary>
        public float GetProgress()
        {
            switch (achievementType)
            {
                case AchievementType.NonIncremental: return 100f;
                case AchievementType.Incremental: return Preferences.GetFloat(ProgressKey, 0f);
                default: return 0f;
            }
        }
    }
}
