/*
 * Runs the zap effects of a headless stage and checks them frame by frame: beam, smoke, arcs,
 * burst, outage and camera shake. The first tests boot a RunFixture, and Zap sets the combo, taps
 * Space and steps one frame, so assertions see the state after the first frame of the effect. Lit
 * and FramesUntilBeamHides then read how much of the effect is still on. The later tests use Rig,
 * a bare scene holding just a camera with CameraShake and a particle effect with
 * ParticleMaxDistance. Engine state such as Time.timeScale and RandomSource.drawCount is static,
 * so the class joins the "engine" collection, whose tests xUnit runs one after another.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageLaserTests
    {
        /// <summary>
        /// Length of one host step in seconds; the tolerances below are written as multiples of it.
        /// </summary>
        const float Frame = 1f / 60f;

        /// <summary>Fires the laser at a combo with an empty belt (the combo stays as it is), then steps that frame.</summary>
        static void Zap(RunFixture run, int combo)
        {
            // The combo has to be in place before the step, because the zap reads it while that
            // frame runs. Key down and key up both land ahead of the same step, so a tap shorter
            // than a frame must still fire.
            run.game.combo = combo;
            run.host.engine.input.KeyDown(KeyCode.Space);
            run.host.engine.input.KeyUp(KeyCode.Space);
            run.host.Step();
        }

        static int Lit(LaserEntity laser)
        {
            // Counts arcs by their own active flag, so the result runs from 0 to electrics.Count
            // whatever the state of their parents.
            int n = 0;
            foreach (GameObject arc in laser.electrics) if (arc.activeSelf) n++;
            return n;
        }

        static int FramesUntilBeamHides(RunFixture run, int limit = 60)
        {
            // Steps until the beam's renderer is off and returns the number of steps taken, 0 if
            // it was already off. The limit stops a beam that stays on from hanging the test: the
            // caller then gets 60, which the duration check at combo 0 rejects, as 61 frames are
            // over a second.
            int frames = 0;
            while (run.game.laser.sr.enabled && frames < limit) { run.host.Step(); frames++; }
            return frames;
        }

        [Fact]
        public void A_zap_at_combo_0_flashes_the_beam_and_puffs_smoke_without_shake_or_flicker()
        {
            using var run = new RunFixture();
            LaserEntity laser = run.game.laser;
            Transform cam = run.stage.camera.transform;
            Vector3 rest = cam.localPosition;
            SpriteRenderer wall = run.stage.sprites[0];
            Assert.False(laser.sr.enabled);
            Assert.Same(laser.GetComponent<SpriteRenderer>(), laser.sr);

            Zap(run, 0);

            Assert.True(laser.sr.enabled);
            Assert.True(laser.laser.IsInState("play"));
            Assert.All(laser.segments, s => Assert.True(s.IsInState("play")));
            foreach (ParticleSystem smoke in new[] { laser.smoke0, laser.smoke1 })
            {
                Assert.Equal(75f, smoke.emission.rateOverTime);
                Assert.True(smoke.isEmitting);
            }
            // Combo 0 is the quiet case: no shake time, the camera exactly at rest, an outage
            // multiplier of 1 that leaves the wall white, and no arc or burst.
            Assert.Equal(0f, laser.shake.shakeDuration);
            Assert.Equal(rest, cam.localPosition);
            Assert.Equal(1f, run.game.outage.mult);
            Assert.Equal(Color.white, wall.color);
            Assert.Equal(0, Lit(laser));
            Assert.False(laser.laserStuff.activeSelf);

            // A short flash of game time, then the beam is off again.
            int shown = 1 + FramesUntilBeamHides(run);
            // The frame stepped inside Zap already showed the beam, hence the 1 added to the
            // count. The range admits about 8 to 12 frames, since 8 / 60 is 0.133 s and 12 / 60 is
            // 0.2 s.
            Assert.InRange(shown * Frame, 0.12f, 0.2f);

            // One puff per zap: the plumes stop emitting soon after, and their smoke drifts off.
            run.host.StepSeconds(0.3);
            Assert.False(laser.smoke0.isEmitting);
            Assert.False(laser.smoke1.isEmitting);
            // Emission has ended but live particles remain, which shows that the plume fades out
            // by itself and is not cleared along with the beam.
            Assert.True(laser.smoke0.particleCount > 0);
        }

        [Fact]
        public void A_zap_at_combo_10_lights_every_arc_and_the_burst_and_shakes_with_radius_3_for_a_tenth_of_a_second()
        {
            using var run = new RunFixture();
            LaserEntity laser = run.game.laser;
            Transform cam = run.stage.camera.transform;
            Vector3 rest = cam.localPosition;
            // The draw counter is static and keeps its value between tests, so the test compares
            // it with this reading and not with zero.
            long draws = RandomSource.drawCount;

            Zap(run, 10);

            Assert.True(laser.electrics.Count >= 9);
            Assert.Equal(laser.electrics.Count, Lit(laser));
            Assert.True(laser.laserStuff.activeSelf);
            Assert.Equal(3f, laser.shake.shakeAmount, 4);
            // A radius 3 shake starts with 0.1 s, and the zap's own step may already have taken
            // one frame off, leaving about 0.083 s. Both ends are accepted, with 1e-4 for float
            // rounding.
            Assert.InRange(laser.shake.shakeDuration, 0.1f - Frame - 1e-4f, 0.1f);
            Assert.Equal(295f, laser.smoke0.emission.rateOverTime);
            Assert.Equal(100f, run.game.outage.mult);

            // The arcs crackle: another bolt, mirror or brightness every few frames.
            SpriteRenderer arc = laser.electrics[0].GetComponent<SpriteRenderer>();
            // Gathers the distinct looks of one arc. A set drops repeats, so two entries suffice
            // to prove that something about the bolt changed.
            var poses = new HashSet<(Sprite, bool, bool, float)>();
            bool moved = false;
            // Eight steps outlast the six frames that 0.1 s takes, so the loop sees the camera
            // displaced and also runs past the end of the shake. That lets the lines after it
            // demand zero time left and the exact rest position.
            for (int i = 0; i < 8; i++)
            {
                poses.Add((arc.sprite, arc.flipX, arc.flipY, arc.color.a));
                moved |= Vector3.Distance(cam.localPosition, rest) > 1e-3f;
                Assert.True(Vector3.Distance(cam.localPosition, rest) <= 3f + 1e-3f);
                run.host.Step();
            }
            Assert.True(poses.Count >= 2, "the arc flickers");
            Assert.True(moved, "the camera shook");
            Assert.Equal(0f, laser.shake.shakeDuration);
            Assert.Equal(rest, cam.localPosition);

            FramesUntilBeamHides(run);
            Assert.Equal(0, Lit(laser));
            Assert.False(laser.laserStuff.activeSelf);
            // The effects draw from generators of their own, never from the level patterns' source.
            Assert.Equal(draws, RandomSource.drawCount);
        }

        [Fact]
        public void A_zap_replaces_the_lost_life_shake_only_from_combo_1()
        {
            using var run = new RunFixture();
            CameraShake shake = run.game.laser.shake;
            // Starts a shake of radius 1.5 lasting 0.75 s, which the zaps below either leave
            // running or replace.
            shake.ShakeLose();
            run.host.Step();

            Zap(run, 0);
            Assert.Equal(1.5f, shake.shakeAmount);
            // Two frames have run since ShakeLose, so about 0.717 s remain. A zap at combo 0 that
            // restarted or cut the shake would fall outside this range.
            Assert.InRange(shake.shakeDuration, 0.75f - 2 * Frame - 1e-4f, 0.75f - Frame);

            Zap(run, 3);
            // Combo 3 gives 3 × 0.3 = 0.9 and a fresh 0.1 s. The new shake takes over even though
            // it is weaker and shorter than the one still running.
            Assert.Equal(0.9f, shake.shakeAmount, 4);
            Assert.InRange(shake.shakeDuration, 0.1f - Frame - 1e-4f, 0.1f);
            run.host.StepSeconds(0.15);
            Assert.Equal(0f, shake.shakeDuration);
        }

        [Fact]
        public void Arcs_lit_while_the_beam_shows_stay_lit_when_the_combo_drops_and_all_go_when_it_hides()
        {
            using var run = new RunFixture();
            LaserEntity laser = run.game.laser;

            Zap(run, 5);
            // Combo 5 lights the arcs at indexes 0 to 4 and no others, so the order of the
            // electrics list decides which ones come on first.
            for (int i = 0; i < laser.electrics.Count; i++) Assert.Equal(i < 5, laser.electrics[i].activeSelf);
            Assert.False(laser.laserStuff.activeSelf);

            run.game.combo = 0;
            // Two more frames keep the test well inside the beam's life, so the arcs are seen with
            // the combo at 0 and the beam still showing.
            run.host.Step(2);
            Assert.True(laser.sr.enabled);
            Assert.Equal(5, Lit(laser));

            FramesUntilBeamHides(run);
            Assert.Equal(0, Lit(laser));

            // The burst belongs to combo 10 alone; the arcs it brought stay with the beam.
            Zap(run, 10);
            // Dropping from 10 to 4 separates the two rules: the burst follows the current combo
            // and goes out on the next step, while the arcs hold the highest count reached under
            // this beam.
            run.game.combo = 4;
            run.host.Step();
            Assert.False(laser.laserStuff.activeSelf);
            Assert.Equal(laser.electrics.Count, Lit(laser));
        }

        [Fact]
        public void Zapping_at_full_combo_allocates_nothing_once_warm()
        {
            using var run = new RunFixture();
            void Play()
            {
                // Four zaps of 30 frames make 120 frames, or two seconds. The gap exceeds the
                // beam's life, so each zap covers a full switch on and off.
                for (int i = 0; i < 4; i++)
                {
                    Zap(run, 10);
                    run.host.Step(29);
                }
            }
            // The first pass pays for whatever is created on first use. The second, identical pass
            // is the one measured, and the counter covers this thread's allocations alone.
            Play();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // ---- the camera shake on its own ------------------------------------------------------------

        sealed class Rig : IDisposable
        {
            readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            /// <summary>
            /// Build assigns these while the host brings the scene up, so they are filled by the
            /// time the constructor returns.
            /// </summary>
            public CameraShake shake;
            public ParticleSystem particles;
            public ParticleMaxDistance trim;

            public Rig()
            {
                host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", Build), "s");
                host.Boot();
            }

            void Build()
            {
                var cam = new GameObject("Camera");
                // A rest position away from the origin on all three axes, so a shake that returned
                // the camera to zero would be caught.
                cam.transform.localPosition = new Vector3(5f, -2f, -10f);
                shake = cam.AddComponent<CameraShake>();

                // Away from the world's origin: the trim measures in the effect's own space.
                var fx = new GameObject("Effect");
                fx.transform.localPosition = new Vector3(300f, 200f, 0f);
                particles = fx.AddComponent<ParticleSystem>();
                particles.playOnAwake = false;
                particles.main.simulationSpace = ParticleSimulationSpace.Local;
                particles.main.maxParticles = 8;
                trim = fx.AddComponent<ParticleMaxDistance>();
                trim.DistanceToDestroy = 100f;
            }

            public void Dispose()
            {
                // The host goes first because its data directory lies inside dir.
                host.Dispose();
                dir.Dispose();
            }
        }

        [Theory]
        [InlineData(-1, 0.7f, 0f)]
        [InlineData(0, 0.7f, 0f)]
        [InlineData(1, 0.3f, 0.1f)]
        [InlineData(2, 0.6f, 0.1f)]
        [InlineData(3, 0.9f, 0.1f)]
        [InlineData(4, 1.2f, 0.1f)]
        [InlineData(5, 1.5f, 0.1f)]
        [InlineData(6, 1.8f, 0.1f)]
        [InlineData(7, 2.1f, 0.1f)]
        [InlineData(8, 2.4f, 0.1f)]
        [InlineData(9, 2.7f, 0.1f)]
        [InlineData(10, 3f, 0.1f)]
        [InlineData(11, 0.7f, 0f)]
        public void Shake_radius_grows_by_0_3_per_combo_step_and_other_intensities_change_nothing(int intensity, float amount, float duration)
        {
            using var rig = new Rig();
            // Intensities 1 to 10 give a radius of intensity × 0.3 for 0.1 s, so 4 gives 1.2. For
            // -1, 0 and 11 the shake keeps the 0.7 and 0 it holds before any call.
            rig.shake.Shake(intensity);
            Assert.Equal(amount, rig.shake.shakeAmount, 4);
            Assert.Equal(duration, rig.shake.shakeDuration, 4);
        }

        [Fact]
        public void A_shake_keeps_within_its_radius_freezes_while_paused_and_comes_back_to_rest()
        {
            using var rig = new Rig();
            CameraShake shake = rig.shake;
            Assert.Same(shake.transform, shake.camTransform);
            Vector3 rest = new Vector3(5f, -2f, -10f);
            Assert.Equal(rest, shake.originalPos);

            shake.ShakeLose();
            rig.host.Step(3);
            // Three frames leave about 0.70 of the 0.75 s, so the pause falls in the middle of the
            // shake.
            float left = shake.shakeDuration;
            Vector3 held = shake.camTransform.localPosition;
            Assert.NotEqual(rest, held);
            Time.timeScale = 0f;
            for (int i = 0; i < 30; i++)
            {
                rig.host.Step();
                Assert.Equal(held, shake.camTransform.localPosition); // still, not jittering in place
            }
            Assert.Equal(left, shake.shakeDuration);
            // The time scale is static, so it has to return to 1 before the shake can run on, and
            // before another test steps a host.
            Time.timeScale = 1f;

            for (int i = 0; i < 20; i++)
            {
                rig.host.Step();
                Assert.True(Vector3.Distance(shake.camTransform.localPosition, rest) <= 1.5f + 1e-3f);
            }
            // The 3 and 20 unpaused frames used about 0.38 s, so another 0.5 s takes the total
            // past 0.75 s and the shake must have ended.
            rig.host.StepSeconds(0.5);
            Assert.Equal(0f, shake.shakeDuration);
            Assert.Equal(rest, shake.camTransform.localPosition);
        }

        // ---- the particle trim ------------------------------------------------------------------------

        static Particle At(float x, float y) => new Particle { position = new Vector3(x, y, 0f), startLifetime = 10f, remainingLifetime = 10f, startSize = 5f, color = Color.white };

        [Fact]
        public void Particles_that_stray_to_the_limit_or_beyond_vanish_and_the_rest_keep_their_order()
        {
            using var rig = new Rig();
            Assert.Same(rig.particles, rig.trim.cachedSystem);
            Assert.Equal(Vector3.Zero, rig.trim.staticPosition);
            // The limit is 100 and counts as out: (60, 80) lies at exactly 100 and goes, while
            // 99.9 stays. (-300, -200) sits on the world's origin, so it would survive only if
            // distances were taken in world space. Three of the seven go and four remain.
            Particle[] set = { At(10f, 0f), At(0f, 150f), At(-50f, 0f), At(60f, 80f), At(0f, -30f), At(99.9f, 0f), At(-300f, -200f) };
            rig.particles.SetParticles(set, set.Length);
            rig.host.Step();

            var left = new Particle[8];
            int n = rig.particles.GetParticles(left);
            var xs = new List<Vector3>();
            for (int i = 0; i < n; i++) xs.Add(left[i].position);
            Assert.Equal(new[] { new Vector3(10f, 0f, 0f), new Vector3(-50f, 0f, 0f), new Vector3(0f, -30f, 0f), new Vector3(99.9f, 0f, 0f) }, xs);

            // Every frame with strays to trim, and still nothing allocated.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Refilling the system before each step puts the three strays back, so the trim has
            // work to do in all 20 frames.
            for (int i = 0; i < 20; i++)
            {
                rig.particles.SetParticles(set, set.Length);
                rig.host.Step();
            }
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(4, rig.particles.particleCount);
        }
    }
}
