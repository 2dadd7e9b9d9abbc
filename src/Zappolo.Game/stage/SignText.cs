using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The judgement sign: after a zap the word blinks in its colour (shown 0.3 s, hidden 0.3 s, shown
    /// again until 0.9 s) and then goes away; a new judgement restarts the cycle at once. The plate the
    /// word prints on comes and goes with it: a blank plate between blinks reads as a missing word.
    /// </summary>
    public class SignText : Behaviour
    {
        public Color perfect = new Color(1f, 0.84f, 0.2f);
        public Color great = new Color(0.35f, 0.85f, 0.4f);
        public Color good = new Color(0.3f, 0.7f, 1f);
        public Color ok = new Color(0.95f, 0.45f, 0.3f);

        public float frame = 61f;
        public float flashFrame = 0f;
        public float flashTime = 0.3f;
        public float frameTime = 0.9f;
        /// <summary>The label on the sign's own object.</summary>
        public Text sr;
        /// <summary>The plate behind the word, if any: it blinks with the word, so the sign never shows an empty plate.</summary>
        public Image plate;
        /// <summary>Stays lit for its whole time instead of blinking (reduced motion).</summary>
        public bool steady;

        public string perfect_string = "PERFECT";
        public string great_string = "GREAT";
        public string early_string = "EARLY";
        public string late_string = "LATE";
        public string very_early_string = "EARLY!";
        public string very_late_string = "LATE!";

        protected override void Awake()
        {
            sr = GetComponent<Text>();
            steady = ComfortSettings.ReducedMotion;
            if (sr) sr.enabled = false;
            if (plate) plate.enabled = false;
            gameObject.SetActive(false);
        }

        public void Perfect() => Show(perfect_string, perfect);
        public void Great() => Show(great_string, great);
        public void Early() => Show(early_string, good);
        public void Late() => Show(late_string, good);
        public void VeryEarly() => Show(very_early_string, ok);
        public void VeryLate() => Show(very_late_string, ok);

        void Show(string word, Color colour)
        {
            if (sr)
            {
                sr.text = word;
                sr.color = colour;
            }
            play();
        }

        public void play()
        {
            if (sr) sr.enabled = true;
            if (plate) plate.enabled = true;
            gameObject.SetActive(true);
            frame = 0f;
            flashFrame = 0f;
        }

        public void stop()
        {
            if (sr) sr.enabled = false;
            if (plate) plate.enabled = false;
            gameObject.SetActive(false);
            frame = 31f;
        }

        protected override void Update()
        {
            if (frame > frameTime)
            {
                if (sr) sr.enabled = false;
                if (plate) plate.enabled = false;
                return;
            }
            if (flashFrame >= flashTime)
            {
                if (sr && !steady)
                {
                    sr.enabled = !sr.enabled;
                    if (plate) plate.enabled = sr.enabled;
                }
                flashFrame = 0f;
            }
            frame += Time.deltaTime;
            flashFrame += Time.deltaTime;
        }
    }
}
