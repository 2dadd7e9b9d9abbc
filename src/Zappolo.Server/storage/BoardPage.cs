using System.Collections.Generic;

namespace Zappolo.Server
{
    /// <summary>A page of a board in one span: its entries best first, how many players the span holds, and the asking player's own entry.</summary>
    public sealed record BoardPage(IReadOnlyList<BoardEntry> Entries, long Count, BoardEntry Player);
}
