using System;
using Zappolo.Platform;

namespace Vorlo.Gdpr.UI
{
    /// <summary>The player's consent question. This stand-in only logs the request; the window itself comes with the consent screens.</summary>
    public class GdprConsentPopupWindow : Behaviour
    {
        public static bool IsOpen => false;

        public static void ShowIfRequired(Action<bool> onDone) { }

        public static void Show(Action<bool> onClose) => Show(null, onClose);

        public static void Show(string languageCode, Action<bool> onClose)
        {
            Log.Info("[GdprLocalization] Consent window requested; it has no template yet and won't show");
        }
    }
}
