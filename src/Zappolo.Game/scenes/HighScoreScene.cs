using System.Globalization;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the score screen: the factory at night behind the top-ten board, the best score on a
    /// HUD plate with the trophy, the manager's memo and the MENU card.
    /// </summary>
    public static class HighScoreScene
    {
        public const string MenuName = "Menu";
        public const string MemoName = "Memo";
        /// <summary>What a row shows before the table reaches it.</summary>
        public const string EmptyScore = "—";

        const string Dim = "<color=#2B1D1659>";
        const float RowHeight = 44f;
        const float FirstRowY = 159f;
        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        static readonly Vector2 BoardAt = new Vector2(-190, 0);
        const float SideX = 400f;
        // The memo stands at the right edge, a size smaller, leaving room for the timing sheet beside the board.
        static readonly Vector2 MemoAt = new Vector2(505, 12);
        const float MemoScale = 0.78f;

        public static void Build()
        {
            SceneKit.MainCamera(Palette.night);
            // The player first, so the table finds it when it starts the score music.
            MusicPlayer.Build();
            var backdrop = SceneKit.Sprite("Backdrop", null, "stage/factory_bg", 0, 0, -100);
            backdrop.color = new Color(0.5f, 0.48f, 0.6f);
            SceneKit.Sprite("Pizza Good", null, "pizza/pizza_good", -560, -268, 5, 0.95f);

            Canvas canvas = SceneKit.Canvas("Scores Canvas", 0);
            Transform root = canvas.transform;
            // The table goes first: the best-score plate and the memo read the merged table when they start.
            HighScores table = Board(root);
            Best(root);
            Memo(root);
            TimingReportBuilder.Build(root);

            Button menu = SceneKit.CardButton(MenuName, root, Centre, new Vector2(SideX, -250), Palette.cheese, "ui/icon_menu", "MENU");
            menu.onClick.AddListener(SceneKit.ButtonSound("Menu Button Sound").Play);
            menu.onClick.AddListener(table.Menu);
            table.menuButton = menu;
            ReplayCards.ScoreScreen(root, table, menu);

            // After the table: the prompt decides on the run the table has just merged.
            RateGamePopup rate = RateGameBuilder.Build(menu);
            new GameObject("Back Handler").AddComponent<HighScoreBackHandler>().rateGame = rate;
            new GameObject("Analytics").AddComponent<FlurryManager>();
            WipeBuilder.Build();
            SaveNoticeBuilder.Build();
        }

        static HighScores Board(Transform root)
        {
            RectTransform board = SceneKit.Rect("Board", root, Centre, BoardAt, new Vector2(560, 620));
            SceneKit.Image(board, "scores/board", Color.white).raycastTarget = false;
            RectTransform title = SceneKit.Rect("Board Title", board, Centre, new Vector2(0, 250), new Vector2(340, 60));
            SceneKit.Label(title, "TOP SCORES", 44, Palette.cheese);

            // Both arrays take their length from TableSize, so the loop's bound on ranks also
            // covers scores, and index i is the same row in each.
            var ranks = new Text[HighScores.TableSize];
            var scores = new Text[HighScores.TableSize];
            for (int i = 0; i < ranks.Length; i++)
            {
                // Row 0 sits at 159 and i = 9 at 159 - 44 * 9 = -237. That row's lower edge, -259,
                // is still inside the 620-high board, which ends at -310; a taller row or a longer
                // table has to be checked against this.
                float y = FirstRowY - RowHeight * i;
                string place = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
                RectTransform r = SceneKit.Rect("Rank " + (i + 1), board, Centre, new Vector2(-188, y), new Vector2(96, RowHeight));
                // Right-aligned like the scores, so the full stops line up when a rank grows to
                // two digits.
                ranks[i] = SceneKit.Label(r, Dim + place + "</color>", 30, Palette.ink, TextAnchor.MiddleRight);
                RectTransform s = SceneKit.Rect("Score " + (i + 1), board, Centre, new Vector2(60, y), new Vector2(320, RowHeight));
                scores[i] = SceneKit.Label(s, Dim + EmptyScore + "</color>", 30, Palette.ink, TextAnchor.MiddleRight);
            }
            // The arrays are assigned only after AddComponent returns, so code running during that
            // call can't see them yet.
            HighScores table = board.gameObject.AddComponent<HighScores>();
            table.ranks = ranks;
            table.scores = scores;
            return table;
        }

        static void Best(Transform root)
        {
            RectTransform plate = SceneKit.Rect("Best Plate", root, Centre, new Vector2(SideX + 30, 250), new Vector2(340, 100));
            SceneKit.Image(plate, "hud/score_panel", Color.white).raycastTarget = false;
            RectTransform value = SceneKit.Rect("Best Score", plate, Centre, new Vector2(20, 10), new Vector2(220, 46));
            SceneKit.Label(value, "0", 38, Palette.cream).gameObject.AddComponent<GameHighScore>();
            RectTransform caption = SceneKit.Rect("Best Caption", plate, Centre, new Vector2(20, -16), new Vector2(220, 20));
            SceneKit.Label(caption, "YOUR BEST", 16, Palette.cheese);
            // Created before the trophy at the same centre, so the trophy is drawn over its glow.
            RectTransform glow = SceneKit.Rect("Trophy Glow", root, Centre, new Vector2(SideX - 215, 262), new Vector2(230, 230));
            SceneKit.Image(glow, "fx/glow", new Color(1f, 0.85f, 0.35f, 0.8f)).raycastTarget = false;
            RectTransform trophy = SceneKit.Rect("Trophy", root, Centre, new Vector2(SideX - 215, 262), new Vector2(120, 150));
            SceneKit.Image(trophy, "scores/trophy", Color.white).raycastTarget = false;
        }

        static void Memo(Transform root)
        {
            RectTransform memo = SceneKit.Rect(MemoName, root, Centre, MemoAt, new Vector2(320, 300));
            memo.localEulerAngles = new Vector3(0, 0, -3f);
            memo.localScale = new Vector3(MemoScale, MemoScale, 1f);
            SceneKit.Image(memo, "scores/memo", Color.white).raycastTarget = false;
            RectTransform head = SceneKit.Rect("Memo Title", memo, Centre, new Vector2(-20, 92), new Vector2(200, 50));
            SceneKit.Label(head, "MEMO", 40, Palette.tomato, TextAnchor.MiddleLeft);
            RectTransform from = SceneKit.Rect("Memo From", memo, Centre, new Vector2(18, 58), new Vector2(232, 24));
            SceneKit.Label(from, "FROM: THE MANAGER", 15, Palette.ink, TextAnchor.MiddleLeft);
            RectTransform body = SceneKit.Rect("Memo Text", memo, Centre, new Vector2(18, -42), new Vector2(232, 150));
            Text text = SceneKit.Label(body, MemoNote.OrdinaryRunText, 21, Palette.ink, TextAnchor.UpperLeft);
            // The note reads the run before the table merges it; its words go in when it starts.
            memo.gameObject.AddComponent<MemoNote>().body = text;
            memo.gameObject.AddComponent<ShowMemoManager>();
        }
    }
}
