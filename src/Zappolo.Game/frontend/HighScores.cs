using System.Collections.Generic;
using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The score screen: merges the run just ended ("current") into the local top ten kept in the
    /// encrypted store ("Score1" best … "Score10"), shows the table with the new score coloured and
    /// forgets "current". The menu button leaves for the title once, however often it is pressed.
    /// </summary>
    public class HighScores : Behaviour
    {
        public const string ScoreKey = "Score";
        public const string CurrentKey = Game.CurrentScoreKey;
        public const int TableSize = 10;
        public const string HighlightOpen = "<color=#C48D00FF>";
        public const string HighlightClose = "</color>";

        /// <summary>The position labels of the ten rows, top row first; set by the scene builder.</summary>
        public Text[] ranks;
        /// <summary>The scores of the ten rows, top row first; set by the scene builder.</summary>
        public Text[] scores;
        /// <summary>The table in memory, ascending; read from the store on first use.</summary>
        public List<int> highScores;
        /// <summary>The menu button has been pressed.</summary>
        public bool buttonPressed;
        /// <summary>The MENU card, picked for the keyboard and gamepad once the screen is uncovered; set by the scene builder.</summary>
        public Selectable menuButton;

        bool menuPicked;

        /// <summary>The score merged by the latest table update, or 0; the rate prompt reads and clears it.</summary>
        public static int GivenScore;
        /// <summary>The same score, kept for the leaderboard screen to mark.</summary>
        public static int LastScore;

        public static string Key(int position) => ScoreKey + position.ToString(CultureInfo.InvariantCulture);

        protected override void Start()
        {
            SaveData();
            SoundWorker.playScoreBGM();
            buttonPressed = false;
        }

        protected override void Update()
        {
            if (menuPicked || !menuButton) return;
            // The wipe holds the selection empty while it plays, so Enter cannot press through it.
            if (Transition.i && Transition.i.playing) return;
            menuPicked = true;
            if (EventSystem.currentSelected == null) menuButton.Select();
        }

        /// <summary>Merges "current" into the table, writes it back best first, shows it and deletes "current".</summary>
        public void SaveData()
        {
            if (highScores == null) highScores = HighScoreTable.Read(new List<int>(TableSize + 1));

            int current = EncryptedPreferences.GetInt(CurrentKey, 0);
            GivenScore = current;
            LastScore = current;
            if (current >= 1) highScores.Add(current);

            HighScoreTable.Trim(highScores);
            HighScoreTable.Write(highScores);

            YourTopScoresEntity();
            // An unreadable "current" is kept for a key that may open it again.
            if (EncryptedPreferences.HasKey(CurrentKey)) EncryptedPreferences.DeleteKey(CurrentKey);
            // One save after both changes: the file never holds the merged table with "current" still
            // in it, so a process that ends here cannot merge the same run twice.
            Preferences.Save();
        }

        /// <summary>Fills the rows best first and colours the top row holding "current"; rows past the table keep the scene's text.</summary>
        public void YourTopScoresEntity()
        {
            if (highScores == null) return;
            int current = EncryptedPreferences.GetInt(CurrentKey, 0);
            bool marked = current < 1;
            int n = highScores.Count;
            for (int i = 0; i < n; i++)
            {
                int score = highScores[n - 1 - i];
                string rank = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
                string value = score.ToString(CultureInfo.InvariantCulture);
                if (!marked && score == current)
                {
                    marked = true;
                    rank = HighlightOpen + rank + HighlightClose;
                    value = HighlightOpen + value + HighlightClose;
                }
                SetRow(ranks, i, rank);
                SetRow(scores, i, value);
            }
        }

        /// <summary>The menu button: stops the music and wipes to the title, once.</summary>
        public void Menu()
        {
            if (buttonPressed) return;
            buttonPressed = true;
            SoundWorker.stop();
            GoTo("title");
        }

        /// <summary>Through the wipe when there is one; a screen opened on its own loads directly.</summary>
        internal static void GoTo(string scene)
        {
            if (Transition.i) Transition.i.transition(scene);
            else SceneManager.LoadScene(scene);
        }

        static void SetRow(Text[] row, int i, string text)
        {
            if (row != null && i < row.Length && row[i]) row[i].text = text;
        }

        [ResetStatics]
        internal static void Reset()
        {
            GivenScore = 0;
            LastScore = 0;
        }
    }
}
