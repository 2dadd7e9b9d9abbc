using System;
using System.Collections;
using Vorlo.Gdpr.Localization;
using Zappolo.Platform;

namespace Vorlo.Gdpr.UI
{
    /// <summary>
    /// The player's tracking question: a window made from the template "GdprConsentPopupWindow" with a
    /// title, a message, an age note and three buttons (privacy policy, allow, do not allow), in the
    /// device's language. It opens above every scene and the wipe, lives across scene loads and holds
    /// all input until the player answers: the back key does not close it. The answer is recorded in
    /// <see cref="VorloGdpr.IsTrackingAllowed"/>, which releases the services that wait for it.
    /// </summary>
    public class GdprConsentPopupWindow : Behaviour
    {
        public const string TemplateName = "GdprConsentPopupWindow";
        public const string RunnerName = "GdprConsentPopupWindow Request";
        public const string TitleId = "gdpr_title";
        public const string MessageId = "gdpr_message";
        public const string AgeId = "gdpr_age_consent_message";
        public const string PrivacyId = "gdpr_privacy_button";
        public const string AllowId = "gdpr_allow_button";
        public const string DontAllowId = "gdpr_dontallow_button";

        public LocalizationSettings Localization;
        public Text TitleLabel;
        public Text Message1Label;
        /// <summary>Part of the window's design; not set by code.</summary>
        public Text Message2Label;
        public Text AgeLabel;
        public Text PrivacyButtonLabel;
        public Text YesButtonLabel;
        public Text NoButtonLabel;
        /// <summary>The window's own canvas, which holds all input while the window is up.</summary>
        public Canvas canvas;
        public Button PrivacyButton;
        public Button YesButton;
        public Button NoButton;
        /// <summary>Plays "Show" when the window opens; may be none.</summary>
        public Animator animator;
        /// <summary>Fits the button captions to their buttons once their texts are known; may be none.</summary>
        public Action<Text> fitCaption;

        /// <summary>Raised when the player has pressed allow or do not allow, after the decision is stored.</summary>
        public event Action OnClose;

        static GameObject lastWindow;
        static GdprConsentPopupWindow lastComponent;
        static bool m_IsShowing;
        bool decided;

        public GdprConsentPopupWindow()
        {
            OnClose = null;
        }

        /// <summary>A consent window is open.</summary>
        public static bool IsOpen => lastWindow is not null && lastWindow;

        /// <summary>The open window, or null.</summary>
        public static GdprConsentPopupWindow Current => IsOpen ? lastComponent : null;

        /// <summary>
        /// Shows the window if the player still has to decide, once the GDPR answer is known; otherwise
        /// tells <paramref name="onDone"/> the recorded decision. Nothing while a request is pending or a
        /// window has been opened in this process.
        /// </summary>
        public static void ShowIfRequired(Action<bool> onDone)
        {
            if (m_IsShowing) return;
            m_IsShowing = true;
            var runner = new GameObject(RunnerName);
            DontDestroyOnLoad(runner);
            runner.AddComponent<ConsentRequestRunner>().StartCoroutine(Request(runner, onDone));
        }

        static IEnumerator Request(GameObject runner, Action<bool> onDone)
        {
            while (!VorloGdpr.IsInitialized) yield return null;
            try
            {
                if (VorloGdpr.IsConsentPromptRequired)
                {
                    // This request's own flag does not stop it; an open window does.
                    if (!IsOpen) Open(null, onDone);
                }
                else
                {
                    onDone?.Invoke(VorloGdpr.IsTrackingAllowed);
                }
            }
            finally
            {
                Destroy(runner);
                m_IsShowing = false;
            }
        }

        public static void Show(Action<bool> onClose) => Show(null, onClose);

        /// <summary>Opens the window in a language (none or empty: the device's); nothing while a request is pending or a window has been opened.</summary>
        public static void Show(string languageCode, Action<bool> onClose)
        {
            if (m_IsShowing || IsOpen) return;
            m_IsShowing = true;
            Open(languageCode, onClose);
        }

        /// <summary>
        /// Opens the window again for a player who wants to change the decision (the settings screen's
        /// privacy choice), whatever was asked before in this process; nothing while one is open. The new
        /// decision is stored like the first; the services started with the old one use it from the next start.
        /// </summary>
        public static void ShowAgain(Action<bool> onClose) => ShowAgain(null, onClose);

        /// <summary>The same in a given language (none or empty: the device's), for checking each translation.</summary>
        public static void ShowAgain(string languageCode, Action<bool> onClose)
        {
            if (IsOpen) return;
            m_IsShowing = true;
            Open(languageCode, onClose);
        }

        static void Open(string languageCode, Action<bool> onClose)
        {
            GameObject template = Resources.LoadTemplate(TemplateName);
            if (template == null)
            {
                Log.Error(LocalizationSettings.Tag + " The window template \"" + TemplateName + "\" was not found in the resources; the consent popup won't show");
                return;
            }
            GameObject go = Instantiate(template);
            DontDestroyOnLoad(go);
            var window = go.GetComponent<GdprConsentPopupWindow>();
            lastWindow = go;
            lastComponent = window;
            if (window == null)
            {
                Log.Error(LocalizationSettings.Tag + " The window template \"" + TemplateName + "\" has no consent window on it; the consent popup won't show");
                Destroy(go);
                lastWindow = null;
                return;
            }
            window.SetLanguage(languageCode);
            window.OnClose += () => onClose?.Invoke(VorloGdpr.IsTrackingAllowed);
        }

        /// <summary>Chooses the language and fills the six labels.</summary>
        public void SetLanguage(string languageCode)
        {
            if (!Localization) return;
            Localization.SetLanguage(languageCode);
            Localization.SetLabel(TitleLabel, TitleId);
            Localization.SetLabel(Message1Label, MessageId);
            Localization.SetLabel(AgeLabel, AgeId);
            Localization.SetLabel(PrivacyButtonLabel, PrivacyId);
            Localization.SetLabel(YesButtonLabel, AllowId);
            Localization.SetLabel(NoButtonLabel, DontAllowId);
            if (fitCaption != null)
            {
                fitCaption(PrivacyButtonLabel);
                fitCaption(YesButtonLabel);
                fitCaption(NoButtonLabel);
            }
        }

        protected override void Awake()
        {
            if (PrivacyButton) PrivacyButton.onClick.AddListener(PrivacyButtonClicked);
            if (YesButton) YesButton.onClick.AddListener(YesButtonClicked);
            if (NoButton) NoButton.onClick.AddListener(NoButtonClicked);
        }

        // The scene's input reaches only this window while it is up.
        protected override void OnEnable()
        {
            if (canvas) EventSystem.modal = canvas;
            if (animator) animator.SetTrigger("Show");
        }

        protected override void OnDisable()
        {
            if (canvas && EventSystem.modal == canvas) EventSystem.modal = null;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(lastComponent, this))
            {
                lastWindow = null;
                lastComponent = null;
            }
        }

        public void PrivacyButtonClicked() => PrivacyPolicyLink.Open();

        public void YesButtonClicked() => Decide(true);

        public void NoButtonClicked() => Decide(false);

        /// <summary>End of the window's opening animation.</summary>
        public void onShowDone() { }

        /// <summary>
        /// End of the shared overlay animation's "Hide". A decision destroys the window at once, so it never
        /// plays here; the receiver keeps the animation's event bound instead of warned about at every start.
        /// </summary>
        public void onHideDone() { }

        void Decide(bool allowed)
        {
            if (decided) return;
            decided = true;
            VorloGdpr.IsTrackingAllowed = allowed;
            Log.Info(LocalizationSettings.Tag + " Tracking " + (allowed ? "allowed" : "not allowed") + " by the player");
            // Gone for everyone at once; the object goes at the end of the frame, holding the input until
            // then, so the press that answered does not also reach the scene.
            if (ReferenceEquals(lastComponent, this))
            {
                lastWindow = null;
                lastComponent = null;
            }
            Destroy(gameObject);
            OnClose?.Invoke();
        }

        [ResetStatics]
        internal static void Reset()
        {
            lastWindow = null;
            lastComponent = null;
            m_IsShowing = false;
        }
    }
}
