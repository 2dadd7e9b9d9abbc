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
            string[] lines = sloganText.Split('\n');
            int i = (int)(RandomSource.value * lines.Length);
            if (i >= lines.Length) i = lines.Length - 1;
            // A file saved with Windows line ends leaves a carriage return on each line.
            string line = lines[i].TrimEnd('\r').Replace("\\n", "\n");
            Text label = GetComponent<Text>();
            if (label) { label.text = line; return; }
            TextMesh mesh = GetComponent<TextMesh>();
            if (mesh) mesh.text = line;
        }
    }
}
