using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The end-of-shift board of the play scene: on a canvas of its own between the HUD and the pause
    /// panel, a dimming veil over the stage and the board ("SHIFT OVER" on its face, the final score on
    /// its screen) that stamps in and then breathes while the run's end counts down. Hidden until then.
    /// </summary>
    public static class ShiftOverBuilder
    {
        /// <summary>Above the HUD (10) and its pause button, below the pause panel (20).</summary>
        public const int CanvasOrder = 15;
        public const string SignName = "Shift Over";
        public const string BoardName = "Board";
        public const string HoldState = "Hold";
        public const string Title = "SHIFT OVER";
        public const string Caption = "FINAL SCORE";

        const float VeilAlpha = 0.5f;
        const float StampSeconds = 0.5f;
        const float BreathSeconds = 1.4f;

        public static ShiftOverSign Build()
        {
            Canvas canvas = SceneKit.Canvas("Shift Over Canvas", CanvasOrder);
            RectTransform root = SceneKit.Fill(SignName, canvas.transform);
            root.gameObject.SetActive(false);
            var group = root.gameObject.AddComponent<UIGroup>();
            group.blocksRaycasts = false;
            group.interactable = false;
            var fade = root.gameObject.AddComponent<FadeGroup>();
            fade.group = group;

            RectTransform veil = SceneKit.Fill("Veil", root);
            SceneKit.Image(veil, null, new Color(Palette.night.r, Palette.night.g, Palette.night.b, VeilAlpha)).raycastTarget = false;

            // Over the laser and the sign, clear of the belt, so the stopped pizzas still show below it.
            RectTransform board = SceneKit.Rect(BoardName, root, new Vector2(0.5f, 0.5f), new Vector2(FactoryStage.LaserX, 70), new Vector2(600, 290));
            SceneKit.Image(board, "hud/shift_over", Color.white).raycastTarget = false;
            // The face is 34 units above the board's centre, the score screen's centre 72 below it.
            RectTransform titleRt = SceneKit.Rect("Title", board, new Vector2(0.5f, 0.5f), new Vector2(0, 34), new Vector2(520, 82));
            Text shadow = SceneKit.Label(SceneKit.Rect("Title Shadow", titleRt, new Vector2(0.5f, 0.5f), new Vector2(3, -4), new Vector2(520, 82)), Title, 72, new Color(Palette.ink.r, Palette.ink.g, Palette.ink.b, 0.35f));
            shadow.wrap = false;
            Text title = SceneKit.Label(SceneKit.Rect("Title Word", titleRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 82)), Title, 72, Palette.tomato);
            title.wrap = false;
            SceneKit.Label(SceneKit.Rect("Caption", board, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(280, 20)), Caption, 16, Palette.cheese).wrap = false;
            Text score = SceneKit.Label(SceneKit.Rect("Score", board, new Vector2(0.5f, 0.5f), new Vector2(0, -84), new Vector2(280, 44)), "0", 40, Palette.cream);
            score.wrap = false;
            // A number from the start: the run's end writes its digits without a string.
            score.SetNumber(0);

            var sign = root.gameObject.AddComponent<ShiftOverSign>();
            sign.scoreText = score;
            sign.a = Animate(root.gameObject);
            return sign;
        }

        /// <summary>
        /// "Show": the veil darkens, the board slams down from large with a small bounce like a time clock's
        /// stamp, and the score lights up on its screen once it has landed; then "Hold" lets the title breathe.
        /// On real time, so it plays whatever the game's clock does.
        /// </summary>
        static Animator Animate(GameObject root)
        {
            // Every curve settles before the clip's end: leaving for "Hold" does not write the end pose.
            var show = new AnimationClip("Shift Over Show", StampSeconds);
            show.SetCurve("", AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.12f, 1f));
            show.SetCurve("Veil", AnimProperty.ColorA, new Keyframe(0f, 0f), new Keyframe(0.35f, VeilAlpha));
            Keyframe[] stamp = { Keyframe.EaseInOut(0f, 1.9f), Keyframe.EaseInOut(0.2f, 0.93f), Keyframe.EaseInOut(0.3f, 1.04f), Keyframe.EaseInOut(0.38f, 1f) };
            show.SetCurve(BoardName, AnimProperty.ScaleX, stamp);
            show.SetCurve(BoardName, AnimProperty.ScaleY, stamp);
            Keyframe[] lightUp = { new Keyframe(0f, 0f), new Keyframe(0.3f, 0f), new Keyframe(0.44f, 1f) };
            show.SetCurve(BoardName + "/Caption", AnimProperty.ColorA, lightUp);
            show.SetCurve(BoardName + "/Score", AnimProperty.ColorA, lightUp);

            var hold = new AnimationClip("Shift Over Hold", BreathSeconds, loop: true);
            Keyframe[] breath = { Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(BreathSeconds * 0.5f, 1.05f), Keyframe.EaseInOut(BreathSeconds, 1f) };
            hold.SetCurve(BoardName + "/Title", AnimProperty.ScaleX, breath);
            hold.SetCurve(BoardName + "/Title", AnimProperty.ScaleY, breath);

            Animator a = root.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            a.AddState(ShiftOverSign.ShowState, show);
            a.AddState(HoldState, hold);
            a.AddExitTransition(ShiftOverSign.ShowState, HoldState);
            return a;
        }
    }
}
