using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The one way between scenes, in its minimal form: <see cref="transition"/> loads the named scene
    /// at the end of the frame, with no wipe yet. A scene that is not part of the game (one still being
    /// written) is reported and the title is loaded instead, so the player is never left stranded.
    /// </summary>
    public class Transition : Behaviour
    {
        public const string FallbackScene = "title";

        [LiveInstance] public static Transition i;

        /// <summary>A wipe is in progress; the minimal form never plays one.</summary>
        public bool playing;
        /// <summary>The scene last asked for.</summary>
        public string sceneName;

        protected override void Awake()
        {
            if (i && i != this)
            {
                Destroy(gameObject);
                return;
            }
            i = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        public void transition(string scene)
        {
            sceneName = scene;
            if (!SceneManager.IsRegistered(scene))
            {
                Log.Error("Transition: there is no scene '" + scene + "'; going to '" + FallbackScene + "' instead");
                scene = FallbackScene;
            }
            SceneManager.LoadScene(scene);
        }
    }
}
