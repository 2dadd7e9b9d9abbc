using System;
using Npgsql;

namespace Zappolo.Tests.Server
{
    /// <summary>
    /// The PostgreSQL server the storage tests also run on: the connection string in ZAPPOLO_TEST_POSTGRES
    /// (CI installs and starts one), else a local default. Each test gets a schema of its own, dropped after.
    /// </summary>
    public static class PostgresForTests
    {
        public const string Variable = "ZAPPOLO_TEST_POSTGRES";
        const string LocalDefault = "Host=127.0.0.1;Port=5432;Username=zappolo;Password=zappolo;Database=zappolo_test;Timeout=3";

        static bool? reachable;
        static string why = "";

        public static string ConnectionString => Environment.GetEnvironmentVariable(Variable) is string s && s.Length > 0 ? s : LocalDefault;

        /// <summary>Whether a server answers; asked once per test run.</summary>
        public static bool Available(out string reason)
        {
            if (reachable == null)
            {
                try
                {
                    using var c = new NpgsqlConnection(ConnectionString);
                    c.Open();
                    reachable = true;
                }
                catch (Exception e) when (e is NpgsqlException || e is InvalidOperationException || e is TimeoutException || e is ArgumentException)
                {
                    reachable = false;
                    why = "PostgreSQL tests skipped: no PostgreSQL server reachable (" + e.Message + "); set " + Variable + " to a connection string";
                }
            }
            reason = why;
            return reachable.Value;
        }

        /// <summary>Creates an empty schema and answers a connection string whose tables land in it.</summary>
        public static string NewSchema(out string schema)
        {
            schema = "zt_" + Guid.NewGuid().ToString("N").Substring(0, 16);
            using (var c = new NpgsqlConnection(ConnectionString))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE SCHEMA " + schema;
                cmd.ExecuteNonQuery();
            }
            return ConnectionStringFor(schema);
        }

        public static string ConnectionStringFor(string schema) => new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString();

        public static void DropSchema(string schema)
        {
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(ConnectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DROP SCHEMA IF EXISTS " + schema + " CASCADE";
            cmd.ExecuteNonQuery();
        }
    }
}
