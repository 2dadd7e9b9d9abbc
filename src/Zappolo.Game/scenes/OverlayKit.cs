using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The frame every board-style overlay shares: a canvas of its own, a hidden full-screen panel with a
    /// dimming backdrop that takes every pointer, a board in the middle, and the board's drop-in and
    /// fly-away animations on real time (the game's clock may stand still while an overlay shows).
    /// </summary>
    public static class OverlayKit
    {
        public const string BackdropName = "Backdrop";
        public const string BoardName = "Board";
        public const string HiddenState = "Hidden";
        // The board starts and leaves small, above the top edge of a 720-unit canvas.
        const float HiddenScale = 0.85f;

        /// <summary>The overlay's panel (inactive) with its backdrop and board; returns the board.</summary>
        public static RectTransform Panel(string canvasName, int order, string panelName, string boardArt, Vector2 boardSize, float offTopY, out RectTransform panel)
        {
            Canvas canvas = SceneKit.Canvas(canvasName, order);
            panel = SceneKit.Fill(panelName, canvas.transform);
            panel.gameObject.SetActive(false);
            RectTransform backdrop = SceneKit.Fill(BackdropName, panel);
            SceneKit.Image(backdrop, null, new Color(Palette.night.r, Palette.night.g, Palette.night.b, 0f));
            RectTransform board = SceneKit.Rect(BoardName, panel, new Vector2(0.5f, 0.5f), new Vector2(0, offTopY), boardSize);
            SceneKit.Image(board, boardArt, Color.white);
            return board;
        }

        /// <summary>
        /// "Show" drops the board in with a small overshoot while the backdrop dims, ending in "onShowDone";
        /// "Hide" lifts it away while the backdrop clears, ending in "onHideDone".
        /// </summary>
        public static Animator DropIn(GameObject panel, string name, float offTopY, float backdropAlpha, float showSeconds, float hideSeconds)
        {
            var hidden = new AnimationClip(name + " Hidden");
            Pose(hidden, 0f, offTopY, HiddenScale);

            float overshootAt = showSeconds * 0.65f;
            var show = new AnimationClip(name + " Show", showSeconds);
            show.SetCurve(BackdropName, AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.18f, backdropAlpha));
            show.SetCurve(BoardName, AnimProperty.PositionY, Keyframe.EaseInOut(0f, offTopY), Keyframe.EaseInOut(overshootAt, -16f), Keyframe.EaseInOut(showSeconds, 0f));
            Scale(show, Keyframe.EaseInOut(0f, HiddenScale), Keyframe.EaseInOut(overshootAt, 1.04f), Keyframe.EaseInOut(showSeconds, 1f));
            show.AddEvent(showSeconds, "onShowDone");

            var hide = new AnimationClip(name + " Hide", hideSeconds);
            hide.SetCurve(BackdropName, AnimProperty.ColorA, new Keyframe(0f, backdropAlpha), new Keyframe(hideSeconds, 0f));
            hide.SetCurve(BoardName, AnimProperty.PositionY, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(0.07f, -14f), Keyframe.EaseInOut(hideSeconds, offTopY));
            Scale(hide, Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.07f, 1.03f), Keyframe.EaseInOut(hideSeconds, HiddenScale));
            hide.AddEvent(hideSeconds, "onHideDone");

            Animator a = panel.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            a.AddState(HiddenState, hidden);
            a.AddState(Overlay.ShowTrigger, show);
            a.AddState(Overlay.HideTrigger, hide);
            a.AddTransition(Animator.AnyState, Overlay.ShowTrigger, AnimatorCondition.Trigger(Overlay.ShowTrigger));
            a.AddTransition(Animator.AnyState, Overlay.HideTrigger, AnimatorCondition.Trigger(Overlay.HideTrigger));
            return a;
        }

        static void Pose(AnimationClip clip, float alpha, float y, float scale)
        {
            clip.SetCurve(BackdropName, AnimProperty.ColorA, new Keyframe(0f, alpha));
            clip.SetCurve(BoardName, AnimProperty.PositionY, new Keyframe(0f, y));
            Scale(clip, new Keyframe(0f, scale));
        }

        static void Scale(AnimationClip clip, params Keyframe[] keys)
        {
            clip.SetCurve(BoardName, AnimProperty.ScaleX, keys);
            clip.SetCurve(BoardName, AnimProperty.ScaleY, keys);
        }
    }
}
