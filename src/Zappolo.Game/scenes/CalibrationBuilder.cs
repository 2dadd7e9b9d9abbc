/*
 * Builds the whole calibration board in one call and returns the CalibrationScreen that runs it.
 * Build makes the panel first and puts the screen component on it, then creates the labels, strip,
 * buttons and sounds, storing in the screen's fields the ones it works with. The drop-in animation
 * comes last. What the buttons do lives in the screen: they call its Begin, Accept and Discard.
 * Nothing is kept here between calls, so each call builds another board.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The calibration board, on a canvas above the timing page: CALIBRATE, a strip with a line across
    /// it where four pizzas ride in to the beat, the round's progress or result, an explanation, and
    /// START and BACK before a round, ACCEPT (when there is a proposal), TRY AGAIN and DISCARD after it.
    /// Its two clicks are synthesised when it is built.
    /// </summary>
    public static class CalibrationBuilder
    {
        /// <summary>Above the timing page (34), below the clear-data question (40).</summary>
        public const int CanvasOrder = 36;
        public const string PanelName = "Calibration Panel";
        public const string StartName = "Calibration Start";
        public const string AcceptName = "Calibration Accept";
        public const string RetryName = "Calibration Retry";
        public const string BackName = "Calibration Back";
        public const string DiscardName = "Calibration Discard";

        /// <summary>
        /// Handed to both the panel and the drop-in animation, so the place where the board is
        /// built and the place the animation uses stay the same.
        /// </summary>
        const float OffTopY = 640f;
        const float BackdropAlpha = 0.45f;
        const float ShowSeconds = 0.3f;
        const float HideSeconds = 0.2f;
        static readonly Vector2 Middle = new Vector2(0.5f, 0.5f);
        static readonly Vector2 BoardSize = new Vector2(640, 480);
        static readonly Vector2 ChoiceSize = new Vector2(164, 64);
        /// <summary>
        /// One row for all five buttons: at 64 high they reach down to -208, which leaves 32 above
        /// the board's lower edge at -240.
        /// </summary>
        const float ChoiceY = -176f;
        static readonly Color Muted = new Color(0.42f, 0.3f, 0.22f);

        public static CalibrationScreen Build(OptionsPage page, Selectable opener)
        {
            RectTransform board = OverlayKit.Panel("Calibration Canvas", CanvasOrder, PanelName, "ui/panel", BoardSize, OffTopY, out RectTransform panel);
            // The screen sits on the panel, not the board, and has to exist before the buttons,
            // whose click handlers are bound to this instance.
            CalibrationScreen screen = panel.gameObject.AddComponent<CalibrationScreen>();
            screen.page = page;
            screen.opener = opener;

            RectTransform head = SceneKit.Rect("Calibration Title", board, Middle, new Vector2(0, 186), new Vector2(520, 60));
            ComfortLabel.Follow(Wrapless(SceneKit.Label(head, "CALIBRATE", 44, Palette.tomato)));

            // The strip, its riders and the line they cross, drawn in that order.
            RectTransform strip = SceneKit.Rect("Calibration Strip", board, Middle, new Vector2(0, 84), new Vector2(560, 100));
            // The strip, pizzas and line are only pictures, so they are kept from taking pointer
            // input.
            SceneKit.Image(strip, "ui/calibration_strip", Color.white).raycastTarget = false;
            screen.markers = new RectTransform[4];
            for (int i = 0; i < screen.markers.Length; i++)
            {
                // The pizzas are children of the strip, so their positions count from its middle.
                // All four start at the same spot there.
                RectTransform m = SceneKit.Rect("Beat Pizza " + (i + 1), strip, Middle, new Vector2(0, 2), new Vector2(78, 78));
                SceneKit.Image(m, "pizza/pizza_good", Color.white).raycastTarget = false;
                screen.markers[i] = m;
            }
            // With its centre 236 from the middle, a 78-wide pizza reaches 275, just inside the
            // strip's edge at 280. Change this together with the strip's or the pizzas' width.
            screen.stripHalfWidth = 236f;
            // At 112 high against the strip's 100, the line sticks out 6 above and below.
            RectTransform line = SceneKit.Rect("Calibration Line", strip, Middle, Vector2.Zero, new Vector2(40, 112));
            SceneKit.Image(line, "ui/calibration_line", Color.white).raycastTarget = false;

            RectTransform statusRt = SceneKit.Rect("Calibration Status", board, Middle, new Vector2(0, 4), new Vector2(540, 44));
            screen.status = ComfortLabel.Follow(Wrapless(SceneKit.Label(statusRt, "", 32, Palette.ink)), "Proposed offset: \u2212150 ms");
            RectTransform detailRt = SceneKit.Rect("Calibration Detail", board, Middle, new Vector2(0, -78), new Vector2(548, 100));
            // Keeps the wrapping that the title and status turn off, as the explanation may run
            // over several lines in its 548 by 100 box.
            screen.detail = SceneKit.Label(detailRt, "", 21, Muted);

            // START and BACK share the row with the three buttons below. START spans -186 to -22
            // and TRY AGAIN -82 to 82, so the two groups overlap and must not be shown together.
            screen.startButton = Choice(board, StartName, new Vector2(-104, ChoiceY), Palette.cheese, "ui/icon_play", "START", screen.Begin);
            // BACK and DISCARD both call Discard, which therefore has to work before a round as
            // well as after one. START and TRY AGAIN share Begin in the same way.
            screen.backButton = Choice(board, BackName, new Vector2(104, ChoiceY), Palette.teal, null, "BACK", screen.Discard);
            screen.acceptButton = Choice(board, AcceptName, new Vector2(-CalibrationScreen.ChoiceSpacing, ChoiceY), Palette.cheese, null, "ACCEPT", screen.Accept);
            screen.retryButton = Choice(board, RetryName, new Vector2(0, ChoiceY), Palette.teal, null, "TRY AGAIN", screen.Begin);
            screen.discardButton = Choice(board, DiscardName, new Vector2(CalibrationScreen.ChoiceSpacing, ChoiceY), Palette.tomato, null, "DISCARD", screen.Discard);
            // Holds all five, including those that do not belong to the current stage; a new
            // button has to be added here as well as to its own field.
            screen.controls = new Selectable[] { screen.startButton, screen.backButton, screen.acceptButton, screen.retryButton, screen.discardButton };

            screen.beatSound = Source(panel, "Calibration Beat", CalibrationClick.Beat());
            screen.countInSound = Source(panel, "Calibration Count-in", CalibrationClick.CountIn());
            screen.a = OverlayKit.DropIn(panel.gameObject, "Calibration", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            return screen;
        }

        /// <summary>
        /// Builds one card and gives its click two listeners, the sound first and then the action.
        /// The name also names the sound, so it should differ from button to button.
        /// </summary>
        static Button Choice(RectTransform board, string name, Vector2 at, Color tint, string icon, string caption, System.Action onClick)
        {
            MenuButton card = MenuCards.Build(name, board, Middle, at, ChoiceSize, tint, icon, caption, 26f);
            Button b = card.GetComponent<Button>();
            // The card's own reference to its button is set by hand here, after the card is built.
            card.btn = b;
            b.onClick.AddListener(SceneKit.ButtonSound(name + " Button Sound").Play);
            b.onClick.AddListener(onClick);
            return b;
        }

        /// <summary>
        /// Each clip gets its own object and source under the parent, so the beat and the count-in
        /// can be played independently.
        /// </summary>
        static AudioSource Source(Transform parent, string name, AudioClip clip)
        {
            AudioSource s = new GameObject(name, parent).AddComponent<AudioSource>();
            // Keeps the click from sounding by itself when the board is created or shown; it waits
            // for an explicit play.
            s.playOnAwake = false;
            s.clip = clip;
            return s;
        }

        /// <summary>
        /// Returns the same label it was given, so the call can be nested inside
        /// ComfortLabel.Follow.
        /// </summary>
        static Text Wrapless(Text t)
        {
            t.wrap = false;
            return t;
        }
    }
}
