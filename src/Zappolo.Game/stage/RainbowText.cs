using System.Text;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Colours texts with rich-text tags, each word or letter in a colour unlike the one before.</summary>
    public class RainbowText : Behaviour
    {
        [LiveInstance] public static RainbowText instance;

        /// <summary>The palette; it needs at least two colours.</summary>
        public Color[] colors =
        {
            new Color(0.9f, 0.25f, 0.2f), new Color(0.96f, 0.58f, 0.2f), new Color(1f, 0.8f, 0.25f),
            new Color(0.35f, 0.8f, 0.35f), new Color(0.2f, 0.7f, 0.72f), new Color(0.55f, 0.45f, 0.9f),
        };
        public int prevColor = -1;
        /// <summary>
        /// Where the colours are drawn; null: a generator of its own, seeded from the engine's seed.
        /// Colours are no part of play, so they stay off the shared source, whose order of draws belongs
        /// to the level patterns.
        /// </summary>
        public System.Random random;

        /// <summary>Characters a colour tag adds around a word or letter: "&lt;color=#RRGGBBAA&gt;" and "&lt;/color&gt;".</summary>
        public const int TagLength = 25;

        readonly StringBuilder sb = new StringBuilder(64);
        // Each palette colour as RRGGBBAA, made once for the palette in use.
        string[] hexes;
        Color[] hexOf;

        protected override void Awake()
        {
            instance = this;
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>A colour index other than the last one handed out, as RRGGBBAA.</summary>
        public string getColor()
        {
            int n = colors == null ? 0 : colors.Length;
            if (n == 0) return "FFFFFFFF";
            int i;
            // With a single colour there is nothing else to choose; repeating the draw would never end.
            if (n == 1) i = 0;
            else
            {
                random ??= RandomSource.Independent(0x52414942);
                do i = random.Next(n);
                while (i == prevColor);
            }
            prevColor = i;
            return HexOf(i);
        }

        public string rainbowCharacters(string s)
        {
            if (string.IsNullOrEmpty(s)) return "";
            sb.Clear();
            for (int i = 0; i < s.Length; i++)
                sb.Append("<color=#").Append(getColor()).Append('>').Append(s[i]).Append("</color>");
            return sb.ToString();
        }

        public string rainbow(string s)
        {
            s ??= "";
            sb.Clear();
            // Word by word between single spaces, as a split on ' ' would give them (empty words included).
            int start = 0;
            while (true)
            {
                int end = s.IndexOf(' ', start);
                int stop = end < 0 ? s.Length : end;
                if (start > 0) sb.Append(' ');
                sb.Append("<color=#").Append(getColor()).Append('>').Append(s, start, stop - start).Append("</color>");
                if (end < 0) break;
                start = end + 1;
            }
            return sb.ToString();
        }

        string HexOf(int i)
        {
            if (hexes == null || hexes.Length != colors.Length)
            {
                hexes = new string[colors.Length];
                hexOf = new Color[colors.Length];
            }
            // Made again if the palette's colour was changed since.
            Color c = colors[i];
            if (hexes[i] == null || !hexOf[i].Equals(c)) { hexes[i] = Hex(c); hexOf[i] = c; }
            return hexes[i];
        }

        internal static string Hex(Color c)
        {
            return Byte(c.r).ToString("X2") + Byte(c.g).ToString("X2") + Byte(c.b).ToString("X2") + Byte(c.a).ToString("X2");
        }

        static int Byte(float v)
        {
            int b = (int)System.MathF.Round(v * 255f);
            return b < 0 ? 0 : b > 255 ? 255 : b;
        }
    }
}
