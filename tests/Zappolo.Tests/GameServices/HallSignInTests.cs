/*
 * Drives the Arcade Hall's sign-in sheet in a headless game: typing, keys, clicks and gamepad
 * buttons go in, frames are stepped, and an answers list collects what the sign-in callback
 * delivers. Each test makes a temporary folder and then a kit or host on it, and tests that start
 * a second game on the same folder check what outlives a restart. SignInSheet.open and
 * EventSystem.modal are static, so they show whether a sheet is up and which canvas holds the
 * input. Input takes effect over frames, so steps must come between an action and its assertion.
 */
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.GameServices
{
    /// <summary>
    /// xUnit runs classes of one collection one after another, which matters because the open sheet
    /// and the modal canvas are static state that a parallel test would change.
    /// </summary>
    [Collection("engine")]
    public class HallSignInTests
    {
        /// <summary>
        /// A null problem means the name is accepted. The length limits are tested at their edges:
        /// "a b" has 3 characters with its inner space counted, "Sixteen_chars_ok" has 16 and
        /// "Seventeen_chars_x" has 17.
        /// </summary>
        [Theory]
        [InlineData("Ann", null)]
        [InlineData("Ann-Marie_2.0", null)]
        [InlineData("Zoë Ölund", null)]
        [InlineData("a b", null)]
        [InlineData("Sixteen_chars_ok", null)]
        [InlineData("", "Type a name")]
        [InlineData("   ", "Type a name")]
        [InlineData("Al", "at least 3")]
        [InlineData("Seventeen_chars_x", "at most 16")]
        [InlineData(" Ann", "begin or end with a space")]
        [InlineData("Ann ", "begin or end with a space")]
        [InlineData("Ann!", "only letters, digits")]
        [InlineData("Ann<b>", "only letters, digits")]
        [InlineData("BOB", "already a player here")]
        [InlineData("ZOË", "already a player here")]
        public void A_new_name_is_checked_with_a_message_the_player_can_act_on(string name, string problem)
        {
            // The players already present are "bob" and "Zoë", so "BOB" and "ZOË" clash by case
            // alone, the second on a letter outside ASCII.
            string found = HallNames.Problem(name, new[] { "bob", "Zoë" });
            // Only a fragment of the message is compared, so the words around it can change
            // without breaking the test.
            if (problem == null) Assert.Null(found);
            else Assert.Contains(problem, found);
        }

        [Fact]
        public void A_new_player_types_a_name_a_bad_one_is_explained_and_cancel_fails_the_sign_in()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            HeadlessHost host = kit.host;

            // Each callback adds one entry, so the list shows how often the sign-in was answered
            // as well as with what.
            var answers = new List<bool>();
            SignInSheet sheet = kit.OpenSheet(answers);
            Assert.Equal(sheet.canvas, EventSystem.modal);
            host.Type("Al");
            host.Step();
            host.PressKey("Return");
            host.Step(2);
            Assert.Contains("at least 3", sheet.messageText);
            Assert.Same(sheet, SignInSheet.open);
            // Backspace turns "Al" into "A", and "ice!" then makes "Aice!". That is long enough,
            // so the complaint moves on to the exclamation mark; one more Backspace leaves the
            // valid "Aice".
            host.PressKey("Backspace");
            host.Step();
            host.Type("ice!");
            host.Step();
            host.Click(SignInSheet.OkName);
            host.Step(2);
            Assert.Equal("Aice!", sheet.typedName);
            Assert.Contains("only letters", sheet.messageText);
            host.PressKey("Backspace");
            host.Step();
            host.PressKey("Return");
            // The answer comes some frames after Return, so the test steps until it is there
            // instead of counting frames.
            Assert.True(ServicesTestKit.StepUntil(host, () => answers.Count > 0));
            Assert.Equal(new[] { true }, answers);
            Assert.Equal("Aice", kit.hall.LocalUserName);
            host.Step(2);
            Assert.Null(SignInSheet.open);
            Assert.Null(EventSystem.modal);

            // Signed out, the sheet lists the name; Escape, the gamepad's B and the public Cancel each fail the sign-in once.
            kit.hall.SignOut();
            // Drops the earlier true, so that the final comparison sees the three cancels alone.
            answers.Clear();
            kit.OpenSheet(answers);
            host.PressKey("Escape");
            host.Step(2);
            kit.OpenSheet(answers);
            host.PressButton(GamepadButton.East);
            host.Step(2);
            kit.OpenSheet(answers).Cancel();
            host.Step(2);
            // Exactly three entries: a cancel answered twice would add a fourth, and one never
            // answered would leave two.
            Assert.Equal(new[] { false, false, false }, answers);
            Assert.False(kit.hall.IsAuthenticated);
            Assert.Null(SignInSheet.open);
            Assert.Null(EventSystem.modal);
            Assert.Equal("title", host.ActiveScene);
        }

        [Fact]
        public void Two_players_share_the_machine_and_the_last_one_is_signed_in_at_the_next_start()
        {
            using var dir = new TempDir();
            // Kept outside the blocks so that the third start can be compared with the player made
            // in the first.
            string annId;
            // Each block is one start of the game on the same folder. The kit is disposed at its
            // end, before the next one opens the same data.
            using (var kit = new HallKit(dir))
            {
                kit.SignInNew("Ann");
                annId = kit.hall.LocalUserId;
                Assert.True(kit.Report(300));
                kit.hall.SignOut();
                // The same name in another case is the same player: the sheet says so and stays.
                var answers = new List<bool>();
                SignInSheet sheet = kit.OpenSheet(answers);
                kit.host.Type("ANN");
                kit.host.Step();
                kit.host.PressKey("Return");
                kit.host.Step(3);
                Assert.Contains("already a player here", sheet.messageText);
                // A refused name is not an answer: the callback stays silent until the sheet is
                // cancelled or a sign-in ends.
                Assert.Empty(answers);
                sheet.Cancel();
                kit.host.Step(2);
                kit.SignInNew("Ben");
                Assert.True(kit.Report(800));
            }
            using (var kit = new HallKit(dir))
            {
                // Ben was the last one in: no sheet this time.
                var answers = new List<bool>();
                // Authenticate is called directly, since no sheet is expected to open here.
                kit.hall.Authenticate(answers.Add);
                Assert.True(ServicesTestKit.StepUntil(kit.host, () => answers.Count > 0));
                Assert.Null(SignInSheet.open);
                Assert.Equal("Ben", kit.hall.LocalUserName);
                // Both scores were reported in the first start, so this also proves they were
                // stored, with the higher one listed first.
                Assert.Equal("Ben 800, Ann 300", kit.Rows(kit.Load(LeaderboardTimeSpan.AllTime)));
                // Signing out here is what makes the third start ask again instead of taking Ben
                // back in.
                kit.hall.SignOut();
                kit.host.Step(3);
            }
            using (var kit = new HallKit(dir))
            {
                // Signed out last time: asked again. The gamepad picks Ann (first in the list) and OK.
                var answers = new List<bool>();
                SignInSheet sheet = kit.OpenSheet(answers);
                Assert.NotNull(sheet);
                kit.host.Step();
                kit.host.PressButton(GamepadButton.South);
                kit.host.Step(2);
                Assert.Equal("Ann", sheet.pickedPlayer.userName);
                kit.host.PressButton(GamepadButton.South);
                Assert.True(ServicesTestKit.StepUntil(kit.host, () => answers.Count > 0));
                Assert.Equal(new[] { true }, answers);
                // The same id, not just the same name, shows that picking from the list returns to
                // the existing player and makes no second Ann.
                Assert.Equal(annId, kit.hall.LocalUserId);
            }
        }

        /// <summary>
        /// On a fresh install the start's sign-in opens the sheet before the title's menu has picked PLAY; once
        /// the sheet goes, PLAY holds the keys again, so Return plays without an arrow first.
        /// </summary>
        [Fact]
        public void After_the_first_start_sheet_closes_PLAY_holds_the_keys()
        {
            using var dir = new TempDir();
            // Using declarations are disposed in reverse order: the host goes first, then the
            // facade, then the folder they used.
            using var on = SocialPreset.FacadeOn();
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            host.Boot();
            Assert.True(ServicesTestKit.StepUntil(host, () => SignInSheet.open != null), "no sheet at the first start");
            host.PressKey("Escape");
            Assert.True(ServicesTestKit.StepUntil(host, () => SignInSheet.open == null));
            host.Step(2);
            Assert.Equal(TitleScene.PlayName, EventSystem.currentSelected?.gameObject.name);
        }

        [Fact]
        public void The_list_scrolls_past_four_names_with_the_arrow_keys()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            // Six players are two more than the four names of the test's title, so the last can be
            // reached only by scrolling.
            foreach (string n in new[] { "Ann", "Ben", "Cat", "Dan", "Eve", "Fay" })
            {
                kit.SignInNew(n);
                kit.hall.SignOut();
            }
            var answers = new List<bool>();
            SignInSheet sheet = kit.OpenSheet(answers);
            kit.host.Step();
            // The pick starts on Ann, so five presses, each with its own frame, lead through Ben,
            // Cat, Dan and Eve to Fay. The first Return then picks her and the second confirms.
            for (int i = 0; i < 5; i++) { kit.host.PressKey("DownArrow"); kit.host.Step(); }
            kit.host.PressKey("Return");
            kit.host.Step(2);
            Assert.Equal("Fay", sheet.pickedPlayer.userName);
            kit.host.PressKey("Return");
            Assert.True(ServicesTestKit.StepUntil(kit.host, () => answers.Count > 0));
            Assert.Equal("Fay", kit.hall.LocalUserName);
        }

        [Fact]
        public void The_sheet_waits_out_of_sight_while_another_window_holds_the_input()
        {
            using var dir = new TempDir();
            using var kit = new HallKit(dir);
            Canvas other = SceneKit.Canvas("Another Window", HallLook.CanvasOrder);
            EngineObject.DontDestroyOnLoad(other.gameObject);
            // Set before the sheet opens, so the sheet finds the input already taken.
            EventSystem.modal = other;
            SignInSheet sheet = kit.OpenSheet(new List<bool>());
            kit.host.Step(2);
            Assert.False(sheet.canvas.enabled);
            kit.host.Type("Ann");
            kit.host.Step(2);
            // Letters typed meanwhile are lost, not saved up: the same typing later gives "Ann",
            // not "AnnAnn".
            Assert.Equal("", sheet.typedName);

            // Destroying the window is enough to free the input. The test never clears
            // EventSystem.modal itself, yet the sheet's canvas holds it two frames later.
            EngineObject.Destroy(other.gameObject);
            kit.host.Step(2);
            Assert.True(sheet.canvas.enabled);
            Assert.Equal(sheet.canvas, EventSystem.modal);
            kit.host.Type("Ann");
            kit.host.Step(2);
            Assert.Equal("Ann", sheet.typedName);
        }

        [Fact]
        public void A_cancel_while_the_answer_is_on_its_way_fails_the_sign_in_and_is_not_remembered()
        {
            using var dir = new TempDir();
            // The delay of half a second keeps the answer outstanding long enough for the cancel
            // to come before it.
            using (var kit = new HallKit(dir, o => o.Settings[ArcadeHallSettings.DelaySecondsSetting] = "0.5"))
            {
                var answers = new List<bool>();
                SignInSheet sheet = kit.OpenSheet(answers);
                kit.host.Type("Ann");
                kit.host.Step();
                kit.host.PressKey("Return");
                kit.host.Step(2);
                // Makes sure that the cancel really falls while the request is under way;
                // otherwise this would be an ordinary cancel.
                Assert.True(sheet.isBusy);
                sheet.Cancel();
                Assert.True(ServicesTestKit.StepUntil(kit.host, () => answers.Count > 0));
                // More frames after the first answer give a late success the chance to show up, as
                // a second entry or as a signed-in player.
                kit.host.Step(40);
                Assert.Equal(new[] { false }, answers);
                Assert.False(kit.hall.IsAuthenticated);
                Assert.Null(SignInSheet.open);
            }
            using (var kit = new HallKit(dir))
            {
                // A remembered player would be signed in without a sheet, so an open sheet here
                // proves that Ann was not kept as the last one in.
                SignInSheet sheet = kit.OpenSheet(new List<bool>());
                Assert.NotNull(sheet);
                Assert.False(kit.hall.IsAuthenticated);
            }
        }
    }
}
