using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The sign-in button: its label says whether pressing it signs in to the game service or out of it,
    /// follows the signed-in state a frame after it changes, and its press asks the social facade. The
    /// service's own name comes from the game services in use; with none installed the button goes away.
    /// </summary>
    public class GPGSButton : Behaviour
    {
        /// <summary>The button's label.</summary>
        public Text text;
        /// <summary>The state the label shows.</summary>
        public bool signedIn;
        /// <summary>The icon beside the label and its two pictures (optional).</summary>
        public Image icon;
        public Sprite signedInIcon;
        public Sprite signedOutIcon;

        string signInLabel = "";
        string signOutLabel = "";

        /// <summary>The two labels for a service of this name; the first line break is part of the label.</summary>
        public static string SignInLabel(string serviceName) => "Sign in to\n" + serviceName;
        public static string SignOutLabel(string serviceName) => "Sign out of\n" + serviceName;

        protected override void Start()
        {
            IGameServicesPlugin plugin = GameServicesPlugin.Current;
            if (plugin == null)
            {
                // Nothing to sign in to in this build.
                gameObject.SetActive(false);
                return;
            }
            signInLabel = SignInLabel(plugin.ServiceName);
            signOutLabel = SignOutLabel(plugin.ServiceName);
            Show(SignedIn());
        }

        protected override void Update()
        {
            bool now = SignedIn();
            if (now != signedIn) Show(now);
        }

        /// <summary>Signed in: signs out. Otherwise signs in; the facade's listeners hear how it went.</summary>
        public void OnClick()
        {
            if (SignedIn()) VorloSocial.Instance.SignOut();
            else VorloSocial.Instance.Authenticate();
        }

        // Asked of the facade without making one: the title exists before the facade in a build that starts it late.
        static bool SignedIn()
        {
            VorloSocial social = VorloSocial.Current;
            return social != null && social.IsSignedIn();
        }

        void Show(bool nowSignedIn)
        {
            signedIn = nowSignedIn;
            if (text) text.text = nowSignedIn ? signOutLabel : signInLabel;
            if (icon)
            {
                Sprite s = nowSignedIn ? signedInIcon : signedOutIcon;
                if (s != null) icon.sprite = s;
            }
        }
    }
}
