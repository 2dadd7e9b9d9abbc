/*
 * Measures the online service by running it as a child process and sending it load. For each kind
 * of database, Run uses two server lifetimes, one for the steady, ramp and reports-only loads and
 * one for the kill test, then a last SQLite server for the bad requests. Scratch owns the data
 * folder or schema behind each server and is declared before the ServerProcess, so the server is
 * gone before its storage is removed. PostgreSQL is probed once at the start, and if that fails
 * only its figures are left out.
 */
using System;
using System.Globalization;
using System.IO;
using Npgsql;
using Zappolo.Server;

namespace Zappolo.Bench
{
    /// <summary>
    /// `--server-load [--players N] [--seconds S] [--postgres CONNECTION]`: the online service's figures, on
    /// SQLite and on PostgreSQL (ZAPPOLO_TEST_POSTGRES, or a local server): a steady load of simulated players,
    /// a ramp of ever more players with no pause to find where each stops serving, a kill -9 in the middle of
    /// load, and the table of bad requests with their answers.
    /// </summary>
    internal static class ServerBench
    {
        public static int Run(string[] args, TextWriter o)
        {
            int players = Arg(args, "--players", 300);
            int seconds = Arg(args, "--seconds", 60);
            // The command line wins over the environment variable, which wins over the local
            // default. That default has a connect timeout of 3 seconds, so a machine without the
            // database isn't held up for long.
            string pg = Value(args, "--postgres") ?? Environment.GetEnvironmentVariable("ZAPPOLO_TEST_POSTGRES")
                ?? "Host=127.0.0.1;Port=5432;Username=zappolo;Password=zappolo;Database=zappolo_test;Timeout=3";
            bool pgOk = Reachable(pg, out string why);
            o.WriteLine("Online service: {0} players for {1} s, each pausing about 250 ms between requests (report, board, names); then a ramp without pauses", players, seconds);
            foreach (string kind in new[] { "sqlite", "postgres" })
            {
                if (kind == "postgres" && !pgOk) { o.WriteLine("PostgreSQL figures skipped: " + why); continue; }
                // Disposed at the end of this pass of the loop, after the inner block has stopped
                // the server that uses it.
                using var data = new Scratch(kind, pg);
                using (var server = new ServerProcess(data.dir, data.connection))
                {
                    server.Start();
                    var load = new LoadRun(server.Address);
                    o.WriteLine(kind + ":");
                    o.WriteLine("  " + load.Run(players, TimeSpan.FromSeconds(seconds), TimeSpan.FromMilliseconds(250), 0).Line("steady, " + players + " players", seconds));
                    // Each step starts where the last one's count ended, so their ranges don't
                    // overlap: 50 from 100,000, then 200 from 100,050, 800 from 100,250, and so
                    // on. The steady load starts from 0, and the reports-only steps carry on from
                    // the ramp.
                    int first = 100_000;
                    foreach (int n in new[] { 50, 200, 800, 2000, 4000 })
                    {
                        o.WriteLine("  " + load.Run(n, TimeSpan.FromSeconds(8), TimeSpan.FromMilliseconds(1), first).Line("ramp, " + n + " players, no pause", 8));
                        first += n;
                    }
                    // Same server and same storage, so these steps run against whatever the steady
                    // load and the ramp have already stored.
                    load.reportsOnly = true;
                    foreach (int n in new[] { 50, 800, 4000 })
                    {
                        o.WriteLine("  " + load.Run(n, TimeSpan.FromSeconds(8), TimeSpan.FromMilliseconds(1), first).Line("reports only, " + n + " players", 8));
                        first += n;
                    }
                }
                // A second folder or schema, so the kill test starts without the rows the loads
                // left behind.
                using var faults = new Scratch(kind, pg);
                using (var server = new ServerProcess(faults.dir, faults.connection))
                {
                    server.Start();
                    // The dialect is passed as a function, so it is built when the test asks for
                    // it and not before the server is put under load.
                    FaultRun.Run(o, kind, server, () => faults.Dialect(), 100);
                }
            }
            // A null connection leaves out the --postgres switch. This part runs whether or not
            // PostgreSQL answered.
            using (var data = new Scratch("sqlite", pg))
            using (var server = new ServerProcess(data.dir, null))
            {
                server.Start();
                o.WriteLine("Bad requests:");
                BadInputTable.Run(o, server.Address);
            }
            return 0;
        }

        /// <summary>A fresh data folder, and for PostgreSQL a fresh schema, dropped after.</summary>
        sealed class Scratch : IDisposable
        {
            public readonly string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            /// <summary>
            /// Null for SQLite, which is how Dialect picks between the two stores.
            /// </summary>
            public readonly string connection;
            /// <summary>
            /// Both stay null for SQLite, and Dispose drops a schema only when there is a name
            /// here.
            /// </summary>
            readonly string admin, schema;

            public Scratch(string kind, string pg)
            {
                Directory.CreateDirectory(dir);
                if (kind != "postgres") return;
                // Set before the first Exec, which connects with it.
                admin = pg;
                // "zb_" and 12 hex digits make a 15-character lower-case name, which can be joined
                // into the SQL without quoting.
                schema = "zb_" + Guid.NewGuid().ToString("N").Substring(0, 12);
                Exec("CREATE SCHEMA " + schema);
                // Below the PostgreSQL server's own 100 connections; a request waits up to 15 s for a pooled one.
                connection = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 80, Timeout = 15 }.ToString();
            }

            public StoreDialect Dialect() => connection != null ? new PostgresDialect(connection) : new SqliteDialect(dir);

            void Exec(string sql)
            {
                using var c = new NpgsqlConnection(admin);
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }

            public void Dispose()
            {
                // This process's idle pooled connections are closed first. The server must be dead
                // by now, because a transaction it still held open would make the DROP wait for
                // its locks. CASCADE takes the tables inside along with the schema.
                if (schema != null) { NpgsqlConnection.ClearAllPools(); Exec("DROP SCHEMA IF EXISTS " + schema + " CASCADE"); }
                // A folder that can't be deleted stays in the temp directory and doesn't spoil the
                // figures.
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }

        /// <summary>
        /// Opens a real connection to find out. A malformed connection string is reported in why
        /// just like a server that is down, so either one skips the PostgreSQL figures without
        /// ending the run.
        /// </summary>
        static bool Reachable(string cs, out string why)
        {
            why = "";
            try
            {
                using var c = new NpgsqlConnection(cs);
                c.Open();
                return true;
            }
            catch (Exception e) when (e is NpgsqlException || e is ArgumentException || e is InvalidOperationException || e is TimeoutException)
            {
                why = "no PostgreSQL server reachable (" + e.Message + ")";
                return false;
            }
        }

        /// <summary>
        /// The argument after the first match, or null when the name is absent or comes last. It
        /// isn't checked for being a switch: "--players --seconds 5" gives "--seconds" for
        /// --players, which Arg can't parse and replaces with its fallback.
        /// </summary>
        static string Value(string[] args, string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }

        /// <summary>
        /// Missing, signed, zero and too large values all end in the fallback, so callers get a
        /// number of at least 1.
        /// </summary>
        static int Arg(string[] args, string name, int fallback) =>
            int.TryParse(Value(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;
    }
}
