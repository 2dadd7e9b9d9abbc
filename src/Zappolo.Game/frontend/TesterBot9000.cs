using System;
using System.Collections.Generic;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The service tester: a developer's screen (the scene "tester", reached only with --scene tester) with a
    /// tab per service showing its state, a page of buttons that call the service as the game does, and the
    /// newest log lines of the services' tags. Every state is read once per frame; texts change only when
    /// what they show changes. Tab, LB and RB move between services; the back key returns to the title.
    /// </summary>
    public class TesterBot9000 : Behaviour
    {
        public const string Tag = "[Tester]";
        /// <summary>Set by the consent page: the next start forgets the GDPR decision and the cached applicability.</summary>
        public const string ResetConsentKey = "Tester.ResetConsentAtStart";
        const int Backlog = 300;
        static readonly Color TesterColour = new Color(0.95f, 0.95f, 0.97f);

        /// <summary>The pages' services, in tab order; the builder fills them in and binds the buttons.</summary>
        public TesterService[] services;
        public Button[] tabs;
        public Image[] tabFaces;
        public Image[] tabMarks;
        public Text[] tabSummaries;
        public GameObject[] pages;
        public Text[] pageDetails;
        /// <summary>Each page's first button, where Right from its tab goes.</summary>
        public Button[] firstButtons;
        /// <summary>Each page's buttons in reading order, and how many stand in a row.</summary>
        public Button[][] pageButtons;
        public int columns = 4;
        /// <summary>The log's scroll buttons, which Down from a page's last row reaches.</summary>
        public Button logUp, logDown;
        public TesterLogView log;
        public TesterConfirm confirm;
        /// <summary>The width a tab's summary may take, and its text size.</summary>
        public float summaryWidth = 220f, summarySize = 15f;
        /// <summary>The width a page's state line may take, and its text size.</summary>
        public float detailsWidth = 860f, detailsSize = 17f;

        readonly TesterLogTail tail = new TesterLogTail();
        readonly List<TesterLogTail.Line> lines = new List<TesterLogTail.Line>(64);
        long[] keys;
        int current = -1;
        Selectable lastSelected;
        bool modalLastFrame;
        bool leaving;

        static readonly Color TabOn = Color.white;
        static readonly Color TabOff = new Color(0.7f, 0.73f, 0.8f);

        /// <summary>The page shown.</summary>
        public int currentPage => current;

        public static void Say(string line) => Log.Info(Tag + " " + line);

        protected override void OnEnable() => tail.Start(Backlog);

        protected override void OnDisable() => tail.Stop();

        protected override void Start()
        {
            keys = new long[services.Length];
            for (int i = 0; i < services.Length; i++)
            {
                services[i].bot = this;
                keys[i] = long.MinValue;
            }
            ShowPage(0);
            if (tabs.Length > 0) tabs[0].Select();
            Say("Service tester ready: calls go through the services as the game makes them");
        }

        protected override void OnDestroy()
        {
            tail.Stop();
            if (services == null) return;
            foreach (TesterService s in services) s?.Shutdown();
        }

        protected override void Update()
        {
            DrainLog();
            HandleKeys();
            for (int i = 0; i < services.Length; i++)
            {
                TesterService s = services[i];
                s.Tick();
                long k = s.StateKey();
                if (k == keys[i]) continue;
                keys[i] = k;
                if (tabSummaries[i]) tabSummaries[i].text = TesterText.Fit(s.Summary(), summarySize, summaryWidth);
                if (pageDetails[i]) pageDetails[i].text = FitLines(s.Details(), detailsSize, detailsWidth);
            }
        }

        protected override void LateUpdate()
        {
            bool modal = EventSystem.modal != null;
            // A window that took the selection for itself gives it back to where it was once it closes.
            if (!modal)
            {
                Selectable selected = EventSystem.currentSelected;
                if (selected) lastSelected = selected;
                else if (lastSelected && lastSelected.isActiveAndEnabled) lastSelected.Select();
                else if (current >= 0 && current < tabs.Length) tabs[current].Select();
            }
            modalLastFrame = modal;
        }

        /// <summary>Each line of the text cut to the width (see <see cref="TesterText.Fit"/>).</summary>
        public static string FitLines(string text, float size, float width)
        {
            string[] parts = text.Split('\n');
            for (int i = 0; i < parts.Length; i++) parts[i] = TesterText.Fit(parts[i], size, width);
            return string.Join("\n", parts);
        }

        void DrainLog()
        {
            lines.Clear();
            tail.Take(lines);
            for (int i = 0; i < lines.Count; i++)
            {
                TesterLogTail.Line l = lines[i];
                foreach (TesterService s in services) s.OnLogLine(l.severity, l.message);
                if (log) log.Add(l.severity, l.message, ColourOf(l.message));
            }
        }

        Color ColourOf(string message)
        {
            int service = ServiceOf(message);
            return service < 0 || service >= services.Length ? TesterColour : services[service].colour;
        }

        /// <summary>Which page a log line belongs to (the order of the builder's pages), or −1.</summary>
        public static int ServiceOf(string message)
        {
            if (Starts(message, "[VorloAds]") || Starts(message, "[HouseAds]")) return 0;
            if (Starts(message, "[VorloAnalytics]") || Starts(message, "[DrellAnalytics]")) return 1;
            if (Starts(message, "[VorloGDPR]") || Starts(message, "[GdprLocalization]")) return 2;
            if (Starts(message, "[VorloStore]") || Starts(message, "[VorleStore]") || Starts(message, "[VorloPurchaseManager]")
                || Starts(message, "[LocalStore]") || Starts(message, "BuyProductID:") || Starts(message, "RestorePurchases FAIL")) return 3;
            // The online service's client answers for the boards above all.
            if (Starts(message, "[VorloSocial]") || Starts(message, "[ArcadeHall]") || Starts(message, "[Online]")) return 4;
            if (Starts(message, "[VorloNews]") || Starts(message, "[News]")) return 5;
            return -1;
        }

        static bool Starts(string s, string prefix) => s.StartsWith(prefix, StringComparison.Ordinal);

        void HandleKeys()
        {
            if (confirm && confirm.isOpen)
            {
                if (Input.GetKeyDownFor(confirm.canvas, KeyCode.Escape) || Input.GetButtonDownFor(confirm.canvas, GamepadButton.East)) confirm.Cancel();
                return;
            }
            // A key that closed another window (an ad, a sheet) in the last frame is not also this screen's.
            if (modalLastFrame || EventSystem.modal != null) return;
            if (Input.GetKeyDown(KeyCode.Escape) || Input.GetButtonDown(GamepadButton.East))
            {
                Back();
                return;
            }
            bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            if (Input.GetButtonDown(GamepadButton.RightShoulder) || (Input.GetKeyDown(KeyCode.Tab) && !shift)) StepPage(1);
            else if (Input.GetButtonDown(GamepadButton.LeftShoulder) || (Input.GetKeyDown(KeyCode.Tab) && shift)) StepPage(-1);
        }

        void StepPage(int by)
        {
            int n = pages.Length;
            if (n == 0) return;
            int page = (current + by + n) % n;
            ShowPage(page);
            tabs[page].Select();
        }

        /// <summary>Shows one service's page and marks its tab.</summary>
        public void ShowPage(int page)
        {
            if (page < 0 || page >= pages.Length) return;
            current = page;
            for (int i = 0; i < pages.Length; i++)
            {
                bool on = i == page;
                if (pages[i] && pages[i].activeSelf != on) pages[i].SetActive(on);
                if (tabMarks[i]) tabMarks[i].enabled = on;
                if (tabFaces[i]) tabFaces[i].color = on ? TabOn : TabOff;
                // Right from the shown service's tab goes into its page.
                if (tabs[i]) tabs[i].navigateRight = firstButtons[page];
            }
            LinkLog(page);
        }

        // Down from the page's last row reaches the log's scroll buttons, and Up from them comes back.
        void LinkLog(int page)
        {
            Button[] buttons = pageButtons != null && page < pageButtons.Length ? pageButtons[page] : null;
            if (buttons == null || buttons.Length == 0 || !logUp || !logDown) return;
            int n = buttons.Length;
            for (int i = (n - 1) / columns * columns; i < n; i++) buttons[i].navigateDown = logUp;
            logUp.navigateUp = buttons[n - 1];
            logUp.navigateLeft = buttons[n - 1];
            logUp.navigateDown = logDown;
            logDown.navigateUp = logUp;
            logDown.navigateLeft = buttons[n - 1];
        }

        /// <summary>Back to the title through the wipe.</summary>
        public void Back()
        {
            if (leaving) return;
            Transition wipe = Transition.i;
            if (wipe && wipe.playing) return;
            leaving = true;
            HighScores.GoTo("title");
        }

        /// <summary>
        /// A start-up operation, before the GDPR start: when the consent page asked for it, the decision and the
        /// cached applicability are forgotten, so this start asks the GDPR service and the player again.
        /// </summary>
        public static void ApplyConsentResetAtStart()
        {
            if (Preferences.GetInt(ResetConsentKey, 0) == 0) return;
            Preferences.DeleteKey(ResetConsentKey);
            Preferences.DeleteKey(VorloConfig.m_GDPRConsentKey);
            Preferences.DeleteKey(VorloConfig.m_IsGDPRApplicableKey);
            Preferences.Save();
            Say("The GDPR decision and the cached applicability were forgotten, as the service tester asked");
        }
    }
}
