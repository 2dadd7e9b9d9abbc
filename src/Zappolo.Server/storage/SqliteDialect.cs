using System.Data.Common;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.Data.Sqlite;

namespace Zappolo.Server
{
    /// <summary>
    /// The embedded database: one file in the data folder, written ahead (WAL) and synced on every commit,
    /// so an answered report survives the process being killed and the machine losing power.
    /// </summary>
    public sealed class SqliteDialect : StoreDialect
    {
        public const string FileName = "zappolo-server.db";
        readonly string connectionString;

        public SqliteDialect(string dataDir)
        {
            Directory.CreateDirectory(dataDir);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dataDir, FileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }

        public override string Kind => "sqlite";
        public override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
        public override string BlobType => "BLOB";
        public override bool SerializeWrites => true;

        public override async Task<DbConnection> OpenAsync(CancellationToken ct)
        {
            var c = new SqliteConnection(connectionString);
            await c.OpenAsync(ct).ConfigureAwait(false);
            using DbCommand cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;";
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            return c;
        }

        // A SQLite write transaction already excludes every other writer of the file.
        public override Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;
    }
}
