/*
 * Assembles the leaderboard screen in one pass and leaves the running of it to LeaderboardManager.
 * Build makes the manager and the back handler first; Board and Side then create the controls,
 * connect their clicks to those two, and store in the manager's fields the objects it works with.
 * The stripes, rows, cog and prompt are all built inactive, so a freshly built board shows just
 * its plain face, the span label and the arrows. Row writes into arrays on the manager, which
 * Board has to size beforehand.
 */
using System.Globalization;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the leaderboard screen: the factory at night behind the board of ten rows (rank, name,
    /// score) under the span label with its arrows, the loading cog and the sign-in prompt on the board's
    /// face, and on the right the screen's plaque, the FULL BOARD card (the service's own view) and BACK.
    /// </summary>
    public static class LeaderboardScene
    {
        public const string SceneName = "leaderboard";
        public const string BackName = "Back";
        public const string FullBoardName = "Full Board";
        public const string PrevName = "Previous Span";
        public const string NextName = "Next Span";
        public const string PromptName = "Sign In Prompt";
        public const string LoadingName = "Loading";
        public const string RowsName = "Rows";
        /// <summary>
        /// Easy to mix up with RowsName: this object holds only the striped artwork, while the one
        /// under RowsName holds the text rows. They are siblings, so each is switched on by itself.
        /// </summary>
        public const string FrameName = "Board Rows";
        public const string SpanName = "Span";
        public const string ArrowsName = "Span Arrows";
        public const string HintName = "Hint";
        public const string Hint = "Arrows or D-pad to choose  ·  Enter or A to press\nEsc or B for the title";

        /// <summary>
        /// Opening half of a rich-text colour pair; Row adds the place, a full stop and the closing
        /// half. The last two hex digits are the alpha, 80 out of FF, so a place without a medal
        /// prints at about half strength.
        /// </summary>
        const string Dim = "<color=#2B1D1680>";
        const float RowHeight = 44f;
        /// <summary>
        /// Centre of the top row, measured up from the board's middle. Row i sits RowHeight * i
        /// lower: row 0 at 151, row 9 at 151 - 396 = -245, whose lower edge at -267 stays inside
        /// the board's own edge at -320.
        /// </summary>
        const float FirstRowY = 151f;
        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        static readonly Vector2 BoardAt = new Vector2(-222, -10);
        static readonly Vector2 BoardSize = new Vector2(760, 640);
        /// <summary>
        /// Shared centre line of the right-hand column. Its widest piece, the 350-unit hint, starts
        /// at 415 - 175 = 240, clear of the board's right edge at -222 + 380 = 158.
        /// </summary>
        const float SideX = 415f;
        static readonly Vector2 SideCard = new Vector2(330, 96);
        /// <summary>
        /// First place first. The length also decides how many rows get a medal in Row, so a fourth
        /// colour here would give fourth place a medal too.
        /// </summary>
        static readonly Color[] MedalTints =
        {
            new Color(1f, 0.8f, 0.25f),
            new Color(0.82f, 0.85f, 0.9f),
            new Color(0.86f, 0.55f, 0.3f),
        };

        public static void Build()
        {
            SceneKit.MainCamera(Palette.night);
            // The player first, so the theme starter finds it.
            MusicPlayer.Build();
            new GameObject("Score Theme").AddComponent<PlayScoreTheme>();
            var backdrop = SceneKit.Sprite("Backdrop", null, "stage/factory_bg", 0, 0, -100);
            // The tint multiplies the artwork: red and green drop to about half while blue keeps
            // more, which turns the daytime picture to night without a second image.
            backdrop.color = new Color(0.5f, 0.48f, 0.6f);

            Canvas canvas = SceneKit.Canvas("Leaderboard Canvas", 0);
            Transform root = canvas.transform;
            // Made before the controls so that their click listeners have an object to bind to.
            // Its fields are still empty at this point and are filled by Board.
            var manager = new GameObject("Leaderboard Screen").AddComponent<LeaderboardManager>();
            var back = new GameObject("Back Handler").AddComponent<LeaderboardBackHandler>();
            Board(root, manager);
            Side(root, manager, back);

            new GameObject("Analytics").AddComponent<FlurryManager>();
            WipeBuilder.Build();
            SaveNoticeBuilder.Build();
        }

        /// <summary>
        /// Children are made from back to front: face, header, stripes, rows, then cog and prompt.
        /// Later siblings draw over earlier ones, so moving a block changes what covers what.
        /// </summary>
        static void Board(Transform root, LeaderboardManager m)
        {
            RectTransform board = SceneKit.Rect("Board", root, Centre, BoardAt, BoardSize);
            SceneKit.Image(board, "leaderboard/board", Color.white).raycastTarget = false;

            // The span label with its arrows on the dark header.
            RectTransform span = SceneKit.Rect(SpanName, board, Centre, new Vector2(0, 256), new Vector2(520, 72));
            RectTransform label = SceneKit.Rect("Span Label", span, Centre, Vector2.Zero, new Vector2(300, 60));
            Text scope = SceneKit.Label(label, LeaderboardManager.TodayLabel, 42, Palette.cheese);
            scope.wrap = false;
            // The arrows change the board, so they rest (hidden) while the sign-in prompt shows; the label stays.
            RectTransform arrows = SceneKit.Fill(ArrowsName, span);
            // At 200 to either side with a half-width of 32, the arrows' inner edges stand at 168,
            // leaving 18 units to the label's edge at 150.
            Button prev = Arrow(PrevName, arrows, -200, "leaderboard/arrow_left");
            Button next = Arrow(NextName, arrows, 200, "leaderboard/arrow_right");
            prev.onClick.AddListener(m.prev);
            next.onClick.AddListener(m.next);
            // Links the pair for keys and pad in both directions; each arrow names the other, so a
            // renamed or replaced arrow needs both lines changed.
            prev.navigateRight = next;
            next.navigateLeft = prev;
            arrows.gameObject.AddComponent<PickOnArrival>().target = next;
            m.timeScope = scope;
            m.spanControls = arrows.gameObject;

            // The stripes and rules come with the first board drawn; the face stays plain before.
            RectTransform frame = SceneKit.Fill(FrameName, board);
            SceneKit.Image(frame, "leaderboard/rows", Color.white).raycastTarget = false;
            frame.gameObject.SetActive(false);
            // Despite the field's name this is the stripe artwork alone, not the whole board; the
            // text rows go to rankView.
            m.leaderboard = frame.gameObject;

            RectTransform rows = SceneKit.Fill(RowsName, board);
            // The four arrays share one index, with i standing for place i + 1. They must exist
            // before the loop, since Row stores into them.
            int n = LeaderboardManager.RowCount;
            m.ranks = new GameObject[n];
            m.names = new Text[n];
            m.scores = new Text[n];
            m.playerMarks = new GameObject[n];
            for (int i = 0; i < n; i++) Row(rows, m, i);
            // A second level of hiding: a row appears only when both this parent and the row's own
            // object are active, so the list can be hidden without touching the rows.
            rows.gameObject.SetActive(false);
            m.rankView = rows.gameObject;

            m.loading = Loading(board);
            m.loginText = Prompt(board);
        }

        /// <summary>
        /// Builds place i + 1 hidden and with empty name and score, then records its parts at index
        /// i of the manager's arrays. Across the 676-unit row the columns run from -334 to -254 for
        /// the place, -230 to 150 for the name and 175 to 325 for the score, so they do not
        /// overlap.
        /// </summary>
        static void Row(RectTransform rows, LeaderboardManager m, int i)
        {
            float y = FirstRowY - RowHeight * i;
            RectTransform row = SceneKit.Rect("Rank " + (i + 1), rows, Centre, new Vector2(0, y), new Vector2(676, RowHeight));
            // Made before the texts so that the highlight lies behind them, and hidden on its own
            // because it must not come on merely because the row does.
            RectTransform mine = SceneKit.Fill("Player Mark", row);
            SceneKit.Image(mine, "leaderboard/row_mine", Color.white).raycastTarget = false;
            mine.gameObject.SetActive(false);

            string place = (i + 1).ToString(CultureInfo.InvariantCulture);
            RectTransform rank = SceneKit.Rect("Place", row, Centre, new Vector2(-294, 0), new Vector2(80, RowHeight));
            // With three tints, rows 0 to 2 get a medal with the number laid over it; row 3 is the
            // first to take the plain form, a dimmed 4 with a full stop.
            if (i < MedalTints.Length)
            {
                RectTransform medal = SceneKit.Rect("Medal", rank, Centre, Vector2.Zero, new Vector2(40, 40));
                SceneKit.Image(medal, "leaderboard/medal", MedalTints[i]).raycastTarget = false;
                SceneKit.Label(SceneKit.Fill("Number", rank), place, 22, Palette.ink);
            }
            else SceneKit.Label(rank, Dim + place + ".</color>", 26, Palette.ink);

            RectTransform name = SceneKit.Rect("Name", row, Centre, new Vector2(-40, 0), new Vector2(380, RowHeight));
            Text nameText = SceneKit.Label(name, "", 27, Palette.ink, TextAnchor.MiddleLeft);
            nameText.wrap = false;
            // Names are the players' own words: shown as typed, never read as markup.
            nameText.richText = false;
            RectTransform score = SceneKit.Rect("Score", row, Centre, new Vector2(250, 0), new Vector2(150, RowHeight));
            Text scoreText = SceneKit.Label(score, "", 28, Palette.ink, TextAnchor.MiddleRight);
            scoreText.wrap = false;

            row.gameObject.SetActive(false);
            m.ranks[i] = row.gameObject;
            m.names[i] = nameText;
            m.scores[i] = scoreText;
            m.playerMarks[i] = mine.gameObject;
        }

        /// <summary>
        /// Makes a button whose own object has no picture: the face is a child and serves as the
        /// target graphic, so the state colours tint the face and leave the glow alone.
        /// </summary>
        static Button Arrow(string name, Transform parent, float x, string art)
        {
            RectTransform rt = SceneKit.Rect(name, parent, Centre, new Vector2(x, 0), new Vector2(64, 64));
            RectTransform glowRt = SceneKit.Rect(name + " Glow", rt, Centre, new Vector2(0, 2), new Vector2(104, 104));
            Image glow = SceneKit.HiddenGlow(glowRt, "leaderboard/arrow_glow");
            Image face = SceneKit.Image(SceneKit.Fill(name + " Face", rt), art, Color.white);
            var button = rt.gameObject.AddComponent<Button>();
            button.colors = MenuCards.Colors;
            button.targetGraphic = face;
            // Added here, ahead of the action the caller attaches afterwards; listeners run in the
            // order they were added, so the sound comes first.
            button.onClick.AddListener(SceneKit.ButtonSound(name + " Sound").Play);
            SelectionGlow.Attach(rt.gameObject, button, glow);
            return button;
        }

        /// <summary>A cog turning on real time with "Loading" and its growing dots under it.</summary>
        static GameObject Loading(RectTransform board)
        {
            RectTransform loading = SceneKit.Rect(LoadingName, board, Centre, new Vector2(0, -30), new Vector2(300, 220));
            RectTransform cog = SceneKit.Rect("Cog", loading, Centre, new Vector2(0, 30), new Vector2(120, 120));
            SceneKit.Image(cog, "leaderboard/spinner", Color.white).raycastTarget = false;
            var turn = new AnimationClip("Cog Turn", 1.6f, true);
            // One full turn per 1.6 seconds. The end angle of -360 looks the same as 0, so the
            // loop restarts without a visible jump.
            turn.SetCurve("", AnimProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(1.6f, -360f));
            Animator a = cog.gameObject.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            a.AddState("Turn", turn);

            // The word is right-aligned and ends at -8 + 80 = 72, exactly where the left-aligned
            // dots begin (96 - 24 = 72). Growing dots therefore extend to the right and never push
            // the word.
            RectTransform word = SceneKit.Rect("Loading Label", loading, Centre, new Vector2(-8, -62), new Vector2(160, 40));
            SceneKit.Label(word, "Loading", 30, Palette.ink, TextAnchor.MiddleRight).wrap = false;
            RectTransform dots = SceneKit.Rect("Loading Dots", loading, Centre, new Vector2(96, -62), new Vector2(48, 40));
            Text dotText = SceneKit.Label(dots, "", 30, Palette.ink, TextAnchor.MiddleLeft);
            dotText.wrap = false;
            dots.gameObject.AddComponent<ElipsesAnimation>().canvasText = dotText;
            loading.gameObject.SetActive(false);
            return loading.gameObject;
        }

        /// <summary>The sign-in prompt: the whole card is the tap target.</summary>
        static GameObject Prompt(RectTransform board)
        {
            RectTransform prompt = SceneKit.Rect(PromptName, board, Centre, new Vector2(0, -40), new Vector2(600, 340));
            RectTransform glowRt = SceneKit.Rect(PromptName + " Glow", prompt, Centre, new Vector2(0, -10), new Vector2(660, 330));
            Image glow = SceneKit.HiddenGlow(glowRt);
            Image card = SceneKit.Image(SceneKit.Fill(PromptName + " Card", prompt), "leaderboard/prompt", Color.white);
            RectTransform body = SceneKit.Rect("Prompt Text", prompt, Centre, new Vector2(0, -32), new Vector2(540, 190));
            Text text = SceneKit.Label(body, "", 30, Palette.ink);
            // The text is filled in at run time, so it is shown literally and any angle brackets
            // in it stay visible.
            text.richText = false;

            var button = prompt.gameObject.AddComponent<Button>();
            button.colors = MenuCards.Colors;
            button.targetGraphic = card;
            var signedOut = prompt.gameObject.AddComponent<SignedOutTextManager>();
            signedOut.tm = text;
            button.onClick.AddListener(SceneKit.ButtonSound("Sign In Sound").Play);
            button.onClick.AddListener(signedOut.signIn);
            SelectionGlow.Attach(prompt.gameObject, button, glow);
            prompt.gameObject.AddComponent<PickOnArrival>().target = button;
            // Hidden last, once the button, text and listeners are all connected; the manager
            // receives it as loginText.
            prompt.gameObject.SetActive(false);
            return prompt.gameObject;
        }

        static void Side(Transform root, LeaderboardManager m, LeaderboardBackHandler leave)
        {
            RectTransform plate = SceneKit.Rect("Title Plate", root, Centre, new Vector2(SideX, 262), new Vector2(340, 100));
            SceneKit.Image(plate, "hud/score_panel", Color.white).raycastTarget = false;
            RectTransform title = SceneKit.Rect("Title", plate, Centre, new Vector2(0, 10), new Vector2(290, 46));
            SceneKit.Label(title, "LEADERBOARD", 36, Palette.cheese).wrap = false;
            RectTransform caption = SceneKit.Rect("Service", plate, Centre, new Vector2(0, -16), new Vector2(290, 20));
            // There may be no services plugin, or one without a name; null and empty both lead to
            // the plain caption. A service called Arcade would give TOP TEN ON ARCADE, capitalised
            // the same way under every system language.
            string service = GameServicesPlugin.Current?.ServiceName;
            string top = string.IsNullOrEmpty(service) ? "TOP TEN" : "TOP TEN ON " + service.ToUpperInvariant();
            Text captionText = SceneKit.Label(caption, top, 16, Palette.cream);
            captionText.wrap = false;
            captionText.richText = false;

            RectTransform glow = SceneKit.Rect("Podium Glow", root, Centre, new Vector2(SideX, 100), new Vector2(250, 250));
            SceneKit.Image(glow, "fx/glow", new Color(1f, 0.85f, 0.35f, 0.7f)).raycastTarget = false;
            RectTransform podium = SceneKit.Rect("Podium", root, Centre, new Vector2(SideX, 100), new Vector2(150, 150));
            SceneKit.Image(podium, "ui/icon_leaderboard", Color.white).raycastTarget = false;

            // The caption size is an upper limit. On a card 330 by 96 the icon and rivets leave
            // about 208 units for the text, and MenuCards shrinks a caption that would run past
            // that.
            MenuButton full = MenuCards.Build(FullBoardName, root, Centre, new Vector2(SideX, -95), SideCard, Palette.teal, "ui/icon_leaderboard", "FULL BOARD", 30);
            MenuButton back = MenuCards.Build(BackName, root, Centre, new Vector2(SideX, -225), SideCard, Palette.cheese, "leaderboard/icon_back", "BACK", 34);
            Button fullButton = full.GetComponent<Button>();
            Button backButton = back.GetComponent<Button>();
            // MenuCards.Build adds the Button but does not set btn on the MenuButton, so whoever
            // builds a card has to do it.
            full.btn = fullButton;
            back.btn = backButton;
            fullButton.onClick.AddListener(SceneKit.ButtonSound("Full Board Sound").Play);
            fullButton.onClick.AddListener(m.showLeaderboard);
            backButton.onClick.AddListener(SceneKit.ButtonSound("Back Sound").Play);
            // How to work the screen without a pointer.
            RectTransform hint = SceneKit.Rect(HintName, root, Centre, new Vector2(SideX, -314), new Vector2(350, 48));
            SceneKit.Label(hint, Hint, 15, new Color(1f, 0.95f, 0.85f, 0.85f)).wrap = false;
            fullButton.navigateDown = backButton;
            backButton.navigateUp = fullButton;
            // Added after the sound listener above, so the click is started before the back
            // handler acts.
            backButton.onClick.AddListener(leave.back);
        }
    }
}
