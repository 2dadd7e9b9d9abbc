using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>On the tutorial's page-change cover: passes the ends of its animations to the tutorial.</summary>
    public class TransitionManager : Behaviour
    {
        public TutorialManager tm;

        /// <summary>End event of the cover's "Show": the new page is in view, the arrows work again.</summary>
        public void Shown()
        {
            if (tm) tm.EnableButtons();
        }

        /// <summary>End event of the cover's "Hide": the page can change unseen.</summary>
        public void Hidden()
        {
            if (tm) tm.Hidden();
        }
    }
}
