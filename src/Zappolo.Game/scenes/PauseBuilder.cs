using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The play scene's pause: the round pause button on the HUD and the pause panel on a canvas of its
    /// own above it (a dimmed backdrop and a board with RESUME and MENU), with the panel's drop-in and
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
            Canvas canvas = SceneKit.Canvas("Pause Canvas", CanvasOrder);
            RectTransform panel = SceneKit.Fill(PanelName, canvas.transform);
            panel.gameObject.SetActive(false);

            // It takes every pointer, so nothing under it reacts while the run is paused.
            RectTransform backdrop = SceneKit.Fill("Backdrop", panel);
            SceneKit.Image(backdrop, null, new Color(Palette.night.r, Palette.night.g, Palette.night.b, 0f));

            RectTransform board = SceneKit.Rect("Board", panel, new Vector2(0.5f, 0.5f), new Vector2(0, OffTopY), new Vector2(560, 460));
            SceneKit.Image(board, "ui/pause_panel", Color.white);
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
            pm.controls = new Selectable[] { resume, menu };
            pm.firstSelected = resume;
            pm.a = Animations(panel.gameObject);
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

        static Animator Animations(GameObject panel)
        {
            var hidden = new AnimationClip("Pause Hidden");
            Pose(hidden, 0f, 0f, OffTopY, 0.85f);

            var show = new AnimationClip("Pause Show", ShowSeconds);
            show.SetCurve("Backdrop", AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.18f, BackdropAlpha));
            show.SetCurve("Board", AnimProperty.PositionY, Keyframe.EaseInOut(0f, OffTopY), Keyframe.EaseInOut(0.2f, -16f), Keyframe.EaseInOut(ShowSeconds, 0f));
            Scale(show, Keyframe.EaseInOut(0f, 0.85f), Keyframe.EaseInOut(0.2f, 1.04f), Keyframe.EaseInOut(ShowSeconds, 1f));
            show.AddEvent(ShowSeconds, "onShowDone");

            var hide = new AnimationClip("Pause Hide", HideSeconds);
            hide.SetCurve("Backdrop", AnimProperty.ColorA, new Keyframe(0f, BackdropAlpha), new Keyframe(HideSeconds, 0f));
            hide.SetCurve("Board", AnimProperty.PositionY, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(0.07f, -14f), Keyframe.EaseInOut(HideSeconds, OffTopY));
            Scale(hide, Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.07f, 1.03f), Keyframe.EaseInOut(HideSeconds, 0.85f));
            hide.AddEvent(HideSeconds, "onHideDone");

            Animator a = panel.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            a.AddState("Hidden", hidden);
            a.AddState(Overlay.ShowTrigger, show);
            a.AddState(Overlay.HideTrigger, hide);
            a.AddTransition(Animator.AnyState, Overlay.ShowTrigger, AnimatorCondition.Trigger(Overlay.ShowTrigger));
            a.AddTransition(Animator.AnyState, Overlay.HideTrigger, AnimatorCondition.Trigger(Overlay.HideTrigger));
            return a;
        }

        static void Pose(AnimationClip clip, float t, float alpha, float y, float scale)
        {
            clip.SetCurve("Backdrop", AnimProperty.ColorA, new Keyframe(t, alpha));
            clip.SetCurve("Board", AnimProperty.PositionY, new Keyframe(t, y));
            Scale(clip, new Keyframe(t, scale));
        }

        static void Scale(AnimationClip clip, params Keyframe[] keys)
        {
            clip.SetCurve("Board", AnimProperty.ScaleX, keys);
            clip.SetCurve("Board", AnimProperty.ScaleY, keys);
        }
    }
}
