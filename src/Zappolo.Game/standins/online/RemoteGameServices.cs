/*
 * Speaks to an HTTP game service for sign-in, scores, boards, player names and achievements,
 * keeping the main thread free of network waits. A call on the main thread copies what the request
 * needs into locals and posts a job to the worker; the job does the exchange and queues an answer,
 * which Tick delivers when the runner object calls it each frame. Accounts and sign-in state
 * belong to the main thread, the list of pending reports to the worker thread, and a volatile
 * count tells the first how many the second holds. Sign-in goes through Authenticate, then Resume
 * or AskName, and ends in Finish. A successful sign-in and the timer in Tick both start Flush,
 * which sends the waiting reports again.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Text.Json;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game services spoken to over the network: the maker's online service at the setting
    /// "servicesUrl". Every exchange runs on the client's own thread with a time-out over the whole of it,
    /// and every answer comes back on the main thread in a later frame. The player's token stays in the
    /// encrypted preferences. A score report is written to disk before it is sent and leaves the disk only
    /// once the service acknowledged it; offline or failing, it waits and is sent again later with the same
    /// idempotency key, so the service counts it once.
    /// </summary>
    public sealed class RemoteGameServices : IGameServicesPlugin, IHallBoardSource
    {
        public const string RunnerName = "Online Services";
        public const string TimeoutSetting = "servicesTimeoutSeconds";
        public const string RetrySetting = "servicesRetrySeconds";
        public const string FolderName = "online";
        public const string NameSetting = "servicesName";
        /// <summary>The board the service's view opens on when asked for every board (this game has one).</summary>
        public string defaultBoard = "Scores";

        readonly string baseUrl;
        readonly ISignInPrompt prompt;
        readonly OnlineAccounts accounts;
        readonly OnlineWorker worker;
        /// <summary>
        /// Belongs to the worker thread once the constructor has made it; the main thread goes by
        /// the count in waiting instead.
        /// </summary>
        readonly PendingReports pending;
        readonly float retrySeconds;
        readonly string serviceName;
        OnlineRunner runner;
        /// <summary>
        /// signingIn holds from Authenticate to Finish and turns a second sign-in away. flushing
        /// allows one Flush job at a time. prompted holds while the prompt has been asked and not
        /// yet told how the sign-in ended.
        /// </summary>
        bool signingIn, flushing, prompted;
        /// <summary>
        /// 0 means nobody is signed in, so a sign-in answer with the id 0 is refused as unreadable.
        /// </summary>
        long playerId;
        /// <summary>
        /// Copied into a local before a job is posted, so a sign-out or another player's sign-in
        /// does not change a request already queued.
        /// </summary>
        string playerName = "", token;
        /// <summary>
        /// Goes on adding up while nothing waits, so a report left over after a quiet spell is
        /// retried at the next Tick and not a full interval later.
        /// </summary>
        float sinceFlush;
        /// <summary>
        /// Set by jobs on the worker thread and read on the main thread; volatile lets the main
        /// thread see the new count without a lock.
        /// </summary>
        volatile int waiting;

        /// <summary>
        /// Reads the time-out and retry settings once, so a later change of either has no effect on
        /// this client. The prompt is required; without a data directory the reports go under the
        /// temporary folder.
        /// </summary>
        public RemoteGameServices(string baseUrl, string dataDirectory, ISignInPrompt prompt, HttpMessageHandler handler = null)
        {
            // The paths below begin with a slash, so the base must not end in one. The accounts
            // are filed under a hash of this address too: with the slash left on, the same service
            // would have a second set of players.
            this.baseUrl = baseUrl.TrimEnd('/');
            this.prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
            accounts = new OnlineAccounts(this.baseUrl);
            worker = new OnlineWorker(this.baseUrl, TimeSpan.FromSeconds(Seconds(TimeoutSetting, 8f)), handler);
            retrySeconds = Seconds(RetrySetting, 30f);
            serviceName = NameFromSettings();
            pending = new PendingReports(Path.Combine(dataDirectory ?? Path.GetTempPath(), FolderName));
            // The first job posted. Jobs run in order, so the file is read before any other job
            // adds, sends or removes a report.
            worker.Post(() =>
            {
                string problem = pending.Load();
                waiting = pending.all.Count;
                if (problem != null) worker.Answer(() => Log.Error("[Online] " + problem));
            });
        }

        /// <summary>The service's name as the game's labels and its sheets show it: the setting "servicesName", else the embedded service's.</summary>
        public string ServiceName => serviceName;

        /// <summary>
        /// Static, so the sign-in prompt can be given the name before a client exists. A remote
        /// setting that is present wins even when empty, and then the embedded service's name is
        /// used, not the local setting. 24 characters pass, 25 do not.
        /// </summary>
        public static string NameFromSettings()
        {
            string v = (RemoteSettings.HasKey(NameSetting) ? RemoteSettings.GetString(NameSetting, "") : GameSettings.GetString(NameSetting, "")) ?? "";
            v = v.Trim();
            // A label's name: short and printable, else the embedded service's own.
            if (v.Length == 0 || v.Length > 24) return LocalGameServices.Name;
            foreach (char c in v) if (char.IsControl(c)) return LocalGameServices.Name;
            return v;
        }
        public bool DebugLogEnabled { get; set; }
        public bool IsAuthenticated => playerId != 0;
        public string LocalUserId => playerId == 0 ? "" : playerId.ToString(CultureInfo.InvariantCulture);
        public string LocalUserName => playerId == 0 ? "" : playerName;
        /// <summary>Reports on disk waiting for the service's acknowledgement.</summary>
        public int waitingReports => waiting;
        /// <summary>Exchanges and answers still on their way (tests wait for 0).</summary>
        public int inFlight => worker.inFlight;

        /// <summary>
        /// Empty because the constructor has already started the worker and queued the loading of
        /// the reports.
        /// </summary>
        public void InitializeInstance() { }

        public void Activate() => EnsureRunner();

        /// <summary>Main thread, once a frame: answers, then a retry of the waiting reports every so often.</summary>
        internal void Tick(float seconds)
        {
            // Delivered first, so the answer of a finished Flush has cleared its flag before a new
            // one is considered.
            worker.Deliver();
            sinceFlush += seconds;
            if (sinceFlush >= retrySeconds && waiting > 0)
            {
                sinceFlush = 0;
                Flush();
            }
        }

        /// <summary>
        /// Compares first, so the end of an older runner does not clear the field of its successor.
        /// After this the next EnsureRunner makes a new object.
        /// </summary>
        internal void RunnerGone(OnlineRunner r)
        {
            if (runner == r) runner = null;
        }

        /// <summary>
        /// Answers are delivered from the runner's Update, so without a runner they would stay in
        /// the queue and no callback would come. Calls that expect an answer therefore come through
        /// here first.
        /// </summary>
        void EnsureRunner()
        {
            if (runner) return;
            var go = new GameObject(RunnerName);
            EngineObject.DontDestroyOnLoad(go);
            runner = go.AddComponent<OnlineRunner>();
            runner.service = this;
        }

        /// <summary>Calls back in a later frame, on the main thread, as every answer comes.</summary>
        void Later(Action a)
        {
            EnsureRunner();
            worker.Answer(a);
        }

        // ---- Sign-in -------------------------------------------------------------------------------

        public void Authenticate(Action<bool> callback)
        {
            EnsureRunner();
            if (IsAuthenticated) { Later(() => callback?.Invoke(true)); return; }
            // One sign-in at a time: the second caller hears false in a later frame while the
            // first goes on undisturbed.
            if (signingIn) { Later(() => callback?.Invoke(false)); return; }
            signingIn = true;
            // A sign-out sets last to 0, so the player is then asked for a name although their
            // token is still kept. Otherwise a last player with a token is resumed without a
            // prompt.
            long last = accounts.last;
            string lastToken = last != 0 ? accounts.Token(last) : null;
            if (lastToken != null) Resume(last, lastToken, callback);
            else AskName(null, callback);
        }

        /// <summary>The player who signed in last signs in again without being asked, when the service still knows their token.</summary>
        void Resume(long id, string t, Action<bool> callback)
        {
            // Three ways out: a 2xx answer signs the player in, a transient failure signs them in
            // under the stored name, and any other status, such as 401, gives up the token and
            // asks for a name.
            worker.Post(() =>
            {
                OnlineAnswer a = worker.Exchange(HttpMethod.Get, "/games/me", null, t);
                worker.Answer(() =>
                {
                    // The name from the service wins; the stored one is used when the answer
                    // carries none.
                    if (a.ok) { SignedIn(id, Str(a.body, "name", accounts.Name(id)), t, callback); return; }
                    if (a.transient)
                    {
                        // Offline: play on as the same player; the reports wait for the service.
                        Log.Warning("[Online] The service could not be reached (" + a.error + "); signed in as " + accounts.Name(id) + " until it answers");
                        SignedIn(id, accounts.Name(id), t, callback);
                        return;
                    }
                    Log.Warning("[Online] The service no longer knows this machine's token for " + accounts.Name(id) + " (" + a.error + ")");
                    // Goes before AskName, whose list of known players leaves out those without a
                    // token. The stored name stays, and the message below reads it.
                    accounts.ForgetToken(id);
                    accounts.last = 0;
                    AskName(NotKnown(accounts.Name(id)), callback);
                });
            });
        }

        static string NotKnown(string name) => "The service no longer knows \u201c" + name + "\u201d from this machine: OK takes the name again";

        /// <summary>The players who can sign in again on this machine (a token kept here), by name.</summary>
        List<HallPlayer> KnownPlayers()
        {
            var list = new List<HallPlayer>();
            foreach (long id in accounts.Ids())
                if (accounts.Token(id) != null) list.Add(new HallPlayer(id, id.ToString(CultureInfo.InvariantCulture), accounts.Name(id)));
            // Sorted by the trimmed, upper-cased key that FindByName compares, ordinally, so the
            // order depends neither on case nor on the machine's language.
            list.Sort((x, y) => string.CompareOrdinal(OnlineAccounts.Key(x.userName), OnlineAccounts.Key(y.userName)));
            return list;
        }

        /// <summary>
        /// Asks for a name and posts the sign-in with it. SignInAnswered comes back here with a
        /// problem text after a refusal or a failure, so the two take turns until a sign-in
        /// succeeds, its answer cannot be read, or the player cancels. signingIn stays true all the
        /// while.
        /// </summary>
        void AskName(string problem, Action<bool> callback)
        {
            prompted = true;
            prompt.Ask(KnownPlayers(), problem, name =>
            {
                if (name == null) { Finish(callback, false); return; }
                // A name kept on this machine goes out with its token, and case and outer blanks
                // do not matter: " anna " finds "Anna". Another name goes out without one, and the
                // answer must then bring a token.
                long known = accounts.FindByName(name);
                string t = known != 0 ? accounts.Token(known) : null;
                string body = OnlineBody.SignIn(name);
                worker.Post(() =>
                {
                    OnlineAnswer a = worker.Exchange(HttpMethod.Post, "/games/signin", body, t);
                    worker.Answer(() => SignInAnswered(a, name, known, t, callback));
                });
            });
        }

        /// <summary>
        /// Ends the sign-in when the answer is a success, readable or not; any other answer picks a
        /// problem text and asks for a name again.
        /// </summary>
        void SignInAnswered(OnlineAnswer a, string askedName, long known, string sentToken, Action<bool> callback)
        {
            if (a.ok)
            {
                long id = Long(a.body, "playerId");
                string name = Str(a.body, "name", "");
                string t = Str(a.body, "token", null) ?? sentToken;
                // Unreadable means no player id, no token from either side, or a new token that
                // Save does not accept. The order matters: Save runs last, and just for a player
                // who sent no token, so nothing is stored under the id 0.
                if (id == 0 || t == null || (sentToken == null && !accounts.Save(id, name, t)))
                {
                    Log.Error("[Online] The service's sign-in answer could not be read");
                    Finish(callback, false);
                    return;
                }
                // Save has already stored the name of a new player; for a known one this replaces
                // it with the service's current spelling.
                if (sentToken != null) accounts.Remember(id, name);
                if (prompted)
                {
                    // Cleared before the prompt is told, so that Finish, which both ways out below
                    // reach, does not tell it a second time.
                    prompted = false;
                    if (!prompt.Finished(true))
                    {
                        // Cancelled while the answer was on its way: the player is kept on this machine but not signed in.
                        Log.Info("[Online] Sign-in cancelled");
                        Finish(callback, false);
                        return;
                    }
                }
                SignedIn(id, name, t, callback);
                return;
            }
            string problem;
            // A 401 means a forgotten token when one was sent. Without a token it is handled as a
            // refusal in the last branch.
            if (a.status == 401 && sentToken != null)
            {
                // The service forgot this machine's token (a new database): the name can be taken again.
                Log.Warning("[Online] The service no longer knows this machine's token for " + askedName + " (" + a.error + ")");
                // With the token gone FindByName passes this player over, so the same name given
                // again is sent as a new one.
                accounts.ForgetToken(known);
                problem = NotKnown(askedName);
            }
            else if (a.transient)
            {
                Log.Warning("[Online] Sign-in failed: " + a.error);
                // A rate limit counts as transient too, but there the service did answer, so it
                // gets a text of its own.
                problem = a.status == 429 ? "The service is busy: try again in a minute" : "The service did not answer: try again, or Cancel";
            }
            else
            {
                // A name the service would not take (taken, or against its rules): it says why.
                Log.Info("[Online] The service refused the name " + askedName + ": " + a.error);
                // Empty when the body is not JSON with a text "detail"; a 404 with a web page for
                // its body then reads "The service refused the sign-in (404)".
                string detail = OnlineWorker.ProblemOf(a);
                problem = detail.Length > 0 ? detail : "The service refused the sign-in (" + a.status + ")";
            }
            // The player picks another name or tries again; Cancel gives up.
            AskName(problem, callback);
        }

        /// <summary>
        /// Sets the player, name and token before Finish, so the callback already finds
        /// IsAuthenticated true. Flush comes last and sends reports left from earlier failures or
        /// an earlier run.
        /// </summary>
        void SignedIn(long id, string name, string t, Action<bool> callback)
        {
            playerId = id;
            playerName = name;
            token = t;
            accounts.last = id;
            Log.Info("[Online] Signed in as " + name);
            Finish(callback, true);
            Flush();
        }

        /// <summary>
        /// Every sign-in ends here. The flags are cleared before the callback runs, so the callback
        /// may call Authenticate again at once. A resumed sign-in never showed the prompt, and then
        /// it is not told.
        /// </summary>
        void Finish(Action<bool> callback, bool ok)
        {
            signingIn = false;
            if (prompted)
            {
                prompted = false;
                prompt.Finished(ok);
            }
            callback?.Invoke(ok);
        }

        public void SignOut()
        {
            if (!IsAuthenticated) return;
            Log.Info("[Online] Signed out " + playerName);
            // The token stays: the player signs in again by picking the same name on this machine.
            playerId = 0;
            playerName = "";
            token = null;
            // Otherwise the next Authenticate would resume the same player without asking.
            accounts.last = 0;
        }

        // ---- Scores ---------------------------------------------------------------------------------

        public void ReportScore(long score, string boardId, Action<bool> callback)
        {
            if (!IsAuthenticated || string.IsNullOrEmpty(boardId)) { Later(() => callback?.Invoke(false)); return; }
            EnsureRunner();
            // The key is made once per report and saved with it, so each resend carries the same
            // one.
            var r = new PendingReport { player = playerId, board = boardId, score = score, key = Guid.NewGuid().ToString("N") };
            string t = token;
            worker.Post(() =>
            {
                bool kept;
                try { kept = pending.Add(r); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    // Not on disk: it is sent once now, and not again if that fails.
                    worker.Answer(() => Log.Error("[Online] The score report could not be kept on disk (" + e.Message + ")"));
                    kept = true;
                }
                // False when the list already holds its 1000 reports: the new one is dropped, and
                // the older ones keep their places.
                if (!kept)
                {
                    worker.Answer(() => { Log.Error("[Online] Too many score reports wait for the service; this one is dropped"); callback?.Invoke(false); });
                    return;
                }
                // Counted before sending, so the report shows as waiting during the exchange.
                // Should Tick queue a Flush meanwhile, that job runs after this one and sees the
                // list as Send left it.
                waiting = pending.all.Count;
                OnlineAnswer a = Send(r, t);
                worker.Answer(() =>
                {
                    if (a.ok) { callback?.Invoke(true); return; }
                    if (a.transient) Log.Warning("[Online] The score " + score + " waits on disk and is sent later (" + a.error + ")");
                    else Log.Error("[Online] The service refused the score " + score + ": " + a.error);
                    // False means not acknowledged now. After a transient failure the report may
                    // still be counted later, and this callback is not called again for it.
                    callback?.Invoke(false);
                });
            });
        }

        /// <summary>Sends one waiting report; acknowledged or refused for good, it leaves the disk. Worker thread.</summary>
        OnlineAnswer Send(PendingReport r, string t)
        {
            // By status: 200 removes the report, 400 removes it as refused, and 429, 503 or no
            // answer at all leave it for the next Flush.
            string body = OnlineBody.Score(r.board, r.score, r.key);
            OnlineAnswer a = worker.Exchange(HttpMethod.Post, "/games/scores", body, t);
            if (a.ok || !a.transient)
            {
                try { pending.Remove(r); }
                // Left on disk, it goes again at the next chance; its key keeps it from counting twice.
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
            }
            // Counted again even when the removal could not be written, so Tick goes by what the
            // list holds now.
            waiting = pending.all.Count;
            return a;
        }

        /// <summary>Sends the waiting reports, oldest first, stopping at the first that still finds no service. Main thread.</summary>
        void Flush()
        {
            // Without the flag, each retry interval could queue another pass behind one that is
            // still waiting out its time-out.
            if (flushing || waiting == 0) return;
            flushing = true;
            // Taken here because the accounts are for the main thread; the job works on this copy.
            // It holds every player with a token on this machine, so reports go out for them
            // whoever is signed in.
            Dictionary<long, string> tokens = accounts.Tokens();
            worker.Post(() =>
            {
                int sent = 0;
                var problems = new List<string>();
                try
                {
                    // Walks a copy, because Send and Remove take reports out of the list, and
                    // changing a list during its own foreach throws.
                    foreach (PendingReport r in new List<PendingReport>(pending.all))
                    {
                        if (!tokens.TryGetValue(r.player, out string t))
                        {
                            // A report is sent with its own player's token, and without one it
                            // could not be credited to them.
                            pending.Remove(r);
                            problems.Add("a report of player " + r.player + " has no token on this machine and is dropped");
                            continue;
                        }
                        // Of three reports where the second gets a 503, the first is sent and the
                        // other two stay. Stopping there saves waiting out a time-out for each. A
                        // refusal does not stop the loop.
                        OnlineAnswer a = Send(r, t);
                        if (a.ok) sent++;
                        else if (a.transient) break;
                        else problems.Add("the service refused a waiting score " + r.score + ": " + a.error);
                    }
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { problems.Add("the waiting reports could not be written (" + e.Message + ")"); }
                // Covers the reports dropped for want of a token, which do not pass through Send
                // and its count.
                waiting = pending.all.Count;
                worker.Answer(() =>
                {
                    // Cleared on the main thread, where Flush tests it, so the flag needs no lock.
                    flushing = false;
                    if (sent > 0) Log.Info("[Online] Sent " + sent + " waiting score report(s)");
                    foreach (string p in problems) Log.Error("[Online] " + p);
                });
            });
        }

        /// <summary>
        /// Reads from row 1 whatever start and collection say; LoadLeaderboard takes the first row
        /// as an argument.
        /// </summary>
        public void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan span, Action<LeaderboardScoreData> callback) =>
            LoadLeaderboard(boardId, span, 1, rowCount, callback);

        /// <summary>
        /// Brings the range into bounds: from 0 becomes 1, and a count of 500 becomes 100. It works
        /// signed out as well, when the request carries no token.
        /// </summary>
        public void LoadLeaderboard(string boardId, LeaderboardTimeSpan span, int from, int count, Action<LeaderboardScoreData> callback)
        {
            EnsureRunner();
            string path = "/games/boards/" + Uri.EscapeDataString(boardId ?? "") + "?span=" + SpanName(span)
                + "&from=" + Math.Max(1, from).ToString(CultureInfo.InvariantCulture) + "&count=" + Math.Clamp(count, 1, 100).ToString(CultureInfo.InvariantCulture);
            string t = token;
            worker.Post(() =>
            {
                OnlineAnswer a = worker.Exchange(HttpMethod.Get, path, null, t);
                LeaderboardScoreData data = a.ok ? ReadBoard(boardId, a.body) : null;
                // The callback gets an object even on failure, with Valid false and a reason. The
                // error is null when the service answered well but the body could not be read,
                // hence the second text.
                data ??= new LeaderboardScoreData { Id = boardId ?? "", Valid = false, Error = a.error ?? "the board could not be read" };
                worker.Answer(() => callback?.Invoke(data));
            });
        }

        /// <summary>
        /// Any span other than daily or weekly is asked for as all time.
        /// </summary>
        static string SpanName(LeaderboardTimeSpan span) => span == LeaderboardTimeSpan.Daily ? "daily" : span == LeaderboardTimeSpan.Weekly ? "weekly" : "alltime";

        /// <summary>
        /// All or nothing: one entry with a missing or wrongly typed field makes the whole board
        /// unreadable, and null tells the caller so. "player" must be present, but may be null when
        /// there is no score of the player's own.
        /// </summary>
        static LeaderboardScoreData ReadBoard(string boardId, string body)
        {
            try
            {
                using JsonDocument d = JsonDocument.Parse(body);
                JsonElement root = d.RootElement;
                var scores = new List<IScore>();
                foreach (JsonElement e in root.GetProperty("entries").EnumerateArray()) scores.Add(Entry(boardId, e));
                JsonElement p = root.GetProperty("player");
                return new LeaderboardScoreData
                {
                    Id = boardId,
                    Valid = true,
                    Scores = scores.ToArray(),
                    ApproximateCount = root.GetProperty("count").GetInt64(),
                    PlayerScore = p.ValueKind == JsonValueKind.Object ? Entry(boardId, p) : null,
                };
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is KeyNotFoundException || e is FormatException)
            {
                return null;
            }
        }

        /// <summary>
        /// Throws on a missing field, which ReadBoard catches. Dates come out in UTC: 12:00 with
        /// the offset +02:00 becomes 10:00, and a time without an offset is taken as UTC already.
        /// </summary>
        static RemoteScore Entry(string boardId, JsonElement e) => new RemoteScore
        {
            leaderboardID = boardId,
            rank = e.GetProperty("rank").GetInt32(),
            userID = e.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture),
            userName = e.GetProperty("name").GetString(),
            value = e.GetProperty("score").GetInt64(),
            date = DateTime.Parse(e.GetProperty("date").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        };

        /// <summary>
        /// Answers one profile per id asked for, in the same order, with "?" for a name not found.
        /// The ids "7", "x", "7" send one request for 7 and give three profiles, the middle one
        /// named "?".
        /// </summary>
        public void LoadUsers(string[] userIds, Action<IUserProfile[]> callback)
        {
            EnsureRunner();
            string[] ids = userIds ?? Array.Empty<string>();
            var numeric = new List<string>();
            // Digits alone pass, without sign or blanks, so the ids can be joined into the query
            // unescaped.
            foreach (string id in ids) if (long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _) && !numeric.Contains(id)) numeric.Add(id);
            worker.Post(() =>
            {
                var names = new Dictionary<string, string>();
                // With no usable id there is no exchange, and the callback still gets its
                // profiles.
                if (numeric.Count > 0)
                {
                    OnlineAnswer a = worker.Exchange(HttpMethod.Get, "/games/players?ids=" + string.Join(",", numeric), null, null);
                    if (a.ok)
                    {
                        try
                        {
                            using JsonDocument d = JsonDocument.Parse(a.body);
                            foreach (JsonElement e in d.RootElement.EnumerateArray())
                                names[e.GetProperty("id").GetInt64().ToString(CultureInfo.InvariantCulture)] = e.GetProperty("name").GetString();
                        }
                        catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is KeyNotFoundException) { }
                    }
                }
                var profiles = new IUserProfile[ids.Length];
                for (int i = 0; i < ids.Length; i++) profiles[i] = new RemoteProfile(ids[i], names.TryGetValue(ids[i] ?? "", out string n) ? n : "?");
                worker.Answer(() => callback?.Invoke(profiles));
            });
        }

        // ---- Achievements ---------------------------------------------------------------------------

        public void ReportProgress(string achievementId, double progress, Action<bool> callback) =>
            Achievement(OnlineBody.Progress(achievementId, Math.Clamp(progress, 0, 100)), callback);

        /// <summary>
        /// A negative count is sent as 0, so a call cannot ask the service to take steps back.
        /// </summary>
        public void IncrementAchievement(string achievementId, int steps, Action<bool> callback) =>
            Achievement(OnlineBody.Steps(achievementId, Math.Max(0, steps)), callback);

        /// <summary>
        /// Unlike a score, an achievement is not kept on disk: a failed one is logged, the callback
        /// hears false, and sending it again is up to the caller.
        /// </summary>
        void Achievement(string body, Action<bool> callback)
        {
            if (!IsAuthenticated) { Later(() => callback?.Invoke(false)); return; }
            EnsureRunner();
            string t = token;
            worker.Post(() =>
            {
                OnlineAnswer a = worker.Exchange(HttpMethod.Post, "/games/achievements", body, t);
                worker.Answer(() =>
                {
                    if (!a.ok) Log.Warning("[Online] An achievement was not recorded: " + a.error);
                    callback?.Invoke(a.ok);
                });
            });
        }

        /// <summary>The service's own board view, its pages read from the service.</summary>
        public void ShowLeaderboardUI(string boardId)
        {
            EnsureRunner();
            HallBoardViewBuilder.Open(this, string.IsNullOrEmpty(boardId) ? defaultBoard : boardId);
        }

        public void ShowAchievementsUI() => Log.Info("[Online] This game has no achievements to show");

        /// <summary>
        /// Takes a number above 0 and up to 600, with a point for the decimals: "2.5" gives 2.5,
        /// while "0", "601", "abc" and an unset setting give the fallback.
        /// </summary>
        static float Seconds(string setting, float fallback)
        {
            string v = GameSettings.GetString(setting, "");
            return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 600 ? s : fallback;
        }

        /// <summary>
        /// Gives the fallback for a body that is not JSON and for a property that is missing or not
        /// a string.
        /// </summary>
        static string Str(string body, string name, string fallback)
        {
            try
            {
                using JsonDocument d = JsonDocument.Parse(body);
                return d.RootElement.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : fallback;
            }
            catch (JsonException) { return fallback; }
        }

        /// <summary>
        /// 0 stands for a missing property, one that is not a whole number, or an unreadable body;
        /// the sign-in takes it as no player id.
        /// </summary>
        static long Long(string body, string name)
        {
            try
            {
                using JsonDocument d = JsonDocument.Parse(body);
                return d.RootElement.TryGetProperty(name, out JsonElement v) && v.TryGetInt64(out long n) ? n : 0;
            }
            catch (Exception e) when (e is JsonException || e is InvalidOperationException) { return 0; }
        }

        /// <summary>Stops the client's thread (tests; the program's end takes it anyway).</summary>
        public void Shutdown() => worker.Dispose();
    }
}
