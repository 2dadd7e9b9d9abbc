using System.Collections.Generic;

namespace Zappolo
{
    /// <summary>
    /// The analytics party as the game reaches it: one session per process, then untimed events with or
    /// without string parameters. Calls come from the frame thread and must return at once: whatever
    /// writes or sends the events does so on threads of its own.
    /// </summary>
    public interface IAnalyticsPlugin
    {
        /// <summary>
        /// Starts the session of this process. Throws <see cref="System.ArgumentException"/> when the key is
        /// not a key this party issues (then there is no session and events are ignored).
        /// </summary>
        void startSession(string apiKey, bool enableLogging);

        /// <summary>Records an event without parameters.</summary>
        void logEvent(string eventName, bool isTimed);

        /// <summary>Records an event with its parameters; the map may be reused by the caller once this returns.</summary>
        void logEvent(string eventName, Dictionary<string, string> parameters);

        /// <summary>Records an event with parameters the caller keeps and refills: copy them before returning.</summary>
        void logEvent(string eventName, EventParameters parameters);

        /// <summary>Ends the session: what was recorded reaches the disk (within a bounded wait) and the workers stop.</summary>
        void endSession();
    }
}
