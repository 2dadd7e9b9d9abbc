using System.Collections.Generic;

namespace Vorlo
{
    /// <summary>
    /// The base of an analytics backend of <see cref="VorloAnalytics"/>: every operation does nothing and
    /// initializing succeeds. A backend derives from it and is found by its class name.
    /// </summary>
    public class VorloAnalyticsBaseImplementation
    {
        public virtual void ImplementationOnEnable() { }
        public virtual void ImplementationOnDisable() { }
        public virtual void ImplementationStart() { }
        public virtual void ImplementationUpdate() { }
        public virtual void ImplementationOnApplicationPause(bool isPaused) { }
        public virtual bool InitializeAnalytics() => true;
        public virtual void SetUserID(string userID) { }
        public virtual void SubmitEvent(string eventIdentifier) { }
        public virtual void SubmitEventWithParameters(string eventIdentifier, Dictionary<string, string> parameters) { }
    }
}
