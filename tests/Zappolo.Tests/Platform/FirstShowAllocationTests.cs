using System;
using Xunit;
using Zappolo.Platform;
using static Zappolo.Tests.Platform.RenderTestKit;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class FirstShowAllocationTests
    {
        public class Waker : Behaviour
        {
            public int awakes, enables, starts, events;
            protected override void Awake() => awakes++;
            protected override void OnEnable() => enables++;
            protected override void Start() => starts++;
            protected override void Update() { }
            void Beat() => events++;
        }

        public class Waiter : Behaviour
        {
            public int ends, fixedSteps;
            static readonly WaitForEndOfFrame endOfFrame = new WaitForEndOfFrame();
            static readonly WaitForFixedUpdate fixedUpdate = new WaitForFixedUpdate();
            protected override void Start()
            {
                StartCoroutine(Ends());
                StartCoroutine(FixedSteps());
            }
            System.Collections.IEnumerator Ends() { while (true) { yield return endOfFrame; ends++; } }
            System.Collections.IEnumerator FixedSteps() { while (true) { yield return fixedUpdate; fixedSteps++; } }
        }

        [Fact]
        public void Routines_waiting_for_the_end_of_the_frame_or_a_fixed_step_allocate_nothing()
        {
            using var dir = new TempDir();
            Waiter w = null;
            using var host = Host(dir, () => w = new GameObject("W").AddComponent<Waiter>());
            host.Step(3);
            int ends = w.ends, steps = w.fixedSteps;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(ends + 60, w.ends);
            Assert.True(w.fixedSteps > steps + 40, "fixed steps " + (w.fixedSteps - steps));
            Assert.Equal(0L, allocated);
        }

        /// <summary>
        /// A panel built inactive (an arc, a burst, a tutorial page) shown for the first time in play:
        /// its behaviours wake, its animator starts firing events and its labels are laid out and drawn,
        /// in a scene and in a copy made in play, without a byte allocated.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_panel_first_shown_in_play_allocates_nothing(bool copied)
        {
            using var dir = new TempDir();
            GameObject panel = null, template = null;
            using var host = Host(dir, () =>
            {
                AddCamera();
                Canvas c = UiFixture.MakeCanvas("C");
                // A label on show from the start, as every screen has one: the measure of text is made for it.
                UiFixture.MakeRect("Score", c.transform, 0, 300, 200, 40).gameObject.AddComponent<Text>().text = "0";
                GameObject built = UiFixture.MakeRect("Panel", c.transform, 0, 0, 400, 300).gameObject;
                built.SetActive(false); // never awake before it is shown
                built.AddComponent<SpriteRenderer>().sprite = MakeSprite("panel", 40, 40);
                built.AddComponent<Waker>();
                var clip = new AnimationClip("pulse", 0.5f, loop: true)
                    .SetCurve("", AnimProperty.ScaleX, new Keyframe(0, 1), new Keyframe(0.5f, 2))
                    .AddEvent(0.1f, "Beat");
                var anim = built.AddComponent<Animator>();
                anim.AddState("Pulse", clip);
                Text label = UiFixture.MakeRect("Label", built.transform, 0, 0, 380, 200).gameObject.AddComponent<Text>();
                label.text = "<color=#FFCC40FF>A label</color> long enough to need more room than a fresh layout starts with, over two lines or more.";
                if (copied)
                {
                    template = built;
                    panel = null;
                }
                else panel = built;
            });
            host.renderer = new RecordingRenderBackend();
            host.Step(3);
            // A copy of the inactive panel, made between frames as a starter makes one, is itself inactive until shown.
            if (copied) panel = EngineObject.Instantiate(template, template.transform.parent);
            var waker = panel.GetComponent<Waker>();

            long before = GC.GetAllocatedBytesForCurrentThread();
            panel.SetActive(true);
            host.Step(60);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(1, waker.awakes);
            Assert.True(waker.starts == 1 && waker.events >= 2, "started " + waker.starts + ", events " + waker.events);
            Assert.Equal(0L, allocated);
        }
    }
}
