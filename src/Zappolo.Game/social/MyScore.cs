using System;
using System.Globalization;

namespace Zappolo
{
    /// <summary>
    /// A score of the player's own that stands in for a service entry: the latest run's score, put on the
    /// board before the service has it. Only its value and user id mean anything.
    /// </summary>
    public sealed class MyScore : IScore
    {
        long _value;
        readonly string _userID;

        public MyScore(string userID, long value)
        {
            _userID = userID ?? "";
            _value = value;
        }

        public long value
        {
            get => _value;
            set => _value = value;
        }

        public string formattedValue => _value.ToString(CultureInfo.InvariantCulture);

        public string userID => _userID;

        // A local entry belongs to no board page: it has no board, rank or date of its own.
        public string leaderboardID => throw new NotSupportedException("A local score belongs to no board");
        public DateTime date => throw new NotSupportedException("A local score has no date");
        public int rank => throw new NotSupportedException("A local score has no rank");
    }
}
