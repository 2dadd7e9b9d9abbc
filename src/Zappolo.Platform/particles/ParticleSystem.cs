using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// A 2D particle emitter. While playing it emits at <see cref="ParticleEmissionModule.rateOverTime"/>
    /// and fires its bursts each cycle of <see cref="duration"/> seconds; particles move, fall, spin, fade
    /// and shrink as the modules say and die when their lifetime runs out. It advances after Update and the
    /// routines, on game time (frozen while the time scale is 0) or on real time with
    /// <see cref="useUnscaledTime"/>. Particles live in an array of <see cref="ParticleMainModule.maxParticles"/>
    /// allocated once, and the system draws from its own generator, never from the shared random source.
    /// </summary>
    public class ParticleSystem : Behaviour, IWorldDrawable
    {
        // Where automatic seeds come from; restarted with the engine so runs repeat.
        static uint nextAutoSeed;

        // A step long enough to hold many short cycles would emit their bursts over and over; cap it.
        const int MaxCyclesPerStep = 8;

        public readonly ParticleMainModule main = new ParticleMainModule();
        public readonly ParticleEmissionModule emission = new ParticleEmissionModule();
        public readonly ParticleShapeModule shape = new ParticleShapeModule();
        public readonly ParticleColorOverLifetime colorOverLifetime = new ParticleColorOverLifetime();
        public readonly ParticleSizeOverLifetime sizeOverLifetime = new ParticleSizeOverLifetime();

        /// <summary>Starts playing when the object becomes active (checked at its first step, so a builder may still turn it off).</summary>
        public bool playOnAwake = true;
        /// <summary>Starts a new cycle at the end of each; otherwise emission ends after one cycle.</summary>
        public bool loop = true;
        /// <summary>Advances on real time, ignoring the time scale.</summary>
        public bool useUnscaledTime;
        /// <summary>The picture of a particle (sized to the particle's width); null draws a soft square.</summary>
        public Sprite sprite;
        /// <summary>Lower draws first.</summary>
        public int sortingOrder { get; set; }

        float _duration = 5f;
        Particle[] particles;
        int count;
        ParticleRandom rng;
        uint seed;
        bool seedChosen;
        bool playing;
        bool emitting;
        bool autoPlayPending;
        float cycleTime;
        double rateAccumulator;

        // The emitter's placement, taken once per step or Emit call for every particle born in it.
        Matrix4x4 emitterMatrix;
        float emitterRotation;
        bool emitterLocal;

        public ParticleSystem()
        {
            seed = NextAutoSeed();
            rng = new ParticleRandom(seed);
        }

        static uint NextAutoSeed() => unchecked(++nextAutoSeed * 0x2545F491u);

        /// <summary>Seconds of one cycle (at least a millisecond).</summary>
        public float duration
        {
            get => _duration;
            set => _duration = value > 0.001f ? value : 0.001f;
        }

        /// <summary>The seed of this system's generator; setting it restarts the generator, and clones keep it.</summary>
        public uint randomSeed
        {
            get => seed;
            set { seed = value; seedChosen = true; rng.Reseed(value); }
        }

        /// <summary>True from Play until Stop, or until a non-looping system has ended its cycle and its last particle has died.</summary>
        public bool isPlaying => playing;
        /// <summary>True while the system emits by itself.</summary>
        public bool isEmitting => emitting;
        /// <summary>Seconds into the current cycle.</summary>
        public float time => cycleTime;
        public int particleCount => count;

        /// <summary>Playing, or with particles still alive.</summary>
        public bool IsAlive() => playing || count > 0;

        /// <summary>Starts emitting from the beginning of a cycle; a system already emitting carries on.</summary>
        public void Play()
        {
            autoPlayPending = false;
            if (playing && emitting) return;
            playing = true;
            emitting = true;
            cycleTime = 0f;
            rateAccumulator = 0;
        }

        /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
        public void Stop(bool clear = false)
        {
            autoPlayPending = false;
            playing = false;
            emitting = false;
            if (clear) Clear();
        }

        /// <summary>Removes every live particle at once.</summary>
        public void Clear() { count = 0; }

        /// <summary>Emits particles now, playing or not; those beyond the free room are dropped.</summary>
        public void Emit(int count)
        {
            if (count <= 0) return;
            EnsureCapacity();
            TakeEmitterPlacement();
            for (int i = 0; i < count; i++) if (!Spawn()) break;
        }

        /// <summary>Copies the live particles, oldest first, into <paramref name="buffer"/>; returns how many it copied.</summary>
        public int GetParticles(Particle[] buffer)
        {
            if (buffer == null) return 0;
            int n = Math.Min(count, buffer.Length);
            if (n > 0) Array.Copy(particles, buffer, n);
            return n;
        }

        /// <summary>
        /// Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>
        /// (at most <see cref="ParticleMainModule.maxParticles"/>). Particles with no lifetime left go at the next step.
        /// </summary>
        public void SetParticles(Particle[] buffer, int count)
        {
            if (buffer == null) count = 0;
            EnsureCapacity();
            int n = Math.Min(Math.Max(0, count), Math.Min(particles.Length, buffer?.Length ?? 0));
            if (n > 0) Array.Copy(buffer, particles, n);
            this.count = n;
        }

        /// <summary>The size a particle is drawn at, in units (before the emitter's scale in local space).</summary>
        public float CurrentSize(in Particle p) => p.startSize * sizeOverLifetime.Evaluate(p.age01);

        /// <summary>The colour a particle is drawn with.</summary>
        public Color CurrentColor(in Particle p) => p.color * colorOverLifetime.Evaluate(p.age01);

        // ---- life cycle --------------------------------------------------------------------------

        protected override void OnEnable()
        {
            RenderPipeline.Register(this);
            autoPlayPending = true;
        }

        protected override void OnDisable()
        {
            RenderPipeline.Unregister(this);
            // A pooled effect that comes back must not show the sparks it had when it went.
            Stop(true);
        }

        protected override void OnDestroy() { RenderPipeline.Unregister(this); }

        internal override void EngineAnimate()
        {
            if (autoPlayPending)
            {
                autoPlayPending = false;
                if (playOnAwake) Play();
            }
            float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            if (!(dt > 0f)) return;
            EnsureCapacity();
            Simulate(dt);
            if (emitting) AdvanceEmission(dt);
            if (playing && !emitting && count == 0) playing = false;
        }

        void EnsureCapacity()
        {
            int want = main.maxParticles;
            if (particles != null && particles.Length == want) return;
            var next = new Particle[want];
            int keep = particles == null ? 0 : Math.Min(count, want);
            if (keep > 0) Array.Copy(particles, next, keep);
            particles = next;
            count = keep;
        }

        void Simulate(float dt)
        {
            Vector3 pull = new Vector3(0f, -main.gravity * dt, 0f);
            if (main.simulationSpace == ParticleSimulationSpace.Local && pull.Y != 0f)
            {
                // Gravity pulls down the world, which is a turned direction in the emitter's space.
                Vector2 d = Rotate(new Vector2(0f, pull.Y), -transform.worldRotationZ);
                pull = new Vector3(d.X, d.Y, 0f);
            }
            Particle[] ps = particles;
            int w = 0;
            // Compacting in place keeps the survivors in their order, which GetParticles promises.
            for (int r = 0; r < count; r++)
            {
                Particle p = ps[r];
                p.remainingLifetime -= dt;
                if (p.remainingLifetime <= 0f) continue;
                p.velocity += pull;
                p.position += p.velocity * dt;
                p.rotation += p.angularVelocity * dt;
                ps[w++] = p;
            }
            count = w;
        }

        void AdvanceEmission(float dt)
        {
            if (!emission.enabled)
            {
                // The cycle still runs, so a non-looping system still ends.
                AdvanceCycleOnly(dt);
                return;
            }
            TakeEmitterPlacement();
            float remaining = dt;
            for (int cycles = 0; remaining > 0f && cycles < MaxCyclesPerStep;)
            {
                float left = _duration - cycleTime;
                bool reachesEnd = remaining >= left;
                float step = reachesEnd ? left : remaining;
                float from = cycleTime, to = cycleTime + step;

                int nb = emission.burstCount;
                for (int i = 0; i < nb; i++)
                {
                    ParticleBurst b = emission.GetBurst(i);
                    if (b.time >= from && (b.time < to || (reachesEnd && b.time < _duration)))
                        for (int k = 0; k < b.count; k++) if (!Spawn()) break;
                }

                rateAccumulator += (double)emission.rateOverTime * step;
                // The small allowance stops sums like 6 × (1/6) landing just under a whole particle.
                int n = (int)Math.Floor(rateAccumulator + 1e-7);
                if (n > 0)
                {
                    rateAccumulator -= n;
                    for (int k = 0; k < n; k++) if (!Spawn()) break;
                }

                remaining -= step;
                if (!reachesEnd) { cycleTime = to; break; }
                cycles++;
                if (!loop) { cycleTime = _duration; emitting = false; return; }
                cycleTime = 0f;
            }
        }

        void AdvanceCycleOnly(float dt)
        {
            cycleTime += dt;
            if (cycleTime < _duration) return;
            if (loop) cycleTime %= _duration;
            else { cycleTime = _duration; emitting = false; }
        }

        void TakeEmitterPlacement()
        {
            Transform t = transform;
            emitterLocal = main.simulationSpace == ParticleSimulationSpace.Local;
            if (emitterLocal) return;
            emitterMatrix = t.localToWorldMatrix;
            emitterRotation = t.worldRotationZ;
        }

        bool Spawn()
        {
            if (count >= particles.Length) return false;
            float life = main.startLifetime.Lerp(rng.NextFloat());
            float speed = main.startSpeed.Lerp(rng.NextFloat());
            float size = main.startSize.Lerp(rng.NextFloat());
            Color color = main.startColor.Lerp(rng.NextFloat());
            float rotation = main.startRotation.Lerp(rng.NextFloat());
            float spin = main.rotationSpeed.Lerp(rng.NextFloat());
            SampleShape(out Vector2 offset, out Vector2 dir);

            ref Particle p = ref particles[count++];
            p.startLifetime = life > 1e-4f ? life : 1e-4f;
            p.remainingLifetime = p.startLifetime;
            p.startSize = size;
            p.color = color;
            p.rotation = rotation;
            p.angularVelocity = spin;
            if (emitterLocal)
            {
                p.position = new Vector3(offset.X, offset.Y, 0f);
                p.velocity = new Vector3(dir.X * speed, dir.Y * speed, 0f);
            }
            else
            {
                p.position = Vector3.Transform(new Vector3(offset.X, offset.Y, 0f), emitterMatrix);
                Vector2 d = Rotate(dir, emitterRotation);
                p.velocity = new Vector3(d.X * speed, d.Y * speed, 0f);
                p.rotation += emitterRotation;
            }
            return true;
        }

        void SampleShape(out Vector2 offset, out Vector2 dir)
        {
            Vector2 axis = shape.direction;
            float len = axis.Length();
            axis = len > 1e-6f ? axis / len : new Vector2(0f, 1f);
            switch (shape.shapeType)
            {
                case ParticleShapeType.Circle:
                {
                    float a = rng.NextFloat() * (2f * MathF.PI);
                    float u = rng.NextFloat();
                    // The square root spreads births evenly over the disc's area, not bunched at the centre.
                    float r = shape.emitFromEdge ? shape.radius : shape.radius * MathF.Sqrt(u);
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    offset = dir * r;
                    return;
                }
                case ParticleShapeType.Box:
                {
                    float x = (rng.NextFloat() - 0.5f) * shape.boxSize.X;
                    float y = (rng.NextFloat() - 0.5f) * shape.boxSize.Y;
                    offset = new Vector2(x, y);
                    dir = Rotate(axis, shape.angle * rng.NextSigned());
                    return;
                }
                default:
                {
                    float across = shape.radius * rng.NextSigned();
                    offset = new Vector2(-axis.Y * across, axis.X * across);
                    dir = Rotate(axis, shape.angle * rng.NextSigned());
                    return;
                }
            }
        }

        static Vector2 Rotate(Vector2 v, float degrees)
        {
            if (degrees == 0f) return v;
            float rad = degrees * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }

        // ---- drawing -----------------------------------------------------------------------------

        public void DrawWorld(IRenderBackend backend, in WorldToScreen view)
        {
            if (count == 0) return;
            bool local = main.simulationSpace == ParticleSimulationSpace.Local;
            Matrix4x4 m = Matrix4x4.Identity;
            float baseRotation = 0f, baseScale = 1f;
            if (local)
            {
                Transform t = transform;
                m = t.localToWorldMatrix;
                baseRotation = t.worldRotationZ;
                baseScale = MathF.Abs(t.lossyScale.X);
            }
            Sprite s = sprite;
            bool useSprite = s != null && s.texture != null && s.texture.valid && s.rect.width > 0f && s.rect.height != 0f;
            if (s != null && !useSprite) return; // a missing picture draws nothing, like a sprite renderer
            float aspect = useSprite ? s.rect.height / s.rect.width : 1f;

            for (int i = 0; i < count; i++)
            {
                ref readonly Particle p = ref particles[i];
                float age = p.age01;
                Color c = p.color * colorOverLifetime.Evaluate(age);
                if (c.a <= 0f) continue;
                float px = p.startSize * sizeOverLifetime.Evaluate(age) * baseScale * view.pixelsPerUnit;
                if (px <= 0f) continue;
                Vector3 world = local ? Vector3.Transform(p.position, m) : p.position;
                Vector2 at = view.ToScreen(world);
                float reach = px * (1f + aspect);
                if (at.X + reach < 0f || at.X - reach > view.screenWidth || at.Y + reach < 0f || at.Y - reach > view.screenHeight) continue;
                // World rotation is counter-clockwise; the backend turns clockwise on screen.
                float rot = -(p.rotation + baseRotation);
                if (useSprite)
                {
                    var size = new Vector2(px, px * aspect);
                    var origin = new Vector2(s.pivot.X * size.X, (1f - s.pivot.Y) * size.Y);
                    backend.DrawTexture(s.texture, s.rect, at, size, origin, rot, c);
                }
                else
                {
                    // A faint halo under a smaller solid core reads as a soft dot without a texture.
                    backend.DrawRect(new RectF(at.X - px * 0.5f, at.Y - px * 0.5f, px, px), rot, new Color(c.r, c.g, c.b, c.a * 0.35f));
                    float core = px * 0.55f;
                    backend.DrawRect(new RectF(at.X - core * 0.5f, at.Y - core * 0.5f, core, core), rot, c);
                }
            }
        }

        // ---- copies ------------------------------------------------------------------------------

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (ParticleSystem)source;
            main.CopyFrom(s.main);
            emission.CopyFrom(s.emission);
            shape.CopyFrom(s.shape);
            colorOverLifetime.CopyFrom(s.colorOverLifetime);
            sizeOverLifetime.CopyFrom(s.sizeOverLifetime);
            playOnAwake = s.playOnAwake;
            loop = s.loop;
            useUnscaledTime = s.useUnscaledTime;
            sprite = s.sprite;
            sortingOrder = s.sortingOrder;
            _duration = s._duration;
            // A chosen seed repeats the same spray in every copy; otherwise each copy keeps its own.
            if (s.seedChosen) randomSeed = s.seed;
        }

        [ResetStatics]
        internal static void ResetSeeds() { nextAutoSeed = 0; }
    }
}
