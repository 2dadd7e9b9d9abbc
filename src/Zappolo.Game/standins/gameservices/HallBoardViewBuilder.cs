/*
 * Builds the whole board window in one call to Open: a root object with its own canvas, the card
 * and its widgets, and a HallBoardView that is handed a reference to each part it later changes.
 * Nothing is fetched here. The view's Start asks the service for scores, and its Load and Loaded
 * fill the arrays made here by index without checking them, so tabs and rows must be complete
 * before Open returns. Row lays out both the ten ranked rows and the player's own row, which keeps
 * their columns in line.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Builds the Arcade Hall's board view: the service's night-blue card with its emblem, the board's name,
    /// the span tabs, ten rows of rank, name and score, a row for the player when they rank below the ten,
    /// a status line and the round close button.
    /// </summary>
    public static class HallBoardViewBuilder
    {
        public const string ViewName = "Arcade Hall Board";
        /// <summary>
        /// Anchor at the card's top edge, so the y offsets used with it are negative and grow
        /// downwards.
        /// </summary>
        static readonly Vector2 Top = new Vector2(0.5f, 1f);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        /// <summary>
        /// The order must match SpanOfTab and EmptyText in HallBoardView, because a tab's index is
        /// all that ShowTab receives: index 1 is "This week" here and Weekly there.
        /// </summary>
        static readonly string[] TabCaptions = { "Today", "This week", "All time" };

        public static HallBoardView Open(IHallBoardSource service, string board)
        {
            // One board at a time. Close marks the old view closed, so a late answer to it is
            // dropped, and its OnDestroy clears the static field only if that still points to
            // itself, so it cannot wipe out the new view.
            if (HallBoardView.open) HallBoardView.open.Close();
            var root = new GameObject(ViewName);
            root.AddComponent<RectTransform>();
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.sortingOrder = HallLook.CanvasOrder;
            // The window outlives a scene change.
            EngineObject.DontDestroyOnLoad(root);

            SceneKit.Image(SceneKit.Fill("Hall Board Dim", root.transform), null, HallLook.Dim);
            RectTransform card = SceneKit.Rect("Hall Board Card", root.transform, Middle, new Vector2(0, 0), new Vector2(760, 660));
            SceneKit.Image(card, "gameservices/board_panel", Color.white);
            SceneKit.Image(SceneKit.Rect("Hall Board Emblem", card, Top, new Vector2(-322, -50), new Vector2(56, 56)), "gameservices/emblem", Color.white).raycastTarget = false;
            // A null service, or one without a name, gets the local service's name as the header.
            Text title = SceneKit.Label(SceneKit.Rect("Hall Board Title", card, Top, new Vector2(-30, -36), new Vector2(500, 34)), service?.ServiceName ?? LocalGameServices.Name, 28, HallLook.Ink, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("Hall Board Name", card, Top, new Vector2(-30, -68), new Vector2(500, 22)), "Leaderboard \u00b7 " + board, 16, HallLook.Quiet, TextAnchor.MiddleLeft);

            var view = root.AddComponent<HallBoardView>();
            view.service = service;
            view.canvas = canvas;
            view.title = title;
            view.board = board;
            // ClaimInput returns early while canvas is unset, so it is called once the canvas is
            // assigned. The close button does not exist yet, so the claim remembers the game's own
            // selection for later, and Start selects the close button afterwards.
            view.ClaimInput();

            RectTransform closeRt = SceneKit.Rect(HallBoardView.CloseName, card, Top, new Vector2(330, -50), new Vector2(44, 44));
            Image closeImg = SceneKit.Image(closeRt, "gameservices/close", HallLook.Quiet);
            Button close = closeRt.gameObject.AddComponent<Button>();
            close.targetGraphic = closeImg;
            // These multiply the icon's Quiet tint, so values above 1 brighten it: red goes from
            // 0.60 to 0.75 when highlighted.
            close.colors = new ColorBlock
            {
                normalColor = Color.white, highlightedColor = new Color(1.25f, 1.25f, 1.3f), pressedColor = new Color(0.8f, 0.8f, 0.85f),
                selectedColor = new Color(1.3f, 1.3f, 1.35f), disabledColor = new Color(1, 1, 1, 0.4f), colorMultiplier = 1f, fadeDuration = 0.06f,
            };
            close.onClick.AddListener(view.Close);
            view.closeButton = close;

            view.tabs = new Button[3];
            view.tabImages = new Image[3];
            view.tabLabels = new Text[3];
            for (int i = 0; i < 3; i++)
            {
                // Centres fall at -200, 0 and 200; with a width of 190 that leaves 10 between
                // tabs.
                RectTransform rt = SceneKit.Rect(HallBoardView.TabName + TabCaptions[i], card, Top, new Vector2(-200 + 200 * i, -128), new Vector2(190, 42));
                Image img = SceneKit.Image(rt, "gameservices/tab", HallLook.Row);
                Button b = rt.gameObject.AddComponent<Button>();
                b.targetGraphic = img;
                b.colors = HallLook.Press;
                // The tabs answer pointers and left/right; the selection stays on the close button.
                b.navigable = false;
                // Each handler needs its own copy. Capturing i itself would leave all three
                // handlers with 3 after the loop, which ShowTab ignores.
                int index = i;
                b.onClick.AddListener(() => view.ShowTab(index));
                view.tabs[i] = b;
                view.tabImages[i] = img;
                view.tabLabels[i] = SceneKit.Label(SceneKit.Rect(rt.name + " Label", rt, Middle, Vector2.Zero, new Vector2(190, 42)), TabCaptions[i], 19, HallLook.Ink);
            }

            // The x offsets and widths of the three headings repeat those in Row; change them
            // together or the headings drift off their columns.
            SceneKit.Label(SceneKit.Rect("Hall Board Head Rank", card, Top, new Vector2(-290, -178), new Vector2(60, 20)), "#", 14, HallLook.Section, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("Hall Board Head Player", card, Top, new Vector2(-40, -178), new Vector2(400, 20)), "PLAYER", 14, HallLook.Section, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("Hall Board Head Score", card, Top, new Vector2(230, -178), new Vector2(160, 20)), "SCORE", 14, HallLook.Section, TextAnchor.MiddleRight);

            // Loaded walks the full range up to Rows, so each array must have exactly that many
            // filled entries.
            int n = HallBoardView.Rows;
            view.rows = new GameObject[n];
            view.rowImages = new Image[n];
            view.ranks = new Text[n];
            view.names = new Text[n];
            view.scores = new Text[n];
            for (int i = 0; i < n; i++)
            {
                // A step of 37 for rows 36 high leaves a gap of 1. The first row sits at -208 and
                // the tenth at -541, just above the separator at -570.
                RectTransform rt = Row("Hall Board Row " + (i + 1), card, -208 - 37 * i, out Image img, out Text rank, out Text name, out Text score);
                view.rows[i] = rt.gameObject;
                view.rowImages[i] = img;
                view.ranks[i] = rank;
                view.names[i] = name;
                view.scores[i] = score;
                // Rows stay hidden until Loaded switches on as many as there are scores.
                rt.gameObject.SetActive(false);
            }
            RectTransform sep = SceneKit.Rect("Hall Board Own Separator", card, Top, new Vector2(0, -570), new Vector2(660, 2));
            SceneKit.Image(sep, null, new Color(HallLook.Cyan.r, HallLook.Cyan.g, HallLook.Cyan.b, 0.35f)).raycastTarget = false;
            view.ownSeparator = sep.gameObject;
            RectTransform own = Row("Hall Board Own Row", card, -598, out Image ownImg, out view.ownRank, out view.ownName, out view.ownScore);
            // The own row's colours are set once here, since Loaded writes only its texts; the
            // ranked rows are recoloured with each answer.
            ownImg.color = HallLook.Mine;
            view.ownName.color = HallLook.CyanFocus;
            view.ownRow = own.gameObject;
            sep.gameObject.SetActive(false);
            own.gameObject.SetActive(false);

            // Shares the rows' area, which works because the rows are hidden whenever the status
            // has something to say.
            view.status = SceneKit.Label(SceneKit.Rect("Hall Board Status", card, Top, new Vector2(0, -330), new Vector2(660, 40)), "", 20, HallLook.Quiet);
            SceneKit.Label(SceneKit.Rect("Hall Board Keys", card, Top, new Vector2(0, -638), new Vector2(660, 20)),
                "Left / Right  span      Esc  close", 14, HallLook.Quiet);
            return view;
        }

        /// <summary>
        /// Makes one row with empty texts, y being its offset from the card's top. The row is
        /// centred on the card, so its inner x offsets equal the card's.
        /// </summary>
        static RectTransform Row(string name, RectTransform card, float y, out Image img, out Text rank, out Text player, out Text score)
        {
            RectTransform rt = SceneKit.Rect(name, card, Top, new Vector2(0, y), new Vector2(660, 36));
            img = SceneKit.Image(rt, "gameservices/row", HallLook.Row);
            img.raycastTarget = false;
            rank = SceneKit.Label(SceneKit.Rect(name + " Rank", rt, Middle, new Vector2(-290, 0), new Vector2(60, 30)), "", 19, HallLook.Quiet, TextAnchor.MiddleLeft);
            player = SceneKit.Label(SceneKit.Rect(name + " Name", rt, Middle, new Vector2(-40, 0), new Vector2(400, 30)), "", 20, HallLook.Ink, TextAnchor.MiddleLeft);
            score = SceneKit.Label(SceneKit.Rect(name + " Score", rt, Middle, new Vector2(230, 0), new Vector2(160, 30)), "", 20, HallLook.Ink, TextAnchor.MiddleRight);
            return rt;
        }
    }
}
