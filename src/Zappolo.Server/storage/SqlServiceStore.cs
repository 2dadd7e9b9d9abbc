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
        };

        public async Task MigrateAsync(CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbTransaction tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
            await dialect.LockForMigrationAsync(c, tx, ct).ConfigureAwait(false);
            await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct).ConfigureAwait(false);
            object v = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version", ct).ConfigureAwait(false);
            int version = v == null || v is DBNull ? 0 : Convert.ToInt32(v);
            string[] steps = Migrations();
            if (version > steps.Length)
                throw new InvalidOperationException("The database's schema (version " + version + ") is newer than this server's (" + steps.Length + ")");
            for (int i = version; i < steps.Length; i++)
            {
                foreach (string statement in steps[i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    await Exec(c, tx, statement, ct).ConfigureAwait(false);
            }
            if (steps.Length > version)
            {
                await Exec(c, tx, "DELETE FROM schema_version", ct).ConfigureAwait(false);
                using DbCommand cmd = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
                Add(cmd, "v", steps.Length);
                await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }

        public async Task<PlayerRecord> CreatePlayerAsync(string name, string nameKey, byte[] tokenHash, long nowMs, CancellationToken ct)
        {
            using var _ = await Write(ct).ConfigureAwait(false);
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null,
                "INSERT INTO players (name, name_key, token_hash, created_at) VALUES (@name, @key, @hash, @now) " +
                "ON CONFLICT (name_key) DO NOTHING RETURNING id");
            Add(cmd, "name", name);
            Add(cmd, "key", nameKey);
            Add(cmd, "hash", tokenHash);
            Add(cmd, "now", nowMs);
            object id = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
            return id == null || id is DBNull ? null : new PlayerRecord(Convert.ToInt64(id), name);
        }

        public async Task<PlayerRecord> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null, "SELECT id, name FROM players WHERE token_hash = @hash");
            Add(cmd, "hash", tokenHash);
            using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            return await r.ReadAsync(ct).ConfigureAwait(false) ? new PlayerRecord(r.GetInt64(0), r.GetString(1)) : null;
        }

        public async Task<IReadOnlyList<PlayerRecord>> LoadPlayersAsync(IReadOnlyList<long> ids, CancellationToken ct)
        {
            var list = new List<PlayerRecord>();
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
            {
                using DbCommand cmd = Command(c, null,
                    "INSERT INTO scores (player_id, board, score, idem_key, reported_at) VALUES (@p, @b, @s, @k, @t) " +
                    "ON CONFLICT (player_id, idem_key) DO NOTHING RETURNING id");
                Add(cmd, "p", playerId);
                Add(cmd, "b", board);
                Add(cmd, "s", score);
                Add(cmd, "k", key);
                Add(cmd, "t", nowMs);
                object id = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
                if (id != null && !(id is DBNull)) return ReportOutcome.Counted;

                using DbCommand first = Command(c, null, "SELECT board, score FROM scores WHERE player_id = @p AND idem_key = @k");
                Add(first, "p", playerId);
                Add(first, "k", key);
                using DbDataReader r = await first.ExecuteReaderAsync(ct).ConfigureAwait(false);
                if (await r.ReadAsync(ct).ConfigureAwait(false) && r.GetString(0) == board && r.GetInt64(1) == score) return ReportOutcome.Duplicate;
                return ReportOutcome.KeyConflict;
            }
        }

        // Each player's best report in the span: the highest score, and of equal ones the earliest.
        const string BestInSpan =
            "WITH best AS (SELECT player_id, score, reported_at, " +
            "ROW_NUMBER() OVER (PARTITION BY player_id ORDER BY score DESC, reported_at ASC, id ASC) AS rn " +
            "FROM scores WHERE board = @b AND reported_at >= @since) ";

        public async Task<BoardPage> LoadBoardAsync(string board, long sinceMs, int from, int count, long? playerId, CancellationToken ct)
        {
            var entries = new List<BoardEntry>();
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using (DbCommand cmd = Command(c, null, BestInSpan +
                "SELECT b.player_id, p.name, b.score, b.reported_at FROM best b JOIN players p ON p.id = b.player_id " +
                "WHERE b.rn = 1 ORDER BY b.score DESC, b.reported_at ASC, b.player_id ASC LIMIT @n OFFSET @o"))
            {
                Add(cmd, "b", board);
                Add(cmd, "since", sinceMs);
                Add(cmd, "n", (long)count);
                Add(cmd, "o", (long)(from - 1));
                using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
                int rank = from;
                while (await r.ReadAsync(ct).ConfigureAwait(false))
                    entries.Add(new BoardEntry(rank++, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
            }
            long total;
            using (DbCommand cmd = Command(c, null, "SELECT COUNT(DISTINCT player_id) FROM scores WHERE board = @b AND reported_at >= @since"))
            {
                Add(cmd, "b", board);
                Add(cmd, "since", sinceMs);
                total = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
            }
            BoardEntry mine = null;
            if (playerId.HasValue)
            {
                long score = 0, at = 0;
                bool has = false;
                string name = "";
                using (DbCommand cmd = Command(c, null,
                    "SELECT s.score, s.reported_at, p.name FROM scores s JOIN players p ON p.id = s.player_id " +
                    "WHERE s.board = @b AND s.reported_at >= @since AND s.player_id = @p ORDER BY s.score DESC, s.reported_at ASC, s.id ASC LIMIT 1"))
                {
                    Add(cmd, "b", board);
                    Add(cmd, "since", sinceMs);
                    Add(cmd, "p", playerId.Value);
                    using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
                    if (await r.ReadAsync(ct).ConfigureAwait(false)) { has = true; score = r.GetInt64(0); at = r.GetInt64(1); name = r.GetString(2); }
                }
                if (has)
                {
                    using DbCommand cmd = Command(c, null, BestInSpan +
                        "SELECT COUNT(*) FROM best WHERE rn = 1 AND (score > @s OR (score = @s AND (reported_at < @t OR (reported_at = @t AND player_id < @p))))");
                    Add(cmd, "b", board);
                    Add(cmd, "since", sinceMs);
                    Add(cmd, "s", score);
                    Add(cmd, "t", at);
                    Add(cmd, "p", playerId.Value);
                    long ahead = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
                    mine = new BoardEntry((int)Math.Min(int.MaxValue, ahead + 1), playerId.Value, name, score, at);
                }
            }
            return new BoardPage(entries, total, mine);
        }

        public async Task<long> CountReportsAsync(long playerId, string board, CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = Command(c, null, "SELECT COUNT(*) FROM scores WHERE player_id = @p AND board = @b");
            Add(cmd, "p", playerId);
            Add(cmd, "b", board);
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
        }

        public async Task<AchievementRecord> UpdateAchievementAsync(long playerId, string id, double progress, long steps, long nowMs, CancellationToken ct)
        {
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
                Add(cmd, "g", progress);
                Add(cmd, "s", steps);
                Add(cmd, "t", nowMs);
                using DbDataReader r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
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
            if (events.Count == 0) return 0;
            using (await Write(ct).ConfigureAwait(false))
            using (DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false))
            using (DbTransaction tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false))
            {
                int added = 0;
                using DbCommand cmd = Command(c, tx,
                    "INSERT INTO events (id, name, body, received_at) VALUES (@id, @name, @body, @t) ON CONFLICT (id) DO NOTHING");
                DbParameter pid = Add(cmd, "id", ""), pname = Add(cmd, "name", ""), pbody = Add(cmd, "body", "");
                Add(cmd, "t", nowMs);
                foreach (EventRecord e in events)
                {
                    pid.Value = e.Id;
                    pname.Value = e.Name;
                    pbody.Value = e.Body;
                    added += await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                }
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return added;
            }
        }

        public async Task<long> CountEventsAsync(CancellationToken ct)
        {
            using DbConnection c = await dialect.OpenAsync(ct).ConfigureAwait(false);
            return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM events", ct).ConfigureAwait(false));
        }

        async Task<IDisposable> Write(CancellationToken ct)
        {
            if (writeGate == null) return NoGate.Instance;
            await writeGate.WaitAsync(ct).ConfigureAwait(false);
            return new GateRelease(writeGate);
        }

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
            writeGate?.Dispose();
        }

        sealed class NoGate : IDisposable
        {
            public static readonly NoGate Instance = new NoGate();
            public void Dispose() { }
        }

        sealed class GateRelease : IDisposable
        {
            SemaphoreSlim gate;
            public GateRelease(SemaphoreSlim gate) { this.gate = gate; }
            public void Dispose() { Interlocked.Exchange(ref gate, null)?.Release(); }
        }
    }
}
