using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The tutorial overlay's animator graphs: the page-change shutter, the arrows, the fly-away and the
    /// idle loops of the intro and end pages. All run on real time: the game's clock stands still while
    /// the tutorial is up.
    /// </summary>
    public static class TutorialAnimations
    {
        public const float CoverSeconds = 0.22f;
        public const float ExitSeconds = 0.6f;
        public const string PulseState = "Pulse";

        /// <summary>
        /// The shutter rolls down from the top edge of the page ("Hide", then its event Hidden) and back up
        /// ("Show", then Shown). A second "Hide" waits until the shutter is open again.
        /// </summary>
        public static Animator Cover(GameObject cover)
        {
            var open = new AnimationClip("Cover Open").SetCurve("", AnimProperty.ScaleY, new Keyframe(0f, 0f));
            var hide = new AnimationClip("Cover Hide", CoverSeconds)
                .SetCurve("", AnimProperty.ScaleY, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(CoverSeconds, 1f))
                .AddEvent(CoverSeconds, "Hidden");
            var show = new AnimationClip("Cover Show", CoverSeconds)
                .SetCurve("", AnimProperty.ScaleY, Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(CoverSeconds, 0f))
                .AddEvent(CoverSeconds, "Shown");
            Animator a = RealTime(cover);
            a.AddState("Open", open);
            a.AddState(TutorialManager.HideTrigger, hide);
            a.AddState(TutorialManager.ShowTrigger, show);
            a.AddTransition("Open", TutorialManager.HideTrigger, AnimatorCondition.Trigger(TutorialManager.HideTrigger));
            a.AddTransition(TutorialManager.HideTrigger, TutorialManager.ShowTrigger, AnimatorCondition.Trigger(TutorialManager.ShowTrigger));
            a.AddExitTransition(TutorialManager.ShowTrigger, "Open");
            return a;
        }

        /// <summary>An arrow: still, or pulsing while its bool "Emphasis" is set (the art is the child "Art").</summary>
        public static Animator Arrow(GameObject arrow, bool canPulse)
        {
            Animator a = RealTime(arrow);
            var idle = new AnimationClip("Arrow Idle");
            if (!canPulse)
            {
                a.AddState("Idle", idle);
                return a;
            }
            Scale(idle, "Art", new Keyframe(0f, 1f));
            const float beat = 0.9f;
            var pulse = new AnimationClip("Arrow Pulse", beat, true);
            Scale(pulse, "Art", Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(beat * 0.4f, 1.14f), Keyframe.EaseInOut(beat, 1f));
            a.AddState("Idle", idle);
            a.AddState(PulseState, pulse);
            a.AddTransition("Idle", PulseState, AnimatorCondition.Bool(TutorialManager.EmphasisBool, true));
            a.AddTransition(PulseState, "Idle", AnimatorCondition.Bool(TutorialManager.EmphasisBool, false));
            return a;
        }

        /// <summary>"Exit": the board ducks, flies up off the screen and fades with the backdrop; then flownAway.</summary>
        public static Animator FlyAway(GameObject overlay, float backdropAlpha)
        {
            var idle = new AnimationClip("Tutorial Idle");
            var exit = new AnimationClip("Tutorial Exit", ExitSeconds)
                .SetCurve("Board", AnimProperty.PositionY, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(0.12f, -24f), new Keyframe(ExitSeconds, 760f))
                .SetCurve("Board", AnimProperty.ColorA, new Keyframe(0f, 1f), new Keyframe(0.2f, 1f), new Keyframe(ExitSeconds, 0f))
                .SetCurve("Backdrop", AnimProperty.ColorA, new Keyframe(0f, backdropAlpha), new Keyframe(ExitSeconds, 0f))
                .AddEvent(ExitSeconds, "flownAway");
            Scale(exit, "Board", Keyframe.EaseInOut(0f, 1f), Keyframe.EaseInOut(0.12f, 1.03f), new Keyframe(ExitSeconds, 0.85f));
            Animator a = RealTime(overlay);
            a.AddState("Idle", idle);
            a.AddState(TutorialManager.ExitTrigger, exit);
            a.AddTransition("Idle", TutorialManager.ExitTrigger, AnimatorCondition.Trigger(TutorialManager.ExitTrigger));
            return a;
        }

        /// <summary>The intro's laser hums: its beam and lens glow breathe over the waiting pizza.</summary>
        public static Animator IntroHum(GameObject intro)
        {
            const float len = 1.4f;
            var hum = new AnimationClip("Intro Hum", len, true)
                .SetCurve("Beam", AnimProperty.ColorA, Keyframe.EaseInOut(0f, 0.35f), Keyframe.EaseInOut(len * 0.5f, 0.8f), Keyframe.EaseInOut(len, 0.35f))
                .SetCurve("Glow", AnimProperty.ColorA, Keyframe.EaseInOut(0f, 0.5f), Keyframe.EaseInOut(len * 0.5f, 1f), Keyframe.EaseInOut(len, 0.5f));
            Animator a = RealTime(intro);
            a.AddState("Hum", hum);
            return a;
        }

        /// <summary>The end page's television hovers: a slow bob and a spinning rotor.</summary>
        public static Animator Hover(GameObject tv, Sprite rotorA, Sprite rotorB)
        {
            const float len = 1.6f;
            var hover = new AnimationClip("TV Hover", len, true)
                .SetCurve("", AnimProperty.PositionY, Keyframe.EaseInOut(0f, 0f), Keyframe.EaseInOut(len * 0.5f, 10f), Keyframe.EaseInOut(len, 0f))
                .SetCurve("", AnimProperty.RotationZ, Keyframe.EaseInOut(0f, -3f), Keyframe.EaseInOut(len * 0.5f, 3f), Keyframe.EaseInOut(len, -3f));
            var frames = new (float, Sprite)[32];
            for (int i = 0; i < frames.Length; i++) frames[i] = (i * len / frames.Length, i % 2 == 0 ? rotorA : rotorB);
            hover.SetSpriteCurve("Rotor", frames);
            Animator a = RealTime(tv);
            a.AddState("Hover", hover);
            return a;
        }

        static Animator RealTime(GameObject go)
        {
            Animator a = go.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.RealTime;
            return a;
        }

        internal static void Scale(AnimationClip clip, string path, params Keyframe[] keys)
        {
            clip.SetCurve(path, AnimProperty.ScaleX, keys);
            clip.SetCurve(path, AnimProperty.ScaleY, keys);
        }
    }
}
