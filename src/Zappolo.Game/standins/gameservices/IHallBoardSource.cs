using System;

namespace Zappolo.Standins
{
    /// <summary>What the service's board view reads: the service's name, who is signed in and a page of a board by span.</summary>
    public interface IHallBoardSource
    {
        string ServiceName { get; }
        /// <summary>The signed-in player's id, whose row the view lights; empty while nobody is.</summary>
        string LocalUserId { get; }
        string LocalUserName { get; }
        /// <summary>A page of the board, answered later on the frame thread; its entries name their players (<see cref="INamedScore"/>).</summary>
        void LoadScores(string boardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
            LeaderboardTimeSpan span, Action<LeaderboardScoreData> callback);
    }
}
