using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Tells the player, once and for as long as it lasts, that their progress is not reaching the disk
    /// and why (a full disk, a read-only folder): a plaque that drops in at the top of the screen, above
    /// everything, and takes no pointer. The saves are retried meanwhile; when they land it turns to
    /// "saved again" for a moment and lifts away. Like the wipe, every scene brings a copy and the first
    /// to start stays for the rest of the run.
    /// </summary>
    public class SaveNotice : Behaviour
    {
        public const string Title = "PROGRESS IS NOT BEING SAVED";
        public const string RetryNote = " Retrying…";
        public const string SavedTitle = "PROGRESS SAVED AGAIN";
        public const string SavedNote = "Everything is safe on the disk.";
        /// <summary>Real seconds the "saved again" plaque stays before it lifts away.</summary>
        public const float SavedSeconds = 3f;
        /// <summary>Real seconds of the drop-in and of the lift-away.</summary>
        public const float SlideSeconds = 0.35f;
        /// <summary>Above every other canvas, the wipe included.</summary>
        public const int SortingOrder = Transition.SortingOrder + 1;

        [LiveInstance] public static SaveNotice i;

        /// <summary>The plaque (inactive while there is nothing to say); set by the builder.</summary>
        public RectTransform plaque;
        public Image art;
        public Text title;
        public Text reason;
        /// <summary>The plaque's pictures for "cannot save" and "saved again"; set by the builder.</summary>
        public Sprite problemArt;
        public Sprite savedArt;
        /// <summary>The title's colour on each plaque; set by the builder.</summary>
        public Color problemInk;
        public Color savedInk;
        /// <summary>Where the plaque rests and where it hides above the top edge (anchored positions).</summary>
        public Vector2 shownAt;
        public Vector2 hiddenAt;

        /// <summary>The problem on show, or null.</summary>
        public string shown { get; private set; }
        /// <summary>Whether the plaque says "saved again".</summary>
        public bool saved { get; private set; }

        float slideFrom;
        bool leaving;
        float savedUntil;

        protected override void Start()
        {
            if (i && i != this)
            {
                Destroy(transform.parent ? transform.parent.gameObject : gameObject);
                return;
            }
            i = this;
            DontDestroyOnLoad(transform.parent ? transform.parent.gameObject : gameObject);
            if (plaque) plaque.gameObject.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        protected override void Update()
        {
            if (!plaque) return;
            float now = Time.realtimeSinceStartup;
            string problem = Preferences.saveProblem;
            if (problem != null)
            {
                if (!string.Equals(problem, shown, StringComparison.Ordinal)) Say(problem, now);
            }
            else if (shown != null)
            {
                shown = null;
                saved = true;
                art.sprite = savedArt;
                title.text = SavedTitle;
                title.color = savedInk;
                reason.text = SavedNote;
                savedUntil = now + SavedSeconds;
            }
            else if (saved && !leaving && now >= savedUntil)
            {
                leaving = true;
                slideFrom = now;
            }
            Slide(now);
        }

        void Say(string problem, float now)
        {
            bool arriving = !plaque.gameObject.activeSelf || leaving;
            shown = problem;
            saved = false;
            leaving = false;
            art.sprite = problemArt;
            title.text = Title;
            title.color = problemInk;
            reason.text = problem + RetryNote;
            if (arriving)
            {
                plaque.gameObject.SetActive(true);
                slideFrom = now;
                plaque.anchoredPosition = hiddenAt;
            }
        }

        void Slide(float now)
        {
            if (!plaque.gameObject.activeSelf) return;
            float t = Math.Clamp((now - slideFrom) / SlideSeconds, 0f, 1f);
            if (leaving)
            {
                plaque.anchoredPosition = Vector2.Lerp(shownAt, hiddenAt, t * t);
                if (t >= 1f)
                {
                    plaque.gameObject.SetActive(false);
                    leaving = false;
                    saved = false;
                }
                return;
            }
            // A small overshoot as it lands, like the game's boards.
            float u = t - 1f;
            float e = 1f + u * u * (2.2f * u + 1.2f);
            plaque.anchoredPosition = Vector2.Lerp(hiddenAt, shownAt, e);
        }
    }
}
