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

        protected override void Awake()
        {
            if (string.IsNullOrEmpty(sloganText)) return;
            // Blank lines (the one after the last line feed, above all) are no slogans; a file saved
            // with Windows line ends leaves a carriage return on each line.
            var lines = new List<string>();
            foreach (string raw in sloganText.Split('\n'))
            {
                string l = raw.TrimEnd('\r');
                if (l.Length > 0) lines.Add(l);
            }
            if (lines.Count == 0) return;
            random ??= RandomSource.Independent(0x534C4F47);
            string line = lines[random.Next(lines.Count)].Replace("\\n", "\n");
            Text label = GetComponent<Text>();
            if (label) { label.text = line; return; }
            TextMesh mesh = GetComponent<TextMesh>();
            if (mesh) mesh.text = line;
        }
    }
}
