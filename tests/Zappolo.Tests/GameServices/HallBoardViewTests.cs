/*
 * Checks the HallBoardView window over the title screen: its top ten, the player's own row, the
 * change of span, and both ways to close it. The scores are written straight into the database
 * file before the service starts, and HallKit's clock is then set so that they count as today's or
 * yesterday's. After each change of span the test steps the host until isLoading clears, because
 * the rows are filled by an answer that comes in a later frame.
 */
using System;
using System.IO;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.GameServices
{
    [Collection("engine")]
    public class HallBoardViewTests
    {
        [Fact]
        public void The_view_shows_the_top_ten_per_span_with_the_players_own_row_and_closes_by_key_and_button()
        {
            using var dir = new TempDir();
            var monday = new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);
            // The database is closed at the end of this block, before the kit's service opens the
            // same file.
            using (var db = new ArcadeHallDatabase(Path.Combine(dir.path, LocalGameServices.FolderName, ArcadeHallDatabase.FileName), 1000))
            {
                db.Open();
                // Scores run from 1010 for Player 1 to 1120 for Player 12, so the top ten is
                // Player 12 down to Player 3.
                for (int i = 1; i <= 12; i++) db.AddScore(db.AddPlayer("Player " + i, 0).pid, "Scores", 1000 + 10 * i, HallSpans.ToMs(monday));
                HallPlayer zed = db.AddPlayer("Zed", 0);
                db.AddScore(zed.pid, "Scores", 5, HallSpans.ToMs(monday));
                // Scores are filed under pid, but the last player is set by id. Being the last
                // player lets Zed sign in below without a sheet.
                db.SetLastPlayer(zed.id);
            }
            using var kit = new HallKit(dir);
            HeadlessHost host = kit.host;
            kit.now = monday.AddHours(2);
            Assert.True(kit.Await<bool>(kit.hall.Authenticate));

            kit.hall.ShowLeaderboardUI("Scores");
            host.Step();
            HallBoardView view = HallBoardView.open;
            Assert.NotNull(view);
            // The open view is the modal canvas, and this must be cleared again when it closes.
            Assert.Equal(view.canvas, EventSystem.modal);
            Assert.True(ServicesTestKit.StepUntil(host, () => !view.isLoading));
            Assert.Equal(LeaderboardTimeSpan.Daily, view.span);
            Assert.Equal("", view.statusText);
            Assert.Equal(new[] { "1", "Player 12", "1120" }, new[] { view.ranks[0].text, view.names[0].text, view.scores[0].text });
            Assert.Equal("Player 3", view.names[9].text);
            // Zed's 5 points put him 13th, below the ten rows, so his place is shown in the
            // separate row.
            Assert.True(view.ownRow.activeSelf);
            Assert.Equal(new[] { "13", "Zed", "5" }, new[] { view.ownRank.text, view.ownName.text, view.ownScore.text });

            host.PressKey("RightArrow");
            host.Step();
            Assert.Equal(LeaderboardTimeSpan.Weekly, view.span);
            Assert.True(ServicesTestKit.StepUntil(host, () => !view.isLoading));
            // Monday's scores also fall in this week, so the tenth row is still filled.
            Assert.True(view.rows[9].activeSelf);

            // On Tuesday none of the scores is from today, so the rows and the player's own row
            // must be hidden and not keep the old values.
            kit.now = monday.AddDays(1);
            host.Click(HallBoardView.TabName + "Today");
            host.Step();
            Assert.True(ServicesTestKit.StepUntil(host, () => !view.isLoading));
            Assert.Equal("No scores today yet", view.statusText);
            Assert.False(view.rows[0].activeSelf);
            Assert.False(view.ownRow.activeSelf);

            host.PressKey("Escape");
            host.Step(2);
            Assert.Null(HallBoardView.open);
            Assert.Null(EventSystem.modal);

            kit.hall.ShowLeaderboardUI("");
            host.Step(2);
            // An empty board name falls back to "Scores".
            Assert.Equal("Scores", HallBoardView.open.board);
            host.Click(HallBoardView.CloseName);
            host.Step(2);
            Assert.Null(HallBoardView.open);
            // The view lies over the title scene and does not replace it.
            Assert.Equal("title", host.ActiveScene);
        }
    }
}
