using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;
using Zappolo.Tests.Social;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Online
{
    /// <summary>The daily shift's own board: reported to and shown only on the maker's online service, only for a daily shift.</summary>
    [Collection("engine")]
    public class DailyBoardTests
    {
        /// <summary>Plays a run of the kind asked for, ends it at once with <paramref name="score"/> and waits for the wipe to the score table.</summary>
        static void FinishRun(HeadlessHost host, bool daily, int score)
        {
            if (daily) NextRun.Daily();
            else NextRun.Ordinary();
            host.LoadScene("game");
            host.Step();
            RunGame run = RunGame.world;
            Assert.Equal(daily, run.tape.daily.Length > 0);
            run.points = score;
            run.highScoreScreen();
            for (int i = 0; i < 600 && (host.ActiveScene != "highscores" || Transition.i.playing); i++) host.Step();
        }

        static long DailyReports(LiveServer server, long playerId) =>
            server.store.CountReportsAsync(playerId, DailyBoard.Id, default).GetAwaiter().GetResult();

        [Fact]
        public void On_the_online_service_a_daily_shift_also_goes_to_its_board_and_the_title_opens_it()
        {
            using var server = new LiveServer();
            using var dir = new TempDir();
            long annId;
            // Ann signed in on this machine before; this start does not sign in by itself.
            using (var first = new OnlineGame(dir.path, server.Address, new ScriptedNames("Ann")))
            {
                Assert.True(first.Call<bool>(cb => first.client.Authenticate(cb)));
                annId = long.Parse(first.client.LocalUserId);
                Preferences.SetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, 1);
            }

            using var on = SocialPreset.FacadeOn();
            var o = new HostOptions { DataDirectory = dir.path };
            o.Settings[OnlineServices.BaseSetting] = server.Address;
            using HeadlessHost host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            var client = Assert.IsType<RemoteGameServices>(GameServicesPlugin.Current);
            host.Step(2);
            Assert.True(host.FindObject(TitleScene.DailyBoardName).activeInHierarchy);
            Assert.False(client.IsAuthenticated);

            // Signed out but willing: the daily's first report signs in quietly, and the board's report follows it.
            Preferences.SetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, 0);
            FinishRun(host, daily: true, 700);
            Assert.True(ServicesTestKit.StepUntil(host, () => DailyReports(server, annId) == 1 && client.inFlight == 0));
            Assert.True(client.IsAuthenticated);
            // Signed in: an ordinary run goes to "Scores" only, a daily shift to both.
            FinishRun(host, daily: false, 500);
            FinishRun(host, daily: true, 900);
            Assert.True(ServicesTestKit.StepUntil(host, () => client.inFlight == 0 && client.waitingReports == 0));
            Assert.Equal(2, DailyReports(server, annId));
            Assert.Equal(3, server.Reports(annId));
            LeaderboardScoreData today = null;
            client.LoadScores(DailyBoard.Id, LeaderboardStart.TopScores, 10, LeaderboardCollection.Public, LeaderboardTimeSpan.Daily, d => today = d);
            Assert.True(ServicesTestKit.StepUntil(host, () => today != null));
            Assert.Equal(new[] { 900L }, today.Scores.Select(s => s.value));

            // The title's BOARD beside DAILY SHIFT: down from PLAY twice, then right; the pad goes back and forth.
            host.LoadScene("title");
            host.Step(3);
            host.PressKey("DownArrow");
            host.Step(2);
            host.PressKey("DownArrow");
            host.Step(2);
            Assert.Equal(TitleScene.DailyName, EventSystem.currentSelected?.name);
            host.PressKey("RightArrow");
            host.Step(2);
            Assert.Equal(TitleScene.DailyBoardName, EventSystem.currentSelected?.name);
            host.PressButton(GamepadButton.DpadLeft);
            host.Step(2);
            host.PressButton(GamepadButton.DpadRight);
            host.Step(2);
            Assert.Equal(TitleScene.DailyBoardName, EventSystem.currentSelected?.name);
            host.PressButton(GamepadButton.South);
            host.Step(2);
            Assert.Contains("Info: [VorloSocial] Showing leaderboard, local id: Daily", host.Log);
            Assert.Contains("Info: [VorloSocial] Leaderboard with platform Id: Daily", host.Log);
            client.Shutdown();
        }

        [Fact]
        public void Without_the_online_service_a_daily_shift_reports_only_to_Scores_and_the_title_has_no_board_button()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using HeadlessHost host = SocialTestKit.Game(dir.path, plugin);
            plugin.Release();
            host.Step();
            Assert.True(plugin.IsAuthenticated);
            Assert.Null(host.FindObject(TitleScene.DailyBoardName));

            FinishRun(host, daily: true, 700);
            FinishRun(host, daily: false, 500);
            plugin.Release();
            host.Step();
            Assert.Contains("ReportScore(700,Scores)", plugin.calls);
            Assert.Contains("ReportScore(500,Scores)", plugin.calls);
            Assert.DoesNotContain(plugin.calls, c => c.StartsWith("ReportScore(") && c.EndsWith(",Daily)"));
            host.LoadScene("title");
            host.Step(2);
            Assert.Null(host.FindObject(TitleScene.DailyBoardName));
        }
    }
}
