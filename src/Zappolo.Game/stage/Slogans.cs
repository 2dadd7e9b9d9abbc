using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Shows one line of the slogans text, drawn at random when it is created; "\n" in a line breaks it.</summary>
    public class Slogans : Behaviour
    {
        /// <summary>The slogans text asset: one slogan per line.</summary>
        public string sloganText;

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
            string line = lines[RandomSource.Range(0, lines.Count)].Replace("\\n", "\n");
            Text label = GetComponent<Text>();
            if (label) { label.text = line; return; }
            TextMesh mesh = GetComponent<TextMesh>();
            if (mesh) mesh.text = line;
        }
    }
}
