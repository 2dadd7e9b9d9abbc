using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The leaderboard's sign-in prompt: names the game service the build signs in to, and a press on it
    /// asks the facade to sign in (the service shows its own sheet). While that sheet is out, further
    /// presses wait for its answer instead of asking again.
    /// </summary>
    public class SignedOutTextManager : Behaviour
    {
        /// <summary>The prompt's text.</summary>
        public Text tm;

        bool asking;

        /// <summary>The prompt for a service of this name.</summary>
        public static string PromptFor(string serviceName)
        {
            if (string.IsNullOrEmpty(serviceName)) return "Sign in\nto view leaderboard\n\nTap here to sign in";
            return "Sign in to " + serviceName + "\nto view leaderboard\n\nTap here to sign in";
        }

        protected override void Start()
        {
            IGameServicesPlugin services = GameServicesPlugin.Current;
            if (tm) tm.text = PromptFor(services?.ServiceName);
        }

        /// <summary>Bound to the prompt's button: starts a sign-in unless one is already waiting for its answer.</summary>
        public void signIn()
        {
            if (asking) return;
            asking = true;
            VorloSocial.Instance.Authenticate(Answered);
        }

        void Answered(bool signedIn) => asking = false;
    }
}
