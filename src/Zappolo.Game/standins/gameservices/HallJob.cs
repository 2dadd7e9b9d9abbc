using System;
using System.Collections.Generic;

namespace Zappolo.Standins
{
    /// <summary>
    /// One request to the service: what the worker thread is to do with the database, what it found, and
    /// whom to tell on the frame thread. Filled on the frame thread, run once on the worker, answered once.
    /// </summary>
    public sealed class HallJob
    {
        public enum Kind { Open, Players, SignIn, AddPlayer, Forget, Report, Progress, Steps, Page, Names, Nothing }

        public Kind kind;
        /// <summary>Real seconds (the frame clock) from which the answer may be given.</summary>
        public double due;
        /// <summary>The frame it was asked in: it is never answered in that frame.</summary>
        public int askedFrame;

        // What was asked.
        public HallPlayer player;
        public string board;
        public string name;
        public long score;
        public long atMs;
        public double progress;
        public int steps;
        public LeaderboardTimeSpan span;
        public LeaderboardStart start;
        public LeaderboardCollection collection;
        public int fromRank;
        public int count;
        public string[] ids;
        /// <summary>Set when the answer must be a failure whatever the database says (a failure asked for in testing).</summary>
        public string failure;

        // What was found.
        public bool ok;
        public string error = "";
        public List<HallPlayer> players;
        public HallPlayer found;
        public LeaderboardScoreData data;
        public string[] names;
        public long workMicroseconds;

        // Whom to tell.
        public Action<bool> onDone;
        public Action<LeaderboardScoreData> onData;
        public Action<IUserProfile[]> onUsers;
        /// <summary>The service's own next step, when the answer continues a longer conversation (sign-in).</summary>
        public Action<HallJob> then;
    }
}
