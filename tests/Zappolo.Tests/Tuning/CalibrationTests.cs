/*
 * Checks how an input offset is worked out from calibration taps, first as plain arithmetic and
 * then through the screen. Rounds feeds lists of tap errors in milliseconds, positive for late, to
 * OffsetProposal.From, which either accepts with an offset or refuses with a reason. The second
 * test plays two rounds on the calibration screen with simulated key presses, accepts the second,
 * and then abandons a third to see that the saved offset stays.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Tuning
{
    [Collection("engine")]
    public class CalibrationTests
    {
        // A steady player's taps wobble by a few ms and land on 10 ms frames.
        static readonly double[] Wobble = { 0, 10, -10, 0, 10, 0, -10, 0, 0, 10, -10, 0, 0, 10, 0, -10 };

        /// <summary>
        /// Adds the wobble to a fixed lateness. The wobble holds eight zeros, four +10 and four
        /// -10, so its median is 0 and the expected proposal is lateMs itself. An entry in replaced
        /// overwrites the finished value and is not added to it: (3, 290) makes tap 3 exactly 290
        /// ms late.
        /// </summary>
        static List<double> Taps(double lateMs, params (int index, double ms)[] replaced)
        {
            var taps = new List<double>();
            foreach (double w in Wobble) taps.Add(lateMs + w);
            foreach (var (i, ms) in replaced) taps[i] = ms;
            return taps;
        }

        /// <summary>
        /// Each row holds a name for failure messages, the taps, whether they are accepted, the
        /// expected offset, and a fragment of the refusal's reason, which is null for accepted
        /// rounds.
        /// </summary>
        public static IEnumerable<object[]> Rounds()
        {
            yield return new object[] { "steady", Taps(0), true, 0, null };
            yield return new object[] { "late by 40 ms", Taps(40), true, 40, null };
            yield return new object[] { "early by 25 ms", Taps(-25), true, -25, null };
            // A missed beat answered half a beat late and a double-quick slip are left out.
            yield return new object[] { "late by 40 ms with two slips", Taps(40, (3, 290), (9, -240)), true, 40, null };
            // The fixed seed gives the same taps on each run, spread between -250 and 250 ms.
            var rng = new Random(11);
            var scattered = new List<double>();
            for (int i = 0; i < 16; i++) scattered.Add(rng.NextDouble() * 500 - 250);
            yield return new object[] { "scattered", scattered, false, 0, "too scattered" };
            // These five taps agree with each other, so it is their number alone that gets them
            // refused.
            yield return new object[] { "too few", Taps(0).GetRange(0, 5), false, 0, "Only 5 taps" };
            // As steady as the first row, but centred on 200 ms, so the refusal comes from the
            // distance and not from the scatter.
            yield return new object[] { "further than an offset reaches", Taps(200), false, 0, "more than an offset can make up" };
        }

        [Theory]
        [MemberData(nameof(Rounds))]
        public void The_proposal_is_the_median_of_the_taps_that_agree_or_a_refusal_that_says_why(string round, List<double> taps, bool accepted, int offsetMs, string why)
        {
            OffsetProposal p = OffsetProposal.From(taps);
            // Compares by hand instead of using Assert.Equal so that a failure shows the round's
            // name and the reason given.
            Assert.True(accepted == p.accepted, round + ": " + p.reason);
            if (accepted)
            {
                Assert.Equal(offsetMs, p.offsetMs);
                Assert.Null(p.reason);
            }
            else Assert.Contains(why, p.reason);
        }

        [Fact]
        public void Taps_40_ms_behind_the_clicks_propose_plus_40_and_accepting_saves_it_while_discarding_keeps_the_old()
        {
            // With 10 ms frames, a lateness of 40 ms is a whole number of frames and can be hit
            // exactly.
            using var t = new TitleOptions(frameSeconds: 0.01);
            t.OpenPage();
            t.OpenCalibration();
            CalibrationScreen c = t.calibration;
            Assert.Equal(CalibrationScreen.Phase.Intro, c.phase);

            for (int round = 0; round < 2; round++)
            {
                t.host.Click(round == 0 ? CalibrationBuilder.StartName : CalibrationBuilder.RetryName);
                t.host.Step();
                Assert.Equal(CalibrationScreen.Phase.Running, c.phase);
                int played = 0;
                // Starts after the count-in, whose beats are not tapped.
                for (int k = CalibrationScreen.CountInBeats; k < CalibrationScreen.CountInBeats + CalibrationScreen.Beats; k++)
                {
                    // The loop below stops one frame early, because the key takes effect in the
                    // following frame. The 1e-6 absorbs rounding in the summed frame times;
                    // without it a tiny remainder could cost one more step and make the tap 10 ms
                    // late.
                    double at = c.BeatAt(k) + 0.040;
                    // The key lands in the frame after it is pressed.
                    while (Time.unscaledTimeAsDouble + 0.01 < at - 1e-6) t.host.Step();
                    t.host.PressKey("Space");
                    t.host.Step();
                    played++;
                }
                Assert.Equal(CalibrationScreen.Beats, played);
                t.host.StepSeconds(0.6);
                Assert.Equal(CalibrationScreen.Phase.Result, c.phase);
                Assert.True(c.proposal.accepted, c.proposal.reason);
                Assert.Equal(40, c.proposal.offsetMs);
                Assert.Equal("Proposed offset: +40 ms", c.status.text);
                // The second round leaves the loop with its result still on screen, ready for the
                // accept button.
                if (round == 1) break;
                // TRY AGAIN throws the first round away; the second is accepted.
                Assert.Same(t.host.FindObject(CalibrationBuilder.AcceptName).GetComponent<Button>(), EventSystem.currentSelected);
            }
            t.host.Click(CalibrationBuilder.AcceptName);
            t.host.StepSeconds(0.5);
            Assert.False(c.showing);
            Assert.Equal(40, ComfortSettings.InputOffsetMs);
            Assert.Equal("+40 ms", t.page.offset.value.text);
            Assert.True(t.page.offset.slider.interactable);

            // Another round, left with the back key while it runs: the offset stays.
            t.OpenCalibration();
            // Starts a round without tapping, so Escape arrives while no proposal has been made.
            t.host.Click(CalibrationBuilder.StartName);
            t.host.StepSeconds(2);
            t.host.PressKey("Escape");
            t.host.StepSeconds(0.5);
            Assert.False(c.showing);
            Assert.True(t.page.showing);
            Assert.Equal(40, ComfortSettings.InputOffsetMs);
        }
    }
}
