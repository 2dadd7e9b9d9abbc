/*
 * Stores local leaderboard and achievement data in SQLite and answers ranked queries over it. Open
 * has to succeed first, because the query methods get their statements from Command, which throws
 * without a connection; after Dispose, Open may be called again. A reported score becomes one row
 * in scores and then competes for one row in bests per time span, all in one transaction. Page,
 * Count and Entry read only bests. Writers and readers meet through HallSpans.StartOf, which turns
 * a time into the span_start stored and later matched by equality, so both must go on using the
 * same function.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Zappolo.Standins
{
    /// <summary>
    /// The service's SQLite file: the players of this machine, every score with the moment it was reported,
    /// each player's best per board and span (kept with every report, so a page of a board is one index walk),
    /// achievement progress and the player to sign in without asking. Every statement takes its values as
    /// parameters. Used only from the service's worker thread.
    /// </summary>
    public sealed class ArcadeHallDatabase : IDisposable
    {
        public const string FileName = "hall.db";
        /// <summary>
        /// Written to user_version only while that still holds 0, as it does in a new file; a file
        /// already stamped with another number keeps it.
        /// </summary>
        const int SchemaVersion = 1;
        /// <summary>
        /// Key of the single device row that SetLastPlayer writes and LastPlayer reads.
        /// </summary>
        const string LastPlayerKey = "last_player";

        /// <summary>
        /// Open runs the whole list each time, so each statement must be harmless on an existing
        /// file. IF NOT EXISTS also means that editing a column here does not change a table
        /// already on disk. The columns of bests_ranked stand in the order that Page filters and
        /// sorts by, so a change to either has to be made in both. The integer primary keys pid and
        /// seq are assigned by SQLite on insert.
        /// </summary>
        static readonly string[] Schema =
        {
            "CREATE TABLE IF NOT EXISTS players (pid INTEGER PRIMARY KEY, id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL)",
            "CREATE TABLE IF NOT EXISTS scores (seq INTEGER PRIMARY KEY, board TEXT NOT NULL, pid INTEGER NOT NULL REFERENCES players(pid), score INTEGER NOT NULL, reported_at INTEGER NOT NULL)",
            "CREATE INDEX IF NOT EXISTS scores_by_player ON scores(pid, board, reported_at)",
            // Best per player, board and span (span 1 a day, 2 a week, 3 all time, from span_start).
            "CREATE TABLE IF NOT EXISTS bests (board TEXT NOT NULL, span INTEGER NOT NULL, span_start INTEGER NOT NULL, pid INTEGER NOT NULL, score INTEGER NOT NULL, reported_at INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY (board, span, span_start, pid)) WITHOUT ROWID",
            "CREATE INDEX IF NOT EXISTS bests_ranked ON bests(board, span, span_start, score DESC, reported_at, seq)",
            "CREATE TABLE IF NOT EXISTS achievements (pid INTEGER NOT NULL, id TEXT NOT NULL, progress REAL NOT NULL, steps INTEGER NOT NULL, updated_at INTEGER NOT NULL, PRIMARY KEY (pid, id)) WITHOUT ROWID",
            "CREATE TABLE IF NOT EXISTS device (key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID",
        };

        /// <summary>
        /// Each score is tried against the best of these spans in turn. The enum's integer value is
        /// what bests.span stores, so renumbering the enum would cut existing rows off from their
        /// boards.
        /// </summary>
        static readonly LeaderboardTimeSpan[] Spans = { LeaderboardTimeSpan.Daily, LeaderboardTimeSpan.Weekly, LeaderboardTimeSpan.AllTime };

        public readonly string path;
        /// <summary>
        /// Milliseconds, never negative; SQLite gets it as it is, the command timeout gets it in
        /// whole seconds.
        /// </summary>
        readonly int busyTimeoutMs;
        /// <summary>
        /// Null before a successful Open and after Dispose; a failed Open leaves it null too.
        /// </summary>
        SqliteConnection connection;

        /// <summary>
        /// Only keeps the values; the disk is not touched until Open.
        /// </summary>
        public ArcadeHallDatabase(string path, int busyTimeoutMs)
        {
            this.path = path ?? throw new ArgumentNullException(nameof(path));
            this.busyTimeoutMs = Math.Max(0, busyTimeoutMs);
        }

        public bool isOpen => connection != null;

        /// <summary>Opens the file (creating it and its tables when new) and checks it. Throws <see cref="SqliteException"/> when it is locked or damaged.</summary>
        public void Open()
        {
            if (connection != null) return;
            // The path needs a folder part: for a bare file name GetDirectoryName gives an empty
            // string, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            // DefaultTimeout counts whole seconds, so 2500 ms becomes 2 and 300 ms is raised to 1;
            // a 0 would mean waiting without limit.
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Close, so a damaged file could not be set aside cleanly.
                Pooling = false,
                DefaultTimeout = Math.Max(1, busyTimeoutMs / 1000),
            };
            // Held in a local until every step below has passed, so the field never shows a
            // half-prepared connection.
            var c = new SqliteConnection(builder.ToString());
            try
            {
                c.Open();
                Exec(c, "PRAGMA busy_timeout = " + busyTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // SQLite keeps this setting per connection and ignores a change inside a
                // transaction, so it is set at each open and before the schema transaction. It
                // makes a score for an unknown pid fail; bests and achievements declare no such
                // reference.
                Exec(c, "PRAGMA foreign_keys = ON");
                // A sound file answers with the single row "ok"; otherwise the rows describe
                // problems and the first one ends up in the exception. Code 11 is SQLite's own
                // code for a corrupt file, so IsDamage recognises this failure like one raised by
                // SQLite.
                string check = Scalar(c, "PRAGMA quick_check") as string;
                if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                    throw new SqliteException("integrity check failed: " + check, 11);
                // Tables, indexes and version number are committed together, so an interrupted
                // first start leaves no partly built schema.
                using (SqliteTransaction t = c.BeginTransaction())
                {
                    foreach (string sql in Schema) Exec(c, sql, t);
                    long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version", t));
                    if (version == 0) Exec(c, "PRAGMA user_version = " + SchemaVersion, t);
                    t.Commit();
                }
            }
            catch
            {
                // Without pooling, disposing releases the file, so the caller can move it once the
                // exception arrives. The rethrow keeps the error code that IsDamage and IsLock
                // look at.
                c.Dispose();
                throw;
            }
            connection = c;
        }

        public void Dispose()
        {
            connection?.Dispose();
            connection = null;
        }

        /// <summary>Whether an error means the file itself is not a sound database (as opposed to busy or unwritable).</summary>
        public static bool IsDamage(SqliteException e) => e.SqliteErrorCode == 11 || e.SqliteErrorCode == 26;

        /// <summary>Whether an error means another program holds the file.</summary>
        public static bool IsLock(SqliteException e) => e.SqliteErrorCode == 5 || e.SqliteErrorCode == 6;

        // ---- players ---------------------------------------------------------------------------------

        public List<HallPlayer> Players()
        {
            // Sorted by name_key, the form HallNames.Key gives a name, not by the name as
            // displayed.
            var list = new List<HallPlayer>();
            using SqliteCommand cmd = Command("SELECT pid, id, name FROM players ORDER BY name_key, pid");
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new HallPlayer(r.GetInt64(0), r.GetString(1), r.GetString(2)));
            return list;
        }

        /// <summary>
        /// Returns null when no row has the id. A null id is searched as an empty string, because a
        /// SqliteParameter without a value throws when the command runs.
        /// </summary>
        public HallPlayer Player(string id)
        {
            using SqliteCommand cmd = Command("SELECT pid, id, name FROM players WHERE id = $id");
            cmd.Parameters.AddWithValue("$id", id ?? "");
            using SqliteDataReader r = cmd.ExecuteReader();
            return r.Read() ? new HallPlayer(r.GetInt64(0), r.GetString(1), r.GetString(2)) : null;
        }

        /// <summary>Adds a player; null when the name is taken already (in any case).</summary>
        public HallPlayer AddPlayer(string name, long nowMs)
        {
            // The public id is "hall-" and the first 16 hex digits of a new GUID, 21 characters in
            // all. Only a clash on name_key is absorbed by the statement; a clash on id would
            // surface as a SqliteException.
            string id = "hall-" + Guid.NewGuid().ToString("N").Substring(0, 16);
            using SqliteCommand cmd = Command("INSERT INTO players (id, name, name_key, created_at) VALUES ($id, $name, $key, $at) ON CONFLICT(name_key) DO NOTHING RETURNING pid");
            cmd.Parameters.AddWithValue("$id", id);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$key", HallNames.Key(name));
            cmd.Parameters.AddWithValue("$at", nowMs);
            // When the name is taken, DO NOTHING inserts no row, RETURNING yields none and
            // ExecuteScalar gives null, which is passed on as the null result.
            object pid = cmd.ExecuteScalar();
            return pid == null || pid is DBNull ? null : new HallPlayer(Convert.ToInt64(pid), id, name);
        }

        /// <summary>The player signed in without the sheet at the next start; null forgets it.</summary>
        public void SetLastPlayer(string id)
        {
            using SqliteCommand cmd = id == null
                ? Command("DELETE FROM device WHERE key = $key")
                : Command("INSERT INTO device (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
            // Both statements address the same key, so at most one row exists: the first call
            // inserts it, later ones overwrite it, null deletes it. The id is not checked against
            // players here.
            cmd.Parameters.AddWithValue("$key", LastPlayerKey);
            if (id != null) cmd.Parameters.AddWithValue("$value", id);
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// The inner join drops a remembered id that no longer matches a player, so the caller gets
        /// null both then and when nothing was remembered.
        /// </summary>
        public HallPlayer LastPlayer()
        {
            using SqliteCommand cmd = Command("SELECT p.pid, p.id, p.name FROM device d JOIN players p ON p.id = d.value WHERE d.key = $key");
            cmd.Parameters.AddWithValue("$key", LastPlayerKey);
            using SqliteDataReader r = cmd.ExecuteReader();
            return r.Read() ? new HallPlayer(r.GetInt64(0), r.GetString(1), r.GetString(2)) : null;
        }

        // ---- scores ----------------------------------------------------------------------------------

        /// <summary>Records a score and, where it beats the player's best of a span (a tie keeps the earlier), makes it the best.</summary>
        public void AddScore(long pid, string board, long score, long atMs)
        {
            using SqliteTransaction t = connection.BeginTransaction();
            // The score and its bests stand or fall together: if a statement throws, the
            // transaction is disposed without a commit and rolls back.
            AddScore(pid, board, score, atMs, t);
            t.Commit();
        }

        /// <summary>Many scores in one transaction (a tool that fills a database), its two statements made once.</summary>
        public void AddScores(IReadOnlyList<(long pid, string board, long score, long atMs)> rows)
        {
            using SqliteTransaction t = connection.BeginTransaction();
            using ScoreStatements st = new ScoreStatements(this, t);
            // Rows are inserted in list order and seq follows it, which decides between equal
            // scores with the same time. One failing row undoes the whole list.
            foreach (var row in rows) st.Add(row.pid, row.board, row.score, row.atMs);
            t.Commit();
        }

        /// <summary>
        /// Works inside the caller's transaction and leaves the commit to it.
        /// </summary>
        void AddScore(long pid, string board, long score, long atMs, SqliteTransaction t)
        {
            using var st = new ScoreStatements(this, t);
            st.Add(pid, board, score, atMs);
        }

        /// <summary>The insert of a score and the update of the bests it may beat, with their parameters.</summary>
        sealed class ScoreStatements : IDisposable
        {
            readonly SqliteCommand insert, best;
            /// <summary>
            /// Each command owns its parameters, so the values both need exist twice; the names
            /// starting with b belong to the bests statement.
            /// </summary>
            readonly SqliteParameter board, pid, score, at, bBoard, bPid, bScore, bAt, bSeq, bSpan, bStart;

            public ScoreStatements(ArcadeHallDatabase db, SqliteTransaction t)
            {
                insert = db.Command("INSERT INTO scores (board, pid, score, reported_at) VALUES ($board, $pid, $score, $at) RETURNING seq", t);
                board = insert.Parameters.Add("$board", SqliteType.Text);
                pid = insert.Parameters.Add("$pid", SqliteType.Integer);
                score = insert.Parameters.Add("$score", SqliteType.Integer);
                at = insert.Parameters.Add("$at", SqliteType.Integer);
                // The WHERE decides whether an existing best gives way. With a best of 500
                // reported at time 1000, a 499 changes nothing, a 500 at 2000 changes nothing, a
                // 500 at 900 replaces it, and so does a 501 at any time.
                best = db.Command(
                    "INSERT INTO bests (board, span, span_start, pid, score, reported_at, seq) VALUES ($board, $span, $start, $pid, $score, $at, $seq) " +
                    "ON CONFLICT(board, span, span_start, pid) DO UPDATE SET score = excluded.score, reported_at = excluded.reported_at, seq = excluded.seq " +
                    "WHERE excluded.score > bests.score OR (excluded.score = bests.score AND excluded.reported_at < bests.reported_at)", t);
                bBoard = best.Parameters.Add("$board", SqliteType.Text);
                bSpan = best.Parameters.Add("$span", SqliteType.Integer);
                bStart = best.Parameters.Add("$start", SqliteType.Integer);
                bPid = best.Parameters.Add("$pid", SqliteType.Integer);
                bScore = best.Parameters.Add("$score", SqliteType.Integer);
                bAt = best.Parameters.Add("$at", SqliteType.Integer);
                bSeq = best.Parameters.Add("$seq", SqliteType.Integer);
            }

            public void Add(long p, string b, long s, long atMs)
            {
                board.Value = b; pid.Value = p; score.Value = s; at.Value = atMs;
                // The score row has to come first, since its seq is stored with the bests to break
                // ties.
                long seq = Convert.ToInt64(insert.ExecuteScalar());
                bBoard.Value = b; bPid.Value = p; bScore.Value = s; bAt.Value = atMs; bSeq.Value = seq;
                foreach (LeaderboardTimeSpan span in Spans)
                {
                    bSpan.Value = (int)span;
                    // The period comes from the time of the report, not from the current time, so
                    // a score with an older time competes in the period it belongs to.
                    bStart.Value = HallSpans.StartOf(span, atMs);
                    best.ExecuteNonQuery();
                }
            }

            public void Dispose()
            {
                insert.Dispose();
                best.Dispose();
            }
        }

        /// <summary>
        /// A page of a board in the span that holds <paramref name="nowMs"/>: the entries ranked
        /// <paramref name="fromRank"/> (1-based) on, at most <paramref name="count"/>, best first, the earlier of equal scores first.
        /// </summary>
        public List<HallScore> Page(string board, LeaderboardTimeSpan span, long nowMs, int fromRank, int count)
        {
            var list = new List<HallScore>(Math.Max(0, count));
            // This return must come before the query, because SQLite reads a negative LIMIT as no
            // limit at all.
            if (count <= 0) return list;
            using SqliteCommand cmd = Command(
                "SELECT p.id, p.name, b.score, b.reported_at FROM bests b JOIN players p ON p.pid = b.pid " +
                "WHERE b.board = $board AND b.span = $span AND b.span_start = $start " +
                "ORDER BY b.score DESC, b.reported_at, b.seq LIMIT $count OFFSET $offset");
            Bind(cmd, board, span, nowMs);
            cmd.Parameters.AddWithValue("$count", count);
            // Ranks start at 1 and offsets at 0: rank 11 skips 10 rows, and a rank of 0 or less is
            // treated as 1.
            cmd.Parameters.AddWithValue("$offset", Math.Max(0, fromRank - 1));
            using SqliteDataReader r = cmd.ExecuteReader();
            // Ranks are counted on from the first row, so equal scores still get different,
            // consecutive ranks: from rank 11 with a count of 3 they are 11, 12 and 13.
            int rank = Math.Max(1, fromRank);
            while (r.Read()) list.Add(new HallScore(board, r.GetString(0), r.GetString(1), r.GetInt64(2), HallSpans.FromMs(r.GetInt64(3)), rank++));
            return list;
        }

        /// <summary>How many players have an entry in the span.</summary>
        public long Count(string board, LeaderboardTimeSpan span, long nowMs)
        {
            using SqliteCommand cmd = Command("SELECT COUNT(*) FROM bests WHERE board = $board AND span = $span AND span_start = $start");
            // The primary key of bests allows one row per player in a period, so counting rows
            // counts players.
            Bind(cmd, board, span, nowMs);
            return Convert.ToInt64(cmd.ExecuteScalar());
        }

        /// <summary>The player's own entry in the span with its rank, or null when they have none.</summary>
        public HallScore Entry(string board, LeaderboardTimeSpan span, long nowMs, HallPlayer player)
        {
            if (player == null) return null;
            long score, at, seq;
            using (SqliteCommand cmd = Command("SELECT score, reported_at, seq FROM bests WHERE board = $board AND span = $span AND span_start = $start AND pid = $pid"))
            {
                Bind(cmd, board, span, nowMs);
                cmd.Parameters.AddWithValue("$pid", player.pid);
                using SqliteDataReader r = cmd.ExecuteReader();
                if (!r.Read()) return null;
                score = r.GetInt64(0); at = r.GetInt64(1); seq = r.GetInt64(2);
            }
            using SqliteCommand ahead = Command(
                "SELECT COUNT(*) FROM bests WHERE board = $board AND span = $span AND span_start = $start " +
                "AND (score > $score OR (score = $score AND (reported_at < $at OR (reported_at = $at AND seq < $seq))))");
            // The condition picks the rows that Page would list earlier, and must change together
            // with its ORDER BY. With scores 900, 700 at time 10 and 700 at time 20, the last has
            // two rows ahead and gets rank 3.
            Bind(ahead, board, span, nowMs);
            ahead.Parameters.AddWithValue("$score", score);
            ahead.Parameters.AddWithValue("$at", at);
            ahead.Parameters.AddWithValue("$seq", seq);
            // The count is capped while still a long, so the cast to int cannot overflow.
            int rank = (int)Math.Min(int.MaxValue, Convert.ToInt64(ahead.ExecuteScalar()) + 1);
            return new HallScore(board, player.id, player.userName, score, HallSpans.FromMs(at), rank);
        }

        /// <summary>Display names by id, in the order asked; null for an id nobody has.</summary>
        public string[] Names(string[] ids)
        {
            var names = new string[ids.Length];
            using SqliteCommand cmd = Command("SELECT name FROM players WHERE id = $id");
            SqliteParameter idP = cmd.Parameters.Add("$id", SqliteType.Text);
            for (int i = 0; i < ids.Length; i++)
            {
                // One command is reused with a new value per id. A null id is searched as an empty
                // string, and a repeated id is looked up again, so the result has the same length
                // and positions as the input.
                idP.Value = ids[i] ?? "";
                names[i] = cmd.ExecuteScalar() as string;
            }
            return names;
        }

        // ---- achievements ----------------------------------------------------------------------------

        /// <summary>Raises an achievement's progress (percent); progress never goes back.</summary>
        public void SetProgress(long pid, string id, double progress, long nowMs)
        {
            using SqliteCommand cmd = Command(
                "INSERT INTO achievements (pid, id, progress, steps, updated_at) VALUES ($pid, $id, $progress, 0, $at) " +
                "ON CONFLICT(pid, id) DO UPDATE SET progress = MAX(progress, excluded.progress), updated_at = excluded.updated_at");
            cmd.Parameters.AddWithValue("$pid", pid);
            cmd.Parameters.AddWithValue("$id", id);
            // Clamped to 0–100 before it is compared. With 60 stored, a report of 40 leaves 60 but
            // still moves updated_at; the steps of an existing row are untouched.
            cmd.Parameters.AddWithValue("$progress", Math.Clamp(progress, 0, 100));
            cmd.Parameters.AddWithValue("$at", nowMs);
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Steps add up, unlike progress, which keeps its highest value: 3 and then 4 give 7. The
        /// progress column is not worked out from them; a row first created here starts at 0
        /// percent.
        /// </summary>
        public void AddSteps(long pid, string id, int steps, long nowMs)
        {
            using SqliteCommand cmd = Command(
                "INSERT INTO achievements (pid, id, progress, steps, updated_at) VALUES ($pid, $id, 0, $steps, $at) " +
                "ON CONFLICT(pid, id) DO UPDATE SET steps = steps + excluded.steps, updated_at = excluded.updated_at");
            cmd.Parameters.AddWithValue("$pid", pid);
            cmd.Parameters.AddWithValue("$id", id);
            // A negative count is taken as 0, so the total cannot fall, though the row is still
            // created or its updated_at moved.
            cmd.Parameters.AddWithValue("$steps", Math.Max(0, steps));
            cmd.Parameters.AddWithValue("$at", nowMs);
            cmd.ExecuteNonQuery();
        }

        /// <summary>An achievement's (progress, steps) for a player; (0, 0) when never reported.</summary>
        public (double progress, long steps) Achievement(long pid, string id)
        {
            using SqliteCommand cmd = Command("SELECT progress, steps FROM achievements WHERE pid = $pid AND id = $id");
            cmd.Parameters.AddWithValue("$pid", pid);
            cmd.Parameters.AddWithValue("$id", id);
            using SqliteDataReader r = cmd.ExecuteReader();
            return r.Read() ? (r.GetDouble(0), r.GetInt64(1)) : (0, 0);
        }

        // ---- helpers ---------------------------------------------------------------------------------

        static void Bind(SqliteCommand cmd, string board, LeaderboardTimeSpan span, long nowMs)
        {
            // Fills the three parameters shared by the queries on bests; their SQL must use
            // exactly these names.
            cmd.Parameters.AddWithValue("$board", board);
            cmd.Parameters.AddWithValue("$span", (int)span);
            cmd.Parameters.AddWithValue("$start", HallSpans.StartOf(span, nowMs));
        }

        /// <summary>
        /// The caller disposes the command. While a transaction is open on the connection it must
        /// be passed in, because Microsoft.Data.Sqlite refuses to run a command that does not carry
        /// it.
        /// </summary>
        SqliteCommand Command(string sql, SqliteTransaction t = null)
        {
            if (connection == null) throw new InvalidOperationException("The database is not open");
            SqliteCommand cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = t;
            return cmd;
        }

        /// <summary>
        /// Takes the connection as an argument because Open uses it before the field is set, when
        /// Command would still throw.
        /// </summary>
        static void Exec(SqliteConnection c, string sql, SqliteTransaction t = null)
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = t;
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// Gives the first column of the first row, or null when there is no row; SQLite integers
        /// arrive as long.
        /// </summary>
        static object Scalar(SqliteConnection c, string sql, SqliteTransaction t = null)
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Transaction = t;
            return cmd.ExecuteScalar();
        }
    }
}
