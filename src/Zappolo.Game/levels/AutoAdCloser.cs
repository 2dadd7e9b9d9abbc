using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The self-playing game's way through an advertisement: it watches an open ad card until closing it
    /// loses nothing (an interstitial's close button shows, a rewarded video has paid), looks a moment
    /// longer and presses the close button on screen. It outlives the play scene, since an interstitial
    /// that starts as a run ends stays up over the score screen.
    /// </summary>
    public class AutoAdCloser : Behaviour
    {
        public const string ObjectName = "Auto Player Ad Closer";
        const int Finger = 10;

        [LiveInstance] static AutoAdCloser live;

        float wait = AutoPlayer.ConsentSeconds;

        /// <summary>Makes the one closer of this engine, if there is none yet.</summary>
        public static void Ensure()
        {
            if (live) return;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            live = go.AddComponent<AutoAdCloser>();
        }

        protected override void LateUpdate()
        {
            CancelSignIn();
            CloseRatePrompt();
            Standins.HouseAdCard ad = Standins.HouseAdCard.Current;
            if (ad == null || !ad.mayCloseFreely || !ad.closeButton)
            {
                wait = AutoPlayer.ConsentSeconds;
                return;
            }
            wait -= Time.unscaledDeltaTime;
            if (wait > 0f) return;
            wait = AutoPlayer.ConsentSeconds;
            RectTransform rt = ad.closeButton.rectTransform;
            if (rt == null) return;
            Vector2 at = rt.GetScreenRect().center;
            InputFeed touch = Engine.current.input;
            touch.TouchBegin(Finger, at);
            touch.TouchEnd(Finger, at);
        }

        float signInWait = AutoPlayer.ConsentSeconds;

        // The game service's sign-in sheet (at the first start, or a quiet sign-in as a run ends): a short
        // look, then Cancel, as a player who does not want to sign in would.
        void CancelSignIn()
        {
            if (!SignInPrompt.IsOpen)
            {
                signInWait = AutoPlayer.ConsentSeconds;
                return;
            }
            if (AutoPlayer.Due(ref signInWait, AutoPlayer.ConsentSeconds)) SignInPrompt.Cancel();
        }

        float rateWait = AutoPlayer.ConsentSeconds;

        // The rate prompt on the score screen: a short look once it is up, then the back key, which
        // closes it without opening the store or opting out.
        void CloseRatePrompt()
        {
            RateGamePopup rate = RateGamePopup.Current;
            if (!rate || !rate.showing || rate.animating)
            {
                rateWait = AutoPlayer.ConsentSeconds;
                return;
            }
            if (AutoPlayer.Due(ref rateWait, AutoPlayer.ConsentSeconds)) AutoPlayer.Press(KeyCode.Escape);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(live, this)) live = null;
        }
    }
}
