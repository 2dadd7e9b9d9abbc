/*
 * Checks that the LocalGameServices answer each request through its callback in a later frame,
 * whether the request succeeds, is refused or is made to fail by a setting. HallKit.Await does the
 * core work: it makes the call, steps the host until the answer arrives and checks its frame,
 * thread and count. Tests that need an unactivated service, or several pending answers, collect
 * the results in lists and step the host themselves.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.GameServices
{
    [Collection("engine")]
    public class HallAnswerTests
    {
        [Fact]
        public void Every_request_is_answered_once_in_a_later_frame_on_the_frame_thread()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            LocalGameServices hall = kit.hall;
            // Signed out: refused, but still answered (the kit checks frame, thread and count).
            Assert.False(kit.Report(5));
            // Writing progress needs a signed-in player, as reporting a score does, while the
            // board below can be read signed out.
            Assert.False(kit.Await<bool>(cb => hall.ReportProgress("First", 100, cb)));
            Assert.True(kit.Load(LeaderboardTimeSpan.AllTime).Valid);
            kit.SignInNew("Ann");
            // Ann is already signed in, so asking again is answered with true and needs no sheet.
            Assert.True(kit.Await<bool>(hall.Authenticate));
            Assert.True(kit.Report(5));
            // Board names are checked: one with spaces and an exclamation mark is refused, and so
            // is an empty one.
            Assert.False(kit.Report(5, "no such board!"));
            Assert.False(kit.Report(5, ""));
            Assert.True(kit.Await<bool>(cb => hall.ReportProgress("First", 50, cb)));
            Assert.True(kit.Await<bool>(cb => hall.IncrementAchievement("Runs", 2, cb)));
            Assert.False(kit.Load(LeaderboardTimeSpan.AllTime, "").Valid);
            Assert.Single(kit.Await<IUserProfile[]>(cb => hall.LoadUsers(new[] { hall.LocalUserId }, cb)));

            // Two sign-ins asked while the sheet is up are both answered by it, once each.
            hall.SignOut();
            var answers = new List<bool>();
            // OpenSheet leaves its sign-in pending while the sheet is up, so the next Authenticate
            // finds a sheet already open.
            kit.OpenSheet(answers);
            hall.Authenticate(answers.Add);
            kit.host.Step(3);
            SignInSheet.open.Cancel();
            // Extra frames after the cancel give a duplicate answer time to show up as a third
            // entry in the list.
            kit.host.Step(5);
            Assert.Equal(new[] { false, false }, answers);

            // A missing callback is allowed.
            hall.ReportScore(1, "Scores", null);
            hall.LoadUsers(new[] { "x" }, null);
            // The answers to the null callbacks fall due during these frames, and a failed
            // delivery would leave an "Error" line in the host's log.
            kit.host.Step(10);
            Assert.DoesNotContain(kit.host.Log, l => l.StartsWith("Error"));
        }

        [Fact]
        public void An_activated_service_is_needed_and_an_unactivated_one_still_answers()
        {
            using var dir = new TempDir();
            // The host is built by hand because HallKit activates the service in its constructor.
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            var hall = (LocalGameServices)GameServicesPlugin.Current;
            var seen = new List<string>();
            hall.Authenticate(ok => seen.Add("signin " + ok));
            hall.LoadScores("Scores", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.Daily, d => seen.Add("load " + d.Valid));
            // Even a request that is bound to fail is not answered inside the call itself.
            Assert.Empty(seen);
            host.Step(3);
            Assert.Equal(new[] { "signin False", "load False" }, seen);
            Assert.Null(SignInSheet.open);
        }

        [Theory]
        [InlineData("signin", false, true, true)]
        [InlineData("report", true, false, true)]
        [InlineData("load", true, true, false)]
        [InlineData("report, load", true, false, false)]
        [InlineData("all", false, false, false)]
        public void The_failure_setting_makes_the_named_requests_fail(string failure, bool signIn, bool report, bool load)
        {
            using var dir = new TempDir();
            // Ann is created by a kit without failures, disposed before the second kit opens the
            // same directory. As the last player she can then be signed in without a sheet.
            using (var first = new HallKit(dir)) first.SignInNew("Ann");
            using var kit = new HallKit(dir, o => o.Settings[ArcadeHallSettings.FailureSetting] = failure);
            Assert.Equal(signIn, kit.Await<bool>(kit.hall.Authenticate));
            Assert.Null(SignInSheet.open);
            // A report needs a signed-in player, so the cases whose sign-in fails end here.
            if (!signIn) return;
            Assert.Equal(report, kit.Report(10));
            Assert.Equal(load, kit.Load(LeaderboardTimeSpan.AllTime).Valid);
        }

        [Fact]
        public void The_delay_setting_holds_every_answer_back()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir, o => o.Settings[ArcadeHallSettings.DelaySecondsSetting] = "0.5");
            Assert.Equal(0.5f, kit.hall.delaySeconds);
            double asked = Time.unscaledTimeAsDouble;
            // −1 marks "not answered yet", as the clock does not go below zero.
            double answered = -1;
            kit.hall.LoadScores("Scores", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.Daily, d => answered = Time.unscaledTimeAsDouble);
            Assert.True(ServicesTestKit.StepUntil(kit.host, () => answered >= 0));
            // Answers arrive on frame boundaries, so one may come a little after the 0.5 seconds
            // but not before. The 0.1 leaves room for a few frames.
            Assert.InRange(answered - asked, 0.5, 0.6);
        }
    }
}
