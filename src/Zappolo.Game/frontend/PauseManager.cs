using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The pause panel: an overlay that stops the run while it is up. The run's pause switch is thrown
    /// exactly twice per cycle: when the panel starts opening and when its closing animation has ended,
    /// so the run stays still for the whole time anything of the panel is on screen. It reaches the run
    /// through <see cref="Game.world"/>.
    /// </summary>
    public class PauseManager : Overlay
    {
        public const string MenuScene = "title";
        public const string PlayScene = "game";

        /// <summary>The control the keyboard and gamepad start on once the panel is open.</summary>
        public Selectable firstSelected;

        /// <summary>The pause button and the panel's resume control.</summary>
        public void PausePressed()
        {
            Game run = Game.world;
            if (!run || run.finish) return;
            if (run.paused) Hide();
            else Show();
        }

        public override void Show()
        {
            Game run = Game.world;
            // A run already paused is closing this panel: toggling now would set it running under the panel.
            if (!run || run.finish || run.paused) return;
            disableButtons();
            Panel.SetActive(true);
            if (a) a.SetTrigger(ShowTrigger);
            run.pause(true);
            animating = true;
            showing = true;
        }

        public override void Hide()
        {
            // Closed or closing already: a second close would wait for an animation that never comes.
            if (!showing) return;
            base.Hide();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            if (firstSelected) firstSelected.Select();
        }

        public override void onHideDone()
        {
            Panel.SetActive(false);
            Game run = Game.world;
            if (run && run.paused) run.pause(true);
            animating = false;
        }

        /// <summary>The play-again control: leaves the paused run (unrecorded) for a new one of the same kind.</summary>
        public void playAgain()
        {
            Transition wipe = Transition.i;
            if (!showing || animating || (wipe && wipe.playing)) return;
            disableButtons();
            SoundWorker.stop();
            if (wipe) wipe.transition(PlayScene);
            else SceneManager.LoadScene(PlayScene);
        }

        /// <summary>The menu control: leaves the paused run for the title. The run puts the clock back to 1 as it goes.</summary>
        public void goToMenu()
        {
            Transition wipe = Transition.i;
            if (!showing || animating || (wipe && wipe.playing)) return;
            // Nothing on the panel may act on a run that is being left.
            disableButtons();
            SoundWorker.stop();
            if (wipe) wipe.transition(MenuScene);
            else SceneManager.LoadScene(MenuScene);
        }
    }
}
