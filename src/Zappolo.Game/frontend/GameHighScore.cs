using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Prints the best stored score ("Score1", 0 without one) on its own object's text.</summary>
    public class GameHighScore : Behaviour
    {
        protected override void Start()
        {
            string best = EncryptedPreferences.GetInt(HighScores.Key(1), 0).ToString(CultureInfo.InvariantCulture);
            Text ui = GetComponent<Text>();
            if (ui) ui.text = best;
            TextMesh world = GetComponent<TextMesh>();
            if (world) world.text = best;
        }
    }
}
