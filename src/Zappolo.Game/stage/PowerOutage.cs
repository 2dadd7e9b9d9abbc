using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The factory's power sag on a zap or a lost life: the listed sprites dip to a grey that deepens
    /// with the intensity and climb back to white on game time; every dip recovers in 0.125 s.
    /// </summary>
    public class PowerOutage : Behaviour
    {
        /// <summary>The parts of the stage that dim, with everything below them.</summary>
        public List<GameObject> darken = new List<GameObject>();
        /// <summary>Every sprite renderer of <see cref="darken"/> and its active descendants, filled when created.</summary>
        public List<SpriteRenderer> combined = new List<SpriteRenderer>();
        /// <summary>Recovery speed factor, set by each outage.</summary>
        public float mult = 1f;
        /// <summary>How deep a dip goes, as a part of the full one: shallower with reduced motion.</summary>
        public float depthScale = 1f;
        public const float ReducedMotionDepth = 0.3f;

        readonly List<SpriteRenderer> found = new List<SpriteRenderer>();

        // Set when a pass found every sprite back at white; it holds while no sprite renderer is recoloured
        // and the list stays the same, so a recovered stage costs no walk.
        bool recovered;
        long writesSeen;
        List<SpriteRenderer> listSeen;
        int countSeen;

        protected override void Awake()
        {
            if (ComfortSettings.ReducedMotion) depthScale = ReducedMotionDepth;
            combined.Clear();
            for (int i = 0; i < darken.Count; i++)
            {
                if (!darken[i]) continue;
                darken[i].GetComponentsInChildren(false, found);
                combined.AddRange(found);
            }
            found.Clear();
        }

        /// <summary>Intensity 1–10 sets every sprite to grey (255 − 5k)/255; anything else changes nothing.</summary>
        public void Outage(int intensity)
        {
            if (intensity < 1 || intensity > 10) return;
            // A shallower dip recovers at a slower rate, so it still lasts the same eighth of a second.
            float g = depthScale >= 1f ? (255f - 5f * intensity) / 255f : 1f - 5f * intensity * depthScale / 255f;
            for (int i = 0; i < combined.Count; i++)
            {
                SpriteRenderer sr = combined[i];
                if (!sr) continue;
                sr.color = new Color(g, g, g, sr.color.a);
            }
            mult = 10f * intensity * depthScale;
            recovered = false;
        }

        protected override void Update()
        {
            float step = Time.deltaTime * mult * 4f / 255f;
            if (step <= 0f) return;
            if (recovered && writesSeen == SpriteRenderer.colorWrites && ReferenceEquals(listSeen, combined) && countSeen == combined.Count) return;
            bool allWhite = true;
            for (int i = 0; i < combined.Count; i++)
            {
                SpriteRenderer sr = combined[i];
                if (!sr) continue;
                Color c = sr.color;
                if (c.r >= 1f) continue;
                c.r = Up(c.r, step);
                c.g = Up(c.g, step);
                c.b = Up(c.b, step);
                sr.color = c;
                if (!(c.r >= 1f)) allWhite = false;
            }
            recovered = allWhite;
            writesSeen = SpriteRenderer.colorWrites;
            listSeen = combined;
            countSeen = combined.Count;
        }

        static float Up(float v, float step)
        {
            v += step;
            return v > 1f ? 1f : v;
        }
    }
}
