using System.Collections.Generic;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Plays back the run's script: a first-in-first-out queue of timed events (pizzas, speed changes,
    /// extra lives), one event at a time, as the run goes on. It keeps the belt speed in effect, holds a
    /// speed change back while a pizza is near the laser, stands still while the belt rewinds and skips
    /// a release when the spawn point is occupied. A plain object owned by the run controller, advanced
    /// once per frame by it. Played and dropped events go back to a spare stack and are reused, so a
    /// steady run queues its events without allocating.
    /// </summary>
    public class Scheduler
    {
        /// <summary>Where pizzas are released, in world units.</summary>
        public static readonly Vector3 SPAWN_POSITION = new Vector3(511f, -161f, 0f);
        /// <summary>The centre of the laser's judgement windows, in the run controller's local x.</summary>
        public const float LASER_X = 481f;

        /// <summary>The speed of the most recently queued speed change (the starting speed until one is queued).</summary>
        public float latestSpeed;
        /// <summary>The belt speed in effect; new pizzas take it.</summary>
        public ObscuredFloat currentSpeed;
        public readonly Queue<GameEvent> queue = new Queue<GameEvent>(64);
        /// <summary>Seconds left before the next event is taken.</summary>
        public float delay;
        public Game world;
        /// <summary>A speed change is being held back while a pizza is near the laser.</summary>
        public bool halt;
        /// <summary>The run's game time (<see cref="Game.runClock"/>) at which the held change was taken from the queue.</summary>
        public double haltTime;
        /// <summary>How long the queue keeps running while a change is held.</summary>
        public float HALT_THRESHOLD = 2f;
        public float heldSpeed;

        readonly Stack<GameEvent> spare = new Stack<GameEvent>(64);

        public Scheduler(Game inWorld, float inSpeed)
        {
            world = inWorld;
            latestSpeed = inSpeed;
            currentSpeed = inSpeed;
            delay = 0f;
            HALT_THRESHOLD = 2f;
            // Made with the run, as many as the queue holds, so the busiest stretch of a level takes spares.
            for (int i = 0; i < SpareEvents; i++) spare.Push(new GameEvent());
        }

        const int SpareEvents = 64;

        /// <summary>Appends an event; the scheduler owns it from now on and reuses it once played.</summary>
        public void add(GameEvent e)
        {
            if (e == null) return;
            queue.Enqueue(e);
            if (e.isSpeedChange) latestSpeed = e.speed;
        }

        public void addPizza(float inDelay, int pizzaNum) => add(Take().Init(inDelay, latestSpeed, world, pizzaNum));

        /// <summary>Queues a speed change; its wait is always 0, whatever <paramref name="inDelay"/> says.</summary>
        public void addSpeedChange(float inDelay, float newSpeed) => add(Take().Init(0f, newSpeed));

        public void addLife(float inDelay) => add(Take().Init(inDelay, latestSpeed, world, -1, true));

        public float getLatestSpeed() => latestSpeed;

        public int getLength() => queue.Count;

        /// <summary>Empties the queue, keeping only its last speed change (queued again).</summary>
        public void clear()
        {
            bool hadSpeedChange = false;
            float lastSpeed = 0f;
            while (queue.Count > 0)
            {
                GameEvent e = queue.Dequeue();
                if (e.isSpeedChange)
                {
                    hadSpeedChange = true;
                    lastSpeed = e.speed;
                }
                spare.Push(e);
            }
            if (hadSpeedChange) addSpeedChange(0f, lastSpeed);
        }

        /// <summary>On a non-empty queue: <see cref="clear"/> and wait 0.15 × <paramref name="inDelay"/> seconds.</summary>
        public void clearAndDelay(float inDelay)
        {
            if (queue.Count == 0) return;
            clear();
            delay = (inDelay > 0f ? inDelay : 0f) * 0.5f * 0.3f;
        }

        public void resetDelay() { delay = 3f; }

        public void startingDelay() { delay = 2f; }

        /// <summary>True while a listed pizza is within two widths upstream or one width downstream of the laser.</summary>
        public bool isSpeedChangeBlocked()
        {
            List<PizzaEntity> pizzas = world.pizzas;
            for (int i = 0; i < pizzas.Count; i++)
            {
                float x = pizzas[i].transform.localPosition.X;
                if (x - LASER_X < 2 * Game.PIZZA_WIDTH && LASER_X - x < Game.PIZZA_WIDTH) return true;
            }
            return false;
        }

        /// <summary>Advances the script by one frame.</summary>
        public void update()
        {
            float dt = Time.deltaTime;
            // The wait grows by the rewind's length: nothing is taken while the belt runs backwards.
            if (world.rewind)
            {
                delay += dt;
                return;
            }
            if (halt)
            {
                if (isSpeedChangeBlocked())
                {
                    if (world.runClock - haltTime > HALT_THRESHOLD) return;
                }
                else
                {
                    currentSpeed = heldSpeed;
                    world.setBeltSpeed(heldSpeed);
                    halt = false;
                }
            }
            // The wait is set, not accumulated: a surplus below zero is dropped when the next event sets it.
            if (delay > 0f)
            {
                delay -= dt;
                return;
            }
            if (queue.Count == 0) return;
            GameEvent e = queue.Dequeue();
            if (e.addLive)
            {
                world.addLife();
            }
            else if (e.isSpeedChange)
            {
                if (isSpeedChangeBlocked())
                {
                    // A second change taken while one is held replaces it and restarts its clock.
                    halt = true;
                    heldSpeed = e.speed;
                    haltTime = world.runClock;
                }
                else
                {
                    currentSpeed = e.speed;
                    world.setBeltSpeed(e.speed);
                }
            }
            else if (!SpawnOccupied())
            {
                Release(e.pizzaNum);
            }
            delay = e.delay;
            spare.Push(e);
        }

        bool SpawnOccupied()
        {
            List<PizzaEntity> pizzas = world.pizzas;
            for (int i = 0; i < pizzas.Count; i++)
            {
                float d = SPAWN_POSITION.X - pizzas[i].transform.position.X;
                if (d < 0) d = -d;
                if (d < Game.PIZZA_WIDTH) return true;
            }
            return false;
        }

        void Release(int pizzaNum)
        {
            PizzaPool pool = PizzaPool.i;
            if (pool == null)
            {
                Log.Error("No pizza pool in the scene: a pizza was not released");
                return;
            }
            PizzaEntity p = pool.create();
            if (p == null) return;
            p.Init(pizzaNum, currentSpeed);
            p.transform.position = SPAWN_POSITION;
            p.gameObject.SetActive(true);
            world.addPizza(p);
        }

        GameEvent Take() => spare.Count > 0 ? spare.Pop() : new GameEvent();
    }
}
