using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The clips and animator graphs of the conveyor machinery, authored in code. Belt animators have a
    /// "forward" and a "backward" state chosen by the sign of "Direction"; tier animators have the states
    /// "slow", "med" and "fast", reached by the triggers of the same names.
    /// </summary>
    public static class MachineAnimations
    {
        public const string FORWARD = "forward";
        public const string BACKWARD = "backward";
        public const string SLOW = "slow", MED = "med", FAST = "fast";
        public static readonly string[] Tiers = { SLOW, MED, FAST };

        /// <summary>The belt surface's pattern repeats every tile width.</summary>
        public const float STRIPE_TILE = 160f;

        // At a playback rate of speed × 79 / 80, a clip of 158 s that moves one tile moves the pattern at the belt speed.
        public static float StripeCycle => STRIPE_TILE * 79f / 80f;

        /// <summary>One turn of a wheel of this radius, played at speed / 7.333333, rolls at the belt speed.</summary>
        public static float WheelCycle(float radius) => 2f * MathF.PI * radius / BeltEntity.WHEEL_DIVISOR;

        // ---- belt ---------------------------------------------------------------------------------------

        /// <summary>A wheel that rolls with the belt: a full counter-clockwise turn per cycle (backwards: clockwise).</summary>
        public static Animator Wheel(GameObject wheel, float radius)
        {
            float len = WheelCycle(radius);
            var forward = new AnimationClip("wheel forward", len, true).SetCurve("", AnimProperty.RotationZ, new Keyframe(0, 0), new Keyframe(len, 360));
            var backward = new AnimationClip("wheel backward", len, true).SetCurve("", AnimProperty.RotationZ, new Keyframe(0, 360), new Keyframe(len, 0));
            return DirectionGraph(wheel, forward, backward);
        }

        /// <summary>The stripes: moves its object one tile to the left per cycle (backwards: to the right).</summary>
        public static Animator Stripes(GameObject marker)
        {
            float len = StripeCycle;
            var forward = new AnimationClip("stripes forward", len, true).SetCurve("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(len, -STRIPE_TILE));
            var backward = new AnimationClip("stripes backward", len, true).SetCurve("", AnimProperty.PositionX, new Keyframe(0, -STRIPE_TILE), new Keyframe(len, 0));
            return DirectionGraph(marker, forward, backward);
        }

        static Animator DirectionGraph(GameObject go, AnimationClip forward, AnimationClip backward)
        {
            var a = go.AddComponent<Animator>();
            a.AddState(FORWARD, forward);
            a.AddState(BACKWARD, backward);
            a.AddTransition(FORWARD, BACKWARD, AnimatorCondition.FloatLess(BeltEntity.DIRECTION, 0f));
            a.AddTransition(BACKWARD, FORWARD, AnimatorCondition.FloatGreater(BeltEntity.DIRECTION, 0f));
            a.SetFloat(BeltEntity.DIRECTION, 1f);
            // Still until the run gives the belt its first speed.
            a.speed = 0f;
            return a;
        }

        /// <summary>
        /// Puts a belt animator in the state of its new direction at the mirrored point of its cycle,
        /// so a wheel or the stripes turn back from where they are instead of jumping.
        /// </summary>
        public static void FollowDirection(Animator a, float direction)
        {
            string target = direction < 0f ? BACKWARD : FORWARD;
            if (a.GetState(FORWARD) == null || a.GetState(BACKWARD) == null || a.IsInState(target)) return;
            float n = a.normalizedTime;
            float phase = n - MathF.Floor(n);
            a.Play(target, 0, phase > 0f ? 1f - phase : 0f);
        }

        // ---- tiers --------------------------------------------------------------------------------------

        /// <summary>
        /// The machine gauge's tier graph: in each tier the marker named <paramref name="target"/> rests and
        /// trembles in the tier's band (green, amber, red); the needle follows the marker on a spring
        /// (<see cref="NeedleFollow"/>), so a change of tier swings it across instead of jumping.
        /// </summary>
        public static Animator Gauge(GameObject gauge, string target)
        {
            // Rotation counter-clockwise from straight up: green +30…+135, amber +30…−45, red −45…−135.
            float[] rest = { 85f, -5f, -95f };
            float[] tremble = { 2.5f, 4f, 7f };
            float[] period = { 1.2f, 0.7f, 0.35f };
            var hold = new AnimationClip[3];
            for (int i = 0; i < 3; i++)
            {
                float p = period[i], r = rest[i], d = tremble[i];
                hold[i] = new AnimationClip("gauge " + Tiers[i], p, true).SetCurve(target, AnimProperty.RotationZ,
                    Keyframe.EaseInOut(0, r), Keyframe.EaseInOut(p * 0.25f, r + d), Keyframe.EaseInOut(p * 0.75f, r - d), Keyframe.EaseInOut(p, r));
            }
            var a = gauge.AddComponent<Animator>();
            TierGraph(a, hold);
            return a;
        }

        /// <summary>
        /// One indicator lamp, lit from the tier <paramref name="litFrom"/> (0 slow, 1 med, 2 fast) up, in
        /// the colour <paramref name="lit"/>; at the fastest tier the lamps flash, the top one hardest.
        /// </summary>
        public static Animator Lamp(GameObject lamp, Sprite off, Sprite lit, int litFrom)
        {
            var hold = new AnimationClip[3];
            for (int i = 0; i < 3; i++)
            {
                var clip = new AnimationClip("lamp " + Tiers[i], 0.5f, true);
                if (i < litFrom)
                {
                    clip.SetSpriteCurve("", (0f, off));
                    clip.SetCurve("", AnimProperty.ColorA, new Keyframe(0, 1), new Keyframe(0.5f, 1));
                }
                else if (i < 2)
                {
                    clip.SetSpriteCurve("", (0f, lit));
                    clip.SetCurve("", AnimProperty.ColorA, new Keyframe(0, 1), new Keyframe(0.5f, 1));
                }
                else
                {
                    // Fast: the lamp blinks, the one that only lights now on a hard on-off beat.
                    bool newest = litFrom == 2;
                    clip.length = newest ? 0.3f : 0.6f;
                    float half = clip.length * 0.5f;
                    clip.SetSpriteCurve("", (0f, lit), (half, newest ? off : lit));
                    clip.SetCurve("", AnimProperty.ColorA, new Keyframe(0, 1), new Keyframe(half, newest ? 1f : 0.7f), new Keyframe(clip.length, 1));
                }
                hold[i] = clip;
            }
            var a = lamp.AddComponent<Animator>();
            TierGraph(a, hold);
            return a;
        }

        /// <summary>
        /// Sets a tier trigger so that the last tier set before the animator next advances wins: the other
        /// tier triggers still pending are dropped. A frame can name several tiers (game over sets "med" and
        /// then "slow"; a held speed change can be applied together with the next change), and the stage
        /// must end on the tier of the belt's last speed. A name that is not a tier is set as it is.
        /// </summary>
        public static void SetTier(Animator a, string tier)
        {
            if (!a || tier == null) return;
            if (tier == SLOW || tier == MED || tier == FAST)
            {
                for (int i = 0; i < Tiers.Length; i++)
                    if (Tiers[i] != tier) a.ResetTrigger(Tiers[i]);
            }
            a.SetTrigger(tier);
        }

        /// <summary>
        /// States "slow", "med", "fast" holding their clips, each reached from every state by the trigger of
        /// its name. <see cref="SetTier"/> leaves one tier trigger pending; should several be set directly, a
        /// transition takes every pending tier trigger with it, so none is left behind to pull the animator
        /// back to an old tier later. A trigger for the current tier restarts it.
        /// </summary>
        static void TierGraph(Animator a, AnimationClip[] hold)
        {
            for (int i = 0; i < 3; i++) a.AddState(Tiers[i], hold[i]);
            AnimatorCondition slow = AnimatorCondition.Trigger(SLOW), med = AnimatorCondition.Trigger(MED), fast = AnimatorCondition.Trigger(FAST);
            for (int i = 0; i < 3; i++)
            {
                string from = Tiers[i];
                // Most triggers first: the first transition whose conditions hold is taken.
                a.AddTransition(from, SLOW, slow, med, fast);
                a.AddTransition(from, SLOW, slow, med);
                a.AddTransition(from, SLOW, slow, fast);
                a.AddTransition(from, SLOW, slow);
                a.AddTransition(from, MED, med, fast);
                a.AddTransition(from, MED, med);
                a.AddTransition(from, FAST, fast);
            }
            a.defaultState = SLOW;
        }

        // ---- loops driven by playback speed only -----------------------------------------------------------

        /// <summary>A second, smaller pressure gauge whose needle bobs; faster tiers only speed it up.</summary>
        public static Animator PressureGauge(GameObject gauge, string needle)
        {
            var clip = new AnimationClip("pressure", 2f, true).SetCurve(needle, AnimProperty.RotationZ,
                Keyframe.EaseInOut(0, 40), Keyframe.EaseInOut(0.5f, 10), Keyframe.EaseInOut(0.8f, 25), Keyframe.EaseInOut(1.3f, -20), Keyframe.EaseInOut(2f, 40));
            var a = gauge.AddComponent<Animator>();
            a.AddState("pressure", clip);
            return a;
        }

        /// <summary>A wall vent puffing steam: the puff child rises from the grille, swelling and fading.</summary>
        public static Animator Vent(GameObject vent, string puff, float rise)
        {
            const float len = 1.6f;
            var clip = new AnimationClip(ventAspectRatioPos.VENT_STATE, len, true)
                .SetCurve(puff, AnimProperty.PositionY, new Keyframe(0, 10), new Keyframe(len, 10 + rise))
                .SetCurve(puff, AnimProperty.PositionX, new Keyframe(0, 0), Keyframe.EaseInOut(len, 22))
                .SetCurve(puff, AnimProperty.ScaleX, new Keyframe(0, 0.5f), new Keyframe(len, 1.4f))
                .SetCurve(puff, AnimProperty.ScaleY, new Keyframe(0, 0.5f), new Keyframe(len, 1.4f))
                .SetCurve(puff, AnimProperty.ColorA, new Keyframe(0, 0), new Keyframe(0.25f, 0.8f), new Keyframe(len, 0));
            var a = vent.AddComponent<Animator>();
            a.AddState(ventAspectRatioPos.VENT_STATE, clip);
            return a;
        }

        /// <summary>A sauce spout: a drop swells at the nozzle tip (local y <paramref name="tip"/>), lets go and falls <paramref name="fall"/> units, fading.</summary>
        public static Animator Spout(GameObject spout, string drip, float tip, float fall)
        {
            const float len = 1.5f;
            var clip = new AnimationClip("drip", len, true)
                .SetCurve(drip, AnimProperty.PositionY, new Keyframe(0, tip), new Keyframe(0.8f, tip - 4), new Keyframe(len, tip - fall))
                .SetCurve(drip, AnimProperty.ScaleX, new Keyframe(0, 0.2f), new Keyframe(0.8f, 0.6f), new Keyframe(len, 0.5f))
                .SetCurve(drip, AnimProperty.ScaleY, new Keyframe(0, 0.2f), new Keyframe(0.8f, 0.6f), new Keyframe(len, 0.75f))
                .SetCurve(drip, AnimProperty.ColorA, new Keyframe(0, 1), new Keyframe(1.1f, 1), new Keyframe(len, 0));
            var a = spout.AddComponent<Animator>();
            a.AddState("drip", clip);
            return a;
        }

        /// <summary>The pipe slide: a pizza drops into the hopper, slides down the glass and out at the bottom.</summary>
        public static Animator PipeSlide(GameObject slide, string pizza, float top, float bottom)
        {
            const float len = 3f;
            var clip = new AnimationClip("slide", len, true)
                .SetCurve(pizza, AnimProperty.PositionY, new Keyframe(0, top + 40), Keyframe.EaseInOut(0.4f, top), new Keyframe(2.2f, bottom), new Keyframe(len, bottom))
                .SetCurve(pizza, AnimProperty.RotationZ, new Keyframe(0, 0), new Keyframe(2.2f, 300), new Keyframe(len, 300))
                .SetCurve(pizza, AnimProperty.ColorA, new Keyframe(0, 0), new Keyframe(0.3f, 0.9f), new Keyframe(2.0f, 0.9f), new Keyframe(2.3f, 0), new Keyframe(len, 0));
            var a = slide.AddComponent<Animator>();
            a.AddState("slide", clip);
            return a;
        }
    }
}
