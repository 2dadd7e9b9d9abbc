using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The back key on the score screen: closes the rate prompt when it is up, otherwise wipes to the
    /// title. It waits out a running wipe and the prompt's animations, so repeated presses cannot
    /// restart the wipe. The title starts its own music, so the score music is left to it.
    /// </summary>
    public class HighScoreBackHandler : Behaviour
    {
        /// <summary>The rate prompt; none counts as closed and still.</summary>
        public Overlay rateGame;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetButtonDown(GamepadButton.East)) return;
            Transition wipe = Transition.i;
            if (wipe && wipe.playing) return;
            if (rateGame && rateGame.animating) return;
            if (rateGame && rateGame.showing) rateGame.Hide();
            else HighScores.GoTo("title");
        }
    }
}
