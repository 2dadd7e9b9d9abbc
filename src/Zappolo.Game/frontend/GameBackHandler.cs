using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The back key in the play scene: returns to the title until pausing exists.</summary>
    public class GameBackHandler : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.East)) SceneManager.LoadScene("title");
        }
    }
}
