using System.Numerics;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Game;

namespace Zappolo.Tests.Tuning
{
    [Collection("engine")]
    public class ComfortTests
    {
        const int Burnt = 1, Good = 0;

        /// <summary>The run scene again with reduced motion set as it is on or off, its script emptied.</summary>
        static void Rebuild(RunFixture run, bool reduced)
        {
            ComfortSettings.ReducedMotion = reduced;
            run.host.LoadScene(RunFixture.Scene);
            run.host.Step();
            run.game.schedule.queue.Clear();
            run.game.schedule.delay = 0f;
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Reduced_motion_softens_the_shake_the_dimming_and_the_sign_but_judges_the_same(bool reduced)
        {
            using var run = new RunFixture();
            Rebuild(run, reduced);
            run.Place(Burnt, 481f);
            run.Shoot();
            SignText sign = run.stage.sign;
            Assert.Equal("PERFECT", sign.sr.text);
            Assert.Equal(13, (int)run.game.points);
            // Between 0.3 s and 0.6 s the sign blinks off, unless it holds steady.
            run.host.StepSeconds(0.4);
            Assert.Equal(reduced, sign.sr.enabled);

            run.Place(Good, 481f);
            Vector3 rest = run.game.shake.originalPos;
            run.Shoot();
            Assert.Equal(2, run.lives);
            SpriteRenderer lit = run.game.outage.combined[0];
            float dip = 1f - lit.color.r;
            // The lost life's dip (50/255 at full depth), less at most one frame of its recovery.
            float depth = reduced ? PowerOutage.ReducedMotionDepth : 1f;
            float oneFrame = depth * 400f / 60f / 255f;
            Assert.InRange(dip, depth * 50f / 255f - oneFrame - 1e-4f, depth * 50f / 255f + 1e-4f);
            float furthest = 0f;
            for (int i = 0; i < 20; i++)
            {
                run.host.Step();
                furthest = System.MathF.Max(furthest, (run.game.shake.camTransform.localPosition - rest).Length());
            }
            Assert.True(furthest > 0f);
            Assert.True(furthest <= 1.5f * (reduced ? CameraShake.ReducedMotionScale : 1f) + 1e-4f);
            // Either way the dip is over in an eighth of a second.
            Assert.Equal(1f, lit.color.r);
        }

        [Fact]
        public void Stronger_marks_ring_each_defective_pizzas_defect_and_leave_the_good_ones_and_the_default_alone()
        {
            using var run = new RunFixture();
            Assert.Null(run.Place(Burnt, 700f).marks);
            ComfortSettings.StrongerMarks = true;
            Rebuild(run, false);
            PizzaEntity burnt = run.Place(Burnt, 700f);
            PizzaEntity good = run.Place(Good, 850f);
            PizzaEntity square = run.Place(19, 1000f);
            Assert.NotSame(burnt.marks, square.marks);
            Assert.True(burnt.marks.sr.enabled);
            Assert.Equal("pizza/marks_burnt", burnt.marks.sr.sprite.name);
            Assert.Equal("pizza/marks_square", square.marks.sr.sprite.name);
            Assert.False(good.marks.sr.enabled);
            // The picture itself is untouched, and the overlay draws above it, on the pizza's own child.
            Assert.Same(PizzaTypes.i.BURNTPIZZA, burnt.GetComponent<SpriteRenderer>().sprite);
            Assert.Same(burnt.transform, burnt.marks.sr.transform.parent);
            Assert.True(burnt.marks.sr.sortingOrder > burnt.GetComponent<SpriteRenderer>().sortingOrder);
            // A pooled pizza reused as a good one drops its rings.
            burnt.Init(Good, 0f);
            Assert.False(burnt.marks.sr.enabled);
        }
    }
}
