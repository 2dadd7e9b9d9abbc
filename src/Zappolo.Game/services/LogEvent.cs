using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A button's analytics: each press logs <see cref="eventName"/>; the first press of any such button
    /// on this install logs "First button pressed" with "button event" = the name before it. The flag is
    /// cleared even while analytics is not running, so that first event is then never sent.
    /// </summary>
    public class LogEvent : Behaviour
    {
        /// <summary>1 (or absent): no button with this component has been pressed on this install yet; 0: one has.</summary>
        public const string FirstButtonPressedKey = "firstButtonPressed";

        /// <summary>The event logged when the button is pressed; set on each button.</summary>
        public string eventName;

        public void OnClick()
        {
            if (Preferences.GetInt(FirstButtonPressedKey, 1) != 0)
            {
                Preferences.SetInt(FirstButtonPressedKey, 0);
                FlurryManager.logEvent("First button pressed", new Dictionary<string, string> { { "button event", eventName } });
            }
            FlurryManager.logEvent(eventName);
        }
    }
}
