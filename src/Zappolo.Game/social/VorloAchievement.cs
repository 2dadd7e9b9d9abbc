using System;

namespace Vorlo
{
    /// <summary>An achievement as the configuration lists it: the game's name for it, its kind and its ids on each game service.</summary>
    [Serializable]
    public class VorloAchievement
    {
        public enum AchievementType
        {
            NonIncremental = 0,
            Incremental = 1,
        }

        public string localIdentifier;
        public AchievementType achievementType;
        public string appleIdentifier;
        public string googleIdentifier;
        public string steamIdentifier;
    }
}
