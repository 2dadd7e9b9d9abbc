/*
 * Checks how PowerOutage dims a set of lights and lets them recover, using a small scene on a
 * headless host. Each test builds a Lights, which boots the scene and records the sprites expected
 * to dim, then works on its outage and reads back the sprite colours. The expected numbers follow
 * one rule: intensity k gives the grey level 255 - 5k and a mult of 10k. Recovery advances only as
 * the host steps frames.
 */
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Test classes that share an xUnit collection do not run in parallel. One test here sets the
    /// static Time.timeScale to 0, which would stall a host stepped by another class at the same
    /// moment.
    /// </summary>
    [Collection("engine")]
    public class StageOutageTests
    {
        sealed class Lights : System.IDisposable
        {
            readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            public PowerOutage outage;
            /// <summary>
            /// The expected dimmed set, written down by Build in the order wall, lamp, belt: a
            /// parent, its child, then the next listed object. Tests rely on the positions: 1 is
            /// the half-transparent lamp and 2 is the belt.
            /// </summary>
            public readonly List<SpriteRenderer> sprites = new List<SpriteRenderer>();

            public Lights()
            {
                host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", Build), "s");
                host.Boot();
            }

            void Build()
            {
                var wall = new GameObject("Wall");
                sprites.Add(wall.AddComponent<SpriteRenderer>());
                var lamp = new GameObject("Lamp", wall.transform);
                SpriteRenderer lampSprite = lamp.AddComponent<SpriteRenderer>();
                lampSprite.color = new Color(1f, 1f, 1f, 0.5f);
                sprites.Add(lampSprite);
                var belt = new GameObject("Belt");
                sprites.Add(belt.AddComponent<SpriteRenderer>());
                // Off when the outage starts: not one of the lights it dims.
                var spare = new GameObject("Spare", belt.transform);
                spare.AddComponent<SpriteRenderer>();
                spare.SetActive(false);

                var go = new GameObject("Outage");
                // The object stays inactive until darken holds both entries, so the component
                // never becomes active with a half-filled list.
                go.SetActive(false);
                outage = go.AddComponent<PowerOutage>();
                outage.darken.Add(wall);
                outage.darken.Add(belt);
                go.SetActive(true);
            }

            public void Dispose()
            {
                // The host goes first because its data directory is the folder that dir removes.
                host.Dispose();
                dir.Dispose();
            }
        }

        [Fact]
        public void The_dimmed_set_is_every_active_sprite_below_the_listed_objects_in_order()
        {
            using var l = new Lights();
            Assert.Equal(l.sprites, l.outage.combined);
        }

        [Theory]
        [InlineData(1, 250, 10)]
        [InlineData(3, 240, 30)]
        [InlineData(10, 205, 100)]
        public void An_outage_greys_every_light_by_its_intensity_and_keeps_alpha(int k, int grey, float mult)
        {
            using var l = new Lights();
            l.outage.Outage(k);
            foreach (SpriteRenderer sr in l.sprites)
            {
                Assert.Equal(grey / 255f, sr.color.r, 5);
                Assert.Equal(sr.color.r, sr.color.g);
                Assert.Equal(sr.color.r, sr.color.b);
            }
            // The lamp is the one light with an alpha other than 1, so only it can show that alpha
            // survives.
            Assert.Equal(0.5f, l.sprites[1].color.a);
            Assert.Equal(mult, l.outage.mult);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(-1)]
        [InlineData(11)]
        public void Intensities_outside_one_to_ten_change_nothing(int k)
        {
            using var l = new Lights();
            l.outage.Outage(k);
            Assert.All(l.sprites, sr => Assert.Equal(1f, sr.color.r));
            Assert.Equal(1f, l.outage.mult);
        }

        [Theory]
        [InlineData(10)]
        [InlineData(4)]
        public void Every_outage_recovers_in_an_eighth_of_a_second_of_game_time(int k)
        {
            using var l = new Lights();
            l.outage.Outage(k);
            // The depth of the dip is 5k / 255, about 0.196 for k = 10 and 0.078 for k = 4. Both
            // must recover in the same time, so the bounds scale with it.
            float dip = 1f - (255f - 5f * k) / 255f;
            // 1/60 s frames: half-way after 0.0625 s (3.75 frames), white by 0.125 s (7.5 frames).
            l.host.StepSeconds(1f / 16f);
            float r = l.sprites[0].color.r;
            // Between 30 and 60 per cent of the dip may be left, which allows for whole frames:
            // for k = 10 that is a red of about 0.882 to 0.941.
            Assert.InRange(r, 1f - dip * 0.6f, 1f - dip * 0.3f);
            l.host.StepSeconds(1f / 16f + 1f / 60f);
            Assert.All(l.sprites, sr => Assert.Equal(1f, sr.color.r));
        }

        [Fact]
        public void Recovery_stands_still_while_paused()
        {
            using var l = new Lights();
            l.outage.Outage(10);
            Time.timeScale = 0f;
            // Thirty frames are half a second, four times the recovery time, so any progress
            // during the pause would show.
            l.host.Step(30);
            Assert.Equal(205f / 255f, l.sprites[0].color.r, 5);
            Time.timeScale = 1f;
            l.host.Step(10);
            Assert.Equal(1f, l.sprites[0].color.r);
        }

        [Fact]
        public void A_light_greyed_from_outside_after_the_recovery_climbs_back_too()
        {
            using var l = new Lights();
            l.outage.Outage(10);
            l.host.Step(30);
            Assert.All(l.sprites, sr => Assert.Equal(1f, sr.color.r));
            l.sprites[1].color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
            l.host.Step();
            // One frame has to raise the colour without finishing the climb, so a jump straight
            // back to white fails too.
            Assert.InRange(l.sprites[1].color.r, 0.51f, 0.99f);
            l.host.Step(30);
            Assert.Equal(1f, l.sprites[1].color.r);
            Assert.Equal(0.5f, l.sprites[1].color.a);
        }

        [Fact]
        public void A_destroyed_light_is_skipped_by_the_outage_and_the_recovery()
        {
            using var l = new Lights();
            EngineObject.Destroy(l.sprites[2].gameObject);
            // The frame after Destroy means the outage starts later than the destruction and meets
            // a light that is already gone.
            l.host.Step();
            l.outage.Outage(5);
            l.host.Step(10);
            Assert.Equal(1f, l.sprites[0].color.r);
        }
    }
}
