using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// What the back key means in the play scene at each moment: a page back in the tutorial, declining
    /// the revive offer, or closing or opening the pause panel. Going to the background opens the pause
    /// panel when nothing else is up.
    /// </summary>
    public class GameBackHandler : Behaviour
    {
        public const string TutorialShownKey = "TutorialShown";

        public PauseManager pm;
        /// <summary>Set by the tutorial starter on runs that show the tutorial.</summary>
        public TutorialManager tm;
        public ReviveManager rm;

        protected override void Update()
        {
            // The consent window takes every key while it is up; a run behind it must not go on unplayed.
            if (Vorlo.Gdpr.UI.GdprConsentPopupWindow.IsOpen)
            {
                PauseBehind();
                return;
            }
            if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetButtonDown(GamepadButton.East)) return;
            if ((pm && pm.animating) || wipePlaying() || (rm && rm.animating)) return;
            if (completedTutorialActive()) return;
            if (tutIsShowing())
            {
                tm.Prev();
                return;
            }
            if (reviveIsShowing())
            {
                rm.declineRevive();
                return;
            }
            if (!pm) return;
            if (pm.showing) pm.Hide();
            else pm.Show();
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) PauseBehind();
        }

        /// <summary>Opens the pause panel for something that takes the player away, unless something else is up.</summary>
        void PauseBehind()
        {
            if (!pm) return;
            if (pm.animating || pm.showing || wipePlaying()) return;
            if (rm && (rm.animating || rm.isShowing())) return;
            if (tutIsShowing() || completedTutorialActive()) return;
            pm.Show();
        }

        public bool tutIsShowing() => tutorialActive() && Preferences.GetInt(TutorialShownKey, 0) == 0;

        public bool reviveIsShowing() => rm && rm.isShowing();

        public bool pauseIsShowing() => pm && pm.showing;

        /// <summary>The tutorial has been completed but its object is still up.</summary>
        bool completedTutorialActive() => tutorialActive() && Preferences.GetInt(TutorialShownKey, 0) != 0;

        bool tutorialActive() => tm && tm.gameObject.activeInHierarchy;

        static bool wipePlaying() => Transition.i && Transition.i.playing;
    }
}
