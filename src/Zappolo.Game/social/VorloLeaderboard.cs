using System;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// A leaderboard as the configuration lists it (the game's name for it and its ids on each game
    /// service), with the player's best score as this device recorded it and as the service last told it.
    /// </summary>
    [Serializable]
    public class VorloLeaderboard
    {
        /// <summary>The preference key of a board's local best, filled with its local id.</summary>
        public const string m_LocalLeaderboardKeyFormat = "Vorlo.VorloSocial.LocalLeaderboards.{0}";

        /// <summary>The game's name for the board ("Scores").</summary>
        public string localIdentifier;
        public string appleIdentifier;
        public string googleIdentifier;
        public string steamIdentifier;
        /// <summary>
        /// A board only the service tester reports to: the re-submission after a sign-in passes it over, so
        /// nothing a player does ever touches it.
        /// </summary>
        public bool isTest;

        /// <summary>
        /// Whether a sign-in sends the best score known here to the board again. Off for a board whose scores
        /// belong to one day's shift: an earlier day's best sent again would stand on today's board.
        /// </summary>
        public bool resubmitBest = true;

        /// <summary><see cref="_localScore"/> has been read from the preferences.</summary>
        [NonSerialized] public bool hasLoadedLocalScore;
        [NonSerialized] public long _localScore;
        /// <summary>The player's score as last loaded from the service.</summary>
        [NonSerialized] public long remoteScore;
        /// <summary>The last load from the service produced a score.</summary>
        [NonSerialized] public bool hasLoadedRemoteScore;

        public string GetLocalLeaderboardId() => string.Format(System.Globalization.CultureInfo.InvariantCulture, m_LocalLeaderboardKeyFormat, localIdentifier);

        /// <summary>The best score recorded on this device: read once, then cached; setting it saves at once.</summary>
        public long localScore
        {
            get
            {
                if (!hasLoadedLocalScore)
                {
                    _localScore = Preferences.GetInt(GetLocalLeaderboardId(), 0);
                    hasLoadedLocalScore = true;
                }
                return _localScore;
            }
            set
            {
                _localScore = value;
                hasLoadedLocalScore = true;
                // The key holds an int; a larger best is kept at the largest one rather than wrapping round
                // into a small or negative score.
                Preferences.SetInt(GetLocalLeaderboardId(), (int)Math.Clamp(value, int.MinValue, int.MaxValue));
                Preferences.Save();
            }
        }

        /// <summary>Reads the local best again from the preferences.</summary>
        public long LoadLocalScoreFromDisk()
        {
            _localScore = Preferences.GetInt(GetLocalLeaderboardId(), 0);
            hasLoadedLocalScore = true;
            return _localScore;
        }

        /// <summary>The better of the local and the service's score (exact, whatever its size).</summary>
        public long score => Math.Max(localScore, remoteScore);
    }
}
