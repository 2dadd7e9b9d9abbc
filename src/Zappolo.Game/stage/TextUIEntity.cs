using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The score and combo numbers of the play screen.</summary>
    public class TextUIEntity : Behaviour
    {
        // The combo only ever shows 0 to 10: its texts are made with the HUD.
        readonly string[] small = Numbers(10);

        public Text scoreText, levelText, comboText;
        /// <summary>The last level handed in; the level is not shown.</summary>
        public int level { get; private set; } = 1;

        public void setScore(int score)
        {
            // Written into the label's own digits: a score changing every few frames makes no string.
            if (scoreText) scoreText.SetNumber(score);
        }

        public void setCombo(int combo)
        {
            if (comboText) comboText.text = Decimal(combo);
        }

        public void setLevel(int inLevel)
        {
            level = inLevel;
        }

        string Decimal(int n) => n >= 0 && n < small.Length ? small[n] : n.ToString(CultureInfo.InvariantCulture);

        static string[] Numbers(int max)
        {
            var s = new string[max + 1];
            for (int i = 0; i <= max; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
            return s;
        }
    }
}
