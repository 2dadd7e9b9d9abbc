/*
 * Holds a colour as four floats and converts it from hex text and to bytes. The constructor and
 * the multiply operators do not clamp, so components may leave 0–1 while colours are being
 * combined; ToBytes brings them back into range at the end. Parsing and ToBytes agree, so a colour
 * read from hex gives back the same byte values.
 */
using System;
using System.Globalization;

namespace Zappolo.Platform
{
    /// <summary>A linear RGBA colour with components in 0–1.</summary>
    public struct Color : IEquatable<Color>
    {
        public float r, g, b, a;

        public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

        public static Color white => new Color(1, 1, 1, 1);
        public static Color black => new Color(0, 0, 0, 1);
        public static Color clear => new Color(0, 0, 0, 0);
        public static Color red => new Color(1, 0, 0, 1);
        public static Color green => new Color(0, 1, 0, 1);
        public static Color blue => new Color(0, 0, 1, 1);
        public static Color yellow => new Color(1, 0.92156863f, 0.015686275f, 1);
        public static Color magenta => new Color(1, 0, 1, 1);
        public static Color cyan => new Color(0, 1, 1, 1);
        public static Color grey => new Color(0.5f, 0.5f, 0.5f, 1);

        public static Color Lerp(Color a, Color b, float t)
        {
            // Clamping t keeps the result between a and b: t = 1.5 gives b, not a colour beyond
            // it.
            t = t < 0 ? 0 : t > 1 ? 1 : t;
            return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        }

        public static Color operator *(Color x, Color y) => new Color(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
        /// <summary>
        /// Scales alpha as well, so halving a colour also halves its opacity.
        /// </summary>
        public static Color operator *(Color x, float k) => new Color(x.r * k, x.g * k, x.b * k, x.a * k);
        public static bool operator ==(Color x, Color y) => x.Equals(y);
        public static bool operator !=(Color x, Color y) => !x.Equals(y);

        /// <summary>
        /// Exact float comparison with no tolerance: colours that give the same bytes can still
        /// differ, and a NaN component makes a colour unequal to itself.
        /// </summary>
        public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
        public override bool Equals(object obj) => obj is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(r, g, b, a);
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

        /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional).</summary>
        public static bool TryParseHtml(ReadOnlySpan<char> s, out Color c)
        {
            // A failed parse leaves the caller with white.
            c = white;
            if (s.Length > 0 && s[0] == '#') s = s.Slice(1);
            if (s.Length != 6 && s.Length != 8) return false;
            if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits get an opaque alpha: "#FF8000" becomes FF8000FF, so r = 1, g = 128/255, b
            // = 0 and a = 1.
            if (s.Length == 6) v = (v << 8) | 0xFF;
            c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }

        /// <summary>Bytes 0–255, clamped, for the renderer.</summary>
        public void ToBytes(out byte R, out byte G, out byte B, out byte A)
        {
            R = ToByte(r); G = ToByte(g); B = ToByte(b); A = ToByte(a);
        }

        /// <summary>
        /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128, where plain
        /// truncation would give 127.
        /// </summary>
        static byte ToByte(float f) => (byte)(f <= 0 ? 0 : f >= 1 ? 255 : (int)(f * 255f + 0.5f));
    }
}
