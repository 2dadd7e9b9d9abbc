using System;
using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's analytics manager, in its minimal form. Events go to the analytics session only once
    /// it has been started; until then each one is logged as dropped. Nothing starts the session yet
    /// (that waits for the player's privacy answer, which comes with the services), so every event is
    /// dropped for now. <see cref="eventSent"/> stands in for the analytics library's entry point.
    /// </summary>
    public class FlurryManager : Behaviour
    {
        /// <summary>The analytics session has been started in this process; events are dropped while false.</summary>
        public static bool initialized;

        /// <summary>Receives every event that is sent (name, parameters or null), in place of the analytics library.</summary>
        public static event Action<string, Dictionary<string, string>> eventSent;

        public static void logEvent(string name)
        {
            if (!initialized)
            {
                Log.Info("[DrellAnalytics] flurry not initialized");
                return;
            }
            Log.Info("[DrellAnalytics] flurry log event");
            eventSent?.Invoke(name, null);
        }

        public static void logEvent(string name, Dictionary<string, string> parameters)
        {
            if (!initialized)
            {
                Log.Info("[DrellAnalytics] flurry not initialized");
                return;
            }
            Log.Info("[DrellAnalytics] flurry log event");
            eventSent?.Invoke(name, parameters);
        }

        [ResetStatics]
        internal static void Reset()
        {
            initialized = false;
            eventSent = null;
        }
    }
}
