using System.Numerics;
using Zappolo;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// Holds the play scene in its busiest moment for as long as it runs: combo 10 with the beam, every arc
    /// and the full-combo burst showing, both smoke plumes puffing at full rate, the lights recovering from a
    /// full-depth outage, the television swooping and blinking a mistake, and ten pizzas riding the belt.
    /// </summary>
    public sealed class BusyDriver : Behaviour
    {
        public const int Pizzas = 10;
        /// <summary>Frames between zaps: the beam of one is still showing when the next fires.</summary>
        public const int ZapEvery = 8;
        /// <summary>Frames between mistakes on the television: it never gets back to hovering.</summary>
        public const int MistakeEvery = 120;

        readonly PizzaEntity[] ten = new PizzaEntity[Pizzas];
        int frame;

        protected override void Start()
        {
            Game g = Game.world;
            g.levelsOn = false;
            g.schedule.clear();
            for (int i = 0; i < ten.Length; i++)
            {
                PizzaEntity p = PizzaPool.i.create().Init(i % 2 == 0 ? 0 : 5, 10f);
                p.gameObject.SetActive(true);
                g.addPizza(p);
                ten[i] = p;
            }
            Restack();
            // Slow enough that no pizza reaches the laser's windows: nothing is judged, nothing is lost.
            g.schedule.currentSpeed = 10f;
            g.setBeltSpeed(10f);
        }

        protected override void Update()
        {
            Game g = Game.world;
            if (!g) return;
            g.combo = 10;
            if (frame % ZapEvery == 0 && g.laser)
            {
                g.laser.play();
                if (g.laserSFX) g.laserSFX.Play();
            }
            if (frame % MistakeEvery == 0 && g.tv) g.tv.playIncorrect(5);
            // The pizzas creep 10 units a second; put them back before they come near the laser.
            if (frame % 1800 == 1799) Restack();
            frame++;
        }

        void Restack()
        {
            for (int i = 0; i < ten.Length; i++)
                if (ten[i]) ten[i].transform.localPosition = new Vector3(640f + 34f * i, FactoryStage.BeltY, 0f);
        }
    }
}
