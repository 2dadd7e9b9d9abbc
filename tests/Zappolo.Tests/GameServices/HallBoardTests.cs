/*
 * Checks how scores are counted by day, week and all time, and how players are ranked within each
 * span. Each test moves HallKit's clock, signs players in, reports scores and loads the boards, so
 * the results depend on the set times and not on the machine's date. The clock has to be moved
 * before the call it should affect, and one player signed out before the next can use the sheet.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Standins;

namespace Zappolo.Tests.GameServices
{
    [Collection("engine")]
    public class HallBoardTests
    {
        /// <summary>
        /// Parse leaves the kind unspecified, which a conversion to UTC would take for local time.
        /// Marking it as UTC keeps the results the same in any time zone.
        /// </summary>
        static DateTime At(string text) => DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);

        // 2027-01-03 is a Sunday, 2027-01-04 a Monday.
        [Theory]
        [InlineData("2027-01-03 23:59:59.999", "2027-01-03 23:59:59.999", true, true)]
        [InlineData("2027-01-03 23:59:59.999", "2027-01-04 00:00:00.000", false, false)]
        [InlineData("2027-01-04 00:00:00.000", "2027-01-04 23:59:59.999", true, true)]
        [InlineData("2027-01-05 23:59:59.999", "2027-01-06 00:00:00.000", false, true)]
        [InlineData("2027-01-04 00:00:00.000", "2027-01-10 23:59:59.999", false, true)]
        [InlineData("2027-01-10 23:59:59.999", "2027-01-11 00:00:00.000", false, false)]
        [InlineData("2026-12-31 12:00:00.000", "2027-01-01 00:00:00.001", false, true)]
        public void A_score_counts_in_the_day_and_week_of_the_service_clock(string reported, string loaded, bool today, bool week)
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            // The cases sit on the edges: the day turns at midnight UTC, and the week turns
            // between Sunday and Monday. 31 December 2026 is a Thursday, so the new year starts a
            // new day but not a new week.
            kit.now = At(reported);
            kit.SignInNew("Ann");
            Assert.True(kit.Report(420));
            kit.now = At(loaded);
            Assert.Equal(today ? 1 : 0, kit.Load(LeaderboardTimeSpan.Daily).Scores.Length);
            Assert.Equal(week ? 1 : 0, kit.Load(LeaderboardTimeSpan.Weekly).Scores.Length);
            Assert.Single(kit.Load(LeaderboardTimeSpan.AllTime).Scores);
        }

        [Fact]
        public void Each_span_ranks_every_players_best_with_the_earlier_of_equal_scores_first()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            // Sunday, the week before: Bob's best ever.
            kit.now = At("2027-01-03 20:00:00");
            kit.SignInNew("Bob");
            Assert.True(kit.Report(1000));
            // The sign-out is needed: with a player signed in, Authenticate answers without
            // opening the sheet, and the next SignInNew would fail.
            kit.hall.SignOut();
            kit.now = At("2027-01-04 10:00:00");
            kit.SignInNew("Ann");
            Assert.True(kit.Report(500));
            kit.hall.SignOut();
            kit.now = At("2027-01-04 10:01:00");
            kit.SignInNew("Cid");
            Assert.True(kit.Report(700));
            kit.hall.SignOut();
            // Bob signs in again from the list and ties Cid a minute later: Cid keeps the place.
            kit.now = At("2027-01-04 10:02:00");
            var answers = new List<bool>();
            SignInSheet sheet = kit.OpenSheet(answers);
            // The list is in name order, although Bob was created first.
            Assert.Equal(new[] { "Ann", "Bob", "Cid" }, sheet.players.ConvertAll(p => p.userName));
            // Row names count from 1, so "2" is Bob, the second in the list.
            kit.host.Click(SignInSheet.RowName + "2");
            kit.host.Step();
            kit.host.Click(SignInSheet.OkName);
            Assert.True(Services.ServicesTestKit.StepUntil(kit.host, () => answers.Count > 0));
            Assert.Equal("Bob", kit.hall.LocalUserName);
            Assert.True(kit.Report(700));
            // A lower score later on leaves the player's best as it is, so Bob stays at 700.
            Assert.True(kit.Report(300));
            kit.hall.SignOut();
            kit.now = At("2027-01-04 10:03:00");
            kit.SignInNew("Dee");
            Assert.True(kit.Report(900));
            // Repeating the same score adds no second row for Dee.
            Assert.True(kit.Report(900));

            kit.now = At("2027-01-04 18:00:00");
            // Bob's 1000 was set on Sunday, so both this day and this week show his 700, and it is
            // listed for all time alone.
            Assert.Equal("Dee 900, Cid 700, Bob 700, Ann 500", kit.Rows(kit.Load(LeaderboardTimeSpan.Daily)));
            Assert.Equal("Dee 900, Cid 700, Bob 700, Ann 500", kit.Rows(kit.Load(LeaderboardTimeSpan.Weekly)));
            LeaderboardScoreData all = kit.Load(LeaderboardTimeSpan.AllTime);
            Assert.Equal("Bob 1000, Dee 900, Cid 700, Ann 500", kit.Rows(all));
            Assert.Equal(4, all.ApproximateCount);
            // PlayerScore belongs to Dee, who is still signed in: her 900 ranks second behind
            // Bob's 1000.
            Assert.Equal(2, all.PlayerScore.rank);
            Assert.Equal(kit.hall.LocalUserId, all.PlayerScore.userID);

            // The generic query: from rank 3 on, and a page centred on the player.
            LeaderboardScoreData page = kit.Await<LeaderboardScoreData>(cb => kit.hall.LoadLeaderboard("Scores", LeaderboardTimeSpan.AllTime, 3, 5, cb));
            // Five rows were asked for, but there are four players, so the page ends at rank 4.
            Assert.Equal(new[] { 3, 4 }, Array.ConvertAll(page.Scores, s => s.rank));
            IUserProfile[] users = kit.Await<IUserProfile[]>(cb => kit.hall.LoadUsers(new[] { all.Scores[1].userID, "nobody", all.Scores[0].userID }, cb));
            // Profiles come back in the order asked, with "?" holding the place of an unknown id,
            // so callers can match them by index.
            Assert.Equal(new[] { "Dee", "?", "Bob" }, Array.ConvertAll(users, u => u.userName));
            Assert.Empty(kit.Load(LeaderboardTimeSpan.AllTime, "Other").Scores);
        }
    }
}
