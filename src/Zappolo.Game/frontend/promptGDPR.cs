using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Asks for the consent window when its scene starts, if the player has not decided yet.</summary>
    public class promptGDPR : Behaviour
    {
        protected override void Start() => GdprConsentPopupWindow.ShowIfRequired(Ignore);

        static void Ignore(bool allowed) { }
    }
}
