namespace Zappolo.Server
{
    /// <summary>A player's best score in a span, with its rank (1 = top) and when it was reported (ms since 1970, UTC).</summary>
    public sealed record BoardEntry(int Rank, long PlayerId, string Name, long Score, long ReportedMs);
}
