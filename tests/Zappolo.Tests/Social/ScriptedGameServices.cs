using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo.Tests.Social
{
    /// <summary>
    /// A game-services plugin the test drives by hand. Every call is recorded in <see cref="calls"/>; every
    /// answer is queued and given only when the test releases it (<see cref="Release"/>, or once per frame
    /// after <see cref="AnswerEachFrame"/>), never inside the call that asked. Sign-in answers
    /// <see cref="signInSucceeds"/> as the user <see cref="signInUserId"/>; boards hold entries per span
    /// (<see cref="SetBoard"/>), users their display names (<see cref="AddUser"/>).
    /// </summary>
    internal sealed class ScriptedGameServices : IGameServicesPlugin
    {
        /// <summary>Every call, in order, as "Name(args)"; for example "ReportScore(1234,Scores)".</summary>
        public readonly List<string> calls = new List<string>();
        /// <summary>Every score report that reached the plugin, signed in or not.</summary>
        public readonly List<(long score, string boardId)> reports = new List<(long, string)>();

        public string serviceName = "Arcade Hall";
        /// <summary>What the next sign-in answers (false stands for a cancelled or failed sign-in).</summary>
        public bool signInSucceeds = true;
        public string signInUserId = "p1";
        public string signInUserName = "Player One";
        /// <summary>What score reports, progress and increments answer while signed in.</summary>
        public bool reportsSucceed = true;
        /// <summary>Board loads answer an invalid page ("scripted failure").</summary>
        public bool loadsFail = false;
        /// <summary>Boards that exist; a report to any other board answers false. Null: every board exists.</summary>
        public HashSet<string> knownBoards = null;

        bool authenticated;
        string localUserId = "";
        string localUserName = "";
        readonly List<Action> pending = new List<Action>();
        readonly Dictionary<string, List<ScriptedScore>[]> boards = new Dictionary<string, List<ScriptedScore>[]>();
        readonly Dictionary<string, string> users = new Dictionary<string, string>();

        public string ServiceName => serviceName;
        public bool DebugLogEnabled { get; set; }
        public bool IsAuthenticated => authenticated;
        public string LocalUserId => localUserId;
        public string LocalUserName => localUserName;

        /// <summary>Answers queued and not yet released.</summary>
        public int Pending => pending.Count;

        /// <summary>Gives every answer queued so far, in order; answers queued while doing so wait for the next release.</summary>
        public void Release()
        {
            int n = pending.Count;
            if (n == 0) return;
            var now = pending.GetRange(0, n);
            pending.RemoveRange(0, n);
            foreach (Action a in now) a();
        }

        /// <summary>Gives the oldest queued answer; false when none waits.</summary>
        public bool ReleaseOne()
        {
            if (pending.Count == 0) return false;
            Action a = pending[0];
            pending.RemoveAt(0);
            a();
            return true;
        }

        /// <summary>From now on queued answers are given by a runner object in the current engine, in its Update of the next frame (after the frame that asked, for calls made before the runner updates).</summary>
        public ScriptedGameServices AnswerEachFrame()
        {
            var go = new GameObject("Scripted Game Services");
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<ScriptedGameServicesRunner>().plugin = this;
            return this;
        }

        /// <summary>Signs the user in or out at once, without any answer: a change made outside the game.</summary>
        public void SetSignedIn(bool signedIn, string userId = null, string userName = null)
        {
            authenticated = signedIn;
            localUserId = signedIn ? userId ?? signInUserId : "";
            localUserName = signedIn ? userName ?? signInUserName : "";
            if (signedIn) AddUser(localUserId, localUserName);
        }

        public void AddUser(string id, string name) => users[id] = name;

        /// <summary>Replaces one span of a board with these entries (user id, value); they are served best first, earlier first on ties.</summary>
        public void SetBoard(string boardId, LeaderboardTimeSpan span, params (string userId, long value)[] entries)
        {
            List<ScriptedScore> list = Spans(boardId)[(int)span - 1];
            list.Clear();
            foreach (var (userId, value) in entries) list.Add(new ScriptedScore(boardId, userId, value));
            Sort(list);
        }

        /// <summary>The entries of one span of a board as they stand, best first.</summary>
        public IReadOnlyList<IScore> Board(string boardId, LeaderboardTimeSpan span) => Spans(boardId)[(int)span - 1];

        public void InitializeInstance() => calls.Add("InitializeInstance");
        public void Activate() => calls.Add("Activate");

        public void Authenticate(Action<bool> callback)
        {
            calls.Add("Authenticate");
            Later(() =>
            {
                if (signInSucceeds) SetSignedIn(true);
                callback?.Invoke(signInSucceeds);
            });
        }

        public void SignOut()
        {
            calls.Add("SignOut");
            SetSignedIn(false);
        }

        public void ReportScore(long score, string boardId, Action<bool> callback)
        {
            calls.Add("ReportScore(" + score + "," + boardId + ")");
            reports.Add((score, boardId));
            bool ok = authenticated && reportsSucceed && (knownBoards == null || knownBoards.Contains(boardId ?? ""));
            if (ok)
            {
                // The service keeps each player's best per span.
                foreach (List<ScriptedScore> list in Spans(boardId))
                {
                    ScriptedScore mine = list.Find(s => s.userID == localUserId);
                    if (mine == null) list.Add(new ScriptedScore(boardId, localUserId, score));
                    else if (score > mine.value) mine.value = score;
                    Sort(list);
                }
            }
            Later(() => callback?.Invoke(ok));
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> callback)
        {
            calls.Add("ReportProgress(" + achievementId + "," + progress.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            bool ok = authenticated && reportsSucceed;
            Later(() => callback?.Invoke(ok));
        }

        public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
        {
            calls.Add("IncrementAchievement(" + achievementId + "," + steps + ")");
            bool ok = authenticated && reportsSucceed;
            Later(() => callback?.Invoke(ok));
        }

        public void ShowLeaderboardUI(string boardId) => calls.Add("ShowLeaderboardUI(" + boardId + ")");
        public void ShowAchievementsUI() => calls.Add("ShowAchievementsUI");

        public void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan span, Action<LeaderboardScoreData> callback)
        {
            calls.Add("LoadScores(" + boardId + "," + start + "," + rowCount + "," + collection + "," + span + ")");
            LeaderboardScoreData data = Page(boardId, span, 1, rowCount);
            Later(() => callback?.Invoke(data));
        }

        public void LoadLeaderboard(string boardId, LeaderboardTimeSpan span, int from, int count, Action<LeaderboardScoreData> callback)
        {
            calls.Add("LoadLeaderboard(" + boardId + "," + span + "," + from + "," + count + ")");
            LeaderboardScoreData data = Page(boardId, span, from, count);
            Later(() => callback?.Invoke(data));
        }

        public void LoadUsers(string[] userIds, Action<IUserProfile[]> callback)
        {
            calls.Add("LoadUsers(" + string.Join(",", userIds ?? Array.Empty<string>()) + ")");
            var profiles = new IUserProfile[userIds?.Length ?? 0];
            for (int i = 0; i < profiles.Length; i++)
                profiles[i] = new ScriptedProfile(userIds[i], users.TryGetValue(userIds[i] ?? "", out string name) ? name : "?");
            Later(() => callback?.Invoke(profiles));
        }

        void Later(Action answer) => pending.Add(answer);

        LeaderboardScoreData Page(string boardId, LeaderboardTimeSpan span, int from, int count)
        {
            if (loadsFail) return new LeaderboardScoreData { Id = boardId ?? "", Valid = false, Error = "scripted failure" };
            List<ScriptedScore> list = Spans(boardId)[(int)span - 1];
            var page = new List<IScore>();
            for (int i = Math.Max(1, from) - 1; i < list.Count && page.Count < count; i++) page.Add(list[i].Ranked(i + 1));
            int mine = list.FindIndex(s => s.userID == localUserId && authenticated);
            return new LeaderboardScoreData
            {
                Id = boardId ?? "",
                Valid = true,
                Scores = page.ToArray(),
                ApproximateCount = list.Count,
                PlayerScore = mine >= 0 ? list[mine].Ranked(mine + 1) : null,
            };
        }

        List<ScriptedScore>[] Spans(string boardId)
        {
            string key = boardId ?? "";
            if (!boards.TryGetValue(key, out List<ScriptedScore>[] spans))
                boards[key] = spans = new[] { new List<ScriptedScore>(), new List<ScriptedScore>(), new List<ScriptedScore>() };
            return spans;
        }

        static void Sort(List<ScriptedScore> list)
        {
            // Stable: equal values keep the earlier entry first.
            var sorted = new List<ScriptedScore>(list);
            list.Clear();
            foreach (ScriptedScore s in sorted)
            {
                int at = list.FindIndex(o => o.value < s.value);
                list.Insert(at < 0 ? list.Count : at, s);
            }
        }
    }

    /// <summary>One entry of a scripted board.</summary>
    internal sealed class ScriptedScore : IScore
    {
        public ScriptedScore(string boardId, string userId, long value, int rank = 0)
        {
            leaderboardID = boardId ?? "";
            userID = userId ?? "";
            this.value = value;
            this.rank = rank;
        }

        public string leaderboardID { get; }
        public long value { get; set; }
        public string formattedValue => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public string userID { get; }
        public DateTime date => new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public int rank { get; }

        internal ScriptedScore Ranked(int r) => new ScriptedScore(leaderboardID, userID, value, r);
    }

    internal sealed class ScriptedProfile : IUserProfile
    {
        public ScriptedProfile(string id, string userName) { this.id = id ?? ""; this.userName = userName; }
        public string id { get; }
        public string userName { get; }
    }

    /// <summary>Gives a scripted plugin's answers one frame after they were asked for.</summary>
    internal sealed class ScriptedGameServicesRunner : Behaviour
    {
        public ScriptedGameServices plugin;

        protected override void Update() => plugin?.Release();
    }
}
