/*
 * Assembles the news client's full-screen sheets in code, object by object, and hands back the
 * NewsOverlay that runs them. Both public builders start from Root, which makes the canvas, lays
 * the backdrop and claims the input, then add their content and buttons and choose the button that
 * is selected first. The buttons only call the sheet's Follow or Close; the sheet itself opens the
 * page, destroys the object and reports through its closed callback. The caller attaches that
 * callback after the builder returns.
 */
using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// Builds the news client's two sheets in its own plain look (navy, white type, round close): a
    /// creative (one game's poster, its name and line, FOLLOW) and the more-games page (a row per game,
    /// each opening the game's page). Above the game and the ad card; the consent window alone is higher.
    /// </summary>
    public static class NewsOverlayBuilder
    {
        /// <summary>
        /// One below the consent window's order, so it follows any change made there.
        /// </summary>
        public const int CanvasOrder = ConsentWindowBuilder.CanvasOrder - 1;
        public const string CreativeName = "News Creative";
        public const string MoreGamesName = "News More Games";
        public const string CloseName = "News Close";
        public const string FollowName = "News Follow";
        public const string RowPrefix = "News Game ";

        static readonly Color Navy = new Color(0.06f, 0.09f, 0.18f);
        static readonly Color Backdrop = new Color(0.02f, 0.03f, 0.07f);
        static readonly Color RowColor = new Color(0.11f, 0.15f, 0.27f);
        static readonly Color Quiet = new Color(0.72f, 0.76f, 0.86f);
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);

        public static NewsOverlay BuildCreative(NewsGame game)
        {
            NewsOverlay sheet = Root(CreativeName, out RectTransform root);
            // Anchored to the whole sheet, the poster is 80 narrower and 190 shorter than it, and
            // its centre sits 40 up. That leaves 95 + 40 = 135 below and 95 - 40 = 55 above, so it
            // clears the 110-high foot by 25.
            RectTransform poster = Stretch("News Poster", root, Vector2.Zero, Vector2.One, new Vector2(0, 40), new Vector2(-80, -190));
            SceneKit.Image(poster, game.poster, Color.white).preserveAspect = true;

            // Full width and 110 high; with the pivot in the middle, the offset of 55 puts its
            // lower edge on the sheet's bottom.
            RectTransform foot = Stretch("News Foot", root, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0, 55), new Vector2(0, 110));
            SceneKit.Image(foot, null, Navy);
            SceneKit.Label(SceneKit.Rect("News Title", foot, new Vector2(0f, 0.5f), new Vector2(330, 16), new Vector2(560, 40)), game.title, 34, Color.white, TextAnchor.MiddleLeft);
            SceneKit.Label(SceneKit.Rect("News Tagline", foot, new Vector2(0f, 0.5f), new Vector2(330, -22), new Vector2(560, 26)), game.tagline, 18, Quiet, TextAnchor.MiddleLeft);
            Button follow = PillButton(FollowName, foot, new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(220, 58), game.accent, "FOLLOW", 24);
            follow.onClick.AddListener(() => sheet.Follow(game.url));

            Button close = CloseButton(root, sheet);
            // Links the two buttons both ways, so keys or a gamepad can reach the close button and
            // come back.
            follow.navigateUp = close;
            close.navigateDown = follow;
            // NewsOverlay selects this button in its Start, so it has to be set while the sheet is
            // being built.
            sheet.firstSelected = follow;
            return sheet;
        }

        public static NewsOverlay BuildMoreGames(IReadOnlyList<NewsGame> games)
        {
            NewsOverlay sheet = Root(MoreGamesName, out RectTransform root);
            SceneKit.Label(SceneKit.Rect("News Header", root, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 50)), "MORE GAMES FROM VORLO STUDIO", 36, Color.white);
            SceneKit.Label(SceneKit.Rect("News Subheader", root, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(900, 26)), "Free to play. Tap a game to open its page.", 18, Quiet);

            Button close = CloseButton(root, sheet);
            // The vertical navigation chain begins at the close button; each row is linked to the
            // one before it.
            Button previous = close;
            const float RowHeight = 150f, Gap = 16f;
            // Height of the first row's centre, chosen so the block of rows is centred 40 below
            // the middle. Three games give 2 * 166 / 2 - 40 = 126, so the rows sit at 126, -40 and
            // -206. Nothing scrolls or shrinks, so a longer list grows past both ends.
            float top = (games.Count - 1) * (RowHeight + Gap) / 2f - 40f;
            for (int i = 0; i < games.Count; i++)
            {
                // Declared inside the loop so that each row's click handler captures its own game;
                // the loop variable i would be shared by them all.
                NewsGame game = games[i];
                RectTransform row = SceneKit.Rect(RowPrefix + game.id, root, Middle, new Vector2(0, top - i * (RowHeight + Gap)), new Vector2(900, RowHeight));
                // The button tints a white image: the row colour comes from its states alone.
                Image back = SceneKit.Image(row, null, Color.white);
                Button button = row.gameObject.AddComponent<Button>();
                button.targetGraphic = back;
                button.colors = Tints(RowColor);
                button.onClick.AddListener(() => sheet.Follow(game.url));
                RectTransform thumb = SceneKit.Rect("News Thumb", row, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(200, 130));
                Image thumbImage = SceneKit.Image(thumb, game.poster, Color.white);
                thumbImage.preserveAspect = true;
                // The row's pictures and labels ignore the pointer, leaving the row's own image to
                // receive the press.
                thumbImage.raycastTarget = false;
                Text title = SceneKit.Label(SceneKit.Rect("News Row Title", row, new Vector2(0f, 0.5f), new Vector2(470, 22), new Vector2(480, 40)), game.title, 30, Color.white, TextAnchor.MiddleLeft);
                title.raycastTarget = false;
                Text line = SceneKit.Label(SceneKit.Rect("News Row Tagline", row, new Vector2(0f, 0.5f), new Vector2(470, -20), new Vector2(480, 26)), game.tagline, 17, Quiet, TextAnchor.MiddleLeft);
                line.raycastTarget = false;
                RectTransform open = SceneKit.Rect("News Row Open", row, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(120, 46));
                SceneKit.Image(open, "ads/ad_button", game.accent).raycastTarget = false;
                SceneKit.Label(SceneKit.Rect("News Row Open Label", open, Middle, Vector2.Zero, new Vector2(120, 46)), "OPEN", 20, Color.white).raycastTarget = false;
                button.navigateUp = previous;
                previous.navigateDown = button;
                if (i == 0) sheet.firstSelected = button;
                previous = button;
            }
            // With an empty list no row was made, and the close button takes the first selection.
            if (sheet.firstSelected == null) sheet.firstSelected = close;
            return sheet;
        }

        /// <summary>
        /// Makes the sheet's root object, which outlives scene changes and stays until
        /// NewsOverlay.Close destroys it.
        /// </summary>
        static NewsOverlay Root(string name, out RectTransform root)
        {
            var go = new GameObject(name);
            root = go.AddComponent<RectTransform>();
            Canvas canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = CanvasOrder;
            EngineObject.DontDestroyOnLoad(go);
            // Takes every pointer, so nothing of the game under it can be pressed.
            SceneKit.Image(SceneKit.Fill("News Backdrop", root), null, Backdrop);
            NewsOverlay sheet = go.AddComponent<NewsOverlay>();
            // Must come before ClaimInput, which does nothing while the sheet has no canvas.
            sheet.canvas = canvas;
            // From now, not from its first frame: the game must not see this frame's keys.
            sheet.ClaimInput();
            return sheet;
        }

        static Button CloseButton(RectTransform root, NewsOverlay sheet)
        {
            RectTransform rt = SceneKit.Rect(CloseName, root, new Vector2(1f, 1f), new Vector2(-44, -44), new Vector2(52, 52));
            Image image = SceneKit.Image(rt, "ads/ad_close", Color.white);
            Button b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            b.colors = Tints(Color.white);
            b.onClick.AddListener(() => sheet.Close(false));
            return b;
        }

        /// <summary>
        /// The image stays white and the tint arrives through the button's state colours, as with
        /// the rows. The caption fills the same size and lets the pointer through.
        /// </summary>
        static Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color tint, string caption, float textSize)
        {
            RectTransform rt = SceneKit.Rect(name, parent, anchor, offset, size);
            Image image = SceneKit.Image(rt, "ads/ad_button", Color.white);
            Button b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = image;
            b.colors = Tints(tint);
            SceneKit.Label(SceneKit.Rect(name + " Label", rt, Middle, Vector2.Zero, size), caption, textSize, Color.white).raycastTarget = false;
            return b;
        }

        /// <summary>
        /// Unlike a fixed-size rect, sizeDelta here is added to the span between the anchors:
        /// negative values inset, and on an axis where both anchors coincide it is the size itself.
        /// </summary>
        static RectTransform Stretch(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 sizeDelta)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = Middle;
            rt.anchoredPosition = offset;
            rt.sizeDelta = sizeDelta;
            return rt;
        }

        /// <summary>
        /// Derives the state colours from one base. A red of 0.11 becomes about 0.20 highlighted,
        /// 0.27 selected and 0.08 pressed. White cannot get lighter, so the close button changes
        /// only when pressed, to 0.75, or disabled, to 0.4 alpha.
        /// </summary>
        static ColorBlock Tints(Color normal) => new ColorBlock
        {
            normalColor = normal,
            highlightedColor = Color.Lerp(normal, Color.white, 0.10f),
            pressedColor = Color.Lerp(normal, Color.black, 0.25f),
            selectedColor = Color.Lerp(normal, Color.white, 0.18f),
            disabledColor = new Color(normal.r, normal.g, normal.b, 0.4f),
            colorMultiplier = 1f,
            fadeDuration = 0.08f,
        };
    }
}
