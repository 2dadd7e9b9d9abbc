using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The play scene's pause button; the tutorial switches it off while it runs.</summary>
    public class PauseButton : Behaviour
    {
        [LiveInstance] public static Button instance;

        protected override void Start()
        {
            instance = GetComponent<Button>();
        }
    }
}
