using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Writes the manager's memo for what the player has just done: nothing yet, a run of 0, a new
    /// best, an ordinary run, or a look at the board without a run. It reads the run and the old best
    /// as the screen is built, before the table merges the run and forgets it. Whether the memo shows
    /// at all is <see cref="ShowMemoManager"/>'s call; this draws nothing from the shared random source.
    /// </summary>
    public class MemoNote : Behaviour
    {
        public enum Situation { NoScoreYet, ZeroRun, NewBest, OrdinaryRun, LookingIn }

        public const string NoScoreYetText = "No scores on the board yet. Zap the burnt and square ones and let the good ones roll by. Your first shift awaits!";
        public const string ZeroRunText = "Zero points this shift. Tap while a bad pizza sits under the beam, not before. You'll get the hang of it, rookie.";
        public const string NewBestText = "A new best: {0}! Finest zapping this factory has seen from you. Keep that laser hot, champ.";
        public const string OrdinaryRunText = "Good zapping out there! I still counted a few burnt crusts slipping past. Back on the belt, champ.";
        public const string LookingInText = "Your best shift so far: {0} points. The belt is running whenever you are.";

        /// <summary>The memo's body text; set by the scene builder.</summary>
        public Text body;
        /// <summary>What the player has just done, as found when the screen was built.</summary>
        public Situation situation;
        /// <summary>The score the memo speaks of: the run's, or the best when there is no run.</summary>
        public int score;

        protected override void Awake()
        {
            bool ran = EncryptedPreferences.HasKey(HighScores.CurrentKey);
            int run = EncryptedPreferences.GetInt(HighScores.CurrentKey, 0);
            int best = EncryptedPreferences.GetInt(HighScores.Key(1), 0);
            situation = Decide(ran, run, best);
            score = ran ? run : best;
        }

        protected override void Start()
        {
            if (body) body.text = Write(situation, score);
        }

        public static Situation Decide(bool ran, int run, int oldBest)
        {
            if (!ran) return oldBest > 0 ? Situation.LookingIn : Situation.NoScoreYet;
            if (run <= 0) return Situation.ZeroRun;
            return run > oldBest ? Situation.NewBest : Situation.OrdinaryRun;
        }

        public static string Write(Situation s, int score)
        {
            string n = score.ToString(CultureInfo.InvariantCulture);
            switch (s)
            {
                case Situation.NoScoreYet: return NoScoreYetText;
                case Situation.ZeroRun: return ZeroRunText;
                case Situation.NewBest: return string.Format(CultureInfo.InvariantCulture, NewBestText, n);
                case Situation.LookingIn: return string.Format(CultureInfo.InvariantCulture, LookingInText, n);
                default: return OrdinaryRunText;
            }
        }
    }
}
