using System.Collections;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A screen opened from a title card (settings, remove ads): the title's cards are switched off behind it
    /// from opening until closing starts, the show animation waits <see cref="ShowWait"/> so the card's own
    /// press animation reads first, the card plays its show animation again on closing, and a player on keys
    /// or a gamepad carries on from the card that opened the screen.
    /// </summary>
    public abstract class TitleOverlay : Overlay
    {
        /// <summary>Game seconds between opening and the show animation.</summary>
        public const float ShowWait = 0.15f;

        /// <summary>The title's buttons behind the screen.</summary>
        public Button[] background;
        /// <summary>Their card tints.</summary>
        public MenuButton[] backgroundHighlights;
        /// <summary>The title card that opened the screen; its show animation plays on closing.</summary>
        public MenuButton settingsButton;
        /// <summary>The title's key hint: it speaks of the cards, and the screen's own controls stand over it, so it rests while the screen is open.</summary>
        public GameObject backgroundHint;
        /// <summary>The control the keyboard and gamepad start on once the screen is open.</summary>
        public Selectable firstSelected;

        Coroutine opening;

        /// <summary>Fills the screen's controls as it opens (they are disabled while this runs).</summary>
        protected virtual void OnOpening() { }

        /// <summary>What the screen does once it has started closing.</summary>
        protected virtual void OnClosing() { }

        public override void Show()
        {
            // Open or opening already: a second open would restart the show animation.
            if (showing) return;
            disableButtons();
            disableBackgroundButtons();
            if (backgroundHint) backgroundHint.SetActive(false);
            OnOpening();
            Panel.SetActive(true);
            opening = StartCoroutine(ShowAfterWait());
            showing = true;
            animating = true;
        }

        IEnumerator ShowAfterWait()
        {
            yield return new WaitForSeconds(ShowWait);
            opening = null;
            if (a) a.SetTrigger(ShowTrigger);
        }

        public override void Hide()
        {
            // Closed or closing already: a second close would replay the opener's card.
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null;
            if (opening != null) { StopCoroutine(opening); opening = null; }
            enableBackgroundButtons();
            disableButtons();
            if (backgroundHint) backgroundHint.SetActive(true);
            if (a)
            {
                a.ResetTrigger(ShowTrigger);
                a.SetTrigger(HideTrigger);
            }
            if (settingsButton) settingsButton.showButton();
            showing = false;
            animating = true;
            OnClosing();
            if (byKeys && settingsButton && settingsButton.btn) settingsButton.btn.Select();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            SelectFirst();
        }

        /// <summary>Where the keyboard and gamepad start once the screen is open.</summary>
        protected virtual void SelectFirst()
        {
            if (firstSelected) firstSelected.Select();
        }

        public void enableBackgroundButtons() => SetBackground(true);

        public void disableBackgroundButtons() => SetBackground(false);

        void SetBackground(bool on)
        {
            if (background != null)
                for (int i = 0; i < background.Length; i++)
                    if (background[i]) background[i].interactable = on;
            if (backgroundHighlights != null)
                for (int i = 0; i < backgroundHighlights.Length; i++)
                    if (backgroundHighlights[i]) backgroundHighlights[i].enabled = on;
        }
    }
}
