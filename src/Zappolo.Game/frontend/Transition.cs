using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The one way between scenes: a full-screen panel that grows from the left edge over the old scene,
    /// loads the new one while the screen is covered, stays closed for <see cref="delay"/> and then
    /// withdraws to the right. It measures real time, so it also runs while a paused game holds the time
    /// scale at 0. The first wipe to start lives for the rest of the application; the copy every later
    /// scene brings removes itself. While a wipe plays nothing underneath can be pressed.
    /// </summary>
    public class Transition : Behaviour
    {
        public const string FallbackScene = "title";
        /// <summary>Above every other canvas but the consent window's, which must be answered first.</summary>
        public const int SortingOrder = short.MaxValue;

        [LiveInstance] public static Transition i;

        /// <summary>The panel's rectangle (taken from this object when it starts).</summary>
        public RectTransform rect;
        /// <summary>The panel's picture, on only while a wipe plays.</summary>
        public Image sr;
        /// <summary>An invisible full-screen graphic that catches pointers while a wipe plays.</summary>
        public Graphic blocker;
        public bool playing;
        /// <summary>False while covering; true while holding and uncovering.</summary>
        public bool phase2;
        /// <summary>Real time the current phase's progress is measured from.</summary>
        public float startTime;
        /// <summary>Cover plus uncover, in real seconds; each half takes half of it.</summary>
        public float length;
        /// <summary>Real seconds the panel stays closed after the new scene has been asked for.</summary>
        public float delay;
        /// <summary>The scene loaded at the end of the covering phase.</summary>
        public string sceneName;

        Selectable heldSelection;

        static readonly Vector2 LeftPivot = new Vector2(0f, 0f);
        static readonly Vector2 RightPivot = new Vector2(1f, 0f);

        protected override void Start()
        {
            if (i && i != this)
            {
                // The wipe brought by a newly loaded scene: the first one carries on across the load.
                Transform canvas = transform.parent;
                Destroy(canvas ? canvas.gameObject : gameObject);
                return;
            }
            i = this;
            Bind();
            DontDestroyOnLoad(transform.parent ? transform.parent.gameObject : gameObject);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        /// <summary>Starts a wipe to the named scene; a call during a wipe starts the covering again with the new name.</summary>
        public void transition(string scene)
        {
            Bind();
            heldSelection = null;
            rect.pivot = LeftPivot;
            rect.localScale = new Vector3(0f, 1f, 1f);
            playing = true;
            phase2 = false;
            startTime = Time.realtimeSinceStartup;
            sceneName = Checked(scene);
            Show(true);
            // A button picked by keyboard or gamepad must not be pressed through the wipe either.
            EventSystem.SetSelected(null);
        }

        protected override void Update()
        {
            if (!playing) return;
            // The new scene's first pick (made as it starts, under the closed panel) is kept for when the
            // panel has gone, so a keyboard player finds the usual control selected on arrival.
            // A window holding the input above the wipe keeps its own selection.
            if (EventSystem.modal == null)
            {
                Selectable picked = EventSystem.currentSelected;
                if (phase2 && picked) heldSelection = picked;
                EventSystem.SetSelected(null);
            }
            float now = Time.realtimeSinceStartup;
            float t = Progress(now);
            if (!phase2)
            {
                SetWidth(Clamp01(t));
                if (rect.localScale.X >= 1f)
                {
                    rect.pivot = RightPivot;
                    startTime = now + delay;
                    phase2 = true;
                    SceneManager.LoadScene(sceneName);
                }
            }
            else
            {
                SetWidth(1f - Clamp01(t));
                if (rect.localScale.X <= 0f)
                {
                    playing = false;
                    phase2 = false;
                    Show(false);
                    Selectable held = heldSelection;
                    heldSelection = null;
                    if (held && held.gameObject.activeInHierarchy && EventSystem.currentSelected == null) held.Select();
                }
            }
        }

        /// <summary>
        /// A scene the game does not have (one still being written, a mistyped button) is reported and
        /// replaced by the title, so the player is never left stranded.
        /// </summary>
        public static string Checked(string scene)
        {
            if (SceneManager.IsRegistered(scene)) return scene;
            Log.Error("Transition: there is no scene '" + scene + "'; going to '" + FallbackScene + "' instead");
            return FallbackScene;
        }

        /// <summary>The share of the current half done: negative during the hold, which lies ahead of startTime.</summary>
        float Progress(float now)
        {
            float elapsed = now - startTime;
            float half = length * 0.5f;
            // Without a length the wipe jumps, but the hold still holds.
            if (half <= 0f) return elapsed < 0f ? 0f : 1f;
            return elapsed / half;
        }

        void SetWidth(float x)
        {
            rect.localScale = new Vector3(x, 1f, 1f);
        }

        void Show(bool on)
        {
            if (sr) sr.enabled = on;
            if (blocker) blocker.enabled = on;
        }

        void Bind()
        {
            if (!rect) rect = GetComponent<RectTransform>();
            if (!sr) sr = GetComponent<Image>();
        }

        static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    }
}
