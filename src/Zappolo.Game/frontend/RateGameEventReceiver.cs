using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>On the rate prompt's panel: hands the panel animation's end events to the prompt.</summary>
    public class RateGameEventReceiver : Behaviour
    {
        public RateGamePopup rgp;

        public void onShowDone()
        {
            if (rgp) rgp.onShowDone();
        }

        public void onHideDone()
        {
            if (rgp) rgp.onHideDone();
        }
    }
}
