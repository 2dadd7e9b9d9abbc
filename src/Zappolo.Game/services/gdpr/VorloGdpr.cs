using System;
using System.Collections;
using System.Globalization;
using Vorlo.Gdpr.UI;
using Zappolo.Platform;

namespace Vorlo.Gdpr
{
    /// <summary>
    /// Whether GDPR applies to this device, and the player's tracking decision. The first start asks
    /// the GDPR web service ("/isgdpr" under the setting "gdprServiceUrl") and caches the answer for
    /// good; any failure counts as applicable. Where GDPR applies the consent window asks the player;
    /// where it does not, tracking is recorded as allowed at once. The tracking services wait for the
    /// decision key (<see cref="VorloConfig.GDPRResponded"/>). Main thread only.
    /// </summary>
    public static class VorloGdpr
    {
        /// <summary>The game setting that holds the web service's address (scheme, host and any base path).</summary>
        public const string ServiceUrlSetting = "gdprServiceUrl";
        /// <summary>The game setting that shortens the request's time-out (seconds) where a test needs it.</summary>
        public const string TimeoutSetting = "gdprServiceTimeoutSeconds";
        public const float DefaultTimeoutSeconds = 5f;
        const string ServicePath = "/isgdpr";
        const string UnknownMessage = "[VorloGDPR] Cannot check consent until after initialization is complete";

        static GameObject runner;
        static Action readySubscribers;

        /// <summary>Opens the consent window; the tests put an observer here.</summary>
        internal static Action showConsentPopup = ShowConsentPopup;

        /// <summary>The applicability is known for this process (from the cache, the web service or its failure).</summary>
        public static bool IsInitialized { get; private set; }

        /// <summary>One-shot: raised when the answer becomes ready; each subscriber is called once and then removed.</summary>
        public static event Action onGdprBecameReady
        {
            add => readySubscribers += value;
            remove => readySubscribers -= value;
        }

        /// <summary>GDPR applies to this device; reading it before it is known is an <see cref="InvalidOperationException"/>.</summary>
        public static bool IsGdprApplicable
        {
            get
            {
                if (!Preferences.HasKey(VorloConfig.m_IsGDPRApplicableKey)) throw new InvalidOperationException(UnknownMessage);
                return Preferences.GetInt(VorloConfig.m_IsGDPRApplicableKey, 1) != 0;
            }
            set
            {
                if (!value) IsTrackingAllowed = true;
                else if (VorloConfig.Instance != null && VorloConfig.Instance.m_DenyGDPROnRegion) IsTrackingAllowed = false;
                else showConsentPopup();
                Preferences.SetInt(VorloConfig.m_IsGDPRApplicableKey, value ? 1 : 0);
                Preferences.Save();
            }
        }

        /// <summary>The recorded decision, or, before there is one, whether GDPR does not apply.</summary>
        public static bool IsTrackingAllowed
        {
            get
            {
                if (Preferences.HasKey(VorloConfig.m_GDPRConsentKey)) return Preferences.GetInt(VorloConfig.m_GDPRConsentKey, 0) != 0;
                return !IsGdprApplicable;
            }
            set
            {
                bool known = Preferences.HasKey(VorloConfig.m_GDPRConsentKey);
                Preferences.SetInt(VorloConfig.m_GDPRConsentKey, value ? 1 : 0);
                Preferences.Save();
                if (!known) TriggerGdprBecameReady();
            }
        }

        /// <summary>A tracking decision is recorded.</summary>
        public static bool DidPromptForGdprConsent => Preferences.HasKey(VorloConfig.m_GDPRConsentKey);

        // The decision is looked at first: it is recorded before the applicability is stored, and a
        // recorded decision is an answer either way.
        /// <summary>The applicability is known and, where GDPR applies, the player has decided.</summary>
        public static bool IsGdprResponseReady => IsInitialized && (DidPromptForGdprConsent || !IsGdprApplicable);

        /// <summary>GDPR applies and the player has not decided yet; false (with an error) before initialization.</summary>
        public static bool IsConsentPromptRequired
        {
            get
            {
                if (!IsInitialized)
                {
                    Log.Error("[VorloGDPR] IsConsentPromptRequired was checked before initialization was complete.");
                    return false;
                }
                return !DidPromptForGdprConsent && IsGdprApplicable;
            }
        }

        /// <summary>The start, run by the engine before the first scene: answers from the cache or asks the web service.</summary>
        public static void Initialize()
        {
            VorloConfig config = VorloConfig.Instance;
            if (config == null || !config.m_UsesVorloGDPR || !config.m_AutoInitializeVorloGDPR) return;
            // A second start in the same process would only ask again.
            if (IsInitialized || runner) return;
            if (!Preferences.HasKey(VorloConfig.m_IsGDPRApplicableKey))
            {
                runner = new GameObject("VorloGdpr");
                EngineObject.DontDestroyOnLoad(runner);
                runner.AddComponent<GdprRequestRunner>().StartCoroutine(UpdateIsApplicable());
                return;
            }
            Log.Info("[VorloGDPR] Cached IsApplicable value = " + IsGdprApplicable);
            Log.Info("[VorloGDPR] Initialization complete");
            IsInitialized = true;
            if (IsGdprResponseReady) TriggerGdprBecameReady();
        }

        /// <summary>Calls <paramref name="onReady"/> now when the answer is ready, otherwise once when it becomes ready.</summary>
        public static void WaitForIsTrackingAllowed(Action onReady)
        {
            if (onReady == null) return;
            if (IsGdprResponseReady) onReady();
            else onGdprBecameReady += onReady;
        }

        /// <summary>A routine that ends once the applicability is known and, where GDPR applies, the player has decided.</summary>
        public static IEnumerator WaitForIsTrackingAllowed()
        {
            while (!IsInitialized) yield return null;
            while (IsGdprApplicable && !DidPromptForGdprConsent) yield return null;
        }

        static IEnumerator UpdateIsApplicable()
        {
            Log.Info("[VorloGDPR] Updating IsApplicable using isgdpr webservice...");
            string error, response = "";
            // Without an address of its own the check asks the online service, when one is set.
            string address = Zappolo.Standins.OnlineServices.Address(GameSettings.GetString(ServiceUrlSetting, ""), "");
            if (address.Length == 0)
            {
                // No service to ask: the same answer as an unreachable one, a frame later like it.
                yield return null;
                error = "no service address is set (setting \"" + ServiceUrlSetting + "\")";
            }
            else
            {
                WebRequest request = WebRequest.Get(address.TrimEnd('/') + ServicePath, TimeoutSeconds());
                while (!request.isDone) yield return null;
                error = request.result == WebResult.Success ? null : request.error ?? request.result.ToString();
                response = request.text;
            }
            try { HandleWebServiceResponse(error, response); }
            finally
            {
                EngineObject.Destroy(runner);
                runner = null;
            }
        }

        static float TimeoutSeconds()
        {
            string text = GameSettings.GetString(TimeoutSetting, "");
            if (text.Length > 0 && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s)) return s;
            return DefaultTimeoutSeconds;
        }

        /// <summary>Takes the web service's result: an error text (null or empty when it answered) and the body.</summary>
        public static void HandleWebServiceResponse(string error, string response)
        {
            if (string.IsNullOrEmpty(error))
            {
                Log.Info("[VorloGDPR] isgdpr responded [...]\r\n" + response);
                try
                {
                    IsGdprApplicable = GdprResponse.FromJson(response).isgdpr;
                }
                catch (Exception e)
                {
                    Log.Error("[VorloGDPR] " + e.Message);
                    IsGdprApplicable = true;
                }
                IsInitialized = true;
                Log.Info("[VorloGDPR] Initialization complete. IsApplicable = " + IsGdprApplicable);
            }
            else
            {
                Log.Error("[VorloGDPR] isgdpr failed: " + error);
                IsInitialized = true;
                IsGdprApplicable = true;
                Log.Info("[VorloGDPR] Initialization completed with failure");
            }
            if (IsGdprResponseReady) TriggerGdprBecameReady();
        }

        static void TriggerGdprBecameReady()
        {
            Action subscribers = readySubscribers;
            if (subscribers == null) return;
            // Taken off first: each is called once, and one added while they run waits for the next time.
            readySubscribers = null;
            foreach (Delegate d in subscribers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Error("[VorloGDPR] A GDPR ready subscriber failed: " + e); }
            }
        }

        static void ShowConsentPopup() => GdprConsentPopupWindow.Show(null, null);

        [ResetStatics]
        internal static void Reset()
        {
            runner = null;
            readySubscribers = null;
            IsInitialized = false;
            showConsentPopup = ShowConsentPopup;
        }
    }
}
