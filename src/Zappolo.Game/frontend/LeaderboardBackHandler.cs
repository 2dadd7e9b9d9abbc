using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The way back from the leaderboard to the title: the back key (Escape, the gamepad's B) and the BACK
    /// card. It waits out a running wipe, and the card leaves once however often it is pressed, so the wipe
    /// is never restarted. The service's own sheets hold the keys while they are up, so the key rests then.
    /// </summary>
    public class LeaderboardBackHandler : Behaviour
    {
        public const string TitleScene = "title";

        bool leaving;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetButtonDown(GamepadButton.East)) return;
            back();
        }

        /// <summary>Bound to the BACK card: wipes to the title, once.</summary>
        public void back()
        {
            if (leaving) return;
            if (Transition.i && Transition.i.playing) return;
            leaving = true;
            HighScores.GoTo(TitleScene);
        }
    }
}
