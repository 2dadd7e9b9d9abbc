using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Shows one line of the slogans text, drawn at random when it is created; "\n" in a line breaks it.</summary>
    public class Slogans : Behaviour
    {
        /// <summary>The slogans text asset: one slogan per line.</summary>
        public string sloganText;
        /// <summary>
        /// Where the line is drawn; null: a generator of its own, seeded from the engine's seed. A slogan
        /// must not shift the shared source, whose order of draws belongs to the level patterns.
        /// </summary>
        public System.Random random;

        /// <summary>
        /// The longest slogan shown. The strip holds about sixty characters; a far longer line (a damaged
        /// or wrong file) would cost its label, rainbow-coloured letter by letter, much of every frame.
        /// </summary>
        public const int MaxLineLength = 200;

        // One warning per session about a damaged slogans text, not one per run.
        static bool warned;

        protected override void Awake()
        {
            if (string.IsNullOrEmpty(sloganText)) return;
            // Blank lines (the one after the last line feed, above all) are no slogans; a file saved
            // with Windows line ends leaves a carriage return on each line, which the cleaning drops.
            var lines = new List<string>();
            int damaged = 0;
            foreach (string raw in sloganText.Split('\n'))
            {
                string l = TextSanitizer.Line(raw.TrimEnd('\r'), MaxLineLength, out bool changed);
                if (changed) damaged++;
                if (l != null) lines.Add(l);
            }
            if (damaged > 0 && !warned)
            {
                warned = true;
                Log.Warning("Slogans: " + damaged + (damaged == 1 ? " line" : " lines") + " of the slogans text cut to "
                    + MaxLineLength + " characters or cleared of control characters and invalid text");
            }
            if (lines.Count == 0) return;
            random ??= RandomSource.Independent(0x534C4F47);
            string line = lines[random.Next(lines.Count)].Replace("\\n", "\n");
            Text label = GetComponent<Text>();
            if (label) { label.text = line; return; }
            TextMesh mesh = GetComponent<TextMesh>();
            if (mesh) mesh.text = line;
        }

        [ResetStatics]
        internal static void Reset() => warned = false;
    }
}
