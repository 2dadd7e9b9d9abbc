using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The settings screen's CONSENT: the tracking question again, so taking consent back is as easy
    /// as giving it. The new answer is stored at once; the services go by it from the next start.
    /// </summary>
    public class ConsentChoiceButton : Behaviour
    {
        public void OnClick() => GdprConsentPopupWindow.ShowAgain(Answered);

        static void Answered(bool allowed)
        {
            Log.Info("Consent changed in the settings: tracking " + (allowed ? "allowed" : "not allowed") + " from the next start");
        }
    }
}
