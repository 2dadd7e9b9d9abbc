/*
 * Tests the leaderboard screen against a scripted game service whose answers wait until the test
 * releases them. A test fills the spans through BoardScreen, opens the scene, then either settles
 * it at once or releases the answers step by step to look at the states between. What is drawn is
 * compared as "name score" rows, and what was asked is read from the service's list of calls,
 * which tests clear to narrow it to one action.
 */
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Leaderboard
{
    /// <summary>
    /// Puts these tests in line with the other engine tests, since the host, the transition and the
    /// selection are reached through shared static state.
    /// </summary>
    [Collection("engine")]
    public class LeaderboardScreenTests
    {
        const string Me = BoardScreen.Me;

        /// <summary>
        /// Makes entries already in falling order: Entries("a", 25) runs from a1 with 5000 by steps
        /// of 100 down to a25 with 2600. The prefix shows in the drawn names, so a row tells which
        /// span it came from.
        /// </summary>
        static (string, long)[] Entries(string prefix, int count, long top = 5000, long step = 100)
        {
            var list = new (string, long)[count];
            for (int i = 0; i < count; i++) list[i] = (prefix + (i + 1), top - step * i);
            return list;
        }

        /// <summary>
        /// Writes entries in the form BoardScreen.Rows returns, for example "Name of a1 5000", or
        /// "Player One 950" for the player.
        /// </summary>
        static List<string> Expected(IEnumerable<(string user, long value)> entries)
            => entries.Select(e => BoardScreen.NameOf(e.user) + " " + e.value).ToList();

        [Fact]
        public void The_first_visit_widens_to_a_span_of_ten_and_the_next_visit_starts_there()
        {
            using var s = new BoardScreen();
            // Three entries today and six this week are both short of ten, so the screen has to
            // widen twice before it reaches all time with its 25.
            s.SetSpan(LeaderboardTimeSpan.Daily, Entries("d", 3));
            s.SetSpan(LeaderboardTimeSpan.Weekly, Entries("w", 6));
            var allTime = Entries("a", 25);
            s.SetSpan(LeaderboardTimeSpan.AllTime, allTime);
            s.Open();

            // Starts with the label shown before any answer. The loop releases one round of
            // answers at a time and notes the label only when it changes; settling at once would
            // skip the labels between.
            var labels = new List<string> { s.board.timeScope.text };
            for (int i = 0; i < 4; i++)
            {
                s.ReleaseAndStep();
                if (labels[^1] != s.board.timeScope.text) labels.Add(s.board.timeScope.text);
            }
            s.Settle();
            Assert.Equal(new[] { "Today", "This week", "All time" }, labels);
            // Each span is asked for once, in widening order.
            Assert.Equal(new[] { "Daily", "Weekly", "AllTime" }, s.LoadsAsked());
            Assert.Equal(Expected(allTime.Take(10)), s.Rows());
            Assert.True(s.board.leaderboard.activeSelf);
            Assert.False(s.board.loading.activeSelf);
            Assert.Equal(0, s.board.numLoading);

            // Back to the title, and in again through its LEADERBOARD card: all time at once, no widening.
            s.host.PressKey("Escape");
            // Long enough for the wipe to finish and the other scene to become active.
            s.host.StepSeconds(1.5);
            Assert.Equal("title", s.host.ActiveScene);
            // Forgets the first visit's calls, so that the single "AllTime" below belongs to the
            // second one.
            s.services.calls.Clear();
            s.host.Click(TitleScene.LeaderboardName);
            s.host.StepSeconds(1.5);
            Assert.Equal(LeaderboardScene.SceneName, s.host.ActiveScene);
            Assert.Equal("All time", s.board.timeScope.text);
            s.Settle();
            Assert.Equal(new[] { "AllTime" }, s.LoadsAsked());
            Assert.Equal(Expected(allTime.Take(10)), s.Rows());
        }

        /// <summary>
        /// The gap between 600 and 450 leaves room for a run of 500 in ninth place, and a run of
        /// 300 falls below the tenth score of 400.
        /// </summary>
        static readonly (string, long)[] TopTen =
        {
            ("u1", 1300), ("u2", 1200), ("u3", 1100), ("u4", 1000), ("u5", 900),
            ("u6", 800), ("u7", 700), ("u8", 600), ("u9", 450), ("u10", 400),
        };

        /// <summary>
        /// In the first case the player's 800 gives way to the run of 950, which moves the row from
        /// index 2 to 1. A run of 300 leaves a stored 800 alone. In the full table, 500 enters at
        /// index 8, u9 moves down and u10 drops out, while 300 is not shown at all. On an empty
        /// board even a run of 0 gets the first row.
        /// </summary>
        public static IEnumerable<object[]> Merges => new[]
        {
            // the board (every span), the latest run, the rows drawn, the player's row (-1: none)
            new object[] { new[] { ("u1", 1000L), ("u2", 900L), (Me, 800L), ("u3", 700L) }, 950,
                new[] { ("u1", 1000L), (Me, 950L), ("u2", 900L), ("u3", 700L) }, 1 },
            // The service's own entry above the run stays as it is.
            new object[] { new[] { ("u1", 1000L), (Me, 800L) }, 300, new[] { ("u1", 1000L), (Me, 800L) }, 1 },
            new object[] { TopTen, 500, TopTen.Take(8).Append((Me, 500L)).Append(("u9", 450L)).ToArray(), 8 },
            new object[] { TopTen, 300, TopTen, -1 },
            new object[] { new (string, long)[0], 0, new[] { (Me, 0L) }, 0 },
        };

        [Theory]
        [MemberData(nameof(Merges))]
        public void The_latest_run_is_merged_into_the_board_before_it_is_drawn((string, long)[] board, int latest, (string, long)[] drawn, int mine)
        {
            // The latest run is set before the screen opens, as the merge happens while the board
            // loads.
            using var s = new BoardScreen(lastScore: latest);
            s.SetAllSpans(board);
            s.Open();
            s.Settle();
            Assert.Equal(Expected(drawn), s.Rows());
            // Exactly the player's row is marked. With -1 no index matches, so every mark must be
            // off.
            for (int i = 0; i < LeaderboardManager.RowCount; i++) Assert.Equal(i == mine, s.board.playerMarks[i].activeSelf);
            // The service's entries are left as it answered them.
            Assert.Equal(board.Select(e => e.Item2), s.services.Board(LeaderboardManager.BoardId, LeaderboardTimeSpan.AllTime).Select(e => e.value));
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Of_two_quick_span_changes_only_the_last_answer_is_drawn(bool secondWhileNamesLoad)
        {
            using var s = new BoardScreen();
            // The three spans differ in prefix and top score (5000, 7000 and 9000), so a row drawn
            // from the wrong one can't pass for another.
            s.SetSpan(LeaderboardTimeSpan.Daily, Entries("d", 10));
            s.SetSpan(LeaderboardTimeSpan.Weekly, Entries("w", 10, 7000));
            var allTime = Entries("a", 12, 9000);
            s.SetSpan(LeaderboardTimeSpan.AllTime, allTime);
            s.Open();
            s.Settle();
            Assert.Equal(Expected(Entries("d", 10)), s.Rows());

            // The first press asks for the week, and its answer is held back until the test
            // releases it.
            s.host.Click(LeaderboardScene.NextName);
            s.host.Step();
            // The week's page answers, and its names are on their way when the second press comes.
            if (secondWhileNamesLoad) s.ReleaseAndStep();
            s.host.Click(LeaderboardScene.NextName);
            s.host.Step();
            Assert.Equal("All time", s.board.timeScope.text);
            // Clears what today's board, and in the second case the week's page, already asked
            // for, so that the last assertion counts only name requests made from here on.
            s.services.calls.Clear();
            // One answer at a time: the board between any two of them shows nothing or all time.
            for (int i = 0; i < 10 && s.services.ReleaseOne(); i++)
            {
                List<string> rows = s.Rows();
                Assert.True(rows.Count == 0 || rows.SequenceEqual(Expected(allTime.Take(10))), "drew " + string.Join(", ", rows));
                s.host.Step();
            }
            Assert.Equal(Expected(allTime.Take(10)), s.Rows());
            Assert.False(s.board.loading.activeSelf);
            Assert.Equal(0, s.board.numLoading);
            // The overtaken page was dropped as it came: only all time's players were asked for.
            Assert.Single(s.services.calls, c => c.StartsWith("LoadUsers(", System.StringComparison.Ordinal));
        }

        [Fact]
        public void Signed_out_the_prompt_asks_once_per_press_and_the_board_loads_once_signed_in()
        {
            using var s = new BoardScreen(signedIn: false);
            s.SetAllSpans(Entries("a", 10));
            s.Open();
            s.Settle();
            GameObject prompt = s.host.FindObject(LeaderboardScene.PromptName);
            Assert.NotNull(prompt);
            Assert.Equal("Sign in to Arcade Hall\nto view leaderboard\n\nTap here to sign in", prompt.GetComponent<SignedOutTextManager>().tm.text);
            // The span arrows can't be found while signed out, and no scores have been asked for.
            Assert.Null(s.host.FindObject(LeaderboardScene.NextName));
            Assert.Empty(s.LoadsAsked());
            Assert.Empty(s.Rows());

            // A cancelled sign-in leaves the prompt; pressing twice while the service asks signs in once.
            s.services.signInSucceeds = false;
            s.services.calls.Clear();
            s.host.Click(LeaderboardScene.PromptName);
            s.host.Step();
            s.host.Click(LeaderboardScene.PromptName);
            s.host.Step();
            // The first request is still unanswered when the second press comes, since nothing has
            // been released; that press must not add another.
            Assert.Single(s.services.calls, "Authenticate");
            s.Settle();
            Assert.True(prompt.activeSelf);
            Assert.Empty(s.LoadsAsked());

            s.services.signInSucceeds = true;
            s.services.calls.Clear();
            s.host.Click(LeaderboardScene.PromptName);
            s.host.Step();
            // Releases only the sign-in's answer. The scores are still to come, which is why the
            // loading sign shows and the prompt is already gone.
            s.ReleaseAndStep();
            Assert.False(prompt.activeSelf);
            Assert.True(s.board.loading.activeSelf);
            Assert.NotNull(s.host.FindObject(LeaderboardScene.NextName));
            s.Settle();
            // Today already holds ten entries, so the screen does not widen.
            Assert.Equal(new[] { "Daily" }, s.LoadsAsked());
            Assert.Equal(10, s.Rows().Count);
        }

        /// <summary>
        /// The first two values name a key and a pad button; any other is taken as the name of an
        /// object to click.
        /// </summary>
        [Theory]
        [InlineData("Escape")]
        [InlineData("B")]
        [InlineData(LeaderboardScene.BackName)]
        public void Back_goes_to_the_title_through_the_wipe_and_full_board_opens_the_service_view(string way)
        {
            using var s = new BoardScreen();
            s.SetAllSpans(Entries("a", 10));
            s.Open();
            s.Settle();
            s.host.Click(LeaderboardScene.FullBoardName);
            s.host.Step();
            Assert.Contains("ShowLeaderboardUI(Scores)", s.services.calls);
            // The service's own view opens over the game, so the scene stays the same.
            Assert.Equal(LeaderboardScene.SceneName, s.host.ActiveScene);

            // A span asked for just before leaving answers once the screen has gone.
            s.host.Click(LeaderboardScene.NextName);
            s.host.Step();
            // Confirms that an answer is still outstanding when the screen is left; without it the
            // late answer below would test nothing.
            Assert.Equal(1, s.services.Pending);

            if (way == "Escape") s.host.PressKey("Escape");
            else if (way == "B") s.host.PressButton(GamepadButton.East);
            else s.host.Click(way);
            s.host.Step();
            Assert.True(Transition.i.playing);
            // Pressing again during the wipe does not start it over.
            float started = Transition.i.startTime;
            s.host.PressKey("Escape");
            s.host.Step();
            Assert.Equal(started, Transition.i.startTime);
            s.host.StepSeconds(1.5);
            Assert.Equal("title", s.host.ActiveScene);
            // Now the held answer arrives with its screen gone. It must neither leave the title
            // nor log an error.
            s.Settle();
            Assert.Equal("title", s.host.ActiveScene);
            Assert.DoesNotContain(s.host.Log, l => l.StartsWith("Error:", System.StringComparison.Ordinal));
        }

        [Fact]
        public void Keys_and_the_pad_reach_every_control_from_the_next_arrow_and_press_the_one_picked()
        {
            using var s = new BoardScreen();
            s.SetAllSpans(Entries("a", 10));
            s.Open();
            s.Settle();
            // Holds the control picked before any key, so seven keys give eight entries. The walk
            // goes from next to previous and back, on to the full board, down to back and up
            // again, then left twice to end on previous.
            var visited = new List<string> { EventSystem.currentSelected?.name };
            foreach (string key in new[] { "LeftArrow", "RightArrow", "RightArrow", "DownArrow", "UpArrow", "LeftArrow", "LeftArrow" })
            {
                s.host.PressKey(key);
                s.host.Step();
                visited.Add(EventSystem.currentSelected?.name);
            }
            Assert.Equal(new[] { LeaderboardScene.NextName, LeaderboardScene.PrevName, LeaderboardScene.NextName, LeaderboardScene.FullBoardName,
                LeaderboardScene.BackName, LeaderboardScene.FullBoardName, LeaderboardScene.NextName, LeaderboardScene.PrevName }, visited);
            // The glow belongs to the control the walk ended on, so the pick is visible as well as
            // set.
            Assert.True(s.host.FindObject(LeaderboardScene.PrevName + " Glow").GetComponent<Image>().enabled);

            // The previous span from today is all time.
            s.host.PressButton(GamepadButton.South);
            s.Settle();
            Assert.Equal("All time", s.board.timeScope.text);
            // "Daily" comes from opening the screen and "AllTime" from the press, which landed on
            // the previous arrow.
            Assert.Equal(new[] { "Daily", "AllTime" }, s.LoadsAsked());
            Assert.Equal(10, s.Rows().Count);
        }
    }
}
