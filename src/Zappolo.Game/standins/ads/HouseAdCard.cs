using System;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// One house advertisement on screen, above the whole game (the consent window alone goes over it).
    /// While it is up it holds all input, so the game below rests. A rewarded video counts down its length
    /// and pays at the end; its close button is there from the start, and closing before the end earns
    /// nothing. Once paid it says so and closes by itself a few seconds later unless the player closes it
    /// first. An interstitial shows its close button after its delay. The back key and the gamepad's B
    /// close the card only while its close button shows; Return or A press the selected button (the close
    /// button is selected as soon as closing loses nothing). The clock is real time and stops while the
    /// application is paused.
    /// </summary>
    public sealed class HouseAdCard : Behaviour
    {
        public enum Mode { Rewarded, Interstitial }

        /// <summary>Real seconds a paid rewarded card stays before it closes by itself.</summary>
        public const float FinishedSeconds = 4f;
        public const string CloseName = "House Ad Close";
        public const string ActionName = "House Ad Action";

        public Mode mode;
        public HouseAd ad;
        /// <summary>A rewarded video's length, or an interstitial's close delay, in real seconds.</summary>
        public float seconds;
        public bool personalised;
        public HouseAdNetwork network;

        public Canvas canvas;
        public GameObject closeObject;
        public Button closeButton;
        public Button actionButton;
        public Text countdownLabel;
        public Text closeHint;
        public Image progress;
        public AudioSource jingle;

        [LiveInstance] static HouseAdCard current;

        float elapsed, finishedAt;
        bool finished, closed, paused, jingleStarted;
        int shownNumber = -1;

        /// <summary>The card on screen, or null.</summary>
        public static HouseAdCard Current => current && !current.closed ? current : null;

        public bool isFinished => finished;
        public bool isPaused => paused;
        public bool closeShowing => closeObject && closeObject.activeSelf;
        /// <summary>Closing now loses nothing: the interstitial may be closed, or the video has paid.</summary>
        public bool mayCloseFreely => mode == Mode.Interstitial ? closeShowing : finished;
        /// <summary>Real seconds the card has run (not counting pauses).</summary>
        public float runSeconds => elapsed;

        protected override void Awake()
        {
            current = this;
        }

        protected override void OnEnable() => ClaimInput();

        protected override void OnDisable()
        {
            if (canvas && EventSystem.modal == canvas) EventSystem.modal = null;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
            // Removed by anything but its own close (the engine going away): the network forgets it, quietly.
            if (!closed) { closed = true; network?.CardGone(this); }
        }

        public void SetPaused(bool value)
        {
            if (paused == value) return;
            paused = value;
            if (jingle) { if (value) jingle.Pause(); else jingle.UnPause(); }
            shownNumber = -1;
        }

        protected override void Update()
        {
            if (closed) return;
            ClaimInput();
            if (!jingleStarted) StartJingle();
            if (!paused) elapsed += Time.unscaledDeltaTime;

            if (mode == Mode.Rewarded)
            {
                if (!finished && elapsed >= seconds)
                {
                    finished = true;
                    finishedAt = elapsed;
                    if (closeHint) closeHint.text = "Reward earned";
                    if (closeButton) closeButton.Select();
                    network?.CardFinished(this);
                }
                if (progress) progress.fillAmount = seconds > 0f ? Math.Min(1f, elapsed / seconds) : 1f;
                if (finished && elapsed - finishedAt >= FinishedSeconds) { Close(); return; }
                ShowNumber(finished ? FinishedSeconds - (elapsed - finishedAt) : seconds - elapsed);
            }
            else
            {
                if (!closeShowing && elapsed >= seconds)
                {
                    if (closeObject) closeObject.SetActive(true);
                    if (closeButton) closeButton.Select();
                }
                if (progress) progress.fillAmount = seconds > 0f ? Math.Min(1f, elapsed / seconds) : 1f;
                if (!closeShowing) ShowNumber(seconds - elapsed);
                else if (shownNumber != 0) { shownNumber = 0; if (countdownLabel) countdownLabel.text = ""; }
            }

            if (closeShowing && (Input.GetKeyDownFor(canvas, KeyCode.Escape) || Input.GetButtonDownFor(canvas, GamepadButton.East))) Close();
        }

        /// <summary>The countdown's whole seconds; the label changes only when the number does.</summary>
        void ShowNumber(float left)
        {
            int n = (int)Math.Ceiling(Math.Max(0f, left));
            if (n == shownNumber || !countdownLabel) return;
            shownNumber = n;
            string text;
            if (paused) text = "Paused";
            else if (mode == Mode.Interstitial) text = "Close in " + n;
            else if (finished) text = "Closing in " + n;
            else text = "Reward in " + n;
            countdownLabel.text = text;
        }

        // Whoever holds the input first keeps it (the consent window above all); the card takes it as soon as it is free.
        internal void ClaimInput()
        {
            if (canvas && !closed && EventSystem.modal == null) EventSystem.modal = canvas;
        }

        void StartJingle()
        {
            AudioClip clip = HouseAdJingles.Get(ad?.jingle ?? -1);
            if (clip == null || !jingle)
            {
                // Still being made: it plays only if it is ready within the card's first second.
                if (elapsed > 1f) jingleStarted = true;
                return;
            }
            jingleStarted = true;
            jingle.clip = clip;
            jingle.volume = Preferences.GetFloat(PlayButtonSound.VolumeKey, PlayButtonSound.DefaultVolume);
            jingle.Play();
            if (paused) jingle.Pause();
        }

        /// <summary>The call to action.</summary>
        public void Clicked() => network?.CardClicked(this);

        /// <summary>Closes the card (the close button, the back key once it shows, or the end of a paid video).</summary>
        public void Close()
        {
            if (closed) return;
            closed = true;
            if (jingle) jingle.Stop();
            // The object goes at the end of the frame, holding the input until then, so the press that
            // closed the card does not also reach the game.
            Destroy(gameObject);
            network?.CardClosed(this);
        }
    }
}
