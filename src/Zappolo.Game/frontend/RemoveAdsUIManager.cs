using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's remove-ads screen: the buy button labelled with the store's price ("Buy 0.00" while the
    /// store is not ready), the bought and not-bought looks, and the title's buttons disabled behind it
    /// from opening until closing starts.
    /// </summary>
    public class RemoveAdsUIManager : TitleOverlay
    {
        /// <summary>The buy button's label.</summary>
        public Text buyText;
        /// <summary>The close control, where the keys start when the buy button is not there (bought).</summary>
        public Selectable closeControl;

        protected override void OnOpening()
        {
            if (buyText) buyText.text = "Buy " + VorloStore.Instance.GetPriceString(PurchasedManager.REMOVE_ADS_ID);
        }

        protected override void SelectFirst()
        {
            if (firstSelected && firstSelected.gameObject.activeInHierarchy) firstSelected.Select();
            else if (closeControl) closeControl.Select();
        }
    }
}
