using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The stack of idle pizzas. A release takes the most recently recycled one and makes a new one
    /// from the run controller's template only when the stack is empty; pizzas are never destroyed
    /// during a run, and the stack never holds the same pizza twice.
    /// </summary>
    public class PizzaPool : Behaviour
    {
        [LiveInstance] public static PizzaPool i;

        /// <summary>Inactive pizzas, last in first out.</summary>
        public Stack<PizzaEntity> pool;

        protected override void Awake()
        {
            i = this;
            pool = new Stack<PizzaEntity>(32);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        /// <summary>A pizza for release, inactive; the caller initialises, positions and activates it.</summary>
        public PizzaEntity create()
        {
            while (pool.Count > 0)
            {
                PizzaEntity p = pool.Pop();
                if (!p) continue; // gone with its scene
                p.pooled = false;
                return p;
            }
            Game world = Game.world;
            if (!world || world.pizzaTemplate == null)
            {
                Log.Error("The pizza pool has no pizza template to make a pizza from");
                return null;
            }
            GameObject go = Instantiate(world.pizzaTemplate, world.transform);
            if (go.activeSelf) go.SetActive(false);
            PizzaEntity made = go.GetComponent<PizzaEntity>();
            if (made == null)
            {
                Log.Error("The pizza template has no PizzaEntity");
                Destroy(go);
                return null;
            }
            return made;
        }

        /// <summary>
        /// Makes pizzas ahead, while the scene is built, and wakes each once, so the run's first releases
        /// take them from the stack instead of copying the template mid-play.
        /// </summary>
        public void fill(int count)
        {
            if (pool == null) return;
            int make = count - pool.Count;
            if (make <= 0) return;
            // Taken out all together (so each is a new one), then given back.
            var made = new PizzaEntity[make];
            int n = 0;
            for (; n < make; n++)
            {
                made[n] = create();
                if (made[n] == null) break;
                made[n].gameObject.SetActive(true);
            }
            for (int k = n - 1; k >= 0; k--) recycle(made[k]);
        }

        /// <summary>Takes a pizza back: deactivates it and pushes it on the stack, once.</summary>
        public void recycle(PizzaEntity pizza)
        {
            if (!pizza) return;
            pizza.gameObject.SetActive(false);
            if (pizza.pooled) return;
            pizza.pooled = true;
            pool.Push(pizza);
        }
    }
}
