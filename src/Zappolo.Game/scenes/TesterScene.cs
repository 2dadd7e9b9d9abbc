/*
 * Lays out the tester in top-left, y-down canvas units and wires it to one TesterBot9000, which
 * holds the state the pieces share. Build creates the bot and the click sound first, then sizes
 * the bot's per-service arrays, and Tab and Page fill slot i of each for service i. Tab has to run
 * before Page for the same service, because a page's buttons link back to their tab. The log and
 * the confirmation panel return their components to the bot. MakeButton, Box and Focus give the
 * controls a common placement, click sound and focus ring.
 */
using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the service tester ("tester"): the header with the way back, a tab per service (its state on a
    /// line under its name) beside that service's page (its full state and its buttons), and the log panel
    /// across the bottom, on a 1280×720 canvas; and the confirmation panel on a canvas of its own. Nothing
    /// in the player's menus leads here.
    /// </summary>
    public static class TesterScene
    {
        public const string Name = "tester";
        public const string BackName = "Tester Back";
        public const string LogUpName = "Tester Log Up";
        public const string LogDownName = "Tester Log Down";
        public const string ConfirmName = "Tester Confirm";
        public const string CancelName = "Tester Cancel";
        /// <summary>
        /// Above the tester's own canvas, which has order 0, so the dialog and its shade cover the
        /// tabs, pages and log.
        /// </summary>
        public const int ConfirmCanvasOrder = 20;

        /// <summary>
        /// Tabs 60 high at steps of 62 leave 2 units between them. With six services the last one
        /// ends at 84 + 5 * 62 + 60 = 454, just above the page's bottom at 456 and the log's top at
        /// 470; another tab would run into the log.
        /// </summary>
        const float TabX = 24, TabY = 84, TabW = 300, TabH = 60, TabStep = 62;
        const float PageX = 340, PageY = 84, PageW = 916, PageH = 372;
        /// <summary>
        /// Four columns take 16 + 4 * 212 + 3 * 12 = 900 of the page's 916 units, leaving the same
        /// 16 on the right. Rows start at 142 and 208, and the second ends at 260, above the help
        /// text at 276. A third row would start at 274 and overlap that text, so this layout holds
        /// up to eight actions per service.
        /// </summary>
        const float ButtonW = 212, ButtonH = 52, ButtonGapX = 12, ButtonGapY = 14, ButtonsX = 16, ButtonsY = 142;
        const int Columns = 4;
        /// <summary>
        /// Nine rows from 42 down at 20.4 each end at 225.6, inside the panel's height of 236;
        /// change the row count, step and panel height together.
        /// </summary>
        const float LogX = 24, LogY = 470, LogW = 1232, LogH = 236;
        const int LogRows = 9;
        const float LogRowSize = 16, LogRowStep = 20.4f;

        static readonly Color Ink = new Color(0.07f, 0.08f, 0.11f);
        static readonly Color Light = new Color(0.93f, 0.94f, 0.97f);
        static readonly Color Dim = new Color(0.68f, 0.72f, 0.8f);

        /// <summary>The object name of a service's button: "Tester " + the service's title + ": " + its caption.</summary>
        public static string ButtonName(TesterService s, TesterAction a) => "Tester " + s.title + ": " + a.caption;
        public static string TabName(TesterService s) => "Tester Tab " + s.title;

        /// <summary>
        /// The order matters: the bot and click sound exist before anything binds listeners to
        /// them, and the arrays exist before the loop writes to them.
        /// </summary>
        public static void Build()
        {
            SceneKit.MainCamera(Palette.night);
            Canvas canvas = SceneKit.Canvas("Tester Canvas", 0);
            Transform root = canvas.transform;
            SceneKit.Image(SceneKit.Fill("Backdrop", root), "tester/backdrop", Color.white).raycastTarget = false;

            var bot = new GameObject("TesterBot9000").AddComponent<TesterBot9000>();
            PlayButtonSound click = SceneKit.ButtonSound("Tester Button Sound");

            // Kept in a variable of its own as well as in the array, because its firstButton is
            // set further down, once that object exists.
            var analytics = new TesterAnalytics();
            TesterService[] services =
            {
                new TesterAds(), analytics, new TesterConsent(), new TesterStore(), new TesterSocial(), new TesterNews(),
            };
            Header(root, bot, click);

            // The arrays below run parallel to services: index i means the same service in each. A
            // new service only needs an entry in the list above, as long as the tab column still
            // has room.
            int n = services.Length;
            bot.services = services;
            bot.tabs = new Button[n];
            bot.tabFaces = new Image[n];
            bot.tabMarks = new Image[n];
            bot.tabSummaries = new Text[n];
            bot.pages = new GameObject[n];
            bot.pageDetails = new Text[n];
            bot.firstButtons = new Button[n];
            bot.pageButtons = new Button[n][];
            bot.columns = Columns;
            // 218 units, 2 less than the 220 given to the summary label in Tab. The details width
            // below equals its label's width in Page, so change each pair together.
            bot.summaryWidth = TabW - 82;
            bot.detailsWidth = PageW - 52;
            for (int i = 0; i < n; i++)
            {
                // Page reads bot.tabs[i] for its left-hand navigation, so the tab must already be
                // stored there.
                Tab(root, bot, services[i], i, click);
                Page(root, bot, services[i], i, click);
            }

            // The first-button event needs a button that logs its press, as the menu cards do.
            LogEvent firstButton = new GameObject("Tester First Button").AddComponent<LogEvent>();
            firstButton.eventName = TesterAnalytics.FirstButtonName;
            // The analytics service receives the component itself, so this button's event name is
            // set here and not by the service.
            analytics.firstButton = firstButton;

            bot.log = LogPanel(root, click, out bot.logUp, out bot.logDown);
            bot.confirm = Confirmation(click);

            new GameObject("Analytics").AddComponent<FlurryManager>();
            WipeBuilder.Build();
            SaveNoticeBuilder.Build();
        }

        // ---- pieces -------------------------------------------------------------------------------------

        static void Header(Transform root, TesterBot9000 bot, PlayButtonSound click)
        {
            SceneKit.Image(Box("Tester Emblem", root, 22, 4, 56, 56), "tester/bot", Color.white).raycastTarget = false;
            SceneKit.Label(Box("Tester Title", root, 90, 4, 420, 34), "TesterBot9000", 30, Light, TextAnchor.MiddleLeft).wrap = false;
            SceneKit.Label(Box("Tester Subtitle", root, 90, 36, 620, 22), "Service tester  ·  a developer's tool, not part of the game", 15, Dim, TextAnchor.MiddleLeft).wrap = false;
            SceneKit.Label(Box("Tester Keys", root, 560, 20, 460, 24), "Tab, LB, RB: next service   ·   Esc or B: title", 15, Dim, TextAnchor.MiddleRight).wrap = false;
            Button back = MakeButton(BackName, root, 1280 - 24 - ButtonW, 6, ButtonW, ButtonH, "tester/button", Light, "← TITLE", 20, click);
            back.onClick.AddListener(bot.Back);
        }

        /// <summary>
        /// Builds one service's tab and stores its button, face, mark and state text at the
        /// service's index. The state text starts empty.
        /// </summary>
        static void Tab(Transform root, TesterBot9000 bot, TesterService s, int index, PlayButtonSound click)
        {
            float y = TabY + index * TabStep;
            RectTransform rt = Box(TabName(s), root, TabX, y, TabW, TabH);
            Image face = SceneKit.Image(rt, "tester/tab", Color.white);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.colors = Colours();
            button.onClick.AddListener(click.Play);
            // A click moves the keyboard's selection too, so the focus ring never stays behind.
            button.onClick.AddListener(button.Select);
            // Each call has its own copy for the handler to capture, so every tab keeps opening
            // its own page.
            int page = index;
            button.onClick.AddListener(() => bot.ShowPage(page));
            SceneKit.Image(Box(TabName(s) + " Icon", rt, 16, 9, 40, 40), s.icon, Color.white).raycastTarget = false;
            SceneKit.Label(Box(TabName(s) + " Name", rt, 66, 5, TabW - 80, 26), s.title, 21, Ink, TextAnchor.MiddleLeft).wrap = false;
            Text summary = SceneKit.Label(Box(TabName(s) + " State", rt, 66, 30, TabW - 80, 22), "", 15, new Color(0.25f, 0.28f, 0.36f), TextAnchor.MiddleLeft);
            summary.wrap = false;
            Focus(rt, button, "tester/focus_tab", TabW + 16, TabH + 16);
            // A child of the canvas root and not of the tab, standing in the gap between tab and
            // page: it spans 325 to 341, from one unit past the tab's edge at 324 to one unit over
            // the page's edge at 340.
            Image mark = SceneKit.Image(Box(TabName(s) + " Mark", root, TabX + TabW + 1, y, 16, TabH), "tester/tab_mark", Color.white);
            mark.raycastTarget = false;
            bot.tabs[index] = button;
            bot.tabFaces[index] = face;
            bot.tabMarks[index] = mark;
            bot.tabSummaries[index] = summary;
        }

        /// <summary>
        /// Builds one service's page: heading, state text, a grid of action buttons and the help
        /// text. Needs bot.tabs[index] to be filled already.
        /// </summary>
        static void Page(Transform root, TesterBot9000 bot, TesterService s, int index, PlayButtonSound click)
        {
            RectTransform rt = Box("Tester Page " + s.title, root, PageX, PageY, PageW, PageH);
            SceneKit.Image(rt, "tester/panel", Color.white).raycastTarget = false;
            SceneKit.Image(Box("Icon", rt, 24, 16, 40, 40), s.icon, Color.white).raycastTarget = false;
            SceneKit.Label(Box("Heading", rt, 76, 12, 500, 48), s.title, 30, s.colour, TextAnchor.MiddleLeft).wrap = false;
            Text details = SceneKit.Label(Box("State", rt, 26, 62, PageW - 52, 62), "", 17, Light, TextAnchor.UpperLeft);
            details.wrap = false;
            details.lineSpacing = 1.1f;
            // The help is broken into lines by FitLines for the label's own width, so the label's
            // wrapping is off and both widths must stay equal.
            Text help = SceneKit.Label(Box("Help", rt, 26, 276, PageW - 52, 46), TesterBot9000.FitLines(s.help, 15, PageW - 52), 15, new Color(0.8f, 0.83f, 0.9f), TextAnchor.UpperLeft);
            help.wrap = false;
            help.lineSpacing = 1.15f;
            SceneKit.Label(Box("Hint", rt, 26, PageH - 40, PageW - 52, 26),
                "Each button calls the service as the game does; its answers and the service's own lines come in the log below.", 15, Dim, TextAnchor.MiddleLeft).wrap = false;

            // 45 percent of the way from white to the service's colour, which hints at the service
            // while the dark caption stays readable.
            Color tint = Color.Lerp(Color.white, s.colour, 0.45f);
            TesterAction[] actions = s.actions;
            var made = new Button[actions.Length];
            for (int a = 0; a < actions.Length; a++)
            {
                // Fills left to right, then down. Action 5 gets column 1 and row 1, so x = 16 +
                // 224 = 240 and y = 142 + 66 = 208.
                int col = a % Columns, row = a / Columns;
                float x = ButtonsX + col * (ButtonW + ButtonGapX), y = ButtonsY + row * (ButtonH + ButtonGapY);
                Button b = MakeButton(ButtonName(s, actions[a]), rt, x, y, ButtonW, ButtonH, "tester/button", tint, actions[a].caption, 18, click);
                b.onClick.AddListener(actions[a].press);
                // Left from the first column leads to this service's own tab, whatever tab stands
                // nearest in height.
                if (col == 0) b.navigateLeft = bot.tabs[index];
                // A service with no actions leaves its slot null.
                if (a == 0) bot.firstButtons[index] = b;
                made[a] = b;
            }
            // Down from a button with none under it goes to the last one of the short row below, not off the page.
            int lastRow = (actions.Length - 1) / Columns;
            // With six actions, lastRow is 1 and the second row holds 4 and 5. Buttons 2 and 3
            // would need 6 and 7 below them, so both go down to 5, while 0 and 1 keep their
            // default navigation. A single row changes nothing, and with no actions the loop does
            // not run.
            for (int a = 0; a < made.Length; a++)
                if (a / Columns < lastRow && a + Columns >= made.Length) made[a].navigateDown = made[made.Length - 1];
            bot.pageButtons[index] = made;
            bot.pages[index] = rt.gameObject;
            bot.pageDetails[index] = details;
            // Only the first service's page starts visible.
            rt.gameObject.SetActive(index == 0);
        }

        /// <summary>
        /// Builds the log's fixed set of text rows and its scroll buttons. The rows are reused by
        /// the view, and the two buttons go back to the caller for the bot.
        /// </summary>
        static TesterLogView LogPanel(Transform root, PlayButtonSound click, out Button up, out Button down)
        {
            RectTransform rt = Box("Tester Log", root, LogX, LogY, LogW, LogH);
            SceneKit.Image(rt, "tester/log_panel", Color.white).raycastTarget = false;
            SceneKit.Label(Box("Log Title", rt, 18, 3, 700, 30), "LOG   ·   the newest lines of the services' tags", 16, new Color(1f, 0.8f, 0.25f), TextAnchor.MiddleLeft).wrap = false;
            Text position = SceneKit.Label(Box("Log Position", rt, LogW - 520, 3, 500, 30), "", 15, Dim, TextAnchor.MiddleRight);
            position.wrap = false;
            var view = rt.gameObject.AddComponent<TesterLogView>();
            view.rows = new Text[LogRows];
            view.rowSize = LogRowSize;
            // 1130 units: 18 are left free on the left and 84 on the right, where the scroll
            // buttons start at 1164, clear of the rows' end at 1148.
            view.rowWidth = LogW - 18 - 84;
            for (int i = 0; i < LogRows; i++)
            {
                Text t = SceneKit.Label(Box("Log Row " + i, rt, 18, 42 + i * LogRowStep, view.rowWidth, LogRowStep), "", LogRowSize, Light, TextAnchor.MiddleLeft);
                t.wrap = false;
                // Log lines are shown literally, so angle brackets in them are not taken as
                // markup.
                t.richText = false;
                view.rows[i] = t;
            }
            view.position = position;
            // The small button passes its own focus art and size, since MakeButton's defaults are
            // cut for the 212 by 52 button.
            up = MakeButton(LogUpName, rt, LogW - 68, 46, 52, 52, "tester/button_small", Light, "↑", 24, click, "tester/focus_small", 64, 64);
            up.onClick.AddListener(view.ScrollUp);
            down = MakeButton(LogDownName, rt, LogW - 68, LogH - 64, 52, 52, "tester/button_small", Light, "↓", 24, click, "tester/focus_small", 64, 64);
            down.onClick.AddListener(view.ScrollDown);
            return view;
        }

        /// <summary>
        /// Builds the dialog with empty title and message and leaves its canvas inactive; the
        /// returned component holds what is needed to fill and show it.
        /// </summary>
        static TesterConfirm Confirmation(PlayButtonSound click)
        {
            Canvas canvas = SceneKit.Canvas("Tester Confirm Canvas", ConfirmCanvasOrder);
            Transform root = canvas.transform;
            // Remains a raycast target, unlike the decorative images, so presses beside the dialog
            // land on it and not on the tester behind.
            SceneKit.Image(SceneKit.Fill("Shade", root), "tester/shade", Color.white);
            RectTransform panel = Box("Tester Confirm Panel", root, (1280 - 620) / 2f, (720 - 250) / 2f, 620, 250);
            SceneKit.Image(panel, "tester/dialog", Color.white).raycastTarget = false;
            var confirm = canvas.gameObject.AddComponent<TesterConfirm>();
            confirm.canvas = canvas;
            confirm.title = SceneKit.Label(Box("Title", panel, 28, 6, 564, 52), "", 26, Color.white, TextAnchor.MiddleLeft);
            confirm.title.wrap = false;
            confirm.message = SceneKit.Label(Box("Message", panel, 28, 72, 564, 86), "", 19, Ink, TextAnchor.UpperLeft);
            confirm.confirmButton = MakeButton(ConfirmName, panel, 620 - 28 - ButtonW, 170, ButtonW, ButtonH, "tester/button", new Color(1f, 0.55f, 0.45f), "FORGET", 20, click);
            // The label MakeButton placed under the button, kept so that the caption can be
            // changed from "FORGET".
            confirm.confirmLabel = confirm.confirmButton.GetComponentInChildren<Text>();
            // Starts at 152 and ends at 364, 16 units left of the confirm button at 380.
            confirm.cancelButton = MakeButton(CancelName, panel, 620 - 28 - 2 * ButtonW - 16, 170, ButtonW, ButtonH, "tester/button", Light, "KEEP", 20, click);
            confirm.confirmButton.onClick.AddListener(confirm.Confirm);
            confirm.cancelButton.onClick.AddListener(confirm.Cancel);
            canvas.gameObject.SetActive(false);
            return confirm;
        }

        // ---- helpers ------------------------------------------------------------------------------------

        /// <summary>A rectangle placed by its top-left corner and size inside its parent, in canvas units (y down).</summary>
        static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0.5f, 0.5f);
            // The anchor is the parent's top-left corner but the pivot is the centre, and the
            // anchored y points up, hence the half sizes and the minus. A box at 24, 84 sized 300
            // by 60 gets the position (174, -114).
            rt.anchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
            rt.sizeDelta = new Vector2(w, h);
            return rt;
        }

        /// <summary>
        /// Makes a button with a face, click sound, fitted caption and hidden focus ring; the
        /// caller adds the action. The default ring reaches 6 units past each side of a standard
        /// button, so other sizes must pass their own.
        /// </summary>
        static Button MakeButton(string name, Transform parent, float x, float y, float w, float h, string art, Color tint, string caption, float size,
            PlayButtonSound click, string focusArt = "tester/focus", float focusW = ButtonW + 12, float focusH = ButtonH + 12)
        {
            RectTransform rt = Box(name, parent, x, y, w, h);
            Image face = SceneKit.Image(rt, art, tint);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.colors = Colours();
            button.onClick.AddListener(click.Play);
            button.onClick.AddListener(button.Select);
            // The face's top part: the art's depth shade is its bottom five units.
            // A long caption steps down a size rather than touching the button's edges.
            while (size > 12 && TextMeasure.Resolve()(caption.AsSpan(), size).X > w - 22) size -= 1;
            // The caption was shrunk one unit at a time until it fitted w - 22, which is 190 for a
            // standard button, with 12 as the floor. Wrapping is off, so it stays on one line.
            SceneKit.Label(Box(name + " Label", rt, 6, 0, w - 12, h - 5), caption, size, Ink, TextAnchor.MiddleCenter).wrap = false;
            Focus(rt, button, focusArt, focusW, focusH);
            return button;
        }

        /// <summary>
        /// Centres a hidden ring on the button and lets SelectionGlow tie it to the selection. A
        /// ring larger than the button gets negative offsets: 224 by 64 around 212 by 52 starts at
        /// -6, -6. Reading sizeDelta as the real size works because Box sets both anchors to the
        /// same point.
        /// </summary>
        static void Focus(RectTransform rt, Button button, string art, float w, float h)
        {
            Vector2 size = rt.sizeDelta;
            Image glow = SceneKit.HiddenGlow(Box(rt.gameObject.name + " Focus", rt, (size.X - w) / 2, (size.Y - h) / 2, w, h), art);
            SelectionGlow.Attach(rt.gameObject, button, glow);
        }

        static ColorBlock Colours()
        {
            ColorBlock c = ColorBlock.defaultColorBlock;
            c.highlightedColor = new Color(0.9f, 0.94f, 1f);
            // White leaves the face's own tint unchanged, so the focus ring is what marks the
            // selected button.
            c.selectedColor = Color.white;
            c.pressedColor = new Color(0.72f, 0.74f, 0.8f);
            return c;
        }
    }
}
