using System;
using System.Collections;
using System.Collections.Generic;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's analytics manager. When it starts it waits, checking once per frame, for the player's
    /// GDPR answer; then, only if tracking is allowed, it starts the analytics session with the key from
    /// the setting "analyticsApiKey". Until the session has started, and for good on an install whose
    /// player refused, every event is dropped with a log line, never queued; a refusal given after the
    /// session started stops the recording at once. Every scene holds one; the session and
    /// <see cref="initialized"/> are shared by all of them.
    /// </summary>
    public class FlurryManager : Behaviour
    {
        /// <summary>The game setting holding the analytics key (20 upper-case letters and digits).</summary>
        public const string ApiKeySetting = "analyticsApiKey";

        /// <summary>The analytics session has been started in this process; events are dropped while false.</summary>
        public static bool initialized;

        /// <summary>Receives every event that is sent (name, parameters or null), after the analytics party has it.</summary>
        public static event Action<string, Dictionary<string, string>> eventSent;

        /// <summary>Makes the analytics party when the first session starts; the game's registration sets it.</summary>
        public static Func<IAnalyticsPlugin> pluginFactory;

        static IAnalyticsPlugin plugin;

        /// <summary>The analytics party of this process, or null before a session was first asked for.</summary>
        public static IAnalyticsPlugin currentPlugin => plugin;

        protected override void Start() => StartCoroutine(StartSession());

        IEnumerator StartSession()
        {
            while (!GdprAnswered()) yield return null;
            VorloConfig config = VorloConfig.Instance;
            if (config == null || !config.IsTrackingAllowed)
            {
                Log.Info("[DrellAnalytics] flurry not initialized because of gdpr");
                yield break;
            }
            if (plugin == null && pluginFactory != null) plugin = pluginFactory();
            if (plugin == null)
            {
                Log.Error("[DrellAnalytics] No analytics plug-in is installed: events are dropped");
                yield break;
            }
            try
            {
                plugin.startSession(GameSettings.GetString(ApiKeySetting, ""), false);
            }
            catch (ArgumentException e)
            {
                Log.Error("[DrellAnalytics] The analytics session was not started: " + e.Message + " (setting \"" + ApiKeySetting + "\")");
                yield break;
            }
            Log.Info("[DrellAnalytics] flurry initialized");
            initialized = true;
        }

        /// <summary>The answer is known: the GDPR module is off, or the decision is recorded. No configuration: never.</summary>
        static bool GdprAnswered()
        {
            VorloConfig config = VorloConfig.Instance;
            return config != null && config.GDPRResponded;
        }

        public static void logEvent(string name)
        {
            if (!initialized)
            {
                Log.Info("[DrellAnalytics] flurry not initialized");
                return;
            }
            if (Withdrawn()) return;
            Log.Info("[DrellAnalytics] flurry log event");
            plugin?.logEvent(name, false);
            eventSent?.Invoke(name, null);
        }

        public static void logEvent(string name, Dictionary<string, string> parameters)
        {
            if (!initialized)
            {
                Log.Info("[DrellAnalytics] flurry not initialized");
                return;
            }
            if (Withdrawn()) return;
            Log.Info("[DrellAnalytics] flurry log event");
            plugin?.logEvent(name, parameters);
            eventSent?.Invoke(name, parameters);
        }

        /// <summary>
        /// An event whose parameters the caller keeps and refills for the next one (nothing is allocated
        /// for it). The listeners of <see cref="eventSent"/> may keep what they are handed, so they get a
        /// map of their own, made only when someone listens.
        /// </summary>
        public static void logEvent(string name, EventParameters parameters)
        {
            if (!initialized)
            {
                Log.Info("[DrellAnalytics] flurry not initialized");
                return;
            }
            if (Withdrawn()) return;
            Log.Info("[DrellAnalytics] flurry log event");
            plugin?.logEvent(name, parameters);
            eventSent?.Invoke(name, parameters?.ToDictionary());
        }

        /// <summary>
        /// The player took back the consent this session started with (the settings offer the question
        /// again): nothing more is recorded from that moment, not only from the next start.
        /// </summary>
        static bool Withdrawn()
        {
            VorloConfig config = VorloConfig.Instance;
            if (config == null || config.IsTrackingAllowed) return false;
            Log.Info("[DrellAnalytics] tracking was refused after the session started: event dropped");
            return true;
        }

        [ResetStatics]
        internal static void Reset()
        {
            initialized = false;
            eventSent = null;
            pluginFactory = null;
            IAnalyticsPlugin p = plugin;
            plugin = null;
            // What the session recorded reaches the disk before the engine goes.
            p?.endSession();
        }
    }
}
