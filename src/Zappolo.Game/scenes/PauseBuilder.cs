using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The play scene's pause: the round pause button on the HUD and the pause panel on a canvas of its
    /// own above it (a dimmed backdrop and a board with RESUME, and MENU beside PLAY AGAIN), with the panel's drop-in and
    /// fly-away animations on real time, since the game's clock stands still while it shows.
    /// </summary>
    public static class PauseBuilder
    {
        /// <summary>Above the HUD (10), below the test and wipe canvases.</summary>
        public const int CanvasOrder = 20;
        public const string PanelName = "Pause Panel";
        public const string ButtonName = "Pause Button";
        public const string ResumeName = "Resume";
        public const string MenuName = "Menu";

        const float ShowSeconds = 0.32f;
        const float HideSeconds = 0.24f;
        // The board starts and leaves above the top edge of a 720-unit canvas.
        const float OffTopY = 620f;
        const float BackdropAlpha = 0.62f;

        /// <summary>The round pause button, top left beside the score panel.</summary>
        public static Button Button(Transform hud, PauseManager pm)
        {
            RectTransform rt = SceneKit.Rect(ButtonName, hud, new Vector2(0, 1), new Vector2(392, -46), new Vector2(72, 72));
            Image face = SceneKit.Image(rt, "ui/button_round", Palette.teal);
            Button button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            // Out of key and gamepad navigation: a D-pad press during play must not leave the pause button
            // selected for the fire button (South) to press. The back key pauses instead.
            button.navigable = false;
            // The icon sits on the face, which is drawn 3 units above the picture's centre.
            RectTransform icon = SceneKit.Rect("Pause Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(40, 40));
            SceneKit.Image(icon, "ui/icon_pause", Color.white).raycastTarget = false;
            rt.gameObject.AddComponent<PauseButton>();
            button.onClick.AddListener(pm.PausePressed);
            return button;
        }

        /// <summary>The pause panel, hidden until the run is paused.</summary>
        public static PauseManager Panel()
        {
            // The backdrop takes every pointer, so nothing under it reacts while the run is paused.
            RectTransform board = OverlayKit.Panel("Pause Canvas", CanvasOrder, PanelName, "ui/pause_panel", new Vector2(560, 460), OffTopY, out RectTransform panel);
            RectTransform title = SceneKit.Rect("Title", board, new Vector2(0.5f, 0.5f), new Vector2(0, 169), new Vector2(360, 64));
            SceneKit.Label(title, "PAUSED", 54, Palette.cheese).wrap = false;

            PauseManager pm = panel.gameObject.AddComponent<PauseManager>();
            Button resume = SceneKit.CardButton(ResumeName, board, new Vector2(0.5f, 0.5f), new Vector2(0, 30), Palette.cheese, "ui/icon_play", "RESUME");
            Button menu = SceneKit.CardButton(MenuName, board, new Vector2(0.5f, 0.5f), new Vector2(0, -104), Palette.teal, "ui/icon_menu", "MENU");
            // The card the keyboard or gamepad is on stands out; the cards stay solid while the board drops in.
            resume.colors = CardColors;
            menu.colors = CardColors;
            resume.onClick.AddListener(pm.PausePressed);
            menu.onClick.AddListener(pm.goToMenu);
            Button again = ReplayCards.PausePanel(pm, menu, CardColors);
            pm.controls = new Selectable[] { resume, menu, again };
            pm.firstSelected = resume;
            pm.a = OverlayKit.DropIn(panel.gameObject, "Pause", OffTopY, BackdropAlpha, ShowSeconds, HideSeconds);
            return pm;
        }

        static ColorBlock CardColors
        {
            get
            {
                ColorBlock c = ColorBlock.defaultColorBlock;
                c.normalColor = new Color(0.86f, 0.86f, 0.86f);
                c.highlightedColor = Color.white;
                c.selectedColor = Color.white;
                c.pressedColor = new Color(0.72f, 0.72f, 0.72f);
                c.disabledColor = new Color(0.86f, 0.86f, 0.86f);
                return c;
            }
        }
    }
}
