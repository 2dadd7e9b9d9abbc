using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Puts the tutorial up at the start of every run until it has been completed once.</summary>
    public class ShowTutorial : Behaviour
    {
        /// <summary>The tutorial overlay to create.</summary>
        public GameObject tutorialTemplate;
        /// <summary>The play scene's back handler, which steps the tutorial back.</summary>
        public GameBackHandler gbh;

        protected override void Start()
        {
            if (Preferences.GetInt(TutorialManager.TutorialShownKey, 0) != 0 || tutorialTemplate == null) return;
            GameObject overlay = Instantiate(tutorialTemplate, transform);
            TutorialManager tm = overlay.GetComponent<TutorialManager>();
            if (gbh) gbh.tm = tm;
        }
    }
}
