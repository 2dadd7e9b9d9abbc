using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A button's action that takes the player to another scene through the wipe.</summary>
    public class LoadScene : Behaviour
    {
        /// <summary>The scene this button loads.</summary>
        public new string name;

        public void Load()
        {
            if (Transition.i)
            {
                Transition.i.transition(name);
                return;
            }
            // A scene built without the wipe still lets the player move on, only without the cover.
            Log.Warning("LoadScene: no scene wipe; loading '" + name + "' directly");
            SceneManager.LoadScene(Transition.Checked(name));
        }
    }
}
