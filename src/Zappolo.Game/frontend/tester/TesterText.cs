using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Text shortened to a width, for labels that would otherwise run out of their panel (nothing clips UI text).</summary>
    public static class TesterText
    {
        const string Ellipsis = "…";

        /// <summary>The text as it fits in <paramref name="width"/> canvas units at <paramref name="size"/>, cut with an ellipsis when it does not.</summary>
        public static string Fit(string text, float size, float width)
        {
            if (string.IsNullOrEmpty(text)) return "";
            TextMeasurer measure = TextMeasure.Resolve();
            if (measure(text.AsSpan(), size).X <= width) return text;
            float room = width - measure(Ellipsis.AsSpan(), size).X;
            int lo = 0, hi = text.Length;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (measure(text.AsSpan(0, mid), size).X <= room) lo = mid;
                else hi = mid - 1;
            }
            return text.Substring(0, lo).TrimEnd() + Ellipsis;
        }

        /// <summary>One line: line breaks and tabs become spaces.</summary>
        public static string OneLine(string text)
        {
            if (text.IndexOfAny(Breaks) < 0) return text;
            return text.Replace("\r\n", "  ").Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' ');
        }

        static readonly char[] Breaks = { '\n', '\r', '\t' };
    }
}
