using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the laser that every accepted tap fires: the beam on the laser's own object, its glowing
    /// segments, the smoke plumes, the electric arcs and the full-combo burst, linked to the shake and
    /// the lights. Everything hangs at the run's local x 481 (world x 11), between the lens (world y
    /// ≈ 124) and the belt (world y −161).
    /// </summary>
    public static class LaserBuilder
    {
        public const string PLAY = "play";
        const string IDLE = "idle";

        /// <summary>World y of the beam's ends: tucked under the emitter's lens, and just past the pizza's centre.</summary>
        public const float BeamTop = 128f, BeamBottom = -178f;
        /// <summary>Game seconds the beam shows per zap.</summary>
        public const float FlashSeconds = 0.16f;

        // The beam and its effects draw above the belt, the pizzas (0), the chute and feed pipe (20); the zap
        // sparks are 25, the emitter 30; the judgement sign and the HUD are on the canvas, over all of these.
        // The smoke alone stays under the pizzas (over the belt at −15 … −8), so it never veils the next one's toppings.
        const int SmokeOrder = -5, BloomOrder = 21, BeamOrder = 22, ArcOrder = 23, ImpactOrder = 24, LensOrder = 31;

        // Where the arcs crackle, in order of appearance: x and y of the centre, the angle, the scale.
        static readonly float[,] Arcs =
        {
            { -14f, -25f, 16f, 0.62f, 0.85f },
            { 16f, 45f, 160f, 0.55f, 0.75f },
            { 20f, -90f, -24f, 0.6f, 0.8f },
            { -22f, 80f, -158f, 0.5f, 0.6f },
            { -26f, -115f, 210f, 0.58f, 0.7f },
            { 24f, 0f, -14f, 0.66f, 0.95f },
            { -30f, 20f, 34f, 0.5f, 0.6f },
            { 30f, -135f, 150f, 0.55f, 0.6f },
            { -34f, -60f, 205f, 0.62f, 0.9f },
            { 36f, 88f, 28f, 0.48f, 0.55f },
            { 0f, -40f, 182f, 0.72f, 1.15f },
        };

        public static LaserEntity Build(Transform run, CameraShake shake, PowerOutage outage)
        {
            float beltY = FactoryStage.BeltY;

            // The effects hang from their own object: the beam's object is stretched to the beam's length.
            var fx = new GameObject("Laser Effects", run).transform;
            fx.localPosition = new Vector3(Scheduler.LASER_X, 0f, 0f);

            GameObject laserObject = Beam(run, out Animator beam);
            LaserEntity laser = laserObject.AddComponent<LaserEntity>();
            laser.laser = beam;
            laser.shake = shake;
            laser.outage = outage;

            laser.segments = new[]
            {
                Glow("Beam Bloom", fx, 0f, (BeamTop + BeamBottom) * 0.5f, new Vector2(0.75f, 2.6f), new Color(1f, 0.35f, 0.55f), BloomOrder, 0.55f, FlashSeconds),
                Glow("Impact Glow", fx, 0f, beltY, new Vector2(1.5f, 1.1f), new Color(1f, 0.5f, 0.7f), ImpactOrder, 1f, 0.26f),
                Glow("Lens Glow", fx, 0f, 124f, new Vector2(0.75f, 0.75f), new Color(1f, 0.75f, 0.85f), LensOrder, 1f, 0.2f),
            };

            laser.smoke0 = Smoke("Smoke Left", fx, -1f, beltY, 4111u);
            laser.smoke1 = Smoke("Smoke Right", fx, 1f, beltY, 7723u);

            Sprite[] bolts = { Resources.LoadSprite("fx/arc_1"), Resources.LoadSprite("fx/arc_2"), Resources.LoadSprite("fx/arc_3") };
            for (int i = 0; i < Arcs.GetLength(0); i++) laser.electrics.Add(Arc(fx, i, bolts));

            laser.laserStuff = Burst(fx, beltY);
            return laser;
        }

        /// <summary>The beam sprite, off until its "play" animation switches it on for a flash that narrows as it fades.</summary>
        static GameObject Beam(Transform run, out Animator animator)
        {
            var go = new GameObject("Laser", run);
            Sprite sprite = Resources.LoadSprite("machinery/laser_beam");
            float height = sprite != null && sprite.rect.height > 0f ? sprite.rect.height : 400f;
            float scaleY = (BeamTop - BeamBottom) / height;
            go.transform.localPosition = new Vector3(Scheduler.LASER_X, (BeamTop + BeamBottom) * 0.5f, 0f);
            go.transform.localScale = new Vector3(1f, scaleY, 1f);

            SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = BeamOrder;
            sr.enabled = false;
            go.AddComponent<BeamSwitch>().beam = sr;

            var play = new AnimationClip("beam flash", FlashSeconds)
                .SetCurve("", AnimProperty.ScaleX, new Keyframe(0f, 2.1f), new Keyframe(0.03f, 1.45f), new Keyframe(0.1f, 1.15f), new Keyframe(FlashSeconds, 0.25f))
                .SetCurve("", AnimProperty.ColorA, new Keyframe(0f, 1f), new Keyframe(0.1f, 0.95f), new Keyframe(FlashSeconds, 0.35f))
                .AddEvent(0f, nameof(BeamSwitch.beamOn))
                .AddEvent(FlashSeconds, nameof(BeamSwitch.beamOff));
            animator = Flash(go, play, new AnimationClip("beam off"));
            return go;
        }

        /// <summary>A glow that pops with every zap and fades to nothing: one of the beam's segments.</summary>
        static Animator Glow(string name, Transform parent, float x, float y, Vector2 scale, Color tint, int order, float alpha, float seconds)
        {
            SpriteRenderer sr = SceneKit.Sprite(name, parent, "fx/glow", x, y, order);
            sr.color = new Color(tint.r, tint.g, tint.b, 0f);
            GameObject go = sr.gameObject;
            go.transform.localScale = new Vector3(scale.X, scale.Y, 1f);
            var play = new AnimationClip(name + " pop", seconds)
                .SetCurve("", AnimProperty.ScaleX, new Keyframe(0f, scale.X * 1.25f), new Keyframe(seconds * 0.3f, scale.X), new Keyframe(seconds, scale.X * 0.6f))
                .SetCurve("", AnimProperty.ScaleY, new Keyframe(0f, scale.Y * 1.25f), new Keyframe(seconds * 0.3f, scale.Y), new Keyframe(seconds, scale.Y * 0.6f))
                .SetCurve("", AnimProperty.ColorA, new Keyframe(0f, alpha), new Keyframe(seconds * 0.35f, alpha * 0.85f), new Keyframe(seconds, 0f));
            var idle = new AnimationClip(name + " out").SetCurve("", AnimProperty.ColorA, new Keyframe(0f, 0f));
            return Flash(go, play, idle);
        }

        /// <summary>An animator resting in "idle" that plays "play" from the start on every trigger "play".</summary>
        static Animator Flash(GameObject go, AnimationClip play, AnimationClip idle)
        {
            Animator a = go.AddComponent<Animator>();
            a.AddState(IDLE, idle);
            a.AddState(PLAY, play);
            a.defaultState = IDLE;
            a.AddTransition(Animator.AnyState, PLAY, AnimatorCondition.Trigger(PLAY));
            a.AddExitTransition(PLAY, IDLE);
            return a;
        }

        /// <summary>A plume puffing up and outwards from one side of the impact; the laser sets its rate and starts it.</summary>
        static ParticleSystem Smoke(string name, Transform parent, float side, float y, uint seed)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(side * 26f, y + 8f, 0f);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = true;
            ps.duration = 1f;
            ps.randomSeed = seed;
            ps.sprite = Resources.LoadSprite("fx/smoke_puff");
            ps.sortingOrder = SmokeOrder;
            // In the emitter's space, so the trim below measures from the impact.
            ps.main.simulationSpace = ParticleSimulationSpace.Local;
            ps.main.maxParticles = 120;
            ps.main.startLifetime = new MinMax(0.6f, 1.1f);
            ps.main.startSpeed = new MinMax(55f, 135f);
            ps.main.startSize = new MinMax(44f, 76f);
            ps.main.startRotation = new MinMax(0f, 360f);
            ps.main.rotationSpeed = new MinMax(-70f, 70f);
            ps.main.startColor = new MinMaxColor(new Color(0.95f, 0.94f, 0.96f), new Color(0.72f, 0.7f, 0.78f));
            ps.main.gravity = -90f; // hot smoke rises faster as it goes
            ps.shape.shapeType = ParticleShapeType.Cone;
            ps.shape.direction = new Vector2(side, 1f);
            ps.shape.angle = 28f;
            ps.shape.radius = 10f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.start = 0.6f;
            ps.sizeOverLifetime.end = 1.6f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.start = new Color(1f, 1f, 1f, 1f);
            ps.colorOverLifetime.end = new Color(1f, 1f, 1f, 0f);
            go.AddComponent<ParticleMaxDistance>().DistanceToDestroy = 150f;
            return ps;
        }

        static GameObject Arc(Transform parent, int i, Sprite[] bolts)
        {
            float x = Arcs[i, 0], y = Arcs[i, 1], angle = Arcs[i, 2];
            var go = new GameObject("Arc " + (i + 1), parent);
            go.transform.localPosition = new Vector3(x, y, 0f);
            go.transform.localScale = new Vector3(Arcs[i, 3], Arcs[i, 4], 1f);
            go.transform.localEulerAngles = new Vector3(0f, 0f, angle);
            SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = bolts[i % bolts.Length];
            sr.sortingOrder = ArcOrder;
            ArcFlicker flicker = go.AddComponent<ArcFlicker>();
            flicker.sr = sr;
            flicker.variants = bolts;
            flicker.baseAngle = angle;
            flicker.seed = 9001 + 37 * i;
            go.SetActive(false);
            return go;
        }

        /// <summary>The full-combo burst at the impact: it spins slowly and pulses.</summary>
        static GameObject Burst(Transform parent, float y)
        {
            SpriteRenderer sr = SceneKit.Sprite("Full Combo Burst", parent, "fx/laser_stuff", 0f, y, ImpactOrder);
            GameObject go = sr.gameObject;
            const float turn = 4f, beat = 0.125f;
            int beats = (int)(turn / beat);
            var scale = new Keyframe[beats + 1];
            var alpha = new Keyframe[beats + 1];
            for (int k = 0; k <= beats; k++)
            {
                bool big = k % 2 == 1;
                scale[k] = Keyframe.EaseInOut(k * beat, big ? 0.92f : 0.74f);
                alpha[k] = Keyframe.EaseInOut(k * beat, big ? 1f : 0.78f);
            }
            var spin = new AnimationClip("burst spin", turn, true)
                .SetCurve("", AnimProperty.RotationZ, new Keyframe(0f, 0f), new Keyframe(turn, -360f))
                .SetCurve("", AnimProperty.ScaleX, scale)
                .SetCurve("", AnimProperty.ScaleY, scale)
                .SetCurve("", AnimProperty.ColorA, alpha);
            go.AddComponent<Animator>().AddState("spin", spin);
            go.SetActive(false);
            return go;
        }
    }
}
