/*
 * Stores players, score reports, achievements and analytics events in SQL tables through
 * connections opened by a StoreDialect. MigrateAsync has to run first, since the other methods
 * expect its tables. Each operation opens its own connection; those that write first pass through
 * Write, which queues them on a semaphore when the dialect asks for it. ReportScoreAsync keeps the
 * raw report and the per-span rows of the best table in one transaction, and LoadBoardAsync ranks
 * from that table alone. Retried reports and events are recognised by unique keys in the database
 * rather than by a lookup beforehand.
 */
using System;
using System.Collections.Generic;
using System.Data.Common;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Server
{
    /// <summary>
    /// The one store over both databases: the same tables and the same statements, every value passed
    /// as a parameter. Only the connection and two column types come from the dialect.
    /// </summary>
    public sealed class SqlServiceStore : IServiceStore
    {
        readonly StoreDialect dialect;
        // SQLite lets one writer in at a time; letting writers queue here rather than spin on the file's lock
        // keeps the wait fair and short.
        readonly SemaphoreSlim writeGate;

        public SqlServiceStore(StoreDialect dialect)
        {
            this.dialect = dialect ?? throw new ArgumentNullException(nameof(dialect));
            // One permit, so one writer at a time within this store. The gate is null when the
            // dialect doesn't ask for it, which Write and Dispose both allow for.
            writeGate = dialect.SerializeWrites ? new SemaphoreSlim(1, 1) : null;
        }

        public string Kind => dialect.Kind;

        /// <summary>The schema, one entry per version; a server brings a database up to the last one at start.</summary>
        string[] Migrations() => new[]
        {
            "CREATE TABLE players (id " + dialect.IdColumn + ", name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, " +
            "token_hash " + dialect.BlobType + " NOT NULL UNIQUE, created_at BIGINT NOT NULL);" +
            "CREATE TABLE scores (id " + dialect.IdColumn + ", player_id BIGINT NOT NULL REFERENCES players(id), board TEXT NOT NULL, " +
            "score BIGINT NOT NULL, idem_key TEXT NOT NULL, reported_at BIGINT NOT NULL, UNIQUE (player_id, idem_key));" +
            "CREATE INDEX scores_board_time ON scores (board, reported_at);" +
            "CREATE TABLE achievements (player_id BIGINT NOT NULL REFERENCES players(id), achievement_id TEXT NOT NULL, " +
            "progress DOUBLE PRECISION NOT NULL, steps BIGINT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, achievement_id));" +
            "CREATE TABLE events (id TEXT NOT NULL PRIMARY KEY, name TEXT NOT NULL, body TEXT NOT NULL, received_at BIGINT NOT NULL);",
            // A player's best in a span is read through this index.
            "CREATE INDEX scores_board_player ON scores (board, player_id, score, reported_at);",
            // Each player's best per board and span (1 a UTC day, 2 a week from Monday, 3 all time, by the span's first
            // moment), kept as reports arrive, so a board is read through an index however many reports there are.
            "CREATE TABLE best (board TEXT NOT NULL, span INTEGER NOT NULL, span_start BIGINT NOT NULL, player_id BIGINT NOT NULL REFERENCES players(id), " +
            "score BIGINT NOT NULL, reported_at BIGINT NOT NULL, PRIMARY KEY (board, span, span_start, player_id));" +
            "CREATE INDEX best_rank ON best (board, span, span_start, score DESC, reported_at, player_id);" +
            BackfillBest(1, "reported_at - reported_at % 86400000") +
            BackfillBest(2, "(reported_at / 86400000 - (reported_at / 86400000 + 3) % 7) * 86400000") +
            BackfillBest(3, "0"),
        };

        // Reports stored before the best table existed, folded into it: the highest score, of equal ones the earliest.
        static string BackfillBest(int span, string start) =>
            "INSERT INTO best (board, span, span_start, player_id, score, reported_at) " +
            "SELECT board, " + span + ", ss, player_id, score, reported_at FROM (SELECT board, player_id, score, reported_at, " + start + " AS ss, " +
            "ROW_NUMBER() OVER (PARTITION BY board, " + start + ", player_id ORDER BY score DESC, reported_at ASC, id ASC) AS rn FROM scores) ranked WHERE rn = 1;";

        /// <summary>
        /// int.MaxValue is past the last version, so the whole list of migrations applies.
        /// </summary>
        public Task MigrateAsync(CancellationToken ct) => MigrateAsync(int.MaxValue, ct);

        /// <summary>Brings the schema up to <paramref name="upTo"/> versions (tests build an older database with it).</summary>
        internal async Task MigrateAsync(int upTo, CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbTransaction tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
            // Comes before the version is read, so that the reading and the steps chosen from it
            // both happen after the lock.
            await dialect.LockForMigrationAsync(c, tx, ct).ConfigureAwait(false);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct).ConfigureAwait(false);
            object v = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
            // MAX over an empty table yields one NULL row, which arrives as DBNull; a new database
            // therefore counts as version 0.
            int version = v == null || v is DBNull ? 0 : Convert.ToInt32(v);
            // The position in this array is the version, so new steps go at the end and applied
            // ones stay as they are. The third step's week start relies on day 0 (1 January 1970)
            // being a Thursday: day 10 gives (10 + 3) % 7 = 6 and so day 4, a Monday, while day 4
            // itself gives 0 and stays.
            string[] all = Migrations();
            string[] steps = upTo >= all.Length ? all : all[..upTo];
            // Compared with the full list, not with the part cut off by upTo, so only a schema
            // this code doesn't know is refused. The throw leaves the transaction uncommitted.
            if (version > all.Length)
                throw new InvalidOperationException("The database's schema (version " + version + ") is newer than this server's (" + all.Length + ")");
            // A database at version 1 starts with steps[1], the second entry. At or above the
            // wanted version the loop doesn't run.
            for (int i = version; i < steps.Length; i++)
            {
                // Statements are cut at each semicolon without any parsing, so a migration must
                // not hold one inside a literal or a trigger body.
                foreach (string statement in steps[i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await Exec(c, tx, statement, ct).ConfigureAwait(false);
            }
            if (steps.Length > version)
            {
                // The old row is removed first, which keeps the table at a single row holding the
                // version reached.
                await Exec(c, tx, "DELETE FROM schema_version", ct).ConfigureAwait(false);
                using DbCommand cmd = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
                Add(cmd, "v", steps.Length);
                await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            // Schema changes and version number commit together. If a step fails, the rollback
            // takes back the earlier steps too, and the next start begins from the old version.
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }

        public async Task<PlayerRecord> CreatePlayerAsync(string name, string nameKey, byte[] tokenHash, long nowMs, CancellationToken ct)
        {
            // Declared before the connection and so disposed after it: the next writer gets in
            // only once this connection is closed.
            using var _ = await Write(ct).ConfigureAwait(false);
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null,
                "INSERT INTO players (name, name_key, token_hash, created_at) VALUES (@name, @key, @hash, @now) " +
                "ON CONFLICT (name_key) DO NOTHING RETURNING id");
            Add(cmd, "name", name);
            Add(cmd, "key", nameKey);
            Add(cmd, "hash", tokenHash);
            Add(cmd, "now", nowMs);
            // One statement both tests the name and takes it, so two requests for the same name
            // can't both succeed. On a conflict no row is inserted, RETURNING yields none and the
            // scalar is null. Only name_key is covered: a repeated token hash breaks its own
            // UNIQUE constraint and surfaces as a database exception.
            object id = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
            return id == null || id is DBNull ? null : new PlayerRecord(Convert.ToInt64(id), name);
        }

        public async Task<PlayerRecord> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null, "SELECT id, name FROM players WHERE token_hash = @hash");
            Add(cmd, "hash", tokenHash);
            using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            // token_hash is UNIQUE, so there is at most one row to read.
            return await r.ReadAsync(ct).ConfigureAwait(false) ? new PlayerRecord(r.GetInt64(0), r.GetString(1)) : null;
        }

        public async Task<IReadOnlyList<PlayerRecord>> LoadPlayersAsync(IReadOnlyList<long> ids, CancellationToken ct)
        {
            var list = new List<PlayerRecord>();
            // An empty list would produce "IN ()", which PostgreSQL rejects.
            if (ids.Count == 0) return list;
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            var sql = new StringBuilder("SELECT id, name FROM players WHERE id IN (");
            for (int i = 0; i < ids.Count; i++) sql.Append(i == 0 ? "@p0" : ", @p" + i);
            sql.Append(')');
            using DbCommand cmd = Command(c, null, sql.ToString());
            for (int i = 0; i < ids.Count; i++) Add(cmd, "p" + i, ids[i]);
            using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false)) list.Add(new PlayerRecord(r.GetInt64(0), r.GetString(1)));
            return list;
        }

        public async Task<ReportOutcome> ReportScoreAsync(long playerId, string board, long score, string key, long nowMs, CancellationToken ct)
        {
            using (await Write(ct).ConfigureAwait(false))
            using (DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false))
            using (DbTransaction tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false))
            {
                // The UNIQUE (player_id, idem_key) constraint decides whether the report is new,
                // so a client may resend it with the same key after a lost answer.
                using (DbCommand cmd = Command(c, tx,
                    "INSERT INTO scores (player_id, board, score, idem_key, reported_at) VALUES (@p, @b, @s, @k, @t) " +
                    "ON CONFLICT (player_id, idem_key) DO NOTHING RETURNING id"))
                {
                    Add(cmd, "p", playerId);
                    Add(cmd, "b", board);
                    Add(cmd, "s", score);
                    Add(cmd, "k", key);
                    Add(cmd, "t", nowMs);
                    object id = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
                    // No id came back, so the player has used this key before, and the stored
                    // report is compared with the new one. After 500 on "Scores", the same key
                    // with 500 on "Scores" is a Duplicate; with 600, or on "Daily", it is a
                    // KeyConflict. The time isn't compared, since a retry arrives later. Returning
                    // here skips the commit, and the best table is left untouched.
                    if (id == null || id is DBNull)
                    {
                        using DbCommand first = Command(c, tx, "SELECT board, score FROM scores WHERE player_id = @p AND idem_key = @k");
                        Add(first, "p", playerId);
                        Add(first, "k", key);
                        using DbDataReader r = await first.ExecuteReaderAsync(ct).ConfigureAwait(false);
                        return await r.ReadAsync(ct).ConfigureAwait(false) && r.GetString(0) == board && r.GetInt64(1) == score
                            ? ReportOutcome.Duplicate : ReportOutcome.KeyConflict;
                    }
                }
                // Only a higher score replaces a player's best, so of equal scores the earlier one stays.
                using (DbCommand best = Command(c, tx,
                    "INSERT INTO best (board, span, span_start, player_id, score, reported_at) VALUES (@b, @span, @start, @p, @s, @t) " +
                    "ON CONFLICT (board, span, span_start, player_id) DO UPDATE SET score = excluded.score, reported_at = excluded.reported_at " +
                    "WHERE excluded.score > best.score"))
                {
                    Add(best, "b", board);
                    // The two parameters that differ between spans are kept, so one command serves
                    // the whole loop; the values given here are replaced before it runs.
                    DbParameter span = Add(best, "span", 0), start = Add(best, "start", 0L);
                    Add(best, "p", playerId);
                    Add(best, "s", score);
                    Add(best, "t", nowMs);
                    // One report can count differently in each span: 300 today may open the day's
                    // row while an all-time best of 500 stays.
                    for (int k = BoardSpan.Daily; k <= BoardSpan.AllTime; k++)
                    {
                        span.Value = k;
                        // These starts have to match both the ones BackfillBest computes and the
                        // spanStart that LoadBoardAsync is asked for, or a player's bests would be
                        // split over rows that no longer meet.
                        start.Value = BoardSpan.Start(k, nowMs);
                        await best.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                    }
                }
                // The report and its bests become visible together. If one of the upserts fails,
                // the report is rolled back as well, and the same key can be sent again.
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return ReportOutcome.Counted;
            }
        }

        public async Task<BoardPage> LoadBoardAsync(string board, int span, long spanStart, int from, int count, long? playerId, CancellationToken ct)
        {
            var entries = new List<BoardEntry>();
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using (DbCommand cmd = Command(c, null,
                "SELECT b.player_id, p.name, b.score, b.reported_at FROM best b JOIN players p ON p.id = b.player_id " +
                "WHERE b.board = @b AND b.span = @span AND b.span_start = @start " +
                "ORDER BY b.score DESC, b.reported_at ASC, b.player_id ASC LIMIT @n OFFSET @o"))
            {
                Add(cmd, "b", board);
                Add(cmd, "span", span);
                Add(cmd, "start", spanStart);
                Add(cmd, "n", (long)count);
                // from counts from 1 and OFFSET from 0: from 11 with count 10 skips ten rows and
                // returns ranks 11 to 20. A from below 1 would give a negative offset.
                Add(cmd, "o", (long)(from - 1));
                using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
                // Ranks are counted on from the offset rather than computed in SQL. The order ends
                // with player_id, so ties are settled the same way on each page and no two entries
                // share a rank.
                int rank = from;
                while (await r.ReadAsync(ct).ConfigureAwait(false))
                    entries.Add(new BoardEntry(rank++, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
            }
            long total;
            // The best table's primary key allows one row per player in a span, so counting rows
            // counts players.
            using (DbCommand cmd = Command(c, null, "SELECT COUNT(*) FROM best WHERE board = @b AND span = @span AND span_start = @start"))
            {
                Add(cmd, "b", board);
                Add(cmd, "span", span);
                Add(cmd, "start", spanStart);
                total = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
            }
            // Stays null when no player was asked for, or when the player has no report in this
            // span.
            BoardEntry mine = null;
            if (playerId.HasValue)
            {
                using DbCommand cmd = Command(c, null,
                    "SELECT m.score, m.reported_at, p.name, (SELECT COUNT(*) FROM best o WHERE o.board = m.board AND o.span = m.span AND o.span_start = m.span_start " +
                    "AND (o.score > m.score OR (o.score = m.score AND (o.reported_at < m.reported_at OR (o.reported_at = m.reported_at AND o.player_id < m.player_id))))) " +
                    "FROM best m JOIN players p ON p.id = m.player_id WHERE m.board = @b AND m.span = @span AND m.span_start = @start AND m.player_id = @p");
                Add(cmd, "b", board);
                Add(cmd, "span", span);
                Add(cmd, "start", spanStart);
                Add(cmd, "p", playerId.Value);
                using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
                // The subquery counts the entries ahead of this one, and adding 1 makes that the
                // rank. With 900, 700 and a later 700, the last has two ahead and is third. Its
                // comparison must mirror the ORDER BY of the page query, or a player's own rank
                // would disagree with the page. The cap keeps the cast to int from overflowing.
                if (await r.ReadAsync(ct).ConfigureAwait(false))
                    mine = new BoardEntry((int)Math.Min(int.MaxValue, r.GetInt64(3) + 1), playerId.Value, r.GetString(2), r.GetInt64(0), r.GetInt64(1));
            }
            return new BoardPage(entries, total, mine);
        }

        public async Task<long> CountReportsAsync(long playerId, string board, CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null, "SELECT COUNT(*) FROM scores WHERE player_id = @p AND board = @b");
            Add(cmd, "p", playerId);
            Add(cmd, "b", board);
            // COUNT yields a row even when nothing matches, so an unknown player or board gives 0.
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
        }

        public async Task<AchievementRecord> UpdateAchievementAsync(long playerId, string id, double progress, long steps, long nowMs, CancellationToken ct)
        {
            // A single statement needs no explicit transaction: the upsert reads and changes the
            // row in one go, so concurrent updates don't lose steps.
            using (await Write(ct).ConfigureAwait(false))
            using (DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false))
            {
                using DbCommand cmd = Command(c, null,
                    "INSERT INTO achievements (player_id, achievement_id, progress, steps, updated_at) VALUES (@p, @a, @g, @s, @t) " +
                    "ON CONFLICT (player_id, achievement_id) DO UPDATE SET " +
                    "progress = CASE WHEN excluded.progress > achievements.progress THEN excluded.progress ELSE achievements.progress END, " +
                    "steps = achievements.steps + excluded.steps, updated_at = excluded.updated_at " +
                    "RETURNING progress, steps, updated_at");
                Add(cmd, "p", playerId);
                Add(cmd, "a", id);
                // Progress keeps the higher value while steps add up: 40 percent with 3 steps,
                // updated with 25 and 2, becomes 40 with 5. Sending the same update again adds its
                // steps again, as there is no key to recognise it by.
                Add(cmd, "g", progress);
                Add(cmd, "s", steps);
                Add(cmd, "t", nowMs);
                using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
                // The upsert either inserts or updates, so RETURNING has one row to read. The
                // record is built from it and carries the merged values, not the ones passed in.
                await r.ReadAsync(ct).ConfigureAwait(false);
                return new AchievementRecord(id, r.GetDouble(0), r.GetInt64(1), r.GetInt64(2));
            }
        }

        public async Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync(long playerId, CancellationToken ct)
        {
            var list = new List<AchievementRecord>();
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null,
                "SELECT achievement_id, progress, steps, updated_at FROM achievements WHERE player_id = @p ORDER BY achievement_id");
            Add(cmd, "p", playerId);
            using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false)) list.Add(new AchievementRecord(r.GetString(0), r.GetDouble(1), r.GetInt64(2), r.GetInt64(3)));
            return list;
        }

        public async Task<int> StoreEventsAsync(IReadOnlyList<EventRecord> events, long nowMs, CancellationToken ct)
        {
            // Spares an empty batch the wait for the gate and a transaction.
            if (events.Count == 0) return 0;
            using (await Write(ct).ConfigureAwait(false))
            using (DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false))
            using (DbTransaction tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false))
            {
                int added = 0;
                using DbCommand cmd = Command(c, tx,
                    "INSERT INTO events (id, name, body, received_at) VALUES (@id, @name, @body, @t) ON CONFLICT (id) DO NOTHING");
                // The command is built once and run per event; only these three values change,
                // while the received time is the same for the whole batch.
                DbParameter pid = Add(cmd, "id", ""), pname = Add(cmd, "name", ""), pbody = Add(cmd, "body", "");
                Add(cmd, "t", nowMs);
                foreach (EventRecord e in events)
                {
                    pid.Value = e.Id;
                    pname.Value = e.Name;
                    pbody.Value = e.Body;
                    // A new id affects one row and a known one none, so the sum is the number of
                    // new events. An id repeated within the batch counts once: a, b, a adds 2 to
                    // an empty table.
                    added += await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                }
                // The batch is stored whole or not at all. After a failure it can be sent again,
                // because ids already stored are skipped.
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return added;
            }
        }

        public async Task<long> CountEventsAsync(CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM events", ct).ConfigureAwait(false));
        }

        /// <summary>
        /// The caller must dispose the result, or later writers wait for good. The gate isn't
        /// reentrant: a method that holds it must not call another one that takes it.
        /// </summary>
        async Task<IDisposable> Write(CancellationToken ct)
        {
            if (writeGate == null) return NoGate.Instance;
            // If the wait is cancelled this throws before a GateRelease exists, so a permit that
            // wasn't obtained isn't given back.
            await writeGate.WaitAsync(ct).ConfigureAwait(false);
            return new GateRelease(writeGate);
        }

        /// <summary>
        /// The name goes in without the "@" it has in the SQL. The parameter is returned so that
        /// callers running a command repeatedly can change its value between runs.
        /// </summary>
        internal static DbParameter Add(DbCommand cmd, string name, object value)
        {
            DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
            return p;
        }

        static DbCommand Command(DbConnection c, DbTransaction tx, string sql)
        {
            DbCommand cmd = c.CreateCommand();
            // With null the command belongs to no explicit transaction and takes effect by itself.
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            return cmd;
        }

        static async Task Exec(DbConnection c, DbTransaction tx, string sql, CancellationToken ct)
        {
            using DbCommand cmd = Command(c, tx, sql);
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }

        static async Task<object> Scalar(DbConnection c, DbTransaction tx, string sql, CancellationToken ct)
        {
            using DbCommand cmd = Command(c, tx, sql);
            return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        }

        public void Dispose()
        {
            (dialect as IDisposable)?.Dispose();
            // The store disposes the dialect it was given as well, so neither may be used after
            // this.
            writeGate?.Dispose();
        }

        sealed class NoGate : IDisposable
        {
            /// <summary>
            /// Holds no state, so one instance can be shared by all callers.
            /// </summary>
            public static readonly NoGate Instance = new NoGate();
            public void Dispose() { }
        }

        sealed class GateRelease : IDisposable
        {
            SemaphoreSlim gate;
            public GateRelease(SemaphoreSlim gate) { this.gate = gate; }
            /// <summary>
            /// The exchange hands the semaphore to the first call only, so a second Dispose does
            /// nothing. A double release would throw, or free a permit another writer holds.
            /// </summary>
            public void Dispose() { Interlocked.Exchange(ref gate, null)?.Release(); }
        }
    }
}
