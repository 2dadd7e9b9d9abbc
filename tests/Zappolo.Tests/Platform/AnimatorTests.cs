/*
 * Checks the Animator as a state machine and as a player of curves: transitions, triggers,
 * conditions, time modes, speed, posing and copying. Each test registers a scene builder that
 * makes the animators or a template, then advances time in one of two ways. Calling Update by hand
 * gives exact times, usually on a disabled animator so that host frames cannot add to them.
 * Stepping the host is used where frames, the time scale, speed or the enabled flag matter.
 * Expected positions come from simple linear curves, so they can be worked out from the elapsed
 * time.
 */
using System;
using System.Numerics;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    /// <summary>
    /// Kept in the same collection as the other engine tests because the real-time test changes the
    /// static Time.timeScale.
    /// </summary>
    [Collection("engine")]
    public class AnimatorTests
    {
        /// <summary>
        /// Tolerance for values reached by a few exact advances. Positions that build up over many
        /// host frames use the wider 1e-2 instead.
        /// </summary>
        const float Eps = 1e-4f;

        /// <summary>Idle (scale 1, looping) ⇄ Pop (scale 1 → 2 over 0.5 s), Pop on the trigger "pop", back at its end.</summary>
        static Animator PopAnimator(GameObject go)
        {
            // Idle has a scale key of its own, so going back to it writes scale 1 over whatever
            // Pop left behind.
            var idle = new AnimationClip("idle", 1f, loop: true).SetCurve("", AnimProperty.ScaleX, new Keyframe(0, 1));
            var pop = new AnimationClip("pop", 0.5f).SetCurve("", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.5f, 2));
            var anim = go.AddComponent<Animator>();
            anim.AddState("Idle", idle);
            anim.AddState("Pop", pop);
            anim.AddTransition(Animator.AnyState, "Pop", AnimatorCondition.Trigger("pop"));
            anim.AddExitTransition("Pop", "Idle");
            return anim;
        }

        /// <summary>A clip moving x from 0 to 10 over one second.</summary>
        static AnimationClip Slide(bool loop = false) => new AnimationClip("slide", 1f, loop).SetCurve("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(1, 10));

        [Fact]
        public void A_trigger_moves_to_its_state_whose_curve_is_sampled_and_the_clip_end_goes_back()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () => { anim = PopAnimator(new GameObject("Pizza")); anim.enabled = false; });

            anim.Update(0.1f);
            Assert.True(anim.IsInState("Idle"));
            anim.SetTrigger("pop");
            // The trigger is taken at the start of the advance, so the whole 0.25 s is spent in
            // Pop: half of its 0.5 s, and a scale halfway from 1 to 2.
            anim.Update(0.25f);
            Assert.Equal("Pop", anim.GetCurrentStateName());
            Assert.Equal(1.5f, anim.transform.localScale.X, Eps);
            Assert.Equal(0.5f, anim.normalizedTime, Eps);
            Assert.False(anim.GetBool("pop")); // taken, so cleared

            // Pop stood at 0.25 s, so this reaches 0.55 s. The 0.05 s beyond its end carries over
            // into Idle, whose clip lasts one second, which gives a normalized time of 0.05.
            anim.Update(0.3f); // passes the end of Pop: back to Idle with the time left over
            Assert.True(anim.IsInState("Idle"));
            Assert.Equal(1f, anim.transform.localScale.X, Eps);
            Assert.Equal(0.05f, anim.normalizedTime, Eps);

            // A trigger from "Any" may restart the state it leads to.
            anim.SetTrigger("pop");
            anim.Update(0.2f);
            // Pop is 0.2 s in when it is triggered again. Starting over, the next 0.1 s gives a
            // scale of 1.2; running on to 0.3 s would give 1.6.
            anim.SetTrigger("pop");
            anim.Update(0.1f);
            Assert.True(anim.IsInState("Pop"));
            Assert.Equal(1.2f, anim.transform.localScale.X, Eps);
        }

        [Fact]
        public void ResetTrigger_prevents_the_transition_and_an_unused_trigger_waits_for_one()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                anim = new GameObject("Laser").AddComponent<Animator>();
                anim.enabled = false;
                // These clips have no curves, since only their lengths matter: they decide when
                // the exit transition out of Charge is due.
                anim.AddState("Charge", new AnimationClip("charge", 0.5f));
                anim.AddState("Ready", new AnimationClip("ready", 1f, loop: true));
                anim.AddState("Fire", new AnimationClip("fire", 0.2f));
                anim.AddExitTransition("Charge", "Ready");
                anim.AddTransition("Ready", "Fire", AnimatorCondition.Trigger("fire"));
            });

            anim.Update(0.6f); // Charge → Ready
            anim.SetTrigger("fire");
            // The reset comes before any advance, so no transition has had a chance to take the
            // trigger.
            anim.ResetTrigger("fire");
            anim.Update(0.1f);
            Assert.True(anim.IsInState("Ready"));

            anim.Play("Charge");
            anim.SetTrigger("fire"); // no transition out of Charge uses it: it stays set
            anim.Update(0.2f);
            Assert.True(anim.IsInState("Charge"));
            Assert.True(anim.GetBool("fire"));
            anim.Update(0.4f); // Ready is reached this advance; the trigger is taken on the next one
            anim.Update(0.01f);
            Assert.True(anim.IsInState("Fire"));
            Assert.False(anim.GetBool("fire"));
        }

        /// <summary>
        /// The float rows include the limit itself, 0.5 for "greater" and 0 for "less", to fix both
        /// comparisons as strict.
        /// </summary>
        [Theory]
        [InlineData("bool", 1, true)]
        [InlineData("bool", 0, false)]
        [InlineData("float>", 0.6f, true)]
        [InlineData("float>", 0.5f, false)]
        [InlineData("float<", -0.1f, true)]
        [InlineData("float<", 0f, false)]
        [InlineData("int==", 3, true)]
        [InlineData("int==", 2, false)]
        public void Conditions_compare_parameters(string kind, float value, bool moves)
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                anim = new GameObject("A").AddComponent<Animator>();
                anim.enabled = false;
                anim.AddState("From", new AnimationClip("from", 1f, loop: true));
                anim.AddState("To", new AnimationClip("to", 1f, loop: true));
                // The last arm serves "int==", the only kind not named above it. In the switch
                // that sets the value, the default serves the two float kinds instead.
                AnimatorCondition c = kind switch
                {
                    "bool" => AnimatorCondition.Bool("p", true),
                    "float>" => AnimatorCondition.FloatGreater("p", 0.5f),
                    "float<" => AnimatorCondition.FloatLess("p", 0f),
                    _ => AnimatorCondition.IntEquals("p", 3),
                };
                // A second condition that always holds: every condition has to.
                anim.AddTransition("From", "To", c, AnimatorCondition.IntLess("other", 1));
            });
            // Only "p" is set here. "other" has not been given a value and reads as 0, so the
            // condition that it is less than 1 holds and "p" alone decides.
            switch (kind)
            {
                case "bool": anim.SetBool("p", value != 0); break;
                case "int==": anim.SetInteger("p", (int)value); break;
                default: anim.SetFloat("p", value); break;
            }
            anim.Update(0.1f);
            Assert.Equal(moves ? "To" : "From", anim.GetCurrentStateName());

            // Going back to From with "p" unchanged and "other" at 1 breaks the second condition.
            // In the rows where "p" matches, the animator now has to stay, which shows that one
            // true condition is not enough.
            anim.Play("From");
            anim.SetInteger("other", 1);
            anim.Update(0.1f);
            Assert.Equal("From", anim.GetCurrentStateName());
        }

        [Fact]
        public void A_real_time_animator_runs_while_the_time_scale_is_zero_and_a_game_time_one_stands_still()
        {
            using var dir = new TempDir();
            Animator game = null, real = null;
            using var host = Host(dir, () =>
            {
                game = new GameObject("Game").AddComponent<Animator>();
                game.AddState("Slide", Slide());
                real = new GameObject("Overlay").AddComponent<Animator>();
                real.updateMode = AnimatorUpdateMode.RealTime;
                real.AddState("Slide", Slide());
            });
            Time.timeScale = 0f;
            // Thirty frames of 1/60 s are half a second of real time, which takes the overlay to 5
            // on its slide from 0 to 10. Game time has not moved.
            host.Step(30);
            Assert.Equal(0f, game.transform.localPosition.X, Eps);
            Assert.Equal(0f, game.normalizedTime, Eps);
            Assert.Equal(5f, real.transform.localPosition.X, 1e-2f);

            Time.timeScale = 1f;
            // Six more frames are 0.1 s for both animators: the game one starts from 0 and reaches
            // 1, the real-time one goes on from 5 to 6.
            host.Step(6);
            Assert.Equal(1f, game.transform.localPosition.X, 1e-2f);
            Assert.Equal(6f, real.transform.localPosition.X, 1e-2f);
        }

        [Fact]
        public void Play_jumps_to_a_normalized_time_and_writes_the_pose_at_once()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                anim = new GameObject("A").AddComponent<Animator>();
                anim.enabled = false;
                anim.AddState("Rest", new AnimationClip("rest", 1f));
                // No length given: the clip lasts until its last key.
                anim.AddState("Slide", new AnimationClip("slide").SetCurve("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(2, 10)));
                anim.AddState("Spin", new AnimationClip("spin", 1f, loop: true).SetCurve("", AnimProperty.RotationZ, new Keyframe(0, 0), new Keyframe(1, 360)));
            });

            Assert.Equal(2f, anim.GetState("Slide").clip.length);
            // The third argument is a share of the clip's length, not seconds: half of the
            // two-second clip is 1 s, where x is 5. No Update comes before the checks, so Play
            // itself must write the pose.
            anim.Play("Slide", 0, 0.5f);
            Assert.True(anim.IsInState("Slide"));
            Assert.Equal(5f, anim.transform.localPosition.X, Eps);
            Assert.Equal(0.5f, anim.normalizedTime, Eps);
            // From 1 s to 1.6 s of 2 s, which is 0.8 of the way to 10.
            anim.Update(0.6f);
            Assert.Equal(8f, anim.transform.localPosition.X, Eps);
            // Time keeps counting although the pose stands still: 6.6 s over a length of 2 s reads
            // 3.3, so a normalized time above 1 is normal for a finished clip.
            anim.Update(5f); // a clip that does not loop holds its last pose
            Assert.Equal(10f, anim.transform.localPosition.X, Eps);
            Assert.Equal(3.3f, anim.normalizedTime, Eps);

            // The whole passes stay in the normalized time, while the pose uses just the fraction:
            // 0.25 of 360 degrees is 90.
            anim.Play("Spin", 0, 2.25f); // a looping clip: the third pass, a quarter in
            Assert.Equal(90f, anim.transform.localEulerAngles.Z, Eps);
            Assert.Equal(2.25f, anim.normalizedTime, Eps);

            // An unknown state name leaves the current state as it was and does not throw.
            anim.Play("Nowhere");
            Assert.True(anim.IsInState("Spin"));
        }

        [Fact]
        public void Speed_zero_freezes_time_and_transitions_until_it_is_restored()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                anim = new GameObject("A").AddComponent<Animator>();
                anim.AddState("Slide", Slide(loop: true));
                anim.AddState("Gone", new AnimationClip("gone", 1f).SetCurve("", AnimProperty.PositionX, new Keyframe(0, -1)));
                anim.AddTransition("Slide", "Gone", AnimatorCondition.Trigger("go"));
            });
            // Twelve frames are 0.2 s, so the slide stands at 2.
            host.Step(12);
            float x = anim.transform.localPosition.X;
            float n = anim.normalizedTime;
            Assert.Equal(2f, x, 1e-2f);

            anim.speed = 0f;
            anim.SetTrigger("go");
            host.Step(20);
            // Compared without a tolerance, because at speed 0 not even a tiny change is allowed.
            Assert.Equal(x, anim.transform.localPosition.X);
            Assert.Equal(n, anim.normalizedTime);
            Assert.True(anim.IsInState("Slide"));

            // The trigger set while frozen is still waiting and is taken on the first frame that
            // moves. At double speed that frame is worth 2/60 s, all of it spent in the one-second
            // clip of Gone.
            anim.speed = 2f;
            host.Step();
            Assert.True(anim.IsInState("Gone"));
            Assert.Equal(-1f, anim.transform.localPosition.X, Eps);
            Assert.Equal(2f / 60f, anim.normalizedTime, 1e-3f);
        }

        [Fact]
        public void A_disabled_animator_holds_its_pose()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                anim = new GameObject("A").AddComponent<Animator>();
                anim.AddState("Slide", Slide());
            });
            host.Step(6);
            anim.enabled = false;
            float x = anim.transform.localPosition.X;
            host.Step(6);
            Assert.Equal(x, anim.transform.localPosition.X);
            anim.enabled = true;
            host.Step(6);
            // Twelve enabled frames make 0.2 s, so x is 2. Counting the disabled frames would give
            // 3 and starting over on enabling would give 1.
            Assert.Equal(2f, anim.transform.localPosition.X, 1e-2f);
        }

        [Fact]
        public void Curves_drive_descendants_by_path_colours_sprites_and_active_flags()
        {
            using var dir = new TempDir();
            Animator anim = null;
            SpriteRenderer glow = null;
            GameObject spark = null;
            Sprite off = MakeSprite("off", 4, 4), on = MakeSprite("on", 4, 4);
            using var host = Host(dir, () =>
            {
                var root = new GameObject("Laser");
                var body = new GameObject("Body", root.transform);
                glow = new GameObject("Glow", body.transform).AddComponent<SpriteRenderer>();
                // The channels differ from one another, so a curve that wrote to the wrong one
                // would show in the comparison.
                glow.color = new Color(1, 0.5f, 0.25f, 1);
                spark = new GameObject("Spark", root.transform);
                // A path names descendants from the animator's own object, with "/" between
                // levels. The curve for Missing/Child finds nothing; it has to leave a line in the
                // log while the other curves go on working.
                var clip = new AnimationClip("fire", 1f)
                    .SetCurve("Body/Glow", AnimProperty.ColorA, new Keyframe(0, 0), new Keyframe(1, 1))
                    .SetCurve("Body/Glow", AnimProperty.PositionY, Keyframe.EaseInOut(0, 0), new Keyframe(1, 8))
                    .SetCurve("Spark", AnimProperty.Active, new Keyframe(0, 0), new Keyframe(0.5f, 1))
                    .SetCurve("Missing/Child", AnimProperty.ScaleX, new Keyframe(0, 3))
                    .SetSpriteCurve("Body/Glow", (0f, off), (0.5f, on));
                anim = root.AddComponent<Animator>();
                anim.enabled = false;
                anim.AddState("Fire", clip);
            });
            anim.Update(0.25f);
            Assert.Equal(new Color(1, 0.5f, 0.25f, 0.25f), glow.color); // only the animated channel moves
            // The easing comes from the key that a segment starts with, since the second key is a
            // plain one. At t = 0.25, 3t² - 2t³ is 0.15625, and 8 times that is 1.25; a straight
            // line would give 2.
            Assert.Equal(8f * 0.15625f, glow.transform.localPosition.Y, Eps); // smoothstep(0.25)
            Assert.Same(off, glow.sprite);
            Assert.False(spark.activeSelf); // the active flag steps at its keys: off until 0.5
            // This brings the time to 0.55 s, just past the keys at 0.5 that switch the sprite and
            // turn the spark on.
            anim.Update(0.3f);
            Assert.Same(on, glow.sprite);
            Assert.True(spark.activeSelf);
            Assert.Contains(host.Log, l => l.Contains("no child at 'Missing/Child'"));
        }

        [Fact]
        public void Instantiate_gives_each_copy_its_own_parameters_and_pose_but_shares_the_clips()
        {
            using var dir = new TempDir();
            GameObject template = null;
            using var host = Host(dir, () =>
            {
                // The animator sits on a template and is set up completely there, so what the
                // copies show must have come across in Instantiate.
                template = GameObject.Template("Pizza");
                var topping = GameObject.TemplateChild("Topping", template.transform);
                var bounce = new AnimationClip("bounce", 1f).SetCurve("Topping", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(1, 4));
                var anim = template.AddComponent<Animator>();
                anim.AddState("Rest", new AnimationClip("rest", 1f, loop: true));
                anim.AddState("Bounce", bounce);
                anim.AddTransition("Rest", "Bounce", AnimatorCondition.Trigger("hit"));
                anim.updateMode = AnimatorUpdateMode.RealTime;
                anim.speed = 0.5f;
                anim.SetFloat("weight", 2.5f);
            });
            Animator a = EngineObject.Instantiate(template).GetComponent<Animator>();
            Animator b = EngineObject.Instantiate(template).GetComponent<Animator>();
            Assert.Equal(AnimatorUpdateMode.RealTime, a.updateMode);
            Assert.Equal(0.5f, a.speed);
            Assert.Equal(2.5f, b.GetFloat("weight"));
            // Clips are shared by reference, so a change made to a clip through one copy would
            // reach the others.
            Assert.Same(a.GetState("Bounce").clip, b.GetState("Bounce").clip);

            a.SetTrigger("hit");
            a.SetFloat("weight", 1f);
            // Speed 0.5 came over from the template and applies to Update as well: one second
            // advances the clip by 0.5 s, which puts the topping at 2 on its way to 4.
            a.Update(1f);
            b.Update(1f);
            Assert.True(a.IsInState("Bounce"));
            Assert.True(b.IsInState("Rest"));
            Assert.Equal(2f, a.transform.Find("Topping").localPosition.Y, Eps);
            Assert.Equal(0f, b.transform.Find("Topping").localPosition.Y, Eps);
            // The template's own topping and parameters must stay untouched, or later copies would
            // start from a changed pose.
            Assert.Equal(0f, template.transform.Find("Topping").localPosition.Y, Eps);
            Assert.Equal(2.5f, b.GetFloat("weight"));
            Assert.Equal(2.5f, template.GetComponent<Animator>().GetFloat("weight"));
        }

        [Fact]
        public void Advancing_an_animator_allocates_nothing()
        {
            using var dir = new TempDir();
            Animator anim = null;
            using var host = Host(dir, () =>
            {
                var go = new GameObject("A");
                // The green curve of the looping clip needs a sprite renderer on the same object
                // to write to.
                go.AddComponent<SpriteRenderer>();
                go.AddComponent<AnimatorEventTests.EventLog>();
                var loop = new AnimationClip("loop", 0.3f, loop: true)
                    .SetCurve("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(0.3f, 1))
                    .SetCurve("", AnimProperty.ColorG, new Keyframe(0, 0), new Keyframe(0.3f, 1))
                    .AddEvent(0.1f, "Count");
                var once = new AnimationClip("once", 0.2f).SetCurve("", AnimProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.2f, 2));
                anim = go.AddComponent<Animator>();
                anim.enabled = false;
                anim.AddState("Loop", loop);
                anim.AddState("Once", once);
                anim.AddTransition(Animator.AnyState, "Once", AnimatorCondition.Trigger("t"));
                anim.AddExitTransition("Once", "Loop");
            });
            // Fetched before the measured loop, so the lookup cannot add to the count.
            var log = anim.GetComponent<AnimatorEventTests.EventLog>();
            // The first run binds the clips and compiles every path; the second is steady play.
            long allocated = 0;
            // The figure is overwritten on each pass, so the assertion sees just the second one,
            // when binding and compiling are done.
            for (int run = 0; run < 2; run++)
            {
                log.count = 0;
                // The counter covers the current thread only, so allocations on other threads do
                // not disturb it. Nothing between the two readings may allocate, including any
                // code added to the loop.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 600; i++)
                {
                    // Forty frames are about 0.667 s: Once takes 0.2 s, and the rest runs in Loop,
                    // where Count fires at 0.1 and 0.4 s. That way transitions, both clips and an
                    // event are part of what is measured.
                    if (i % 40 == 0) anim.SetTrigger("t");
                    // No condition reads "f"; it is set so that writing a parameter on each frame
                    // is measured too.
                    anim.SetFloat("f", i);
                    anim.Update(1f / 60f);
                }
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(0, allocated);
            // Guards against a run that allocates nothing because nothing happened. Fifteen
            // triggers with about two events after each come to roughly 30, so 20 leaves some
            // room.
            Assert.True(log.count > 20);
        }
    }
}
