/*
 * Blinks the sprite on its own object: play() zeroes two timers, and Update advances them and
 * toggles the renderer until the run time has passed.
 */
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A judgement picture that blinks like the sign: shown 0.3 s, hidden 0.3 s, shown until 0.9 s.</summary>
    public class TextEntity : Behaviour
    {
        /// <summary>
        /// Seconds since play(), not a frame count; 61 exceeds frameTime, so Update finds the run
        /// already over.
        /// </summary>
        public float frame = 61f;
        public float flashFrame = 0f;
        public float flashTime = 0.3f;
        public float frameTime = 0.9f;
        public SpriteRenderer sr;

        protected override void Awake()
        {
            sr = GetComponent<SpriteRenderer>();
            if (sr) sr.enabled = false;
            gameObject.SetActive(false);
        }

        public void play()
        {
            if (sr) sr.enabled = true;
            gameObject.SetActive(true);
            frame = 0f;
            flashFrame = 0f;
        }

        public void stop()
        {
            if (sr) sr.enabled = false;
            gameObject.SetActive(false);
            frame = 31f;
        }

        protected override void Update()
        {
            // Hides only the renderer; the object stays active until stop().
            if (frame > frameTime)
            {
                if (sr) sr.enabled = false;
                return;
            }
            if (flashFrame >= flashTime)
            {
                if (sr) sr.enabled = !sr.enabled;
                // Drops the overshoot: a toggle at 0.32 s restarts from 0, not 0.02.
                flashFrame = 0f;
            }
            frame += Time.deltaTime;
            flashFrame += Time.deltaTime;
        }
    }
}
