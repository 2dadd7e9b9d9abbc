using System.Collections;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's remove-ads screen: the buy button labelled with the store's price ("Buy 0.00" while the
    /// store is not ready), the bought and not-bought looks, and the title's buttons disabled behind it
    /// from opening until closing starts.
    /// </summary>
    public class RemoveAdsUIManager : Overlay
    {
        /// <summary>Game seconds between opening and the show animation.</summary>
        public const float ShowWait = 0.15f;

        /// <summary>The title's buttons behind the screen.</summary>
        public Button[] background;
        /// <summary>Their press highlights.</summary>
        public MenuButton[] backgroundHighlights;
        /// <summary>The title card that opened the screen; its show animation plays on closing.</summary>
        public MenuButton settingsButton;
        /// <summary>The buy button's label.</summary>
        public Text buyText;
        /// <summary>The control the keyboard and gamepad start on once the screen is open.</summary>
        public Selectable firstSelected;
        /// <summary>The close control, where the keys start when the buy button is not there (bought).</summary>
        public Selectable closeControl;

        Coroutine opening;

        public override void Show()
        {
            if (showing) return;
            disableButtons();
            disableBackgroundButtons();
            if (buyText) buyText.text = "Buy " + VorloStore.Instance.GetPriceString(PurchasedManager.REMOVE_ADS_ID);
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
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null;
            if (opening != null) { StopCoroutine(opening); opening = null; }
            enableBackgroundButtons();
            disableButtons();
            if (a)
            {
                a.ResetTrigger(ShowTrigger);
                a.SetTrigger(HideTrigger);
            }
            if (settingsButton) settingsButton.showButton();
            showing = false;
            animating = true;
            if (byKeys && settingsButton && settingsButton.btn) settingsButton.btn.Select();
        }

        public override void onShowDone()
        {
            base.onShowDone();
            if (firstSelected && firstSelected.gameObject.activeInHierarchy) firstSelected.Select();
            else if (closeControl) closeControl.Select();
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
