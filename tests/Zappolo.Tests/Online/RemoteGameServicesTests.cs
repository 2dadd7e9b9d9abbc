/*
 * Checks the remote game-services client against a live service: sign-in, shared boards, score
 * reports, and how the GDPR check, the news and the analytics find their address. Most tests run
 * an OnlineGame on a data folder, with ScriptedNames answering in place of a player; opening the
 * same folder again acts as a restart of the game. OnlineGame.Call turns each callback into a
 * return value and checks that it ran once. LosingHandler and LiveServer's Stop and Start supply
 * the lost answer and the absent service.
 */
using System;
using System.IO;
using System.Linq;
using Vorlo;
using Vorlo.Gdpr;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Online
{
    /// <summary>The game's side of the online service: sign-in with a token kept on the machine, shared boards, reports that wait and count once.</summary>
    [Collection("engine")]
    public class RemoteGameServicesTests
    {
        /// <summary>
        /// Reads up to 10 public rows from the top. PlayerScore in the result belongs to the
        /// signed-in player, so the tests sign in before they check a rank.
        /// </summary>
        static LeaderboardScoreData Board(OnlineGame g, LeaderboardTimeSpan span) =>
            g.Call<LeaderboardScoreData>(cb => g.client.LoadScores("Scores", LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, span, cb));

        [Fact]
        public void Two_games_with_their_own_data_folders_share_one_board()
        {
            using var server = new LiveServer();
            using var annDir = new TempDir();
            using var bobDir = new TempDir();
            using (var ann = new OnlineGame(annDir.path, server.Address, new ScriptedNames("Ann")))
            {
                Assert.True(ann.Call<bool>(cb => ann.client.Authenticate(cb)));
                Assert.Equal("Ann", ann.client.LocalUserName);
                Assert.True(ann.Call<bool>(cb => ann.client.ReportScore(500, "Scores", cb)));
            }
            var bobNames = new ScriptedNames("ann", "Bob");
            using (var bob = new OnlineGame(bobDir.path, server.Address, bobNames))
            {
                // Ann's name belongs to Ann's machine: Bob is asked again, with the service's reason.
                Assert.True(bob.Call<bool>(cb => bob.client.Authenticate(cb)));
                // One entry per question: the first comes without a problem, the second carries
                // the refusal of "ann", which matches "Ann" despite the case.
                Assert.Equal(new[] { null, "That name is taken" }, bobNames.problems);
                Assert.Equal("Bob", bob.client.LocalUserName);
                Assert.True(bob.Call<bool>(cb => bob.client.ReportScore(300, "Scores", cb)));
                LeaderboardScoreData board = Board(bob, LeaderboardTimeSpan.AllTime);
                Assert.True(board.Valid);
                Assert.Equal(new[] { 500L, 300L }, board.Scores.Select(s => s.value));
                // Ranks count from 1, so Bob's 300 behind Ann's 500 is rank 2.
                Assert.Equal(2, board.PlayerScore.rank);
                // The last id belongs to no player. The answer keeps the order and length of the
                // request and puts "?" in that place, so callers can match users to ids by index.
                IUserProfile[] users = bob.Call<IUserProfile[]>(cb => bob.client.LoadUsers(board.Scores.Select(s => s.userID).Append("424242").ToArray(), cb));
                Assert.Equal(new[] { "Ann", "Bob", "?" }, users.Select(u => u.userName));
            }
            // With no names to give, the prompt would answer null, a cancel, so the sign-in can
            // succeed only if nothing is asked.
            var again = new ScriptedNames();
            using (var ann = new OnlineGame(annDir.path, server.Address, again))
            {
                // The token in the encrypted preferences signs Ann in again without a question.
                Assert.True(ann.Call<bool>(cb => ann.client.Authenticate(cb)));
                Assert.Equal(0, again.asked);
                // Both scores were reported during this test, so the daily board holds them as
                // well.
                LeaderboardScoreData today = Board(ann, LeaderboardTimeSpan.Daily);
                Assert.Equal(new[] { 500L, 300L }, today.Scores.Select(s => s.value));
                Assert.Equal(1, today.PlayerScore.rank);
                Assert.Equal(2, today.ApproximateCount);
            }
            // Read after the game is disposed, because that is when the preferences are saved.
            // Even the word "token" must not appear in plain text, in upper or lower case.
            Assert.DoesNotContain("token", File.ReadAllText(Path.Combine(annDir.path, "preferences.json")), StringComparison.OrdinalIgnoreCase);
        }

        [Fact]
        public void The_game_speaks_to_the_remote_client_only_when_a_service_is_set()
        {
            using var dir = new TempDir();
            using (var plain = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path }).Boot())
                Assert.IsNotType<RemoteGameServices>(GameServicesPlugin.Current);
            using var online = new TempDir();
            var options = new HostOptions { DataDirectory = online.path };
            // Only the presence of the setting decides which client is used. The test makes no
            // request, so no service has to run at this address.
            options.Settings[OnlineServices.BaseSetting] = "http://127.0.0.1:9";
            using var host = ZappoloApp.CreateHeadless(options).Boot();
            var client = Assert.IsType<RemoteGameServices>(GameServicesPlugin.Current);
            Assert.Equal("Arcade Hall", client.ServiceName);
            // The game's registration made this client, not OnlineGame, so the test has to shut it
            // down itself.
            client.Shutdown();
        }

        [Fact]
        public void A_taken_name_is_asked_again_and_a_cancel_is_a_failed_sign_in()
        {
            using var server = new LiveServer();
            using var dir = new TempDir();
            using (var first = new OnlineGame(dir.path, server.Address, new ScriptedNames("Cid")))
                Assert.True(first.Call<bool>(cb => first.client.Authenticate(cb)));
            using var other = new TempDir();
            // "CID" is taken whatever its case and "x" is shorter than 3 characters. Then the
            // names run out and the prompt answers null, a cancel, so there are three questions in
            // all.
            var names = new ScriptedNames("CID", "x");
            using var g = new OnlineGame(other.path, server.Address, names);
            Assert.False(g.Call<bool>(cb => g.client.Authenticate(cb)));
            Assert.Equal(new[] { null, "That name is taken", "A name has 3 to 16 characters" }, names.problems);
            Assert.False(g.client.IsAuthenticated);
            // Without a sign-in a report does not throw: it answers false through its callback,
            // once.
            Assert.False(g.Call<bool>(cb => g.client.ReportScore(10, "Scores", cb)));
        }

        [Fact]
        public void Reports_wait_on_disk_while_the_service_is_away_and_count_once_when_sent_again()
        {
            using var server = new LiveServer();
            using var dir = new TempDir();
            var losing = new LosingHandler();
            long annId;
            using (var g = new OnlineGame(dir.path, server.Address, new ScriptedNames("Ann"), losing))
            {
                Assert.True(g.Call<bool>(cb => g.client.Authenticate(cb)));
                annId = long.Parse(g.client.LocalUserId);
                // The service takes the report but its answer is lost: the report stays on disk.
                losing.loseNextReportAnswer = true;
                // The client cannot tell a lost answer from a lost request, so false means "not
                // confirmed". The service already holds this report, as its count of 1 shows.
                Assert.False(g.Call<bool>(cb => g.client.ReportScore(800, "Scores", cb)));
                Assert.Equal(1, g.client.waitingReports);
                Assert.Equal(1, server.Reports(annId));
                // The store is reached through the running app, so the service's count had to be
                // read before this stop.
                server.Stop();
                Assert.False(g.Call<bool>(cb => g.client.ReportScore(900, "Scores", cb)));
                // The 800 is still unconfirmed and the 900 found no service, so both wait.
                Assert.Equal(2, g.client.waitingReports);
                Assert.Contains(g.host.Log, l => l.Contains("[Online] The score 900 waits on disk and is sent later"));
            }
            // The game is disposed by now, so the report is in the file and not just in memory.
            Assert.Contains("\"score\":900", File.ReadAllText(Path.Combine(dir.path, "online", PendingReports.FileName)));

            server.Start();
            using (var g = new OnlineGame(dir.path, server.Address, new ScriptedNames()))
            {
                Assert.True(g.Call<bool>(cb => g.client.Authenticate(cb)));
                // The test sends nothing itself: after the sign-in the client delivers what waits
                // on disk. Both counts must reach 0, so that no request is still open when the
                // board is read.
                Assert.True(ServicesTestKit.StepUntil(g.host, () => g.client.waitingReports == 0 && g.client.inFlight == 0));
                Assert.Contains(g.host.Log, l => l.Contains("[Online] Sent 2 waiting score report(s)"));
                // Both reports are Ann's, and the board shows one row per player with the best
                // score.
                Assert.Equal(new[] { 900L }, Board(g, LeaderboardTimeSpan.AllTime).Scores.Select(s => s.value));
            }
            // The 800 reached the service twice and the 900 once, yet 2 reports are stored: a
            // report sent again is recognised and not added.
            Assert.Equal(2, server.Reports(annId));
        }

        [Fact]
        public void With_a_services_address_the_GDPR_check_the_news_and_the_analytics_find_the_server()
        {
            using var news = new TempDir();
            string newsFile = Path.Combine(news.path, "news.json");
            File.WriteAllText(newsFile, "{\"creatives\":[\"ovens\"],\"games\":[{\"id\":\"ovens\",\"title\":\"OVEN RUSH\",\"tagline\":\"Hot.\",\"url\":\"https://vorlostudio.example/games/ovens\",\"poster\":\"ads/poster_taco\"}]}");
            // Loopback is in the United States here, so only an answer from this server can say "not applicable".
            using var server = new LiveServer("127.0.0.0/8,US\n", "--news", newsFile);
            using var dir = new TempDir();
            // The address ends in a slash here, and the collector address below must still have
            // just one before "analytics".
            using var host = ServicesTestKit.Host(dir.path, o => o.Settings[OnlineServices.BaseSetting] = server.Address + "/");
            host.Boot();
            Assert.True(ServicesTestKit.StepUntil(host, () => VorloGdpr.IsInitialized));
            // The default of -1 tells a missing key from a stored 0, which means "not applicable".
            Assert.Equal(0, Preferences.GetInt(VorloConfig.m_IsGDPRApplicableKey, -1));
            Assert.Contains("Info: [VorloGDPR] isgdpr responded [...]\r\n{\"isgdpr\":false}", host.Log);

            var client = new LocalNewsClient();
            // The client is given no address, so the one game from this server's file shows that
            // it used the setting.
            client.StartSession("google", false, null);
            Assert.True(ServicesTestKit.StepUntil(host, () => client.Games.Count == 1));
            Assert.Equal("OVEN RUSH", client.Games[0].title);

            Assert.Equal(server.Address + "/analytics", EventRecorderOptions.FromSettings().CollectorUrl);
            // A full address comes back unchanged; the service's own address does not replace it.
            Assert.Equal("http://elsewhere.example/c", OnlineServices.Address("http://elsewhere.example/c", "/analytics"));
        }
    }
}
