using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>On each tutorial arrow: the press's buzz and click.</summary>
    public class TutorialButton : Behaviour
    {
        /// <summary>The button's sound.</summary>
        public PlayButtonSound pbs;

        protected override void Awake()
        {
            // Copies of the overlay start without listeners: the arrow's own click is wired here.
            Button button = GetComponent<Button>();
            if (button) button.onClick.AddListener(press);
        }

        public void press()
        {
            Haptic.button();
            if (pbs) pbs.Play();
        }
    }
}
