/*
 * Drives the sign-in sheet and the board view with keys and clicks in a headless game, against a
 * live service. Each Title is one run of the game on one data folder, so two folders act as two
 * machines. Answers come over HTTP and reach the sheet while frames are stepped, so the tests step
 * until a state appears instead of checking at once. The open sheet and the current client are
 * static, so one Title is disposed before the next one boots.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;
using Zappolo.Platform;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Online
{
    /// <summary>The service's own sign-in sheet and board view with the online client, booted through the game's own registration.</summary>
    [Collection("engine")]
    public class OnlineSheetTests
    {
        sealed class Title : IDisposable
        {
            public readonly HeadlessHost host;
            public readonly RemoteGameServices client;

            /// <summary>
            /// The address is set before the game is created, because the game's registration
            /// chooses its client by that setting. The type check stops the test at once if another
            /// client was chosen.
            /// </summary>
            public Title(string dir, string url, string serviceName = null)
            {
                var o = new HostOptions { DataDirectory = dir };
                o.Settings[OnlineServices.BaseSetting] = url;
                if (serviceName != null) o.Settings[RemoteGameServices.NameSetting] = serviceName;
                host = ZappoloApp.CreateHeadless(o).Boot();
                client = Assert.IsType<RemoteGameServices>(GameServicesPlugin.Current);
            }

            /// <summary>
            /// The list collects each answer of the sign-in callback, so a test can tell no answer,
            /// one answer and a repeated answer apart.
            /// </summary>
            public SignInSheet OpenSheet(List<bool> answers)
            {
                client.Authenticate(answers.Add);
                Assert.True(ServicesTestKit.StepUntil(host, () => SignInSheet.open != null), "no sheet");
                host.Step();
                return SignInSheet.open;
            }

            /// <summary>Types the name, presses Enter and waits for the service's answer to reach the sheet.</summary>
            public void Enter(SignInSheet sheet, string name)
            {
                // The field may already hold text, so it is emptied with one Backspace per
                // character; the length is read once, before the presses shorten it.
                for (int i = sheet.typedName.Length; i > 0; i--) { host.PressKey("Backspace"); host.Step(); }
                host.Type(name);
                host.Step();
                host.PressKey("Return");
                host.Step();
                // An accepted name closes the sheet and a refused one only ends its busy state, so
                // either counts as the answer. Waiting for inFlight to reach 0 also covers
                // requests that follow the sign-in.
                Assert.True(ServicesTestKit.StepUntil(host, () => (SignInSheet.open != sheet || !sheet.isBusy) && client.inFlight == 0), "no answer");
                host.Step(2);
            }

            /// <summary>
            /// Returns only after the callback has run, so the report is settled before the caller
            /// goes on.
            /// </summary>
            public bool Report(long score)
            {
                var answers = new List<bool>();
                client.ReportScore(score, "Scores", answers.Add);
                Assert.True(ServicesTestKit.StepUntil(host, () => answers.Count > 0));
                return answers[0];
            }

            public void Dispose()
            {
                // Open requests get frames to finish before the client shuts down. The result is
                // not asserted, so a timeout here does not replace the test's own failure.
                ServicesTestKit.StepUntil(host, () => client.inFlight == 0);
                client.Shutdown();
                Preferences.Save();
                host.Dispose();
            }
        }

        [Fact]
        public void Players_sign_in_on_the_sheet_a_taken_name_shows_the_services_message_and_the_board_view_reads_the_shared_board()
        {
            using var server = new LiveServer();
            using var annDir = new TempDir();
            using var bobDir = new TempDir();
            using (var ann = new Title(annDir.path, server.Address))
            {
                var answers = new List<bool>();
                SignInSheet sheet = ann.OpenSheet(answers);
                Assert.Equal("Arcade Hall", sheet.title.text);
                // A new data folder knows no players, so the list starts empty.
                Assert.Empty(sheet.players);
                ann.Enter(sheet, "Ann");
                Assert.Equal(new[] { true }, answers);
                Assert.Equal("Ann", ann.client.LocalUserName);
                Assert.Null(SignInSheet.open);
                Assert.Null(EventSystem.modal);
                Assert.True(ann.Report(500));
            }

            // This run sets its own service name, which replaces the default title seen in Ann's
            // run.
            using (var bob = new Title(bobDir.path, server.Address, "Vorlo Online"))
            {
                var answers = new List<bool>();
                SignInSheet sheet = bob.OpenSheet(answers);
                Assert.Equal("Vorlo Online", sheet.title.text);
                // Ann's name belongs to her machine: the sheet stays with the service's reason, ready for another name.
                bob.Enter(sheet, "ann");
                Assert.Same(sheet, SignInSheet.open);
                // A refused name does not end the sign-in: the caller hears nothing until a name
                // is accepted or the sheet is cancelled.
                Assert.Empty(answers);
                // "ann" clashes with "Ann", so the service compares names without regard to case.
                Assert.Equal("That name is taken", sheet.messageText);
                Assert.Same(sheet.field, EventSystem.currentSelected);
                bob.Enter(sheet, "Bob");
                Assert.Equal(new[] { true }, answers);
                Assert.Equal("Bob", bob.client.LocalUserName);
                Assert.True(bob.Report(300));

                bob.client.ShowLeaderboardUI(null);
                bob.host.Step();
                HallBoardView view = HallBoardView.open;
                Assert.NotNull(view);
                Assert.Equal("Vorlo Online", view.title.text);
                Assert.True(ServicesTestKit.StepUntil(bob.host, () => !view.isLoading));
                // Ann's 500 was reported from another data folder, so it can only have come from
                // the service.
                Assert.Equal(new[] { "Ann 500", "Bob 300" }, view.names.Take(2).Zip(view.scores, (n, s) => n.text + " " + s.text));
                Assert.False(view.rows[2].activeSelf);
                // Row 1 is Bob, the signed-in player, and carries the colour for one's own row.
                Assert.Equal(HallLook.Mine, view.rowImages[1].color);
                view.Close();
                bob.host.Step(2);

                // Signed out, Bob is on the sheet's list and signs in again by his token: no second account.
                string bobId = bob.client.LocalUserId;
                bob.client.SignOut();
                // The list is reused for each sign-in; with the old answer left in it, the wait
                // below would end at once.
                answers.Clear();
                sheet = bob.OpenSheet(answers);
                Assert.Equal(new[] { "Bob" }, sheet.players.Select(p => p.userName));
                bob.host.Click(SignInSheet.RowName + "1");
                bob.host.Step();
                bob.host.Click(SignInSheet.OkName);
                Assert.True(ServicesTestKit.StepUntil(bob.host, () => answers.Count > 0));
                Assert.Equal(new[] { true }, answers);
                Assert.Equal(bobId, bob.client.LocalUserId);

                // Cancelled while the service's answer is on its way: the sign-in fails and nobody is signed in.
                bob.client.SignOut();
                answers.Clear();
                sheet = bob.OpenSheet(answers);
                bob.host.Type("Cy3");
                bob.host.Step();
                bob.host.PressKey("Return");
                bob.host.Step();
                // Makes sure the request is under way, or this would test no more than the plain
                // cancel further down.
                Assert.True(sheet.isBusy);
                sheet.Cancel();
                // Waits for the service's late answer as well as the callback, then steps two more
                // frames, so a late success that still signed the player in or called back twice
                // would show.
                Assert.True(ServicesTestKit.StepUntil(bob.host, () => answers.Count > 0 && bob.client.inFlight == 0));
                bob.host.Step(2);
                Assert.Equal(new[] { false }, answers);
                Assert.False(bob.client.IsAuthenticated);
                Assert.Null(SignInSheet.open);

                // And a plain Cancel is a failed sign-in too.
                answers.Clear();
                bob.OpenSheet(answers).Cancel();
                Assert.True(ServicesTestKit.StepUntil(bob.host, () => answers.Count > 0));
                Assert.Equal(new[] { false }, answers);
            }
        }

        [Fact]
        public void The_facades_own_sign_in_at_start_asks_on_the_online_clients_sheet()
        {
            using var server = new LiveServer();
            using var dir = new TempDir();
            // Switched on before the game boots, since the sign-in under test happens at start.
            // Disposal runs in reverse order, so the preset ends after the game.
            using var facade = SocialPreset.FacadeOn();
            using var game = new Title(dir.path, server.Address);
            // The test makes no call to Authenticate: the sheet has to open by itself.
            Assert.True(ServicesTestKit.StepUntil(game.host, () => SignInSheet.open != null), "no sheet");
            Assert.IsType<SheetSignInPrompt>(SignInSheet.open.service);
            game.Enter(SignInSheet.open, "Dee");
            Assert.Equal("Dee", game.client.LocalUserName);
            // The local services have left no folder, which shows that the sign-in did not go
            // through them.
            Assert.False(System.IO.Directory.Exists(System.IO.Path.Combine(dir.path, LocalGameServices.FolderName)));
        }
    }
}
