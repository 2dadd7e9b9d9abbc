using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Wires one run into the play scene: the run controller with its pool, pizza catalogue and
    /// templates, the zap and release effects, the run's sounds and the laser, television, outage and
    /// camera shake, all pointed at the stage that <see cref="PlayStageRefs"/> describes.
    /// </summary>
    public static class RunBuilder
    {
        /// <summary>World x of the run controller's object: local x 481 (the windows' centre) is then the laser at world x 11.</summary>
        public const float RunX = FactoryStage.LaserX - Scheduler.LASER_X;
        /// <summary>Pizzas ride on the belt: above its surface (−15) and frame (−10), below the chute and feed pipe (20).</summary>
        public const int PizzaOrder = 0;

        /// <summary>Pizzas the pool makes while the scene is built (a run rarely has more than seven out).</summary>
        public const int PrefilledPizzas = 12;

        public static Game BuildRun(Transform parent, PlayStageRefs stage)
        {
            stage ??= new PlayStageRefs();
            EnsurePersistentParts();

            // Built inactive, so the run wakes up once every reference is in place.
            var runObject = new GameObject("Run", parent);
            runObject.SetActive(false);
            runObject.transform.position = new Vector3(RunX, 0f, 0f);
            Transform run = runObject.transform;
            Game game = runObject.AddComponent<Game>();

            var catalogue = new GameObject("Pizza Pool", run);
            catalogue.AddComponent<PizzaPool>();
            PizzaTypes types = catalogue.AddComponent<PizzaTypes>();
            FillCatalogue(types);

            game.pizzaTemplate = PizzaTemplate();
            game.testPizza = TestPizzaTemplate(types);

            // Effects, in the run's local space: the laser at 481, the spawn point at 981, the belt's end at 150.
            float beltY = FactoryStage.BeltY;
            game.particles = Burst("Zap Sparks", run, Scheduler.LASER_X, beltY + 40f, "machinery/laser_spark", 24, 420f, 0.35f, 14f, new Color(1f, 0.95f, 0.5f));
            game.smoke = Burst("Release Smoke", run, Scheduler.SPAWN_POSITION.X - RunX, beltY + 20f, "machinery/vent_puff", 10, 90f, 0.6f, 40f, new Color(0.9f, 0.9f, 0.9f, 0.8f));
            game.leftGood = Burst("Left Good", run, PizzaEntity.END_OF_BELT, beltY, "machinery/laser_spark", 16, 200f, 0.5f, 12f, new Color(0.4f, 1f, 0.45f));
            game.leftBad = Burst("Left Bad", run, PizzaEntity.END_OF_BELT, beltY, "machinery/vent_puff", 16, 160f, 0.7f, 36f, new Color(0.35f, 0.3f, 0.3f, 0.9f));

            var sounds = new GameObject("Run Sounds", run).transform;
            // The synthesised effects (null when the scene is built before they have rendered).
            game.laserSFX = Source("Laser SFX", sounds, GameSounds.zap);
            game.correctSFX = Source("Correct SFX", sounds, GameSounds.goodPassed);
            game.incorrectSFX = Source("Incorrect SFX", sounds, GameSounds.lostLife);
            game.pauseSFX = Source("Pause SFX", sounds, GameSounds.pause);
            game.unpauseSFX = Source("Unpause SFX", sounds, GameSounds.unpause);
            game.lifeUpSFX = Source("Life Up SFX", sounds, GameSounds.extraLife);
            // A scene built before they rendered gets them as they come.
            sounds.gameObject.AddComponent<RunSoundClips>().game = game;

            // The shake moves the camera; without one it shakes an empty object of its own.
            CameraShake shake = stage.camera ? stage.camera.gameObject.AddComponent<CameraShake>()
                                             : new GameObject("Camera Shake", run).AddComponent<CameraShake>();
            var outageObject = new GameObject("Power Outage", run);
            PowerOutage outage = outageObject.AddComponent<PowerOutage>();
            if (stage.stage) outage.darken.Add(stage.stage.gameObject);

            LaserEntity laser = LaserBuilder.Build(run, shake, outage);
            game.laser = laser;
            game.shake = shake;
            game.outage = outage;
            game.tv = HeliTVBuilder.Build(run, types);
            game.reviveManager = ReviveBuilder.Build(run);
            game.pauseButton = null;

            game.belt = stage.belt;
            game.buttons = stage.buttons;
            game.slide = stage.slide;
            game.machineGauge = stage.machineGauge;
            game.gauge = stage.gauge;
            game.vent1 = stage.vent1;
            game.vent2 = stage.vent2;
            game.spout1 = stage.spout1;
            game.spout2 = stage.spout2;
            game.spout3 = stage.spout3;
            game.sign = stage.sign;
            game.shiftOver = stage.shiftOver;
            game.text = stage.text;
            game.lives = stage.lives;

            // A replay plays its recorded taps: nobody plays along.
            if (AutoPlayer.Requested(out float errorMs) && !NextRun.replayPending)
            {
                AutoPlayer bot = new GameObject("Auto Player", run).AddComponent<AutoPlayer>();
                bot.errorMs = errorMs;
                bot.seed = Engine.current.options.Seed;
            }

            runObject.SetActive(true);
            // A run has at most a handful of pizzas out at once; they are made now, not mid-play.
            if (PizzaPool.i) PizzaPool.i.fill(PrefilledPizzas);
            return game;
        }

        /// <summary>The music player and the scene wipe live across scenes; the first scene to need them makes them.</summary>
        static void EnsurePersistentParts()
        {
            MusicPlayer.Build();
            WipeBuilder.Build();
            SaveNoticeBuilder.Build();
        }

        static void FillCatalogue(PizzaTypes t)
        {
            t.GOODPIZZA = Pizza("good");
            t.ALLPIZZA = Pizza("all");
            t.AMMPIZZA = Pizza("amm");
            t.APMPIZZA = Pizza("apm");
            t.BLPMPIZZA = Pizza("blpm");
            t.BMMPIZZA = Pizza("bmm");
            t.BRPMPIZZA = Pizza("brpm");
            t.BURNTPIZZA = Pizza("burnt");
            t.CMPPIZZA = Pizza("cmp");
            t.HMMPIZZA = Pizza("hmm");
            t.LMMPIZZA = Pizza("lmm");
            t.LPMPIZZA = Pizza("lpm");
            t.MPMPIZZA = Pizza("mpm");
            t.RMMPIZZA = Pizza("rmm");
            t.RPMPIZZA = Pizza("rpm");
            t.SQUAREPIZZA = Pizza("square");
            t.TLPMPIZZA = Pizza("tlpm");
            t.TMMPIZZA = Pizza("tmm");
            t.TRPMPIZZA = Pizza("trpm");
            t.VMMPIZZA = Pizza("vmm");
        }

        static Sprite Pizza(string code) => Resources.LoadSprite("pizza/pizza_" + code);

        static GameObject PizzaTemplate()
        {
            GameObject t = GameObject.Template("Pizza");
            t.AddComponent<SpriteRenderer>().sortingOrder = PizzaOrder;
            PizzaEntity pizza = t.AddComponent<PizzaEntity>();
            if (ComfortSettings.StrongerMarks)
            {
                // Above the picture, on a child, so the picture's own renderer stays the pizza's.
                var marks = new GameObject("Marks", t.transform).AddComponent<SpriteRenderer>();
                marks.sortingOrder = PizzaOrder + 1;
                marks.enabled = false;
                DefectMarks dm = t.AddComponent<DefectMarks>();
                dm.sr = marks;
                dm.marks = DefectMarks.Load();
                pizza.marks = dm;
            }
            // Copies start inactive: the scheduler places and activates each one as it releases it.
            t.SetActive(false);
            return t;
        }

        static GameObject TestPizzaTemplate(PizzaTypes types)
        {
            GameObject t = GameObject.Template("Test Pizza");
            SpriteRenderer sr = t.AddComponent<SpriteRenderer>();
            sr.sprite = types.GOODPIZZA;
            sr.sortingOrder = PizzaOrder + 1;
            return t;
        }

        static ParticleSystem Burst(string name, Transform parent, float x, float y, string art, int count, float speed, float life, float size, Color color)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(x, y, 0f);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = false;
            ps.duration = 0.1f;
            ps.sprite = Resources.LoadSprite(art);
            ps.sortingOrder = 25;
            ps.main.startLifetime = new MinMax(life * 0.6f, life);
            ps.main.startSpeed = new MinMax(speed * 0.4f, speed);
            ps.main.startSize = new MinMax(size * 0.6f, size);
            ps.main.startColor = new MinMaxColor(color);
            ps.emission.rateOverTime = 0f;
            ps.emission.AddBurst(0f, count);
            ps.shape.shapeType = ParticleShapeType.Circle;
            ps.shape.radius = 10f;
            return ps;
        }

        static AudioSource Source(string name, Transform parent, AudioClip clip)
        {
            AudioSource s = new GameObject(name, parent).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            return s;
        }
    }
}
