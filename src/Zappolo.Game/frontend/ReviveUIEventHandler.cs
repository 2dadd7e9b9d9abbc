using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>On the offer's panel: hands the panel animation's end events to the offer.</summary>
    public class ReviveUIEventHandler : Behaviour
    {
        public ReviveManager rm;

        public void onShowDone()
        {
            if (rm) rm.onShowDone();
        }

        public void onHideDone()
        {
            if (rm) rm.onHideDone();
        }
    }
}
