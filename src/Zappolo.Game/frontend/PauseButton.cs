using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The play scene's pause button; the tutorial switches it off while it runs.</summary>
    public class PauseButton : Behaviour
    {
        [LiveInstance] public static Button instance;

        Button button;

        protected override void Start()
        {
            button = GetComponent<Button>();
            instance = button;
        }

        protected override void OnDestroy()
        {
            // A later scene must not reach a button that has gone with its own.
            if (instance == button) instance = null;
        }
    }
}
