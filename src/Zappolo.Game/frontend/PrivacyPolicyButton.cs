using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Opens the maker's privacy policy (the setting "privacyPolicyUrl") in the browser from the game's menus.</summary>
    public class PrivacyPolicyButton : Behaviour
    {
        public const string PressedEvent = "Privacy button pressed";

        public void OnClick()
        {
            PrivacyPolicyLink.Open();
            FlurryManager.logEvent(PressedEvent);
        }
    }
}
