/*
 * Checks which animation events an Animator fires during an advance, in what order, and which
 * methods they reach. The tests build clips with named events, advance the animator by hand with
 * Update and compare the calls recorded by small listener behaviours. Build makes the usual
 * one-state scene and Run turns a series of advances into one string. Other tests cover a handler
 * that restarts its own clip and a relay that passes an event on to a behaviour on another object.
 */
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class AnimatorEventTests
    {
        /// <summary>
        /// Records the events that arrive. The methods are private and nothing here calls them
        /// directly: a clip's event finds them by name, so renaming one breaks the clips that
        /// mention it.
        /// </summary>
        public class EventLog : Behaviour
        {
            public readonly List<string> calls = new List<string>();
            public int count;
            void A() => calls.Add("A");
            void B() => calls.Add("B");
            void C() => calls.Add("C");
            void D() => calls.Add("D");
            /// <summary>
            /// Only raises a number, because the allocation test in AnimatorTests fires this event
            /// and a growing list of strings would count against it.
            /// </summary>
            void Count() => count++;
            void Score(int n) => calls.Add("Score " + n);
            void Fade(float f) => calls.Add("Fade " + f);
            void Say(string s) => calls.Add("Say " + s);
            void Plain() => calls.Add("Plain");
        }

        /// <summary>
        /// Has A but no B, so one clip with both events shows that a behaviour gets just the events
        /// it has a method for.
        /// </summary>
        public class SecondListener : Behaviour
        {
            public readonly List<string> calls = new List<string>();
            void A() => calls.Add("A2");
        }

        public class Target : Behaviour
        {
            public int hits;
            void OnHitFrame() => hits++;
        }

        /// <summary>
        /// Boots a scene with one animator in the state "Only" and a listener beside it. The
        /// animator is disabled so that host frames do not advance it and Update sets the exact
        /// time. The tuple is formed after Host returns, so the scene builder must have run by
        /// then.
        /// </summary>
        static (HeadlessHost host, Animator anim, EventLog log) Build(TempDir dir, AnimationClip clip)
        {
            Animator anim = null;
            EventLog log = null;
            var host = Host(dir, () =>
            {
                var go = new GameObject("Pizza");
                log = go.AddComponent<EventLog>();
                anim = go.AddComponent<Animator>();
                anim.enabled = false;
                anim.AddState("Only", clip);
            });
            return (host, anim, log);
        }

        /// <summary>
        /// Joins the calls of one advance with spaces and the advances with bars. An advance
        /// without events leaves an empty part, so "A |  | B" means that the second of three fired
        /// nothing.
        /// </summary>
        static string Run(Animator anim, EventLog log, float[] steps)
        {
            var parts = new List<string>();
            foreach (float s in steps)
            {
                log.calls.Clear();
                anim.Update(s);
                parts.Add(string.Join(" ", log.calls));
            }
            return string.Join(" | ", parts);
        }

        /// <summary>
        /// An advance includes the time it ends on, and an event already fired is not repeated by
        /// the next one. Looping in steps of 0.6, the second advance runs from 0.6 to 1.2: it fires
        /// D at 1, then A at 0 of the next pass, and stops at 0.2, short of B.
        /// </summary>
        [Theory]
        // Events at 0 (A), 0.25 (B), 0.5 (C) and 1 (D) of a one-second clip.
        [InlineData(false, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, "A B | C |  | D | ")]
        [InlineData(false, new[] { 0.6f, 0.6f }, "A B C | D")]
        [InlineData(false, new[] { 0.1f, 0.1f, 0.1f }, "A |  | B")]
        [InlineData(false, new[] { 5f, 5f }, "A B C D | ")]
        // Looping: each pass fires its events once, the end of a pass and then the next from 0.
        [InlineData(true, new[] { 0.6f, 0.6f, 0.6f }, "A B C | D A | B C")]
        [InlineData(true, new[] { 0.5f, 0.5f, 0.25f }, "A B C | D A | B")]
        [InlineData(true, new[] { 2.3f }, "A B C D A B C D A B")]
        public void Events_fire_once_per_pass_in_order_even_over_a_jumped_frame(bool loop, float[] steps, string expected)
        {
            using var dir = new TempDir();
            // The events are added out of time order on purpose, so the expected strings also show
            // that they fire by time and not by order of adding.
            var clip = new AnimationClip("c", 1f, loop).AddEvent(0.5f, "C").AddEvent(0f, "A").AddEvent(1f, "D").AddEvent(0.25f, "B");
            var (host, anim, log) = Build(dir, clip);
            using (host) Assert.Equal(expected, Run(anim, log, steps));
        }

        [Fact]
        public void Events_at_the_same_time_fire_in_the_order_added_and_reach_every_behaviour_with_the_method()
        {
            using var dir = new TempDir();
            var clip = new AnimationClip("c", 1f).AddEvent(0.5f, "B").AddEvent(0.5f, "A");
            var (host, anim, log) = Build(dir, clip);
            using (host)
            {
                var second = anim.gameObject.AddComponent<SecondListener>();
                anim.Rebind(); // the listener came after the first binding
                anim.Update(1f);
                Assert.Equal(new[] { "B", "A" }, log.calls);
                Assert.Equal(new[] { "A2" }, second.calls);
            }
        }

        [Fact]
        public void Event_arguments_reach_methods_that_take_them_or_methods_without_one()
        {
            using var dir = new TempDir();
            // The value given with an event is an int, a float or a string, matched here by
            // methods with such a parameter. Plain takes none and is still called, its 7 being
            // dropped. Nobody has no receiver, which leaves a line in the host's log and does not
            // throw.
            var clip = new AnimationClip("c", 1f)
                .AddEvent(0.1f, "Score", 3)
                .AddEvent(0.2f, "Fade", 0.5f)
                .AddEvent(0.3f, "Say", "hi")
                .AddEvent(0.4f, "Plain", 7)
                .AddEvent(0.5f, "Nobody");
            var (host, anim, log) = Build(dir, clip);
            using (host)
            {
                anim.Update(1f);
                Assert.Equal(new[] { "Score 3", "Fade 0.5", "Say hi", "Plain" }, log.calls);
                Assert.Contains(host.Log, l => l.Contains("no behaviour has a method Nobody"));
            }
        }

        [Fact]
        public void Play_mid_clip_skips_earlier_events_and_an_event_may_change_the_state()
        {
            using var dir = new TempDir();
            var clip = new AnimationClip("c", 1f).AddEvent(0.25f, "B").AddEvent(0.5f, "C").AddEvent(0.75f, "D");
            var (host, anim, log) = Build(dir, clip);
            using (host)
            {
                anim.Play("Only", 0, 0.5f);
                anim.Update(1f);
                Assert.Equal(new[] { "C", "D" }, log.calls); // starting at an event's time fires it

                // A handler that restarts the clip stops the rest of the pass.
                var restart = new AnimationClip("r", 1f).AddEvent(0.2f, "A").AddEvent(0.6f, "Restart").AddEvent(0.8f, "D");
                var anim2 = new GameObject("Other").AddComponent<Animator>();
                anim2.enabled = false;
                var r = anim2.gameObject.AddComponent<Restarter>();
                anim2.AddState("R", restart);
                r.anim = anim2;
                // The advance would run to 1, but Restart at 0.6 calls Play. D at 0.8 does not
                // fire and the remaining 0.4 is not spent on the new pass, so the time reads
                // exactly 0.
                anim2.Update(1f);
                Assert.Equal(new[] { "A", "Restart" }, r.calls);
                Assert.Equal(0f, anim2.normalizedTime);
                // The restarted pass fires its events afresh: 0.3 goes past A at 0.2 again.
                anim2.Update(0.3f);
                Assert.Equal(new[] { "A", "Restart", "A" }, r.calls);
            }
        }

        /// <summary>
        /// Calls Play from inside an event, while the animator is still in its advance. D is there
        /// so that an event wrongly fired after the restart would be recorded.
        /// </summary>
        public class Restarter : Behaviour
        {
            public Animator anim;
            public readonly List<string> calls = new List<string>();
            void A() => calls.Add("A");
            void D() => calls.Add("D");
            void Restart() { calls.Add("Restart"); anim.Play("R"); }
        }

        [Fact]
        public void A_relay_forwards_an_event_to_a_behaviour_elsewhere_and_its_copy_to_the_copy()
        {
            using var dir = new TempDir();
            GameObject template = null;
            Target outside = null;
            using var host = Host(dir, () =>
            {
                outside = new GameObject("Game").AddComponent<Target>();
                template = GameObject.Template("Pizza");
                var inner = GameObject.TemplateChild("Inner", template.transform).AddComponent<Target>();
                var art = GameObject.TemplateChild("Art", template.transform);
                // The target lies inside the template, so a copy's relay has to point at the
                // copy's own Inner. The hit counts below, 1 on the copy and 0 on the template,
                // prove it.
                art.AddComponent<AnimationEventRelay>().target = inner;
                var anim = art.AddComponent<Animator>();
                anim.enabled = false;
                // The event calls Forward on the relay, and its string argument names the method
                // to call on the target.
                anim.AddState("Zap", new AnimationClip("zap", 1f).AddEvent(0.5f, "Forward", "OnHitFrame"));
            });
            GameObject copy = EngineObject.Instantiate(template);
            Transform art = copy.transform.Find("Art");
            art.GetComponent<Animator>().Update(1f);
            Assert.Equal(1, copy.transform.Find("Inner").GetComponent<Target>().hits);
            Assert.Equal(0, template.transform.Find("Inner").GetComponent<Target>().hits);

            var relay = art.GetComponent<AnimationEventRelay>();
            // The relay has already forwarded once to Inner, so this also shows that a changed
            // target takes effect on later calls.
            relay.target = outside;
            relay.Forward("OnHitFrame");
            relay.Forward("OnHitFrame");
            Assert.Equal(2, outside.hits);
        }
    }
}
