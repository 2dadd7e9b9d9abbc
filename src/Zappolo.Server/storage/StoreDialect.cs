using System.Data.Common;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Server
{
    /// <summary>What differs between the two databases: how to connect, two column types, and how a migration holds off another server.</summary>
    public abstract class StoreDialect
    {
        public abstract string Kind { get; }
        /// <summary>The type of a generated 64-bit row id that is the primary key.</summary>
        public abstract string IdColumn { get; }
        public abstract string BlobType { get; }
        /// <summary>Whether writers should take turns inside this process (one file, one writer at a time).</summary>
        public abstract bool SerializeWrites { get; }
        public abstract Task<DbConnection> OpenAsync(CancellationToken ct);
        /// <summary>Keeps another server from migrating at the same time, inside the migration's transaction.</summary>
        public abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);
    }
}
