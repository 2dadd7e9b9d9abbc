using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Server
{
    /// <summary>
    /// The service's storage: players and their token hashes, score reports, achievements and analytics
    /// events. Both databases sit behind it with the same schema and the same queries. Times are
    /// milliseconds since 1970 (UTC).
    /// </summary>
    public interface IServiceStore : IDisposable
    {
        /// <summary>"sqlite" or "postgres".</summary>
        string Kind { get; }
        /// <summary>Creates the schema, or brings an older one up to date.</summary>
        Task MigrateAsync(CancellationToken ct);

        /// <summary>Creates a player; null when the name (compared by <paramref name="nameKey"/>) is taken.</summary>
        Task<PlayerRecord> CreatePlayerAsync(string name, string nameKey, byte[] tokenHash, long nowMs, CancellationToken ct);
        /// <summary>The player whose token has this hash, or null.</summary>
        Task<PlayerRecord> FindPlayerByTokenAsync(byte[] tokenHash, CancellationToken ct);
        /// <summary>The players with these ids, in no particular order; unknown ids are left out.</summary>
        Task<IReadOnlyList<PlayerRecord>> LoadPlayersAsync(IReadOnlyList<long> ids, CancellationToken ct);

        /// <summary>Stores a report once per player and key.</summary>
        Task<ReportOutcome> ReportScoreAsync(long playerId, string board, long score, string key, long nowMs, CancellationToken ct);
        /// <summary>
        /// Each player's best report in the span (1 the UTC day, 2 the week from Monday, 3 all time) that begins at
        /// <paramref name="spanStart"/> (ties: the earlier one), ranked; entries <paramref name="from"/> (1-based) on.
        /// </summary>
        Task<BoardPage> LoadBoardAsync(string board, int span, long spanStart, int from, int count, long? playerId, CancellationToken ct);
        /// <summary>How many reports the board holds for this player (every report, not only the best).</summary>
        Task<long> CountReportsAsync(long playerId, string board, CancellationToken ct);

        /// <summary>Raises an achievement's progress (never lowers it) and adds steps.</summary>
        Task<AchievementRecord> UpdateAchievementAsync(long playerId, string id, double progress, long steps, long nowMs, CancellationToken ct);
        Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync(long playerId, CancellationToken ct);

        /// <summary>Stores the events whose ids are new; answers how many were new.</summary>
        Task<int> StoreEventsAsync(IReadOnlyList<EventRecord> events, long nowMs, CancellationToken ct);
        Task<long> CountEventsAsync(CancellationToken ct);
    }
}
