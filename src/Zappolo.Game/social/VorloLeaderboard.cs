using System;

namespace Vorlo
{
    /// <summary>A leaderboard as the configuration lists it: the game's name for it and its ids on each game service.</summary>
    [Serializable]
    public class VorloLeaderboard
    {
        /// <summary>The game's name for the board ("Scores").</summary>
        public string localIdentifier;
        public string appleIdentifier;
        public string googleIdentifier;
        public string steamIdentifier;
    }
}
