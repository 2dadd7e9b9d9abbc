using System;
using System.Globalization;
using System.Text;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Reads an SVG's size in art units from its root element only (width/height, else the view box),
    /// without parsing the document, so the raster cache can be checked before the rasteriser loads.
    /// </summary>
    public static class SvgSize
    {
        const int HeadBytes = 8192;

        public static bool TryRead(byte[] svg, out float width, out float height)
        {
            width = height = 0;
            if (svg == null || svg.Length == 0) return false;
            string head = Encoding.UTF8.GetString(svg, 0, Math.Min(svg.Length, HeadBytes));
            int start = head.IndexOf("<svg", StringComparison.Ordinal);
            if (start < 0) return false;
            int end = head.IndexOf('>', start);
            if (end < 0) return false;
            string tag = head.Substring(start + 4, end - start - 4);

            if (TryAttribute(tag, "viewBox", out string vb))
            {
                string[] parts = vb.Split(new[] { ' ', ',', '\t', '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4 && TryNumber(parts[2], out float vw) && TryNumber(parts[3], out float vh))
                {
                    width = vw;
                    height = vh;
                }
            }
            if (TryAttribute(tag, "width", out string ws) && TryLength(ws, out float w)) width = w;
            if (TryAttribute(tag, "height", out string hs) && TryLength(hs, out float h)) height = h;
            return width > 0 && height > 0 && !float.IsInfinity(width) && !float.IsInfinity(height);
        }

        /// <summary>The value of an attribute of the root tag; the name must stand alone ("stroke-width" is not "width").</summary>
        static bool TryAttribute(string tag, string name, out string value)
        {
            value = null;
            int from = 0;
            while (true)
            {
                int i = tag.IndexOf(name, from, StringComparison.Ordinal);
                if (i < 0) return false;
                from = i + name.Length;
                bool standsAlone = i > 0 && char.IsWhiteSpace(tag[i - 1]);
                int j = from;
                while (j < tag.Length && char.IsWhiteSpace(tag[j])) j++;
                if (!standsAlone || j >= tag.Length || tag[j] != '=') continue;
                j++;
                while (j < tag.Length && char.IsWhiteSpace(tag[j])) j++;
                if (j >= tag.Length || (tag[j] != '"' && tag[j] != '\'')) continue;
                char quote = tag[j];
                int close = tag.IndexOf(quote, j + 1);
                if (close < 0) return false;
                value = tag.Substring(j + 1, close - j - 1).Trim();
                return true;
            }
        }

        // Plain numbers and pixels are art units; percentages and font-relative lengths are not sizes.
        static bool TryLength(string s, out float v)
        {
            if (s.EndsWith("px", StringComparison.Ordinal)) s = s.Substring(0, s.Length - 2);
            return TryNumber(s, out v);
        }

        static bool TryNumber(string s, out float v) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0;
    }
}
