/*
 * Checks that scores stored under schema version 2 show up on the daily, weekly and all-time
 * boards after migration to the current schema. A first SqlServiceStore creates the old schema and
 * raw SQL fills it; that store is closed, and a second one opens the same database, migrates it
 * fully and is asked for its boards. The scores are spread over three days so that each span has a
 * different expected answer. The test runs once per store kind, and the PostgreSQL run is skipped
 * when no server is available.
 */
using System;
using System.Data.Common;
using Xunit;
using Zappolo.Server;

namespace Zappolo.Tests.Server
{
    /// <summary>A database of an older schema is brought up to date at start, its reports folded into the boards.</summary>
    [Collection("engine")]
    public class StoreMigrationTests
    {
        [SkippableTheory, MemberData(nameof(TestService.Stores), MemberType = typeof(TestService))]
        public void An_older_database_keeps_its_reports_and_gets_its_boards(string kind)
        {
            // Stays null on SQLite, and the cleanup reads that as no schema to drop.
            string schema = null;
            using var dir = new TempDir();
            StoreDialect dialect;
            if (kind == "postgres")
            {
                // Skips by throwing, before a schema has been made and outside the try block, so
                // there is nothing to clean up.
                Skip.IfNot(PostgresForTests.Available(out string reason), reason);
                dialect = new PostgresDialect(PostgresForTests.NewSchema(out schema));
            }
            else dialect = new SqliteDialect(dir.path);
            try
            {
                // The block ends before the second store opens, so the migration starts from what
                // is in the database and not from state held by this store.
                using (var old = new SqlServiceStore(dialect))
                {
                    // Stops at version 2, the old schema that the inserts below are written for.
                    old.MigrateAsync(2, default).GetAwaiter().GetResult();
                    // Wednesday 6 January 2027, noon; Tuesday; and the Sunday before the week began.
                    long wed = 1_799_236_800_000, tue = wed - 86_400_000, sun = wed - 3 * 86_400_000;
                    // The ids are fixed because the scores below refer to them; Bob's id 2 is also
                    // the player asked for on the boards.
                    Exec(dialect, "INSERT INTO players (id, name, name_key, token_hash, created_at) VALUES (1, 'Ann', 'ANN', @h1, 0), (2, 'Bob', 'BOB', @h2, 0)");
                    // Ann's repeated 300 must not give her a second entry on a board. Bob's 300
                    // comes two milliseconds after her first one, so their tie on the daily board
                    // is settled by time.
                    Exec(dialect, "INSERT INTO scores (player_id, board, score, idem_key, reported_at) VALUES " +
                        "(1, 'Scores', 900, 'a1', " + sun + "), (1, 'Scores', 300, 'a2', " + wed + "), (1, 'Scores', 300, 'a3', " + (wed + 1) + "), " +
                        "(2, 'Scores', 300, 'b1', " + (wed + 2) + "), (2, 'Scores', 500, 'b2', " + tue + ")");
                }
                // Connects to the schema made above. NewSchema here would give an empty one and
                // the old reports would be missing.
                dialect = kind == "postgres" ? new PostgresDialect(PostgresForTests.ConnectionStringFor(schema)) : new SqliteDialect(dir.path);
                using var store = new SqlServiceStore(dialect);
                store.MigrateAsync(default).GetAwaiter().GetResult();
                // One hour after noon on the Wednesday, so the Wednesday reports fall within the
                // current day.
                long now = 1_799_236_800_000 + 3_600_000;
                // Renders one board as text, for example "Ann:300 Bob:300 | Bob 2". The 2 passed
                // to the store is Bob's id; if the store returns no row for him, the rank prints
                // as nothing and the comparison fails.
                string Board(int span)
                {
                    var page = store.LoadBoardAsync("Scores", span, BoardSpan.Start(span, now), 1, 10, 2, default).GetAwaiter().GetResult();
                    var parts = new System.Collections.Generic.List<string>();
                    foreach (var e in page.Entries) parts.Add(e.Name + ":" + e.Score);
                    return string.Join(" ", parts) + " | Bob " + page.Player?.Rank;
                }
                // Today Ann's first 300 came before Bob's; this week Bob's 500 leads; all time Ann's 900.
                Assert.Equal("Ann:300 Bob:300 | Bob 2", Board(BoardSpan.Daily));
                Assert.Equal("Bob:500 Ann:300 | Bob 1", Board(BoardSpan.Weekly));
                Assert.Equal("Ann:900 Bob:500 | Bob 2", Board(BoardSpan.AllTime));
            }
            finally
            {
                // Pooled connections keep the SQLite file open after they are closed, which can
                // block deleting the folder. The folder goes last, when its using declaration ends
                // after this block.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                if (schema != null) PostgresForTests.DropSchema(schema);
            }
        }

        /// <summary>
        /// Runs one statement on a connection of its own, past the store's methods.
        /// </summary>
        static void Exec(StoreDialect d, string sql)
        {
            using DbConnection c = d.OpenAsync(default).GetAwaiter().GetResult();
            using DbCommand cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // Both parameters are added whatever the statement; only the insert into players names
            // them. The value is the code of the digit in the name, 49 for h1 and 50 for h2, so
            // the two players get different token hashes.
            foreach (string n in new[] { "h1", "h2" })
            {
                DbParameter p = cmd.CreateParameter();
                p.ParameterName = n;
                p.Value = new byte[] { (byte)n[1] };
                cmd.Parameters.Add(p);
            }
            cmd.ExecuteNonQuery();
        }
    }
}
