/*
 * Tests particle emission, ageing, motion, drawing, cloning and memory use by stepping a headless
 * host at 60 frames a second. Boot runs a builder as the only scene, in which Quiet usually makes
 * a system that emits nothing by itself; the test then turns on just the settings it is about.
 * Particles are inspected through GetParticles, or through the commands a RecordingRenderBackend
 * captured in the last frame. Expected counts follow from rate times frames divided by 60.
 */
using System;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ParticleSystemTests
    {
        /// <summary>
        /// Frame length for the allocation test, which drives the engine directly rather than
        /// through Step.
        /// </summary>
        const float Frame = 1f / 60f;

        /// <summary>
        /// The builder has run by the time this returns, so the locals it assigns are set. The
        /// caller owns the host and must dispose it.
        /// </summary>
        static HeadlessHost Boot(TempDir dir, Action build)
        {
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", build), "s");
            host.Boot();
            return host;
        }

        /// <summary>A system that only does what a test asks: no auto play, no emission, long lives, still particles.</summary>
        static ParticleSystem Quiet(string name = "fx")
        {
            // The component is attached before auto play is cleared, so that setting has to be
            // read later than the attachment. Tests that want auto play switch it back on within
            // the same builder.
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.emission.rateOverTime = 0f;
            ps.main.startLifetime = 100f;
            ps.main.startSpeed = 0f;
            // Matches the size of the buffer in Trimmer, which can therefore hold every live
            // particle of such a system.
            ps.main.maxParticles = 1000;
            ps.duration = 100f;
            return ps;
        }

        /// <summary>A game-side component that removes particles that strayed too far from the emitter, as the belt effects do.</summary>
        public class Trimmer : Behaviour
        {
            public ParticleSystem system;
            public float maxDistance;
            /// <summary>
            /// Allocated once and reused each frame. It must be at least as large as the live set,
            /// because SetParticles writes back only what was read and the rest would be lost.
            /// </summary>
            readonly Particle[] buffer = new Particle[1000];

            protected override void LateUpdate()
            {
                int n = system.GetParticles(buffer);
                int w = 0;
                Vector3 origin = system.transform.position;
                // Compacts in place and keeps the order. The write index never passes the read
                // index, so no particle is overwritten before it has been looked at.
                for (int i = 0; i < n; i++)
                    if (Vector3.Distance(buffer[i].position, origin) <= maxDistance) buffer[w++] = buffer[i];
                system.SetParticles(buffer, w);
            }
        }

        /// <summary>
        /// Expected counts are rate × frames / 60, rounded down: 45 × 4 / 60 = 3, and 0.5 × 121 /
        /// 60 = 1.008 gives 1. The two slow cases stand on either side of frame 120, where rounding
        /// of the summed fractions could tip the result.
        /// </summary>
        [Theory]
        [InlineData(10f, 60, 10)]
        [InlineData(30f, 60, 30)]
        [InlineData(45f, 4, 3)]     // 0.75 per frame: the fractions carry over
        [InlineData(7.5f, 120, 15)]
        [InlineData(0.5f, 119, 0)]  // just under two seconds: not yet a whole particle
        [InlineData(0.5f, 121, 1)]
        public void Rate_over_time_emits_the_expected_count(float rate, int frames, int expected)
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.emission.rateOverTime = rate;
                ps.playOnAwake = true;
            });
            // Lifetimes of 100 s outlast every case, so the live count equals the number emitted.
            host.Step(frames);
            Assert.True(ps.isPlaying);
            Assert.Equal(expected, ps.particleCount);
        }

        [Fact]
        public void Particles_die_when_their_lifetime_runs_out()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.main.startLifetime = new MinMax(0.25f, 0.5f);
            });
            // Emit works on a system that is not playing and does not start it. The particles
            // still age and die in the steps below.
            ps.Emit(20);
            Assert.Equal(20, ps.particleCount);
            Assert.False(ps.isPlaying);
            // 14 / 60 = 0.233 s is below the shortest life of 0.25 s, and 31 frames in all exceed
            // the longest of 0.5 s, so the random lifetimes do not affect the result.
            host.Step(14); // 0.233 s: none has reached its shortest life yet
            Assert.Equal(20, ps.particleCount);
            host.Step(17); // 0.517 s: all have
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying); // auto play was turned off after the system was added
            Assert.False(ps.IsAlive());
        }

        [Fact]
        public void Emissions_beyond_max_particles_are_dropped_and_a_smaller_cap_trims_the_oldest_kept()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () => { ps = Quiet(); ps.main.maxParticles = 50; });
            // The 30 surplus particles are discarded, not queued for later.
            ps.Emit(80);
            Assert.Equal(50, ps.particleCount);
            // The count is checked only after a step, which is when the lower cap is enforced on
            // particles already alive.
            ps.main.maxParticles = 20;
            host.Step();
            Assert.Equal(20, ps.particleCount);
        }

        [Fact]
        public void Get_and_set_particles_round_trip_in_order_and_drop_dead_ones_at_the_next_step()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () => ps = Quiet());
            ps.Emit(10);
            var buf = new Particle[16];
            Assert.Equal(10, ps.GetParticles(buf));
            // The X value labels each particle with its index, so later checks can tell which ones
            // survived and in what order.
            for (int i = 0; i < 10; i++) buf[i].position = new Vector3(i, 0, 0);
            // Keep the even ones, and mark one of them as spent.
            int w = 0;
            for (int i = 0; i < 10; i += 2) buf[w++] = buf[i];
            // After the compaction index 2 holds the particle labelled 4, the one missing from the
            // result after the step.
            buf[2].remainingLifetime = 0f;
            ps.SetParticles(buf, w);
            // The spent particle still counts until the system is stepped; SetParticles does not
            // filter it out.
            Assert.Equal(5, ps.particleCount);

            var back = new Particle[16];
            Assert.Equal(5, ps.GetParticles(back));
            for (int i = 0; i < 5; i++) Assert.Equal(2f * i, back[i].position.X);

            host.Step();
            Assert.Equal(4, ps.GetParticles(back));
            Assert.Equal(new[] { 0f, 2f, 6f, 8f }, new[] { back[0].position.X, back[1].position.X, back[2].position.X, back[3].position.X });

            // A buffer smaller than the live set gets the oldest ones.
            var small = new Particle[2];
            Assert.Equal(2, ps.GetParticles(small));
            Assert.Equal(2f, small[1].position.X);
        }

        [Fact]
        public void A_trimming_component_keeps_every_particle_near_the_emitter()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                // Placed away from the world origin, so a distance measured from the wrong point
                // would fail the test.
                ps.transform.localPosition = new Vector3(50, -20, 0);
                ps.shape.shapeType = ParticleShapeType.Circle;
                // A particle stays 30 / speed seconds, from 0.075 to 0.6 s. If speeds are spread
                // evenly the mean stay is about 0.18 s, and 120 a second gives roughly 21 alive,
                // well under the limit of 40.
                ps.main.startSpeed = new MinMax(50f, 400f);
                ps.emission.rateOverTime = 120f;
                ps.playOnAwake = true;
                var t = ps.gameObject.AddComponent<Trimmer>();
                t.system = ps;
                t.maxDistance = 30f;
            });
            host.Step(60);
            var buf = new Particle[1000];
            int n = ps.GetParticles(buf);
            Assert.InRange(n, 1, 40); // the slowest particles take 0.6 s to leave
            // The limit can hold exactly only if nothing moves the particles between the trimmer's
            // LateUpdate and this read.
            for (int i = 0; i < n; i++) Assert.True(Vector3.Distance(buf[i].position, new Vector3(50, -20, 0)) <= 30f);
        }

        [Fact]
        public void Stop_ends_emission_but_live_particles_finish_their_lives()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.main.startLifetime = 1f;
                ps.emission.rateOverTime = 60f;
                ps.playOnAwake = true;
            });
            // At 60 per second each frame adds one particle, so the ages end up spread over half a
            // second.
            host.Step(30);
            Assert.Equal(30, ps.particleCount);
            ps.Stop();
            Assert.False(ps.isPlaying);
            Assert.False(ps.isEmitting);
            host.Step(30);
            Assert.Equal(30, ps.particleCount); // none was older than a second yet, none was added
            Assert.True(ps.IsAlive());
            // Sixty-one frames have now passed since the youngest was emitted in frame 30, which
            // puts even that one beyond its 1 s life.
            host.Step(31);
            Assert.Equal(0, ps.particleCount);

            ps.Play();
            host.Step(10);
            Assert.Equal(10, ps.particleCount);
            // Passing true removes the live particles within the call; no step is needed.
            ps.Stop(true);
            Assert.Equal(0, ps.particleCount);
        }

        [Theory]
        [InlineData(false, 140, 5, false)]  // one cycle: bursts at 0 and 0.5 s, then emission ends
        [InlineData(true, 140, 13, true)]   // 2.33 s of 1 s cycles: 3 + 2 + 3 + 2 + 3
        public void Bursts_fire_each_cycle_and_a_non_looping_system_ends(bool loop, int frames, int expected, bool emitting)
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.duration = 1f;
                ps.loop = loop;
                // The continuous rate stays at zero and lives last 100 s, so the count is the sum
                // of the bursts and nothing else.
                ps.emission.AddBurst(0f, 3);
                ps.emission.AddBurst(0.5f, 2);
                ps.playOnAwake = true;
            });
            host.Step(frames);
            Assert.Equal(expected, ps.particleCount);
            Assert.Equal(emitting, ps.isEmitting);
            Assert.True(ps.isPlaying); // a finished cycle still plays until its particles die
            if (!loop)
            {
                // With no particles left the finished system may stop, but isPlaying changes only
                // at the next step.
                ps.Clear();
                host.Step();
                Assert.False(ps.isPlaying);
            }
        }

        [Fact]
        public void Particles_never_draw_from_the_shared_random_source_and_repeat_with_a_seed()
        {
            using var dir = new TempDir();
            ParticleSystem a = null, b = null, c = null;
            using var host = Boot(dir, () =>
            {
                // Systems a and b get the same seed below, while c keeps its automatic one as the
                // contrast.
                a = Quiet("a"); b = Quiet("b"); c = Quiet("c");
                foreach (var ps in new[] { a, b, c })
                {
                    ps.shape.shapeType = ParticleShapeType.Circle;
                    ps.shape.radius = 20f;
                    ps.main.startSpeed = new MinMax(10f, 100f);
                    ps.main.startSize = new MinMax(2f, 8f);
                    ps.main.startColor = new MinMaxColor(Color.red, Color.yellow);
                    ps.emission.rateOverTime = 100f;
                    ps.playOnAwake = true;
                }
                a.randomSeed = 1234;
                b.randomSeed = 1234;
            });
            // Read after Boot, so draws made while building the scene are not counted.
            long draws = RandomSource.drawCount;
            host.Step(30);
            // Manual emission is also covered by the draw count, and it leaves a ten particles
            // ahead of b.
            a.Emit(10);
            Assert.Equal(draws, RandomSource.drawCount);

            var pa = new Particle[100];
            var pb = new Particle[100];
            var pc = new Particle[100];
            // Thirty frames at 100 per second give 50 particles in b and 60 in a, so neither
            // buffer of 100 cuts the comparison short.
            int n = a.GetParticles(pa);
            Assert.Equal(n, b.GetParticles(pb) + 10);
            c.GetParticles(pc);
            Assert.NotEqual(pa[0].startSize, pa[1].startSize); // values do vary
            // Particles come back oldest first, so the ten extra ones sit at the end of a and the
            // rest can be compared index by index.
            for (int i = 0; i < n - 10; i++) Assert.Equal(pa[i], pb[i]);
            Assert.NotEqual(pa[0].startSize, pc[0].startSize); // an automatic seed differs per system
        }

        [Fact]
        public void Time_scale_zero_freezes_a_game_time_system_but_not_an_unscaled_one()
        {
            using var dir = new TempDir();
            ParticleSystem game = null, real = null;
            using var host = Boot(dir, () =>
            {
                game = Quiet("game");
                real = Quiet("real");
                real.useUnscaledTime = true;
                foreach (var ps in new[] { game, real })
                {
                    ps.main.startSpeed = 60f;
                    ps.main.startLifetime = 1f;
                    ps.emission.rateOverTime = 30f;
                    ps.playOnAwake = true;
                }
            });
            // Twenty frames at 30 per second make ten particles, the oldest about a third of a
            // second old and far from its 1 s life.
            host.Step(20);
            var before = new Particle[100];
            int n = game.GetParticles(before);
            Assert.Equal(10, n);

            Time.timeScale = 0f;
            host.Step(120);
            var after = new Particle[100];
            Assert.Equal(n, game.GetParticles(after));
            for (int i = 0; i < n; i++) Assert.Equal(before[i], after[i]);
            // The system's own clock still shows the 20 frames from before the pause.
            Assert.Equal(20f / 60f, game.time, 4);
            // The real-time one went on: its first particles died and new ones came (a second's worth, give or take the one at the edge).
            Assert.InRange(real.particleCount, 29, 31);

            Time.timeScale = 1f;
            // One frame is too short for any particle to die, so index 0 is the same particle in
            // both buffers and must have moved up.
            host.Step();
            game.GetParticles(after);
            Assert.True(after[0].position.Y > before[0].position.Y);
        }

        [Fact]
        public void Particles_move_with_speed_and_gravity()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.transform.localEulerAngles = new Vector3(0, 0, 90); // the spray now points left
                // No spread, so the direction is exactly the emitter's and the X position can be
                // predicted.
                ps.shape.angle = 0f;
                ps.main.startSpeed = 120f;
                ps.main.gravity = 600f;
            });
            ps.Emit(1);
            // Thirty frames are 0.5 s, so X reaches -120 × 0.5 = -60. The fall depends on the
            // integration order: moving before updating the speed gives 72.5, after it 77.5, and
            // the range below accepts both.
            host.Step(30);
            var buf = new Particle[1];
            ps.GetParticles(buf);
            Assert.Equal(-60f, buf[0].position.X, 1);
            // Integrated per frame: close to ½·g·t² = 75 below the start.
            Assert.InRange(buf[0].position.Y, -78f, -72f);
            // Positive gravity pulls down: 600 × 0.5 s = 300 units per second.
            Assert.Equal(-300f, buf[0].velocity.Y, 1);
        }

        [Fact]
        public void Drawing_places_particles_on_screen_and_applies_colour_and_size_over_lifetime()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            var tex = new Texture("spark", 8, 4);
            using var host = Boot(dir, () =>
            {
                new GameObject("cam").AddComponent<Camera>(); // 1 px per unit, world origin at the screen centre
                ps = Quiet();
                ps.transform.localPosition = new Vector3(100, 50, 0);
                ps.main.startLifetime = 1f;
                ps.main.startSize = 20f;
                ps.colorOverLifetime.enabled = true;
                ps.colorOverLifetime.start = Color.white;
                // At half life white blended toward this colour is (1, 0.5, 0.5, 0.5), which is
                // what the tint checks expect.
                ps.colorOverLifetime.end = new Color(1, 0, 0, 0);
                ps.sizeOverLifetime.enabled = true;
                ps.sizeOverLifetime.start = 1f;
                ps.sizeOverLifetime.end = 0f;
            });
            var rec = new RecordingRenderBackend();
            host.renderer = rec;
            ps.Emit(3);
            host.Step(30); // half-way through their lives
            Assert.Equal(6, rec.rectDraws); // no sprite: a halo and a core each
            // Index 0 is the first particle's halo, so its core comes second.
            DrawCommand core = rec.GetRecorded(1);
            Assert.Equal(1f, core.tint.r, 3);
            Assert.Equal(0.5f, core.tint.g, 2);
            Assert.Equal(0.5f, core.tint.a, 2);
            // Half-way through life the size of 20 has shrunk to 10, and the core takes 0.55 of
            // that, or 5.5 pixels.
            float px = 10f * 0.55f;
            Assert.Equal(px, core.size.X, 1);
            // A rectangle is placed by its corner, hence the half size subtracted. The screen
            // centre is (640, 360) and screen Y runs downward, so the emitter at (100, 50) appears
            // at (740, 310).
            Assert.Equal(640f + 100f - px / 2, core.position.X, 1);
            Assert.Equal(360f - 50f - px / 2, core.position.Y, 1);

            // Set while the particles are alive, so the same three switch from rectangles to
            // textures at the next frame.
            ps.sprite = new Sprite("spark", tex, new RectF(0, 0, 8, 4), new Vector2(0.5f, 0.5f));
            host.Step();
            // Zero shows that the backend's counts cover the latest frame only and do not add up
            // over the test.
            Assert.Equal(0, rec.rectDraws);
            Assert.Equal(3, rec.textureDraws);
            DrawCommand t = rec.GetRecorded(0);
            // The sprite is 8 by 4, so the drawn width must be twice the height.
            Assert.Equal(t.size.X / 2, t.size.Y, 3); // the sprite's shape is kept
            Assert.Equal(new Vector2(t.size.X / 2, t.size.Y / 2), t.origin);
            // With the origin at the middle of the sprite the position is the emitter's screen
            // point itself, with no half size taken off.
            Assert.Equal(new Vector2(740, 310), t.position);
        }

        [Theory]
        [InlineData(ParticleSimulationSpace.World, 0f)]
        [InlineData(ParticleSimulationSpace.Local, 200f)]
        public void Local_particles_follow_the_emitter_and_world_ones_stay(ParticleSimulationSpace space, float expectedShift)
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                new GameObject("cam").AddComponent<Camera>();
                ps = Quiet();
                ps.main.simulationSpace = space;
            });
            var rec = new RecordingRenderBackend();
            host.renderer = rec;
            ps.Emit(1);
            host.Step();
            // Only the difference between two frames is checked, so the offset from centre to
            // corner cancels out.
            float x0 = rec.GetRecorded(0).position.X;
            // The emitter moves after the emission. At one pixel per unit a local particle shifts
            // by 200, while a world particle keeps the place where it was born.
            ps.transform.localPosition = new Vector3(200, 0, 0);
            host.Step();
            Assert.Equal(expectedShift, rec.GetRecorded(0).position.X - x0, 2);
        }

        [Fact]
        public void Instantiate_copies_the_settings_into_independent_modules()
        {
            using var dir = new TempDir();
            ParticleSystem copy = null;
            GameObject template = null;
            using var host = Boot(dir, () =>
            {
                template = GameObject.Template("sparks");
                var ps = template.AddComponent<ParticleSystem>();
                ps.playOnAwake = false;
                ps.loop = false;
                ps.duration = 0.4f;
                ps.useUnscaledTime = true;
                ps.sortingOrder = 7;
                ps.main.startSize = new MinMax(3f, 5f);
                ps.main.maxParticles = 12;
                ps.main.simulationSpace = ParticleSimulationSpace.Local;
                ps.emission.rateOverTime = 33f;
                ps.emission.AddBurst(0.1f, 4);
                ps.shape.shapeType = ParticleShapeType.Box;
                ps.colorOverLifetime.enabled = true;
                ps.colorOverLifetime.end = Color.blue;
                ps.sizeOverLifetime.enabled = true;
                ps.sizeOverLifetime.end = 2f;
                // Cloning through a component copies its whole object and returns the matching
                // component of the copy.
                copy = EngineObject.Instantiate(ps);
            });
            var src = template.GetComponent<ParticleSystem>();
            Assert.False(copy.playOnAwake);
            Assert.False(copy.loop);
            Assert.Equal(0.4f, copy.duration);
            Assert.True(copy.useUnscaledTime);
            Assert.Equal(7, copy.sortingOrder);
            Assert.Equal(5f, copy.main.startSize.max);
            Assert.Equal(12, copy.main.maxParticles);
            Assert.Equal(ParticleSimulationSpace.Local, copy.main.simulationSpace);
            Assert.Equal(33f, copy.emission.rateOverTime);
            Assert.Equal(1, copy.emission.burstCount);
            Assert.Equal(4, copy.emission.GetBurst(0).count);
            Assert.Equal(ParticleShapeType.Box, copy.shape.shapeType);
            Assert.Equal(Color.blue, copy.colorOverLifetime.end);
            Assert.Equal(2f, copy.sizeOverLifetime.end);
            // Equal values are not enough: a shared module would pass the checks above, and the
            // burst added to the copy would then show up in the template.
            Assert.NotSame(src.emission, copy.emission);
            copy.emission.AddBurst(0.2f, 1);
            Assert.Equal(1, src.emission.burstCount);
            // The seed is the one setting that must not be carried over, or every copy would
            // produce the same spray.
            Assert.NotEqual(src.randomSeed, copy.randomSeed);

            // The copy waits to be played, as its template says.
            Assert.False(copy.isPlaying);
            host.Step();
            Assert.False(copy.isPlaying);
        }

        [Fact]
        public void Deactivating_stops_and_clears_and_reactivating_plays_again()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                ps = Quiet();
                ps.emission.rateOverTime = 60f;
                ps.playOnAwake = true;
            });
            host.Step(10);
            Assert.Equal(10, ps.particleCount);
            ps.gameObject.SetActive(false);
            // Checked without a step, so clearing, stopping and leaving the render pipeline all
            // happen inside SetActive.
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying);
            Assert.Equal(0, RenderPipeline.registeredCount);
            ps.gameObject.SetActive(true);
            Assert.Equal(1, RenderPipeline.registeredCount);
            host.Step(5);
            Assert.True(ps.isPlaying);
            // Five frames at 60 per second give five: emission starts from zero again and nothing
            // from the first run returns.
            Assert.Equal(5, ps.particleCount);
        }

        [Fact]
        public void Emitting_and_stepping_allocate_nothing()
        {
            using var dir = new TempDir();
            ParticleSystem ps = null;
            using var host = Boot(dir, () =>
            {
                // Without a camera nothing would be drawn, and the measure would miss the drawing
                // path.
                new GameObject("cam").AddComponent<Camera>();
                ps = Quiet();
                ps.main.startLifetime = 0.5f;
                ps.main.startSpeed = new MinMax(10, 50);
                ps.emission.rateOverTime = 200f;
                ps.emission.AddBurst(0.2f, 30);
                ps.duration = 0.5f;
                ps.loop = true;
                ps.playOnAwake = true;
            });
            var rec = new RecordingRenderBackend();
            // Frames are driven with one cached render callback, so the measure sees only the engine and the system.
            Action render = () => RenderPipeline.Render(rec);
            // Thirty warm-up frames cover 0.5 s, a full cycle with its burst and a full lifetime,
            // so buffers can grow and code can be compiled before measuring. At most about 200 ×
            // 0.5 + 30 = 130 particles live at once, far below the cap.
            for (int i = 0; i < 30; i++) host.engine.Frame(Frame, render);
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) host.engine.Frame(Frame, render);
            ps.Emit(20);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Guards against an empty pass: a system that drew nothing could reach zero
            // allocations too.
            Assert.True(rec.rectDraws > 0);
            Assert.Equal(0, after - before);
        }
    }
}
