using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The pattern every animated overlay follows (pause panel, settings, revive offer, purchase screens,
    /// rate prompt): <see cref="Show"/> disables the overlay's own controls, activates it and fires the
    /// animator's "Show"; <see cref="Hide"/> disables the controls, resets "Show" and fires "Hide"; the
    /// animations' end events <see cref="onShowDone"/> and <see cref="onHideDone"/> give the controls back
    /// or put the overlay away. <see cref="showing"/> and <see cref="animating"/> tell the back handlers
    /// where it stands. Overlays animate on real time, so they work while the game is paused.
    /// Disabling a control clears its interactable flag: it stays visible and stops reacting.
    /// </summary>
    public abstract class Overlay : Behaviour
    {
        public const string ShowTrigger = "Show";
        public const string HideTrigger = "Hide";

        /// <summary>The overlay's animator, with the triggers "Show" and "Hide".</summary>
        public Animator a;
        /// <summary>The overlay's own controls.</summary>
        public Selectable[] controls;
        /// <summary>The object that is shown and put away; the component's own object when not set.</summary>
        public GameObject panel;
        /// <summary>Open or opening.</summary>
        public bool showing;
        /// <summary>A show or hide animation is running.</summary>
        public bool animating;

        protected GameObject Panel => panel ? panel : gameObject;

        public virtual void Show()
        {
            disableButtons();
            Panel.SetActive(true);
            if (a) a.SetTrigger(ShowTrigger);
            showing = true;
            animating = true;
        }

        public virtual void Hide()
        {
            disableButtons();
            if (a)
            {
                a.ResetTrigger(ShowTrigger);
                a.SetTrigger(HideTrigger);
            }
            showing = false;
            animating = true;
        }

        /// <summary>End event of the show animation.</summary>
        public virtual void onShowDone()
        {
            enableButtons();
            animating = false;
        }

        /// <summary>End event of the hide animation.</summary>
        public virtual void onHideDone()
        {
            Panel.SetActive(false);
            animating = false;
        }

        public void enableButtons() => SetInteractable(controls, true);

        public void disableButtons() => SetInteractable(controls, false);

        protected static void SetInteractable(Selectable[] list, bool on)
        {
            if (list == null) return;
            for (int i = 0; i < list.Length; i++)
                if (list[i]) list[i].interactable = on;
        }
    }
}
