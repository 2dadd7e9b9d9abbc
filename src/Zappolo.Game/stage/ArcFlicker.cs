using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Makes one electric arc crackle while its object is active: every two or three frames it swaps to
    /// another drawn bolt, mirrors it at random and jitters its angle and brightness. It draws from a
    /// generator of its own, so the arcs never shift the shared random source of the level patterns.
    /// </summary>
    public class ArcFlicker : Behaviour
    {
        /// <summary>The drawn bolts to swap among.</summary>
        public Sprite[] variants;
        /// <summary>The arc's sprite, on this object; found when created if not set.</summary>
        public SpriteRenderer sr;
        /// <summary>The angle the arc jitters about, degrees.</summary>
        public float baseAngle;
        /// <summary>Degrees either side of <see cref="baseAngle"/>.</summary>
        public float angleJitter = 9f;
        public float minAlpha = 0.55f, maxAlpha = 1f;
        /// <summary>
        /// Seed of this arc's generator; arcs with different seeds crackle differently. Setting it makes the
        /// generator there and then (the builder does, while the laser is built), so an arc lit for the first
        /// time mid-play allocates nothing.
        /// </summary>
        public int seed
        {
            get => _seed;
            set
            {
                _seed = value;
                rng = new System.Random(value);
            }
        }

        int _seed = 1;
        System.Random rng;
        int framesLeft;

        protected override void Awake()
        {
            if (!sr) sr = GetComponent<SpriteRenderer>();
            rng ??= new System.Random(_seed);
        }

        protected override void OnEnable()
        {
            // A re-lit arc starts on a fresh bolt, not the pose it went out with.
            Crackle();
        }

        protected override void Update()
        {
            // Frozen with the game while paused.
            if (Time.deltaTime <= 0f) return;
            if (--framesLeft > 0) return;
            Crackle();
        }

        void Crackle()
        {
            if (rng == null) return;
            framesLeft = 2 + rng.Next(2);
            if (!sr) return;
            if (variants != null && variants.Length > 0)
            {
                Sprite next = variants[rng.Next(variants.Length)];
                if (next != null) sr.sprite = next;
            }
            sr.flipX = rng.Next(2) == 0;
            sr.flipY = rng.Next(2) == 0;
            Color c = sr.color;
            c.a = minAlpha + (maxAlpha - minAlpha) * (float)rng.NextDouble();
            sr.color = c;
            Vector3 e = transform.localEulerAngles;
            e.Z = baseAngle + angleJitter * (float)(rng.NextDouble() * 2.0 - 1.0);
            transform.localEulerAngles = e;
        }
    }
}
