/*
 * Sends sample events through FlurryManager and reports how far this session's events have got. A
 * button press only calls the manager or the button's LogEvent; confirmation returns through the
 * manager's eventSent, which Tick subscribes to and Shutdown leaves, and Sent turns it into a
 * tester line. The counts are read from the manager's current plugin when that is an
 * EventRecorder. Session explains from the consent configuration why a session has not started,
 * and Summary falls back on it when there are no counts to show.
 */
using System;
using System.Collections.Generic;
using System.Text;
using System.Globalization;
using Vorlo;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo
{
    /// <summary>
    /// The analytics page: events through the game's analytics manager with and without parameters, the
    /// first-button event of a button that logs its press, and how many events this session recorded, wrote
    /// to the event log and had acknowledged by the collector.
    /// </summary>
    public sealed class TesterAnalytics : TesterService
    {
        public const string EventName = "Tester event";
        public const string EventWithParametersName = "Tester event with parameters";
        public const string FirstButtonName = "Tester first button";

        readonly TesterAction[] buttons;
        /// <summary>
        /// One dictionary serves all presses: LogEventWithParameters clears and refills it, so its
        /// contents last only until the next press.
        /// </summary>
        readonly Dictionary<string, string> parameters = new Dictionary<string, string>(3);
        readonly Action<string, Dictionary<string, string>> onSent;
        /// <summary>
        /// True while onSent is subscribed; it keeps repeated Tick calls from adding the handler
        /// again, which would print each event more than once.
        /// </summary>
        bool listening;
        int presses;

        /// <summary>The press component of the first-button event; the builder sets it.</summary>
        public LogEvent firstButton;

        public TesterAnalytics()
        {
            onSent = Sent;
            buttons = new[]
            {
                new TesterAction("TEST EVENT", LogTestEvent),
                new TesterAction("EVENT + PARAMETERS", LogEventWithParameters),
                new TesterAction("FIRST-BUTTON EVENT", FirstButtonEvent),
            };
        }

        public override string title => "ANALYTICS";
        public override string icon => "tester/icon_analytics";
        public override Color colour => new Color(0.45f, 0.86f, 0.87f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "FIRST-BUTTON EVENT sets the install's flag back first, so the press sends \"First button pressed\" again.\nCounts of this session: taken by the recorder, written to analytics/events.jsonl, acknowledged by the collector.";

        public void LogTestEvent() => FlurryManager.logEvent(EventName);

        public void LogEventWithParameters()
        {
            // Raised before it is used, so the first press sends "1" and successive events can be
            // told apart.
            presses++;
            parameters.Clear();
            parameters["source"] = "tester";
            parameters["press"] = presses.ToString(CultureInfo.InvariantCulture);
            // A missing configuration counts as tracking not allowed and sends "False".
            parameters["tracking allowed"] = (VorloConfig.Instance != null && VorloConfig.Instance.IsTrackingAllowed) ? "True" : "False";
            FlurryManager.logEvent(EventWithParametersName, parameters);
        }

        /// <summary>As on a fresh install: the flag is set back, then the button logs its press, and with it "First button pressed".</summary>
        public void FirstButtonEvent()
        {
            // 1, also the default when nothing is stored, means the first press is still to come.
            // It must be written before OnClick, which reads the flag's state as part of logging
            // the press.
            Preferences.SetInt(LogEvent.FirstButtonPressedKey, 1);
            if (firstButton) firstButton.OnClick();
        }

        // The manager's own line does not name the event; the tester says which one went to the analytics party.
        public override void Tick()
        {
            // Subscription happens on the first Tick, not in the constructor, so a page that is
            // built but never ticked leaves no handler on the static event.
            if (listening) return;
            FlurryManager.eventSent += onSent;
            listening = true;
        }

        public override void Shutdown()
        {
            // Nothing to undo if Tick never ran; clearing the flag afterwards lets a later Tick
            // subscribe again.
            if (!listening) return;
            FlurryManager.eventSent -= onSent;
            listening = false;
        }

        static void Sent(string name, Dictionary<string, string> values)
        {
            // Null and empty parameters get the same short line, without braces.
            if (values == null || values.Count == 0) { TesterBot9000.Say("Analytics event sent: \"" + name + "\""); return; }
            var sb = new StringBuilder("Analytics event sent: \"").Append(name).Append("\" {");
            bool first = true;
            foreach (KeyValuePair<string, string> kv in values)
            {
                // The first pair follows a space and later ones a comma: a = 1 and b = 2 give { a
                // = 1, b = 2 }.
                sb.Append(first ? " " : ", ").Append(kv.Key).Append(" = ").Append(kv.Value);
                first = false;
            }
            TesterBot9000.Say(sb.Append(" }").ToString());
        }

        /// <summary>
        /// Null while no plugin is set or when the plugin is of another type; each reader below
        /// handles that case.
        /// </summary>
        static EventRecorder Recorder => FlurryManager.currentPlugin as EventRecorder;

        public override long StateKey()
        {
            EventRecorder r = Recorder;
            long k = Mix(0, FlurryManager.initialized);
            k = Mix(k, VorloConfig.Instance != null && VorloConfig.Instance.GDPRResponded);
            k = Mix(k, VorloConfig.Instance != null && VorloConfig.Instance.IsTrackingAllowed);
            k = Mix(k, Preferences.GetInt(LogEvent.FirstButtonPressedKey, 1));
            k = Mix(k, VorloAnalytics.Existing != null);
            // The -1 takes the place of the counts, so having no recorder gives a different input
            // from a recorder that has counted 0 events.
            if (r == null) return Mix(k, -1L);
            k = Mix(k, r.recordedCount);
            k = Mix(k, r.writtenCount);
            k = Mix(k, r.uploadedCount);
            return Mix(k, r.uploading);
        }

        static string Session()
        {
            // The order matters: a running session wins, then an unanswered or missing
            // configuration, and only after an answer does the tracking choice explain the state.
            if (FlurryManager.initialized) return "started";
            VorloConfig c = VorloConfig.Instance;
            if (c == null || !c.GDPRResponded) return "waiting for the GDPR answer";
            return c.IsTrackingAllowed ? "not started" : "off (tracking refused)";
        }

        public override string Summary()
        {
            EventRecorder r = Recorder;
            // Until the session starts, its status is shown instead of counts, even if a recorder
            // is already present.
            if (r == null || !FlurryManager.initialized) return Session();
            return r.recordedCount.ToString(CultureInfo.InvariantCulture) + " recorded · "
                + r.uploadedCount.ToString(CultureInfo.InvariantCulture) + " uploaded";
        }

        public override string Details()
        {
            EventRecorder r = Recorder;
            // The uploaded count appears only while the recorder has uploading set; otherwise the
            // text says the events stay on disk, so a 0 is not mistaken for a failed upload.
            string counts = r == null ? "no recorder yet (it comes with the session)"
                : r.recordedCount.ToString(CultureInfo.InvariantCulture) + " recorded this session   ·   "
                  + r.writtenCount.ToString(CultureInfo.InvariantCulture) + " in the event log   ·   "
                  + (r.uploading ? r.uploadedCount.ToString(CultureInfo.InvariantCulture) + " uploaded" : "no collector set (events stay on disk)");
            bool tracking = VorloConfig.Instance != null && VorloConfig.Instance.IsTrackingAllowed;
            return "Analytics session: " + Session() + "   ·   tracking allowed: " + YesNo(tracking) + "\n"
                + "Events: " + counts + "\n"
                + "First-button event: " + (Preferences.GetInt(LogEvent.FirstButtonPressedKey, 1) != 0 ? "still to come on this install" : "sent (or dropped) already")
                + "   ·   SDK facade: " + (VorloAnalytics.Existing != null ? "present" : "gone (no backend)");
        }
    }
}
