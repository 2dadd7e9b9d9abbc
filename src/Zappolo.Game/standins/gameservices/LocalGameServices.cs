using System;
using System.Collections.Generic;
using System.IO;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The desktop's game service, the Arcade Hall: players of this machine sign in by name on the
    /// service's own sheet, scores and achievements go to a SQLite file in the data folder, and boards
    /// are ranked by each player's best in today, this week (from Monday) and all time on the service's
    /// clock in UTC. A worker thread does every database call; answers wait in its queue until the
    /// runner object hands them over on the frame thread, in a later frame and exactly once.
    /// </summary>
    public sealed class LocalGameServices : IGameServicesPlugin, ISignInSheetService, IHallBoardSource
    {
        public const string Tag = "[ArcadeHall]";
        public const string Name = "Arcade Hall";
        public const string FolderName = "arcadehall";
        const string RunnerName = "Arcade Hall";

        static readonly Func<DateTime> SystemClock = () => DateTime.UtcNow;
        // The services whose worker runs; the engine's teardown stops them (not a live-instance field, so it is still there when that runs).
        static readonly List<LocalGameServices> running = new List<LocalGameServices>(2);

        /// <summary>The service's clock (UTC); the spans and the time a score was reported come from it. Tests set their own.</summary>
        public Func<DateTime> clock = SystemClock;
        /// <summary>Real seconds every answer waits at least.</summary>
        public float delaySeconds;
        /// <summary>The requests that fail on purpose.</summary>
        public HallFailure failures;
        /// <summary>How long a request waits for a file that another program holds, on the worker.</summary>
        public int busyTimeoutMs = 2000;
        /// <summary>The board the service's view opens on when asked for every board (this game has one).</summary>
        public string defaultBoard = "Scores";
        /// <summary>The database file; null: "arcadehall/hall.db" in the data folder.</summary>
        public string databasePath;

        bool activated;
        HallPlayer signedIn;
        bool authenticating;
        readonly List<Action<bool>> authWaiting = new List<Action<bool>>(2);
        SignInSheet sheet;
        HallWorker worker;
        HallRunner runner;
        readonly List<HallJob> arrived = new List<HallJob>(16);
        readonly List<string> lines = new List<string>(4);

        public static LocalGameServices FromSettings()
        {
            ArcadeHallSettings s = ArcadeHallSettings.FromSettings();
            return new LocalGameServices { delaySeconds = s.delaySeconds, failures = s.failures };
        }

        public string ServiceName => Name;
        public bool DebugLogEnabled { get; set; }
        public bool IsAuthenticated => signedIn != null;
        public string LocalUserId => signedIn?.id ?? "";
        public string LocalUserName => signedIn?.userName ?? "";

        /// <summary>The file in use.</summary>
        public string DatabasePath => databasePath ?? Path.Combine(Application.persistentDataPath ?? ".", FolderName, ArcadeHallDatabase.FileName);

        public void InitializeInstance() { }

        public void Activate()
        {
            if (activated) return;
            activated = true;
            // The file is opened and checked on the worker now, so a damaged one is reported at start.
            Send(new HallJob { kind = HallJob.Kind.Open, then = Opened });
        }

        void Opened(HallJob job)
        {
            if (job.ok && DebugLogEnabled) Log.Info(Tag + " Database " + DatabasePath + " is open");
        }

        // ---- sign-in ---------------------------------------------------------------------------------

        public void Authenticate(Action<bool> callback)
        {
            if (!activated) { Answer(callback, false, "the service is not activated"); return; }
            if ((failures & HallFailure.SignIn) != 0) { Answer(callback, false, Injected("signin")); return; }
            if (signedIn != null) { Answer(callback, true, null); return; }
            if (callback != null) authWaiting.Add(callback);
            if (authenticating) return;
            authenticating = true;
            Send(new HallJob { kind = HallJob.Kind.Players, then = PlayersKnown });
        }

        void PlayersKnown(HallJob job)
        {
            if (!job.ok) { FinishSignIn(null, "the players could not be read: " + job.error); return; }
            if (job.found != null) { FinishSignIn(job.found, null); return; }
            sheet = SignInSheetBuilder.Open(this, job.players);
        }

        /// <summary>The sheet's answer: a player of the list.</summary>
        public void SheetChosePlayer(HallPlayer player)
        {
            Send(new HallJob { kind = HallJob.Kind.SignIn, player = player, then = SheetAnswered });
        }

        /// <summary>The sheet's answer: a new player's name, checked already.</summary>
        public void SheetChoseNewName(string name)
        {
            Send(new HallJob { kind = HallJob.Kind.AddPlayer, name = name, atMs = HallSpans.ToMs(clock()), then = SheetAnswered });
        }

        /// <summary>The sheet was cancelled or taken away: the sign-in failed.</summary>
        public void SheetCancelled(SignInSheet from)
        {
            if (!ReferenceEquals(sheet, from)) return;
            sheet = null;
            FinishSignIn(null, "cancelled");
        }

        void SheetAnswered(HallJob job)
        {
            SignInSheet s = sheet;
            if (s == null || !authenticating)
            {
                // The sheet went while its answer was on the way (taken away with the engine or a teardown):
                // that sign-in has failed already, so it is not remembered either.
                if (job.ok) Send(new HallJob { kind = HallJob.Kind.Forget });
                return;
            }
            if (job.ok && s.cancelRequested)
            {
                // Cancelled while the answer was on its way: not signed in, and not remembered either.
                Send(new HallJob { kind = HallJob.Kind.Forget });
                job.ok = false;
                job.error = "cancelled";
            }
            if (!job.ok && job.error == "taken" && !s.cancelRequested)
            {
                s.Refused(HallNames.Problem(job.name, new[] { job.name }));
                return;
            }
            sheet = null;
            s.Close();
            FinishSignIn(job.ok ? job.found : null, job.ok ? null : job.error);
        }

        void FinishSignIn(HallPlayer player, string why)
        {
            authenticating = false;
            signedIn = player;
            if (player != null) Log.Info(Tag + " Signed in as " + player.userName);
            else Log.Info(Tag + " Sign-in failed: " + why);
            if (authWaiting.Count == 0) return;
            Action<bool>[] waiting = authWaiting.ToArray();
            authWaiting.Clear();
            foreach (Action<bool> cb in waiting) Call(cb, player != null);
        }

        public void SignOut()
        {
            if (sheet != null) sheet.Cancel();
            if (signedIn == null) return;
            Log.Info(Tag + " Signed out " + signedIn.userName);
            signedIn = null;
            // Forgotten, so the next start asks who is playing.
            Send(new HallJob { kind = HallJob.Kind.Forget });
        }

        // ---- reports ---------------------------------------------------------------------------------

        public void ReportScore(long score, string boardId, Action<bool> callback)
        {
            string why = CannotWrite(boardId, HallFailure.Report, "report");
            if (why != null) { Answer(callback, false, why); return; }
            Send(new HallJob { kind = HallJob.Kind.Report, player = signedIn, board = boardId, score = score, atMs = HallSpans.ToMs(clock()), onDone = callback });
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> callback)
        {
            string why = CannotWrite(achievementId, HallFailure.Report, "report");
            if (why == null && double.IsNaN(progress)) why = "the progress is not a number";
            if (why != null) { Answer(callback, false, why); return; }
            Send(new HallJob { kind = HallJob.Kind.Progress, player = signedIn, name = achievementId, progress = progress, atMs = HallSpans.ToMs(clock()), onDone = callback });
        }

        public void IncrementAchievement(string achievementId, int steps, Action<bool> callback)
        {
            string why = CannotWrite(achievementId, HallFailure.Report, "report");
            if (why == null && steps < 0) why = "steps cannot be taken back";
            if (why != null) { Answer(callback, false, why); return; }
            Send(new HallJob { kind = HallJob.Kind.Steps, player = signedIn, name = achievementId, steps = steps, atMs = HallSpans.ToMs(clock()), onDone = callback });
        }

        string CannotWrite(string id, HallFailure kind, string word)
        {
            if (!activated) return "the service is not activated";
            if (signedIn == null) return "nobody is signed in";
            if (!IsId(id)) return "no such board or achievement (" + (id ?? "null") + ")";
            if ((failures & kind) != 0) return Injected(word);
            return null;
        }

        /// <summary>Boards and achievements are named by plain ids; the service makes one on its first report.</summary>
        static bool IsId(string id)
        {
            if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
            foreach (char c in id)
                if (!(c < 128 && (char.IsLetterOrDigit(c) || c == '_' || c == '-' || c == '.'))) return false;
            return true;
        }

        // ---- views -----------------------------------------------------------------------------------

        public void ShowLeaderboardUI(string boardId)
        {
            if (!activated) { Log.Warning(Tag + " The board view needs the service activated"); return; }
            string board = string.IsNullOrEmpty(boardId) ? defaultBoard : boardId;
            if (!IsId(board)) { Log.Warning(Tag + " No board named " + boardId); return; }
            HallBoardViewBuilder.Open(this, board);
        }

        public void ShowAchievementsUI()
        {
            Log.Info(Tag + " This game has no achievements to show");
        }

        // ---- loads -----------------------------------------------------------------------------------

        public void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan span, Action<LeaderboardScoreData> callback)
        {
            LoadPage(boardId, span, start, collection, 1, rowCount, callback);
        }

        public void LoadLeaderboard(string boardId, LeaderboardTimeSpan span, int from, int count, Action<LeaderboardScoreData> callback)
        {
            LoadPage(boardId, span, LeaderboardStart.TopScores, LeaderboardCollection.Public, from, count, callback);
        }

        void LoadPage(string boardId, LeaderboardTimeSpan span, LeaderboardStart start, LeaderboardCollection collection, int from, int count,
            Action<LeaderboardScoreData> callback)
        {
            var job = new HallJob
            {
                kind = HallJob.Kind.Page, board = boardId, span = span, start = start, collection = collection,
                fromRank = from, count = count, player = signedIn, atMs = HallSpans.ToMs(clock()), onData = callback,
            };
            if (!activated) job.failure = "the service is not activated";
            else if (!IsId(boardId)) job.failure = "no such board (" + (boardId ?? "null") + ")";
            else if (span != LeaderboardTimeSpan.Daily && span != LeaderboardTimeSpan.Weekly && span != LeaderboardTimeSpan.AllTime) job.failure = "no such span";
            else if ((failures & HallFailure.Load) != 0) job.failure = Injected("load");
            Send(job);
        }

        public void LoadUsers(string[] userIds, Action<IUserProfile[]> callback)
        {
            var job = new HallJob { kind = HallJob.Kind.Names, ids = userIds ?? Array.Empty<string>(), onUsers = callback };
            if (!activated) job.failure = "the service is not activated";
            else if ((failures & HallFailure.Load) != 0) job.failure = Injected("load");
            Send(job);
        }

        // ---- the answer queue ------------------------------------------------------------------------

        static string Injected(string what) => "the setting \"" + ArcadeHallSettings.FailureSetting + "\" makes every " + what + " fail";

        /// <summary>An answer known at once still comes through the queue, in a later frame.</summary>
        void Answer(Action<bool> callback, bool ok, string why)
        {
            var job = new HallJob { kind = HallJob.Kind.Nothing, onDone = callback };
            if (!ok) job.failure = why ?? "failed";
            Send(job);
        }

        void Send(HallJob job)
        {
            EnsureRunning();
            job.due = Time.unscaledTimeAsDouble + delaySeconds;
            job.askedFrame = Time.frameCount;
            worker.Enqueue(job);
        }

        void EnsureRunning()
        {
            if (worker == null)
            {
                worker = new HallWorker(DatabasePath, busyTimeoutMs);
                lock (running) running.Add(this);
            }
            if (runner) return;
            var go = new GameObject(RunnerName);
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<HallRunner>();
            runner.service = this;
        }

        /// <summary>Hands over the answers that are due; on the frame thread, from the runner. Allocates nothing while none is due.</summary>
        internal void Deliver(double now, int frame)
        {
            if (worker == null) return;
            worker.TakeFinished(now, frame, arrived, lines);
            if (lines.Count > 0)
            {
                for (int i = 0; i < lines.Count; i++) Log.Error(lines[i]);
                lines.Clear();
            }
            if (arrived.Count == 0) return;
            for (int i = 0; i < arrived.Count; i++) Finish(arrived[i]);
            arrived.Clear();
        }

        void Finish(HallJob job)
        {
            if (!job.ok && job.error != "taken" && job.kind != HallJob.Kind.Nothing)
                Log.Warning(Tag + " " + Describe(job) + " failed: " + job.error);
            else if (DebugLogEnabled)
                Log.Info(Tag + " " + Describe(job) + (job.ok ? " done" : " failed: " + job.error) + " in " + job.workMicroseconds / 1000.0 + " ms");
            if (job.then != null)
            {
                try { job.then(job); }
                catch (Exception e) { Log.Error(Tag + " Handling the answer to " + Describe(job) + " failed: " + e); }
            }
            if (job.onDone != null) Call(job.onDone, job.ok);
            if (job.onData != null)
            {
                LeaderboardScoreData data = job.ok && job.data != null ? job.data : new LeaderboardScoreData { Id = job.board ?? "", Valid = false, Error = job.error };
                try { job.onData(data); }
                catch (Exception e) { Log.Error(Tag + " A board's listener failed: " + e); }
            }
            if (job.onUsers != null)
            {
                var profiles = new IUserProfile[job.ids.Length];
                for (int i = 0; i < profiles.Length; i++)
                {
                    string n = job.ok && job.names != null ? job.names[i] : null;
                    profiles[i] = new HallPlayer(0, job.ids[i], n ?? "?");
                }
                try { job.onUsers(profiles); }
                catch (Exception e) { Log.Error(Tag + " A profiles listener failed: " + e); }
            }
        }

        static void Call(Action<bool> cb, bool ok)
        {
            if (cb == null) return;
            try { cb(ok); }
            catch (Exception e) { Log.Error(Tag + " A listener failed: " + e); }
        }

        static string Describe(HallJob job)
        {
            switch (job.kind)
            {
                case HallJob.Kind.Report: return "The report of " + job.score + " to " + job.board;
                case HallJob.Kind.Page: return "The load of " + job.board + " (" + job.span + ")";
                case HallJob.Kind.Names: return "The load of " + job.ids.Length + " profiles";
                case HallJob.Kind.Progress: case HallJob.Kind.Steps: return "The report of " + job.name;
                case HallJob.Kind.Nothing: return "The request";
                default: return "The " + job.kind.ToString().ToLowerInvariant() + " request";
            }
        }

        /// <summary>Stops the worker and closes the file; the engine's teardown calls it for every service it started.</summary>
        public void Shutdown()
        {
            worker?.Stop(3000);
            worker = null;
        }

        [ResetStatics]
        static void StopAll()
        {
            LocalGameServices[] all;
            lock (running) { all = running.ToArray(); running.Clear(); }
            foreach (LocalGameServices s in all) s.Shutdown();
        }
    }
}
