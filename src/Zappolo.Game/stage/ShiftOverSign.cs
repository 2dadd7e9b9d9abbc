using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The board that tells the player the run is over while the belt stands still before the end-of-run
    /// decision: it stamps in over the stage with the run's final score and stays until the scene is left,
    /// or goes away when the run continues after a revive.
    /// </summary>
    public class ShiftOverSign : Behaviour
    {
        /// <summary>The animator's state that stamps the board in; it plays from its start on every showing.</summary>
        public const string ShowState = "Show";

        /// <summary>The board's animator, on this object.</summary>
        public Animator a;
        /// <summary>The final score's number on the board's screen.</summary>
        public Text scoreText;

        public bool showing => gameObject.activeSelf;

        public void show(int score)
        {
            if (scoreText) scoreText.SetNumber(score);
            gameObject.SetActive(true);
            if (a) a.Play(ShowState, 0, 0f);
        }

        public void hide()
        {
            gameObject.SetActive(false);
        }
    }
}
