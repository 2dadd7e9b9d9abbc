namespace Zappolo.Server
{
    /// <summary>What became of a score report.</summary>
    public enum ReportOutcome
    {
        /// <summary>Stored now.</summary>
        Counted,
        /// <summary>This key was reported before with the same board and score: nothing changed.</summary>
        Duplicate,
        /// <summary>This key was reported before with another board or score: refused, nothing changed.</summary>
        KeyConflict,
    }
}
