/*
 * Exercises behaviour hooks, scene loading, coroutines, timed calls, cloning and transforms
 * through a headless host. A test registers scene "a" with a builder that stores its objects in
 * captured locals, calls Boot to run that builder, then advances frames with Step or StepSeconds.
 * Recorder components append each hook to the static calls list, and the tests compare that list
 * with the expected order. Host empties the list, so it must be called before anything worth
 * recording happens.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class EngineLifecycleTests
    {
        /// <summary>
        /// Shared by all recorders in all tests of this class. It relies on tests within a class
        /// running one at a time, as xUnit does.
        /// </summary>
        public static readonly List<string> calls = new List<string>();

        /// <summary>
        /// Logs each hook as "tag.Hook". The reference fields play no part in the logging; they
        /// give the Instantiate test a component reference, an object reference and a list to copy.
        /// </summary>
        public class Recorder : Behaviour
        {
            public string tag = "r";
            public Recorder other;
            public GameObject child;
            public List<Recorder> friends = new List<Recorder>();
            protected override void Awake() => calls.Add(tag + ".Awake");
            protected override void OnEnable() => calls.Add(tag + ".OnEnable");
            protected override void Start() => calls.Add(tag + ".Start");
            protected override void Update() => calls.Add(tag + ".Update");
            protected override void LateUpdate() => calls.Add(tag + ".LateUpdate");
            protected override void OnDisable() => calls.Add(tag + ".OnDisable");
            protected override void OnDestroy() => calls.Add(tag + ".OnDestroy");
            protected override void OnApplicationPause(bool p) => calls.Add(tag + ".Pause(" + p + ")");
            protected override void OnApplicationQuit() => calls.Add(tag + ".Quit");
        }

        public class FixedCounter : Behaviour
        {
            public int fixedSteps;
            protected override void FixedUpdate() => fixedSteps++;
        }

        public class Thrower : Behaviour
        {
            protected override void Update() => throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// Clears the list before building the host, so hooks logged while an earlier host was torn
        /// down cannot reach this test's expectations.
        /// </summary>
        static HeadlessHost Host(TempDir dir, Action<Engine> register, string first = "a")
        {
            calls.Clear();
            return new HeadlessHost(new HostOptions { DataDirectory = dir.path }, register, first);
        }

        [Fact]
        public void Hooks_run_in_lifecycle_order()
        {
            using var dir = new TempDir();
            GameObject go = null;
            using var host = Host(dir, e => e.RegisterScene("a", () =>
            {
                go = new GameObject("A");
                go.AddComponent<Recorder>();
            }));
            host.Boot();
            Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);
            // Start comes once, just before the first Update, so two frames add five entries and
            // not six.
            host.Step(2);
            Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate" }, calls);

            calls.Clear();
            // The frame stepped while inactive adds nothing. On return only OnEnable runs again;
            // Awake and Start are once per component, not once per activation.
            go.SetActive(false);
            host.Step();
            go.SetActive(true);
            host.Step();
            Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, calls);

            calls.Clear();
            // Both pause calls reach the hook directly, without a frame between them. Destroy only
            // marks the object, so it still gets Update and LateUpdate in the next frame before
            // OnDisable and OnDestroy.
            host.SetApplicationPaused(true);
            host.SetApplicationPaused(false);
            EngineObject.Destroy(go);
            Assert.True((bool)go); // still alive until the frame ends
            host.Step();
            Assert.False((bool)go);
            Assert.Equal(new[] { "r.Pause(True)", "r.Pause(False)", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, calls);
        }

        [Fact]
        public void Inactive_objects_wake_on_first_activation_and_disabled_behaviours_skip_frames()
        {
            using var dir = new TempDir();
            GameObject parent = null, kid = null;
            Recorder r = null;
            using var host = Host(dir, e => e.RegisterScene("a", () =>
            {
                parent = new GameObject("P");
                // The parent is switched off before the child exists, so the recorder is added
                // under an inactive hierarchy and its Awake has to wait.
                parent.SetActive(false);
                kid = new GameObject("K", parent.transform);
                r = kid.AddComponent<Recorder>();
            }));
            host.Boot();
            host.Step();
            Assert.Empty(calls);
            Assert.True(kid.activeSelf);
            Assert.False(kid.activeInHierarchy);

            // Activating the parent wakes the child within the call; no frame is stepped before
            // the check.
            parent.SetActive(true);
            Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);
            // Disabled before its first frame, the component has not had Start yet. The hook stays
            // owed and runs after it is enabled again, ahead of the first Update.
            r.enabled = false;
            host.Step();
            Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable" }, calls);
            r.enabled = true;
            host.Step();
            // The first three entries were checked above, so only what followed re-enabling is
            // compared.
            Assert.Equal("r.OnEnable,r.Start,r.Update,r.LateUpdate", string.Join(",", calls.Skip(3)));
        }

        [Fact]
        public void Scene_load_keeps_persistent_objects_and_drops_the_rest()
        {
            using var dir = new TempDir();
            GameObject keep = null, drop = null;
            var changes = new List<string>();
            using var host = Host(dir, e =>
            {
                e.RegisterScene("a", () =>
                {
                    keep = new GameObject("Keep");
                    keep.AddComponent<Recorder>().tag = "keep";
                    EngineObject.DontDestroyOnLoad(keep);
                    drop = new GameObject("Drop");
                    drop.AddComponent<Recorder>().tag = "drop";
                });
                e.RegisterScene("b", () => new GameObject("B"));
            });
            host.Boot();
            // Subscribed after Boot, so entering scene "a" is not recorded and the list holds just
            // the one change.
            SceneManager.activeSceneChanged += (from, to) => changes.Add(from.name + "->" + to.name);
            host.Step();
            SceneManager.LoadScene("b");
            Assert.Equal("a", host.ActiveScene); // loads at the end of the frame
            // Drops the boot and first-frame entries, so the OnDestroy checks look only at the
            // frame that changes the scene.
            calls.Clear();
            host.Step();
            Assert.Equal("b", host.ActiveScene);
            Assert.True((bool)keep);
            Assert.False((bool)drop);
            Assert.Contains("drop.OnDestroy", calls);
            Assert.DoesNotContain("keep.OnDestroy", calls);
            Assert.Equal(new[] { "a->b" }, changes);
            Assert.NotNull(host.FindObject("Keep"));
            Assert.NotNull(host.FindObject("B"));
            Assert.Null(host.FindObject("Drop"));
            host.Step();
            Assert.Contains("keep.Update", calls);
        }

        /// <summary>
        /// Each routine counts the waits it has completed. Game and Real loop until something stops
        /// them, while Until ends after its first success and can count to one at most.
        /// </summary>
        public class Waiter : Behaviour
        {
            public int gameTicks, realTicks, untilDone;
            public bool flag;
            public IEnumerator Game() { while (true) { yield return new WaitForSeconds(0.5f); gameTicks++; } }
            public IEnumerator Real() { while (true) { yield return new WaitForSecondsRealtime(0.5f); realTicks++; } }
            public IEnumerator Until() { yield return new WaitUntil(() => flag); untilDone++; }
        }

        [Fact]
        public void Game_time_routines_stop_at_time_scale_zero_while_real_time_ones_go_on()
        {
            using var dir = new TempDir();
            Waiter w = null;
            using var host = Host(dir, e => e.RegisterScene("a", () => w = new GameObject("W").AddComponent<Waiter>()));
            host.Boot();
            w.StartCoroutine(w.Game());
            w.StartCoroutine(w.Real());
            w.StartCoroutine(w.Until());
            // Waits of 0.5 s end near 0.5 and 1.0 s. The extra 0.01 s leaves room for the frame in
            // which the second one resumes.
            host.StepSeconds(1.01);
            Assert.Equal(2, w.gameTicks);
            Assert.Equal(2, w.realTicks);

            Time.timeScale = 0;
            // Two more real seconds add three or four waits of 0.5 s to the two already counted,
            // while the game-time count must not move.
            host.StepSeconds(2);
            Assert.Equal(2, w.gameTicks);
            Assert.InRange(w.realTicks, 5, 6); // each wait starts at the frame that resumed it
            Assert.Equal(0f, Time.deltaTime);

            Time.timeScale = 1;
            w.flag = true;
            // Enough for one more 0.5 s game wait but not two. The WaitUntil routine was held by
            // its flag all along, not by the clock, so it finishes now as well.
            host.StepSeconds(0.55);
            Assert.Equal(3, w.gameTicks);
            Assert.Equal(1, w.untilDone);

            // Deactivating the owner stops its routines for good.
            w.gameObject.SetActive(false);
            // Reactivating the object does not bring its routines back. Had the game routine
            // survived, two seconds would have raised its count well above three.
            w.gameObject.SetActive(true);
            host.StepSeconds(2);
            Assert.Equal(3, w.gameTicks);
        }

        [Fact]
        public void Invoke_and_fixed_steps_follow_game_time()
        {
            using var dir = new TempDir();
            FixedCounter f = null;
            int invoked = 0;
            using var host = Host(dir, e => e.RegisterScene("a", () => f = new GameObject("F").AddComponent<FixedCounter>()));
            host.Boot();
            // A single delayed call, not a repeating one: one second holds four spans of 0.25 s,
            // yet the count must be 1.
            f.Invoke(() => invoked++, 0.25f);
            host.StepSeconds(1.0);
            // Fifty steps in one second means a fixed step of 0.02 s, independent of the length of
            // the rendered frames.
            Assert.Equal(50, f.fixedSteps);
            Assert.Equal(1, invoked);
            Time.timeScale = 0;
            host.StepSeconds(1.0);
            Assert.Equal(50, f.fixedSteps);
        }

        [Fact]
        public void A_failing_behaviour_is_logged_and_the_frame_goes_on()
        {
            using var dir = new TempDir();
            using var host = Host(dir, e => e.RegisterScene("a", () =>
            {
                // The failing component is created before the recorder, and the recorder must
                // still get its Update in both frames.
                new GameObject("T").AddComponent<Thrower>();
                new GameObject("R").AddComponent<Recorder>();
            }));
            host.Boot();
            host.Step(2);
            Assert.Equal(2, calls.Count(c => c == "r.Update"));
            // The log line names the hook, the component type and the object, which is how a
            // failure is traced to its source.
            Assert.Contains(host.Log, l => l.StartsWith("Error: Update of Thrower on 'T' failed", StringComparison.Ordinal));
        }

        [Fact]
        public void Instantiate_copies_a_template_and_redirects_inner_references()
        {
            using var dir = new TempDir();
            GameObject template = null, outside = null;
            using var host = Host(dir, e => e.RegisterScene("a", () =>
            {
                outside = new GameObject("Outside");
                var outsideRec = outside.AddComponent<Recorder>();
                outsideRec.tag = "out";
                // Built with Template and TemplateChild rather than the constructor, so the
                // recorders added below stay silent. Their tags differ from "out" so that hooks of
                // the copy can be told from those of the scene object.
                template = GameObject.Template("Pizza");
                var root = template.AddComponent<Recorder>();
                root.tag = "tpl";
                var child = GameObject.TemplateChild("Topping", template.transform);
                var childRec = child.AddComponent<Recorder>();
                childRec.tag = "tplchild";
                // One reference points out of the template and two point into it, one held in a
                // field and one in a list. The copy has to treat the two kinds differently.
                root.other = outsideRec;
                root.child = child;
                root.friends.Add(childRec);
                child.transform.localPosition = new System.Numerics.Vector3(5, 6, 0);
            }));
            host.Boot();
            Assert.DoesNotContain(calls, c => c.StartsWith("tpl", StringComparison.Ordinal)); // templates never run
            // The tag is already copied when the clone wakes, since its Awake is expected under
            // "tpl" and not under the default "r".
            GameObject copy = EngineObject.Instantiate(template, outside.transform);
            var rec = copy.GetComponent<Recorder>();
            Assert.Equal("tpl", rec.tag);
            Assert.Same(outside.GetComponent<Recorder>(), rec.other);          // outside reference shared
            Assert.NotSame(template.transform.GetChild(0).gameObject, rec.child); // inner reference redirected
            Assert.Same(copy.transform.GetChild(0).gameObject, rec.child);
            // List elements are redirected like plain fields: the copied list must hold the copied
            // child's recorder, not the template's.
            Assert.Same(rec.child.GetComponent<Recorder>(), rec.friends[0]);
            Assert.Equal(new System.Numerics.Vector3(5, 6, 0), rec.child.transform.localPosition);
            Assert.Same(outside.transform, copy.transform.parent);
            Assert.Contains("tpl.Awake", calls);
            Assert.Contains("tplchild.Awake", calls);
            // The template itself must come through unchanged, its child's reference still unset.
            Assert.Null(template.GetComponent<Recorder>().child.GetComponent<Recorder>().other);
        }

        [Fact]
        public void Transforms_compose_position_scale_and_rotation()
        {
            using var dir = new TempDir();
            using var host = Host(dir, e => e.RegisterScene("a", () => { }));
            host.Boot();
            var p = new GameObject("P");
            p.transform.localPosition = new System.Numerics.Vector3(100, 50, 0);
            p.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
            p.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, 90);
            var c = new GameObject("C", p.transform);
            c.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
            // Scale applies first, then rotation, then translation: (10, 0) doubles to (20, 0),
            // turns 90 degrees to (0, 20) and moves by (100, 50) to (100, 70).
            var w = c.transform.position;
            Assert.Equal(100, w.X, 3);
            Assert.Equal(70, w.Y, 3);
            // The setter works backwards through the parent. The target is the parent's own
            // position, so the local position becomes zero.
            c.transform.position = new System.Numerics.Vector3(100, 50, 0);
            Assert.Equal(0, c.transform.localPosition.X, 3);
            // Reparenting keeps the world position by default.
            c.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
            // Without a parent the local position has to take over the world value (100, 70), or
            // the child would jump to (10, 0).
            c.transform.SetParent(null);
            Assert.Equal(100, c.transform.position.X, 3);
            Assert.Equal(70, c.transform.position.Y, 3);
            // A transform cannot be its own parent, because the walk up the hierarchy would never
            // end.
            Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(p.transform));
        }

        [Fact]
        public void Second_host_starts_from_nothing()
        {
            using var dir = new TempDir();
            // This host is disposed before the next is built and leaves behind a changed time
            // scale, ten counted frames and an object, none of which may carry over.
            using (var h1 = Host(dir, e => e.RegisterScene("a", () => new GameObject("X"))))
            {
                h1.Boot();
                Time.timeScale = 0.5f;
                h1.Step(10);
            }
            using var h2 = Host(dir, e => e.RegisterScene("a", () => { }));
            h2.Boot();
            Assert.Equal(1f, Time.timeScale);
            // Also shows that Boot does not count as a frame.
            Assert.Equal(0, Time.frameCount);
            Assert.Null(h2.FindObject("X"));
        }
    }
}
