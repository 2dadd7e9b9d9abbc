using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Restores earlier purchases. It hides itself when it starts: only stores that restore on request offer
    /// it (elsewhere purchases come back with the store's start), so it shows only where something turns it
    /// on, and then only while the product is not owned.
    /// </summary>
    public class RestorePurchasesButton : Behaviour
    {
        /// <summary>Shown while a restore runs.</summary>
        public GameObject restoring;
        /// <summary>Shown after a restore that made the product owned; optional.</summary>
        public GameObject restored;

        protected override void Start() => gameObject.SetActive(false);

        protected override void Update()
        {
            if (PurchasedManager.RemoveAdsOwned()) gameObject.SetActive(false);
        }

        public void OnButtonPressed()
        {
            VorloStore.OnRestorePurchases -= OnRestorePurchase;
            VorloStore.OnRestorePurchases += OnRestorePurchase;
            VorloStore.Instance.RestorePurchases();
            if (restoring) restoring.SetActive(true);
            gameObject.SetActive(false);
        }

        /// <summary>Ownership decides what shows next, not the flag.</summary>
        public void OnRestorePurchase(bool success)
        {
            if (restoring) restoring.SetActive(false);
            if (!PurchasedManager.RemoveAdsOwned()) gameObject.SetActive(true);
            else if (restored) restored.SetActive(true);
            VorloStore.OnRestorePurchases -= OnRestorePurchase;
        }

        protected override void OnDestroy() => VorloStore.OnRestorePurchases -= OnRestorePurchase;
    }
}
