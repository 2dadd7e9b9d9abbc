using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// One pizza on the conveyor: its kind, its picture, its own motion along the belt (backwards
    /// during a rewind), the short countdown after it has been zapped, and the report to the run
    /// controller when it reaches the end of the belt. Pizzas are pooled and never destroyed in a run.
    /// </summary>
    public class PizzaEntity : Behaviour
    {
        /// <summary>Local x (relative to the run controller) at which a pizza has left the belt.</summary>
        public const float END_OF_BELT = 150f;
        /// <summary>The countdown an unmarked pizza carries; it only runs once the pizza is marked.</summary>
        public const int NEVER = 90000;

        /// <summary>Scene units per second; the run controller overwrites it on every belt speed change.</summary>
        public float speed;
        public bool isGood;
        public int num;
        public bool rewind;
        public float rewindTimer;
        public int frames = NEVER;
        public bool toRemove;
        // The picture: the renderer on the pizza's own object.
        SpriteRenderer sr;

        /// <summary>The stronger marks over its defect, when the player has them on; null otherwise.</summary>
        public DefectMarks marks;

        /// <summary>Its recent positions, kept only while taps are judged with an input offset.</summary>
        internal PositionTrail trail;

        /// <summary>On the pool's stack: keeps a pizza from being pushed twice.</summary>
        internal bool pooled;

        protected override void Awake()
        {
            if (sr == null) sr = GetComponent<SpriteRenderer>();
        }

        /// <summary>Prepares the pizza for a new trip with kind <paramref name="typeNum"/> and a speed.</summary>
        public PizzaEntity Init(int typeNum, float inSpeed)
        {
            speed = inSpeed;
            num = typeNum;
            toRemove = false;
            frames = NEVER;
            // A pizza recycled in the step of a lost life got that rewind too; a new trip must not
            // start by running back into the feed pipe.
            rewind = false;
            rewindTimer = 0f;
            trail?.Clear();
            if (typeNum >= 0 && typeNum <= 19)
            {
                isGood = typeNum == 0;
                if (sr == null) sr = GetComponent<SpriteRenderer>();
                PizzaTypes types = PizzaTypes.i;
                if (sr && types) sr.sprite = types.GetSprite(typeNum);
                if (marks) marks.Show(typeNum);
            }
            return this;
        }

        public bool good() => isGood;

        public int pizzaType() => num;

        public bool needRemoved() => toRemove;

        /// <summary>Marks the pizza to go after <paramref name="numFrames"/> of its steps; a running countdown is kept.</summary>
        public void removeIn(int numFrames)
        {
            if (toRemove) return;
            toRemove = true;
            frames = numFrames;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            Vector3 p = transform.position;
            // A marked pizza has been judged: it finishes going two frames on, whatever rewind a lost
            // life in the same tap handed it while it was still listed.
            if (rewind && !toRemove)
            {
                rewindTimer -= dt;
                if (rewindTimer <= 0f) rewind = false;
                p.X += speed * dt;
                transform.position = p;
                return;
            }
            p.X -= speed * dt;
            transform.position = p;
            if (toRemove)
            {
                // Frames, not time: a zapped pizza finishes going even while the game is paused.
                if (frames <= 1)
                {
                    if (PizzaPool.i) PizzaPool.i.recycle(this);
                    else gameObject.SetActive(false);
                    return;
                }
                frames--;
            }
            if (transform.localPosition.X <= END_OF_BELT)
            {
                Game world = Game.world;
                if (world) world.removePizza(this);
            }
        }
    }
}
