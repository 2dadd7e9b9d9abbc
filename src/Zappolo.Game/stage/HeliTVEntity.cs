using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The helicopter television. It hovers and bobs over the factory, faster as the belt speeds up;
    /// it flashes its correct picture when a good pizza passes; on a mistake it swoops to the middle,
    /// blinks the misjudged pizza behind its wrong picture for three seconds and flies back.
    /// </summary>
    public class HeliTVEntity : Behaviour
    {
        /// <summary>The screen's pizza picture.</summary>
        public SpriteRenderer curPizza;
        /// <summary>Kind of the pizza last shown for a mistake.</summary>
        public int curPizzaNum;
        /// <summary>The screen's normal face.</summary>
        public GameObject face;
        /// <summary>The wrong picture.</summary>
        public GameObject incorrectImg;
        /// <summary>The backdrop behind the pizza picture.</summary>
        public GameObject incorrectBackground;
        /// <summary>The correct picture.</summary>
        public GameObject CORRECT;
        /// <summary>The helicopter's own animation (rotor and tilt), found on this object when created.</summary>
        public Animator anim;
        /// <summary>The pictures of the pizza kinds.</summary>
        public PizzaTypes types;

        /// <summary>The hovering position to return to after a mistake (local).</summary>
        public Vector3 pastPos;
        /// <summary>Where the TV shows a mistake (local, in its parent's space).</summary>
        public Vector3 middle;
        /// <summary>Current velocity of the smoothed flight.</summary>
        public Vector3 speed;
        /// <summary>Bobbing phase counter, from 0 up to 100 and back.</summary>
        public float frame;
        /// <summary>Seconds since the last mistake.</summary>
        public float incCount = 99f;
        /// <summary>Seconds since the last blink toggle.</summary>
        public float incCount2;
        /// <summary>Bobbing direction, 1 or −1.</summary>
        public int dir = 1;
        /// <summary>Current bobbing height in scene units.</summary>
        public int offset;
        /// <summary>Bobbing phase step per frame, and the animator's playback speed.</summary>
        public float timestep = 1f;
        public bool isPaused;
        /// <summary>Blink half-period of a mistake display, seconds.</summary>
        public float timeFlash = 0.25f;
        /// <summary>Length of a mistake display, seconds.</summary>
        public float timeTotal = 3f;
        /// <summary>Last rate given with a speed tier.</summary>
        public float rate = 1f;

        /// <summary>How long a correct picture stays up, in game seconds.</summary>
        public const float CORRECT_SECONDS = 0.3f;
        /// <summary>Where <see cref="middle"/> starts: the scene places the TV's parent so that this point is the middle of the play.</summary>
        public static readonly Vector3 MISTAKE_SPOT = new Vector3(565f, -300f, 0f);

        // Each correct call runs its own 0.3 s wait and the earliest to end hides the picture. All waits
        // are equally long, so they end in the order they began: a queue of end times gives the same
        // result without a routine (and its allocations) per good pizza.
        double[] correctEnds = new double[8];
        int correctHead, correctCount;

        protected override void Awake()
        {
            anim = GetComponent<Animator>();
            middle = MISTAKE_SPOT;
        }

        protected override void OnDisable()
        {
            // Like routines, the pending waits end with the behaviour and the picture stays as it is.
            correctHead = 0;
            correctCount = 0;
        }

        /// <summary>A good pizza has passed.</summary>
        public void playCorrect()
        {
            Show(CORRECT, true);
            if (!isActiveAndEnabled) return;
            if (correctCount == correctEnds.Length) GrowCorrectQueue();
            correctEnds[(correctHead + correctCount) % correctEnds.Length] = Time.timeAsDouble + CORRECT_SECONDS;
            correctCount++;
        }

        /// <summary>A mistake with a pizza of kind <paramref name="pizza"/>: a zapped good one (0) or a defective one that got through.</summary>
        public void playIncorrect(int pizza)
        {
            Show(face, false);
            curPizzaNum = pizza;
            Show(incorrectImg, true);
            if (pizza >= 0 && pizza <= 19 && curPizza && types) curPizza.sprite = types.GetSprite(pizza);
            // Busy with an earlier mistake: keep the hovering position stored by the first.
            if (incCount > timeTotal + 0.5f) pastPos = transform.localPosition;
            incCount = 0f;
        }

        /// <summary>The tier name ("slow", "med" or "fast") with a rate; other names keep the step.</summary>
        public void setSpeed(string speed, float inRate = 1f)
        {
            rate = inRate;
            switch (speed)
            {
                case "slow": timestep = rate; break;
                case "med": timestep = rate * 1.5f; break;
                case "fast": timestep = rate * 2f; break;
            }
            if (anim) anim.speed = timestep;
        }

        public void pause() { isPaused = true; }

        public void unpause() { isPaused = false; }

        protected override void Update()
        {
            if (isPaused) return;
            Move();
            UpdateScreen();
            float dt = Time.deltaTime;
            incCount += dt;
            incCount2 += dt;
        }

        // Waits end after every Update of the frame, where routines resume.
        protected override void LateUpdate()
        {
            double now = Time.timeAsDouble;
            while (correctCount > 0 && now >= correctEnds[correctHead])
            {
                Show(CORRECT, false);
                correctHead = (correctHead + 1) % correctEnds.Length;
                correctCount--;
            }
        }

        void Move()
        {
            Transform t = transform;
            if (incCount > timeTotal + 0.5f) Bob(t);
            else if (incCount < timeTotal * 6f / 7f) t.localPosition = SmoothDamp.Towards(t.localPosition, middle, ref speed, timeTotal / 14f, Time.deltaTime);
            else t.localPosition = SmoothDamp.Towards(t.localPosition, pastPos, ref speed, timeTotal / 14f, Time.deltaTime);
        }

        /// <summary>Up and down by 30 units along a smoothstep, counted in frames.</summary>
        void Bob(Transform t)
        {
            float p = frame * 0.01f;
            frame += dir * timestep;
            if (p >= 1f) dir = -1;
            else if (p <= 0f) dir = 1;
            int height = (int)MathF.Floor((3f * p * p - 2f * p * p * p) * 30f);
            Vector3 world = t.position;
            world.Y += height - offset;
            t.position = world;
            offset = height;
        }

        void UpdateScreen()
        {
            if (incCount < timeTotal)
            {
                if (incCount2 >= timeFlash)
                {
                    ToggleMistake();
                    incCount2 = 0f;
                }
            }
            else if (incCount > timeTotal && incorrectImg && incorrectImg.activeSelf)
            {
                Show(incorrectImg, false);
                Show(face, true);
                if (curPizza) curPizza.enabled = false;
                Show(incorrectBackground, false);
            }
            else Show(face, true);
        }

        /// <summary>The pizza and its backdrop blink; a zapped good pizza takes the wrong picture with it.</summary>
        void ToggleMistake()
        {
            bool on = !(curPizza && curPizza.enabled);
            if (curPizza) curPizza.enabled = on;
            Show(incorrectBackground, on);
            if (curPizzaNum == 0) Show(incorrectImg, on);
        }

        void GrowCorrectQueue()
        {
            var bigger = new double[correctEnds.Length * 2];
            for (int i = 0; i < correctCount; i++) bigger[i] = correctEnds[(correctHead + i) % correctEnds.Length];
            correctEnds = bigger;
            correctHead = 0;
        }

        static void Show(GameObject go, bool on)
        {
            if (go) go.SetActive(on);
        }
    }
}
