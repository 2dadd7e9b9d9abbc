namespace Vorlo.Gdpr.Localization
{
    /// <summary>What <see cref="CsvFileReader.ReadRow"/> makes of an empty line.</summary>
    public enum EmptyLineBehavior
    {
        /// <summary>An empty line is a row with no columns.</summary>
        NoColumns = 0,
        /// <summary>An empty line is a row with one empty column.</summary>
        EmptyColumn = 1,
        /// <summary>Empty lines are skipped.</summary>
        Ignore = 2,
        /// <summary>An empty line ends the input.</summary>
        EndOfFile = 3,
    }
}
