/*
 * Exercises the facade's public calls (reports, queries, sign-in and sign-out) in each state a
 * player can be in: signed in, signed out, opted out, or with no service at all. Requests go to a
 * scripted service that records them at once and answers on Release, so a test can check what was
 * sent before any answer and who was told afterwards. The sign-in made at the start has to be
 * released first, as its result decides the state and the stored opt-out that the rest of the test
 * builds on.
 */
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Services;
using static Zappolo.Tests.Social.SocialTestKit;

namespace Zappolo.Tests.Social
{
    [Collection("engine")]
    public class VorloSocialTests
    {
        const string OptOutKey = VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey;

        /// <summary>A host whose player is signed in by the start's automatic sign-in.</summary>
        static HeadlessHost SignedIn(TempDir dir, ScriptedGameServices plugin, System.Action<VorloConfig> configure = null)
        {
            // The caller's configuration runs after Board, so it can add to the "Scores" board or
            // replace it. The plugin must be set to succeed, or the assertion below ends the test.
            HeadlessHost host = Host(dir.path, plugin, c => { Board(c); configure?.Invoke(c); }).Boot();
            plugin.Release();
            Assert.True(VorloSocial.Instance.IsSignedIn());
            return host;
        }

        [Fact]
        public void A_score_reaches_the_service_under_the_boards_configured_id_and_a_board_missing_from_the_configuration_is_dropped()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = SignedIn(dir, plugin);
            // Drops the calls made by the start, so the lists below hold only what the reports
            // cause.
            plugin.calls.Clear();
            int answers = 0;

            VorloSocial.Instance.ReportPointScore(1234, "Scores", ok => { Assert.True(ok); answers++; });
            Assert.Contains("Info: [VorloSocial] Reporting score: 1234 for leaderboard local:Scores and platformIdentifier: " + ScoresId, host.Log);
            Assert.Equal(new[] { "ReportScore(1234," + ScoresId + ")" }, plugin.calls);
            plugin.Release();
            Assert.Equal(1, answers);
            Assert.Equal(1234, plugin.Board(ScoresId, LeaderboardTimeSpan.AllTime).Single().value);

            // Remembers the log's length so that only the lines written by the next call are
            // compared.
            int lines = host.Log.Count;
            VorloSocial.Instance.ReportScore(99L, "scores", _ => answers++); // ids match exactly, case and all
            Assert.Equal(new[]
            {
                "Error: [VorloSocial] No leaderboard found with local: scores",
                "Info: [VorloSocial] Leaderboard with platform Id: ",
            }, host.Log.Skip(lines));
            // Nothing was sent for the unknown board, so there is nothing to answer: the call list
            // stays at one and the callback is not run.
            plugin.Release();
            Assert.Single(plugin.calls);
            Assert.Equal(1, answers);
        }

        [Fact]
        public void A_sign_in_answers_its_caller_before_the_listeners_then_resubmits_the_devices_best_and_unlocked_achievements()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = Host(dir.path, plugin, c =>
            {
                Board(c);
                c.m_Achievements = new[]
                {
                    new VorloAchievement { localIdentifier = "first", achievementType = VorloAchievement.AchievementType.NonIncremental, googleIdentifier = "g-first" },
                    new VorloAchievement { localIdentifier = "grind", achievementType = VorloAchievement.AchievementType.Incremental, googleIdentifier = "g-grind" },
                    new VorloAchievement { localIdentifier = "never", achievementType = VorloAchievement.AchievementType.NonIncremental, googleIdentifier = "g-never" },
                };
                // Stored while the configuration is being set up, so it is in place before the
                // sign-in. "never" gets no stored progress and must be missing from the
                // resubmitted calls.
                c.m_Achievements[0].StoreLocally();
                c.m_Achievements[1].StoreLocally(12f);
                c.m_Achievements[1].StoreLocally(40.7f); // progress replaces, it does not add up
                Preferences.SetInt("Vorlo.VorloSocial.LocalLeaderboards.Scores", 700);
                Preferences.SetInt(OptOutKey, 1); // no sign-in of its own at start
            }).Boot();
            Assert.DoesNotContain("Authenticate", plugin.calls);

            var order = new List<string>();
            VorloSocial.OnAuthenticationChanged += ok => order.Add("listener " + ok + " after " + plugin.calls.Count + " calls");
            VorloSocial.Instance.Authenticate(ok => order.Add("caller " + ok + " after " + plugin.calls.Count + " calls"));
            plugin.Release();

            // Three calls are InitializeInstance, Activate and Authenticate. Both being told at
            // that count proves that the resubmission starts only after the caller and the
            // listeners have heard.
            Assert.Equal(new[] { "caller True after 3 calls", "listener True after 3 calls" }, order);
            Assert.Equal(new[]
            {
                "InitializeInstance", "Activate", "Authenticate",
                "ReportScore(700," + ScoresId + ")",
                "ReportProgress(g-first,100)",
                "IncrementAchievement(g-grind,40)",
            }, plugin.calls);
            // The configuration stored 1 and this sign-in succeeded, so the automatic sign-in is
            // allowed again.
            Assert.Equal(0, Preferences.GetInt(OptOutKey, -1)); // signing in through the facade opts back in
        }

        [Fact]
        public void The_queries_answer_once_each_with_minus_one_or_nothing_while_signed_out_and_the_service_answer_once_signed_in()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices { signInSucceeds = false };
            using var host = Host(dir.path, plugin, Board).Boot();
            plugin.Release();
            var answers = new List<string>();
            // Asks the same three questions in each state, so the answers can be compared as one
            // ordered list.
            void Ask()
            {
                VorloSocial.Instance.GetGlobalLeaderboardRank("Scores", r => answers.Add("rank " + r));
                VorloSocial.Instance.GetNumEntriesInLeaderboard("Scores", n => answers.Add("entries " + n));
                VorloSocial.Instance.GetLeaderboardScores("Scores", LeaderboardTimeSpan.Weekly, d => answers.Add("page " + (d == null ? "none" : string.Join(",", d.Scores.Select(s => s.value)))));
            }

            Ask();
            plugin.Release();
            // Extra frames would bring out a second answer to the same question.
            host.Step(3);
            Assert.Equal(new[] { "rank -1", "entries -1", "page none" }, answers);
            Assert.DoesNotContain(plugin.calls, c => c.StartsWith("LoadLeaderboard"));

            answers.Clear();
            plugin.SetSignedIn(true);
            // The player "p1" is second of three for all time but first of two for the week. Rank
            // 2 and 3 entries therefore show that those two queries read the all-time board, while
            // the page follows the requested weekly span.
            plugin.SetBoard(ScoresId, LeaderboardTimeSpan.AllTime, ("a", 900), ("p1", 500), ("b", 100));
            plugin.SetBoard(ScoresId, LeaderboardTimeSpan.Weekly, ("p1", 500), ("b", 100));
            Ask();
            Assert.Empty(answers); // answers come later, never inside the call
            plugin.Release();
            Assert.Equal(new[] { "rank 2", "entries 3", "page 500,100" }, answers);

            answers.Clear();
            plugin.loadsFail = true;
            Ask();
            plugin.Release();
            // A failed load gives the same answers as being signed out, so a caller cannot tell
            // the two apart.
            Assert.Equal(new[] { "rank -1", "entries -1", "page none" }, answers);
        }

        /// <summary>
        /// The seconds are multiplied by 100 and rounded: 2.5 gives 250, and 61.0049 gives about
        /// 6100.49 and so 6100. The values 0.125, 0.375 and 0.625 are exact in binary, so they are
        /// true halves; rounding halves away from zero would turn 12 into 13 and 62 into 63.
        /// </summary>
        [Theory]
        [InlineData(2.5f, 250L)]
        [InlineData(0.125f, 12L)]  // 12.5: to the even neighbour, down
        [InlineData(0.375f, 38L)]  // 37.5: to the even neighbour, up
        [InlineData(0.625f, 62L)]
        [InlineData(61.0049f, 6100L)]
        public void A_time_is_reported_in_hundredths_rounded_to_the_nearest_with_halves_to_even(float seconds, long reported)
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = SignedIn(dir, plugin);

            VorloSocial.Instance.ReportTimeScore(seconds, "Scores");
            // Takes the last report, so anything the sign-in itself sent does not matter.
            Assert.Equal((reported, ScoresId), plugin.reports.Last());
        }

        [Theory]
        [InlineData(false, true, true)]   // opted in, quiet sign-in works: reported, listeners not told
        [InlineData(false, false, false)] // opted in, quiet sign-in fails: dropped, the caller never hears
        [InlineData(true, true, false)]   // opted out: no sign-in, dropped
        public void A_report_while_signed_out_signs_in_quietly_unless_the_player_opted_out(bool optedOut, bool signInWorks, bool reaches)
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices { signInSucceeds = false };
            using var host = Host(dir.path, plugin, Board).Boot();
            plugin.Release(); // the start's sign-in fails and opts out
            // The failed start has just stored 1, so each row overwrites it with its own choice.
            Preferences.SetInt(OptOutKey, optedOut ? 1 : 0);
            plugin.signInSucceeds = signInWorks;
            plugin.calls.Clear();
            int listened = 0, answered = 0;
            // Subscribed only after the start's sign-in was answered, so that answer cannot be
            // counted.
            VorloSocial.OnAuthenticationChanged += _ => listened++;

            VorloSocial.Instance.ReportPointScore(1234, "Scores", _ => answered++);
            plugin.Release();
            // The first release answers the quiet sign-in, and only then can the report go out;
            // the second answers that report.
            plugin.Release();

            Assert.Equal(!optedOut, plugin.calls.Contains("Authenticate"));
            Assert.Equal(reaches, plugin.calls.Contains("ReportScore(1234," + ScoresId + ")"));
            Assert.Equal(reaches ? 1 : 0, answered);
            Assert.Equal(0, listened);

            // Nothing keeps a dropped score: a later sign-in resubmits only the device's best (none).
            plugin.signInSucceeds = true;
            // In the first row the player is signed in by now; signing out here makes all rows go
            // through a new sign-in.
            plugin.SetSignedIn(false);
            VorloSocial.Instance.Authenticate();
            plugin.Release();
            Assert.Equal(reaches ? 1 : 0, plugin.reports.Count(r => r.score == 1234));
            // The resubmitted best is 0 even where 1234 was reported, so ReportPointScore does not
            // store a local best, and a best of 0 is still sent.
            Assert.Equal((0L, ScoresId), plugin.reports.Last());
        }

        [Fact]
        public void Without_a_game_service_every_question_answers_no_and_nothing_fails()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            using var host = Host(dir.path, null, Board).Boot();
            var answers = new List<string>();
            VorloSocial.OnAuthenticationChanged += ok => answers.Add("listener " + ok);
            VorloSocial social = VorloSocial.Instance;

            social.Authenticate(ok => answers.Add("caller " + ok));
            social.GetGlobalLeaderboardRank("Scores", r => answers.Add("rank " + r));
            social.GetLeaderboardScores("Scores", LeaderboardTimeSpan.Daily, d => answers.Add("page " + (d == null ? "none" : "some")));
            social.ReportPointScore(1234, "Scores", _ => answers.Add("reported"));
            social.ShowLeaderboard("Scores");
            social.SignOut();
            host.Step(3);

            Assert.False(social.IsSignedIn());
            // Four entries in all: the sign-in answers its caller before the listener, each query
            // answers once, and the report's callback is not run. SignOut adds no second "listener
            // False".
            Assert.Equal(new[] { "caller False", "listener False", "rank -1", "page none" }, answers);
            Assert.Contains("Warning: [VorloSocial] No game service installed: leaderboards and achievements are off.", host.Log);
            Assert.False(Preferences.HasKey(OptOutKey)); // a later build with a service still signs in by itself
            // Error lines from analytics are let through, since only the social facade is under
            // test here.
            Assert.DoesNotContain(host.Log, l => l.StartsWith("Error:") && !l.Contains("[VorloAnalytics]"));
        }
    }
}
