namespace Vorlo.Gdpr.Localization
{
    /// <summary>The characters a CSV text is made of: delimiter, quote, carriage return and line feed.</summary>
    public abstract class CsvFileCommon
    {
        /// <summary>Delimiter, quote, carriage return, line feed; the reader uses the first two.</summary>
        public char[] SpecialChars = { ',', '"', '\r', '\n' };

        const int DelimiterIndex = 0;
        const int QuoteIndex = 1;

        public char Delimiter
        {
            get => SpecialChars[DelimiterIndex];
            set => SpecialChars[DelimiterIndex] = value;
        }

        public char Quote
        {
            get => SpecialChars[QuoteIndex];
            set => SpecialChars[QuoteIndex] = value;
        }
    }
}
