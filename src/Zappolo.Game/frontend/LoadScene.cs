using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A button's action that takes the player to another scene.</summary>
    public class LoadScene : Behaviour
    {
        /// <summary>The scene this button loads.</summary>
        public new string name;

        public void Load()
        {
            // The wipe between scenes arrives with the scene-flow work; until then load straight away.
            SceneManager.LoadScene(name);
        }
    }
}
