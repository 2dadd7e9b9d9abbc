using System.Text;

namespace Zappolo.Platform
{
    /// <summary>
    /// Makes one line of a text asset fit to show: control characters, replacement characters (left
    /// where the file was not valid text) and unpaired surrogates are dropped, and what is left is cut
    /// to a length a label can lay out every frame. A line that is mostly such characters is binary
    /// data, not text, and is dropped whole.
    /// </summary>
    public static class TextSanitizer
    {
        /// <summary>
        /// The line made fit, or null when nothing showable is left or it was mostly binary.
        /// <paramref name="changed"/> tells whether anything was dropped or cut.
        /// </summary>
        public static string Line(string raw, int maxLength, out bool changed)
        {
            changed = false;
            if (string.IsNullOrEmpty(raw)) return null;
            var sb = new StringBuilder(System.Math.Min(raw.Length, maxLength));
            int bad = 0;
            bool cut = false;
            for (int i = 0; i < raw.Length; i++)
            {
                char c = raw[i];
                bool pair = char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]);
                if (c == '\t') c = ' ';
                else if (!pair && (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD' || c == '\uFEFF'))
                {
                    bad++;
                    changed = true;
                    continue;
                }
                int width = pair ? 2 : 1;
                // Past the cut, the rest is still read: the whole line decides whether it is binary.
                if (cut || sb.Length + width > maxLength) cut = changed = true;
                else
                {
                    sb.Append(c);
                    if (pair) sb.Append(raw[i + 1]);
                }
                if (pair) i++;
            }
            // More than a quarter unreadable: a binary file read as text, and whatever survives is noise.
            if (bad * 4 > raw.Length) { changed = true; return null; }
            string line = sb.ToString();
            return line.Trim().Length == 0 ? null : line;
        }
    }
}
