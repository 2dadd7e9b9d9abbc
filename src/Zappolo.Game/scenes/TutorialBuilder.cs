using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Puts the tutorial starter in the play scene with the overlay it creates on a first run: a dimmed
    /// backdrop and a framed board with the intro, the text pages (illustration and text) and the end
    /// page, the page-change shutter, and the two arrows beside the board.
    /// </summary>
    public static class TutorialBuilder
    {
        /// <summary>Above the HUD (10) and the pause panel (20), below the wipe.</summary>
        public const int CanvasOrder = 30;
        public const string StarterName = "Tutorial";
        public const string OverlayName = "Tutorial Overlay";
        public const string LeftArrowName = "Tutorial Left";
        public const string RightArrowName = "Tutorial Right";
        public const string PageTextName = "Page Text";

        /// <summary>The page text is laid out this many times larger and scaled down, so its size tags (120) read smaller than its body (150).</summary>
        public const float TextLayoutScale = 5f;
        public const float BodyTextSize = 150f;

        const float BackdropAlpha = 0.72f;
        // The arrows overlap the frame's sides so that board and arrows fit a 4:3 screen (1108 canvas units wide).
        const float ArrowX = 502f, ArrowSize = 104f;
        static readonly Vector2 BoardSize = new Vector2(920, 560);
        // The board's dark face sits 10 units above its centre (the frame's depth shade is below it).
        static readonly Vector2 FaceCentre = new Vector2(0, 10);
        static readonly Vector2 FaceSize = new Vector2(860, 484);
        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        static readonly Color Cream = new Color(1f, 0.95f, 0.85f);

        /// <summary>
        /// The starter under <paramref name="parent"/> when that is a UI rectangle; otherwise on a canvas of
        /// its own (a canvas works only as a root object).
        /// </summary>
        public static void Build(Transform parent, GameBackHandler gbh)
        {
            GameObject holder = parent is RectTransform
                ? SceneKit.Fill(StarterName, parent).gameObject
                : SceneKit.Canvas(StarterName, CanvasOrder).gameObject;
            var starter = holder.AddComponent<ShowTutorial>();
            starter.gbh = gbh;
            starter.tutorialTemplate = Overlay(SceneKit.ButtonSound("Tutorial Click"));
        }

        static GameObject Overlay(PlayButtonSound click)
        {
            GameObject overlay = GameObject.Template(OverlayName);
            var rt = overlay.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;

            // It takes every pointer, so nothing under it reacts while the tutorial is up.
            RectTransform backdrop = SceneKit.Fill("Backdrop", rt);
            SceneKit.Image(backdrop, null, new Color(Palette.night.r, Palette.night.g, Palette.night.b, BackdropAlpha));

            RectTransform board = SceneKit.Rect("Board", rt, Centre, Vector2.Zero, BoardSize);
            var group = board.gameObject.AddComponent<UIGroup>();
            board.gameObject.AddComponent<FadeGroup>().group = group;
            SceneKit.Image(SceneKit.Rect("Frame", board, Centre, Vector2.Zero, BoardSize), "tutorial/board", Color.white);

            var tm = overlay.AddComponent<TutorialManager>();
            tm.intro = Intro(board);
            tm.tutorialDisplay = Display(board, tm);
            tm.end = End(board, out tm.endTitle);

            RectTransform cover = SceneKit.Rect("Cover", board, Centre, new Vector2(FaceCentre.X, FaceCentre.Y + FaceSize.Y * 0.5f), FaceSize);
            cover.pivot = new Vector2(0.5f, 1f);
            cover.localScale = new Vector3(1, 0, 1);
            SceneKit.Image(cover, "tutorial/shutter", Color.white).raycastTarget = false;
            cover.gameObject.AddComponent<TransitionManager>().tm = tm;
            tm.transition = TutorialAnimations.Cover(cover.gameObject);

            tm.leftButton = Arrow(LeftArrowName, board, -1, click, out tm.left);
            tm.rightButton = Arrow(RightArrowName, board, 1, click, out tm.right);
            tm.flyAway = TutorialAnimations.FlyAway(overlay, BackdropAlpha);
            return overlay;
        }

        // ---- pages -------------------------------------------------------------------------------------

        static GameObject Intro(RectTransform board)
        {
            RectTransform intro = Page("Intro", board);
            Label(intro, "Intro Title", "Welcome to the factory!", new Vector2(0, 188), new Vector2(820, 80), 60, Palette.cheese);
            Art(intro, "Emitter", "stage/laser_emitter", new Vector2(0, 48), new Vector2(154, 182));
            // The lens is 110 units below the emitter's centre at full size.
            const float lensY = 48 - 77;
            const float pizzaY = -118;
            Image beam = Art(intro, "Beam", "machinery/laser_beam", new Vector2(0, (lensY + pizzaY) * 0.5f), new Vector2(44, lensY - pizzaY));
            beam.color = new Color(1, 1, 1, 0.5f);
            Image glow = Art(intro, "Glow", "fx/glow", new Vector2(0, lensY), new Vector2(90, 90));
            glow.color = new Color(1f, 0.45f, 0.6f, 0.7f);
            Art(intro, "Pizza", "pizza/pizza_burnt", new Vector2(0, pizzaY), new Vector2(100, 100));
            Label(intro, "Intro Line", "One laser. Lots of pizza. Let's learn the ropes!", new Vector2(0, -198), new Vector2(820, 50), 30, Cream);
            TutorialAnimations.IntroHum(intro.gameObject);
            return intro.gameObject;
        }

        static GameObject Display(RectTransform board, TutorialManager tm)
        {
            RectTransform display = Page("Tutorial Display", board);
            display.gameObject.SetActive(false);
            tm.anim = TutorialPages.Build(display, new Vector2(-195, 0));

            // Laid out large and shrunk, so the body is 30 units and the size-tagged parts 24.
            Vector2 visible = new Vector2(380, 440);
            RectTransform textRt = SceneKit.Rect(PageTextName, display, Centre, new Vector2(228, 0), visible * TextLayoutScale);
            textRt.localScale = new Vector3(1f / TextLayoutScale, 1f / TextLayoutScale, 1);
            Text text = SceneKit.Label(textRt, "", BodyTextSize, Cream);
            text.lineSpacing = 1.1f;
            tm.text = text;
            return display.gameObject;
        }

        static GameObject End(RectTransform board, out Text endTitle)
        {
            RectTransform end = Page("End", board);
            end.gameObject.SetActive(false);
            endTitle = Label(end, "End Title", "You're hired!", new Vector2(0, 180), new Vector2(820, 90), 76, Palette.cheese);
            // Coloured letter by letter by the tutorial when the overlay is made, after its pages.

            // The television approves, hovering over the belt.
            // At 0.9 of the art: the screen sits (−20, 12) and the rotor hub (0, 114) from the body's centre.
            const float s = 0.9f;
            RectTransform mount = SceneKit.Rect("TV Mount", end, Centre, new Vector2(0, -5), new Vector2(300, 260) * s);
            RectTransform tv = SceneKit.Rect("TV", mount, Centre, Vector2.Zero, new Vector2(300, 260) * s);
            Art(tv, "Body", "tv/heli_body", Vector2.Zero, new Vector2(300, 260) * s);
            Art(tv, "Screen", "tv/screen_wow", new Vector2(-20, 12) * s, new Vector2(160, 120) * s);
            Sprite rotorA = Resources.LoadSprite("tv/heli_rotor_a");
            Art(tv, "Rotor", "tv/heli_rotor_a", new Vector2(0, 114) * s, new Vector2(320, 60) * s);
            TutorialAnimations.Hover(tv.gameObject, rotorA, Resources.LoadSprite("tv/heli_rotor_b"));

            Label(end, "End Line", "Tap the arrow to start your first shift.", new Vector2(0, -192), new Vector2(820, 50), 32, Cream);
            return end.gameObject;
        }

        /// <summary>A page: the board's dark face.</summary>
        static RectTransform Page(string name, RectTransform board) => SceneKit.Rect(name, board, Centre, FaceCentre, FaceSize);

        // ---- arrows ------------------------------------------------------------------------------------

        /// <summary>An arrow beside the board (side −1 left, 1 right), its art on the child "Art" so it can pulse.</summary>
        static Button Arrow(string name, RectTransform board, int side, PlayButtonSound click, out Animator animator)
        {
            RectTransform rt = SceneKit.Rect(name, board, Centre, new Vector2(side * ArrowX, FaceCentre.Y), new Vector2(ArrowSize, ArrowSize));
            RectTransform art = SceneKit.Rect("Art", rt, Centre, Vector2.Zero, new Vector2(ArrowSize, ArrowSize));
            Image face = SceneKit.Image(art, side < 0 ? "tutorial/arrow_left" : "tutorial/arrow_right", Color.white);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            ColorBlock colours = button.colors;
            // Dimmed, not faded out, while a page change runs.
            colours.disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.8f);
            button.colors = colours;
            rt.gameObject.AddComponent<TutorialButton>().pbs = click;
            animator = TutorialAnimations.Arrow(rt.gameObject, side > 0);
            return button;
        }

        // ---- helpers -----------------------------------------------------------------------------------

        static Image Art(Transform parent, string name, string art, Vector2 at, Vector2 size)
        {
            Image img = SceneKit.Image(SceneKit.Rect(name, parent, Centre, at, size), art, Color.white);
            img.raycastTarget = false;
            return img;
        }

        static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour)
        {
            return SceneKit.Label(SceneKit.Rect(name, parent, Centre, at, size), text, fontSize, colour);
        }
    }
}
