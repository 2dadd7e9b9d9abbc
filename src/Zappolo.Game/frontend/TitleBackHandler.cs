using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The back key on the title screen: with nothing open, it quits the game.</summary>
    public class TitleBackHandler : Behaviour
    {
        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetButtonDown(GamepadButton.East)) return;
            Application.Quit();
        }
    }
}
