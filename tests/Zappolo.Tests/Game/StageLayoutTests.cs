/*
 * Boots the play stage at different window sizes and checks what depends on the layout: camera
 * size, vents, the textures drawn and the memory used per frame. StageTestKit.Boot returns the
 * host and hands out PlayStageRefs, through which the tests reach the stage's parts. Play feeds
 * the stage a fixed four seconds of events for the allocation test. Application.targetFrameRate is
 * static, so the class shares the "engine" collection and does not run beside the other engine
 * tests.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageLayoutTests
    {
        [Theory]
        [InlineData(1280, 720, 360f)]          // 16:9 shows 1280 units already
        [InlineData(2560, 1080, 360f)]         // wider still
        [InlineData(1440, 900, 360f)]          // 16:10: 1152 units, enough
        [InlineData(1024, 768, 423.899f)]      // 4:3 backs off to 1130.397 across
        [InlineData(1080, 1920, 1004.797f)]    // portrait
        [InlineData(1000, 1000, 565.199f)]
        public void The_camera_keeps_at_least_the_minimum_width_in_view(int w, int h, float size)
        {
            using var dir = new TempDir();
            // Set to a different value beforehand, so the 60 asserted below must come from booting
            // the stage.
            Application.targetFrameRate = 30;
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs, w, h);
            // The half height is 360 unless that shows less than 1130.397 units across, in which
            // case it is 1130.397 / (2 × aspect). At 4:3 this gives 1130.397 / 2.667 = 423.899,
            // and at 1:1 it gives 565.199.
            Assert.Equal(size, refs.camera.orthographicSize, 2);
            Assert.True((float)w / h * refs.camera.orthographicSize * 2 >= 1130.39f);
            Assert.Equal(60, Application.targetFrameRate);
        }

        [Theory]
        [InlineData(2000, 1000, false)] // 2:1
        [InlineData(1280, 720, false)]
        [InlineData(1440, 900, true)]   // exactly 1.6
        [InlineData(1024, 768, true)]
        public void Vents_fit_the_screen_one_raised_on_wide_screens_both_in_counter_phase_otherwise(int w, int h, bool both)
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs, w, h);
            Transform top = refs.vent1.transform;
            Assert.Equal(both, refs.vent2.gameObject.activeSelf);
            // An aspect of exactly 1.6 belongs to the narrow side: both vents show and the top one
            // sits at 195. Wider screens keep one vent, raised to 220.
            Assert.Equal(both ? 195f : 220f, top.localPosition.Y, 3);
            if (!both) return;
            Assert.Equal(0.5f, refs.vent2.normalizedTime, 3);
            Assert.Equal(0f, refs.vent1.normalizedTime, 3);
            host.Step(30);
            // Half a cycle apart at the start and still so after 30 frames, which holds only while
            // both vents play at the same rate.
            Assert.Equal(0.5f, refs.vent2.normalizedTime - refs.vent1.normalizedTime, 2);
        }

        [Fact]
        public void The_stage_draws_from_real_art_without_errors()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            var recorder = new RecordingRenderBackend(8192);
            // Swapped in after booting, so it records just the three frames stepped below and the
            // counts come from those draws.
            host.renderer = recorder;
            refs.belt.setSpeed(300);
            refs.sign.Perfect();
            refs.combo.setCombo(3);
            host.Step(3);
            foreach (string art in new[] { "stage/factory_bg", "stage/belt_surface", "stage/belt_wheel", "machinery/gauge", "machinery/gauge_needle",
                "machinery/indicator_slow", "machinery/indicator_off", "machinery/vent", "machinery/spout", "machinery/spout_drip", "machinery/pipe_slide",
                "hud/score_panel", "hud/combo_0", "hud/combo_3", "hud/life", "hud/life_empty", "hud/sign" })
                Assert.True(recorder.CountTexture(art) > 0, art + " was not drawn");
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("Warning:", StringComparison.Ordinal));
            foreach (Animator a in new[] { refs.gauge, refs.vent1, refs.vent2, refs.spout1, refs.spout2, refs.spout3 }) Assert.NotNull(a);
        }

        [Fact]
        public void Steady_play_on_the_stage_allocates_nothing_per_frame()
        {
            using var dir = new TempDir();
            using var host = StageTestKit.Boot(dir, out PlayStageRefs refs);
            refs.belt.setSpeed(350);
            // The first pass enters every state and shows every picture once (their bindings are made then).
            Play(host, refs);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(host, refs);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>Four seconds of a run's stage traffic: judgements, rewinds, tier changes, combo changes.</summary>
        static readonly string[] tiers = { "slow", "med", "fast" };

        /// <summary>
        /// Depends on nothing but the frame index, so both passes of the allocation test do the
        /// same work. The belt reverses at frames 0, 60, 120 and 180, an even number of times, and
        /// so ends a pass in the direction it began.
        /// </summary>
        static void Play(HeadlessHost host, PlayStageRefs refs)
        {
            for (int i = 0; i < 240; i++)
            {
                if (i % 40 == 0) refs.sign.Great();
                if (i % 60 == 0) refs.belt.reverse();
                if (i % 30 == 0)
                {
                    // Advances every 30 frames through slow, med, fast and round again. The eight
                    // changes take the speed from 150 to 360 and the combo from 0 to 7. The names
                    // come from a static array, so picking one allocates nothing during the
                    // measured pass.
                    string t = tiers[i / 30 % 3];
                    refs.belt.setSpeed(150 + i);
                    refs.buttons.setSpeed(t);
                    refs.machineGauge.a.SetTrigger(t);
                    refs.combo.setCombo(i / 30 % 11);
                    refs.text.setCombo(i / 30 % 11);
                }
                host.Step();
            }
        }
    }
}
