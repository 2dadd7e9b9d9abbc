using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The SDK's analytics facade. It starts by itself, waits for the GDPR answer and then looks for its
    /// backend by the class name <see cref="BackendClassName"/>. The game ships no such backend (its
    /// events go through its own FlurryManager), so the facade logs the failure and removes its object;
    /// while it is not initialized its operations drop what they are given without a word.
    /// </summary>
    public class VorloAnalytics : VorloSingleton<VorloAnalytics>
    {
        public const string BackendClassName = "Vorlo.VorloAnalyticsFlurry";
        const string WaitingLine = "[VorloAnalytics] Waiting for GDPR response...";

        VorloAnalyticsBaseImplementation m_Implementation;
        bool m_IsInitializing;

        /// <summary>The backend; reading it logs why there is none when the facade is waiting or failed.</summary>
        public VorloAnalyticsBaseImplementation AnalyticsImplementation
        {
            get
            {
                if (!IsInitialized && !m_IsInitializing) Log.Info("[VorloAnalytics] Waiting for GDPR Response.");
                else if (IsInitialized && !m_IsInitializing && m_Implementation == null) Log.Error("[VorloAnalytics] Implementation not set.");
                return m_Implementation;
            }
            set => m_Implementation = value;
        }

        /// <summary>
        /// Off only in test programs: the facade's one outcome, the error line about its missing backend,
        /// would stand in the log of every test of the screens. Tests of the facade turn it back on.
        /// </summary>
        internal static bool autoInitializeInThisProcess = true;

        /// <summary>Run by the engine before the first scene: creates the facade and waits for the GDPR answer when its switch is on.</summary>
        public static void BeginAutoInitialize()
        {
            if (!autoInitializeInThisProcess) return;
            BeginAutoInitialize(c => c.AutoInitializeVorloAnalytics, "[VorloAnalytics] Beginning Auto Initialization.", WaitingLine, IsGdprAnswered);
        }

        /// <summary>The same waiting start, whatever the switch says.</summary>
        public void AutoInitialize() => StartWaiting(WaitingLine, IsGdprAnswered);

        public override void Initialize()
        {
            if (IsInitialized || m_IsInitializing) return;
            m_IsInitializing = true;
            Log.Info("[VorloAnalytics] Initializing...");
            VorloAnalyticsBaseImplementation backend = CreateBackend();
            if (backend != null)
            {
                m_Implementation = backend;
                Log.Info("[VorloAnalytics] Flurry implementation detected.");
                bool ok = backend.InitializeAnalytics();
                IsInitialized = ok;
                Log.Info("[VorloAnalytics] Initializing finished, success: " + (ok ? "True" : "False"));
                m_IsInitializing = false;
                return;
            }
            Log.Error("[VorloAnalytics] Failed to set implementation.");
            Destroy(gameObject);
        }

        static VorloAnalyticsBaseImplementation CreateBackend()
        {
            Type t = typeof(VorloAnalytics).Assembly.GetType(BackendClassName, false);
            if (t == null || !typeof(VorloAnalyticsBaseImplementation).IsAssignableFrom(t) || t.IsAbstract) return null;
            return (VorloAnalyticsBaseImplementation)Activator.CreateInstance(t);
        }

        public void SetUserID(string userID)
        {
            if (!IsInitialized || m_Implementation == null) return;
            Log.Info("[VorloAnalytics] Setting User ID, with id" + userID);
            m_Implementation.SetUserID(userID);
        }

        public void SubmitVorloEvent(string eventIdentifier)
        {
            if (!IsInitialized || m_Implementation == null) return;
            Log.Info("[VorloAnalytics] Logging event, eventIdentifier: " + eventIdentifier);
            m_Implementation.SubmitEvent(eventIdentifier);
        }

        public void SubmitVorloEventWithParameters(string eventIdentifier, Dictionary<string, string> parameters)
        {
            if (!IsInitialized || m_Implementation == null) return;
            Log.Info("[VorloAnalytics] Logging event with parameters, eventIdentifier: " + eventIdentifier);
            m_Implementation.SubmitEventWithParameters(eventIdentifier, parameters);
        }
    }
}
