/*
 * Boots the whole game headlessly on a scripted game service and checks how sign-in shows on the
 * title screen, in the stored opt-out and on the score board. The scripted service holds its
 * answers until Release, while the game moves on only through Step and StepSeconds, so the order
 * of those calls is what the tests are about. Each test opens a temporary directory, then the
 * facade preset, then the host, and they are disposed in the reverse order.
 */
using System.Linq;
using Vorlo;
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Social
{
    /// <summary>
    /// These tests replace process-wide state such as the current plugin and the SignInPrompt
    /// hooks; sharing one xUnit collection keeps the classes in it from running in parallel.
    /// </summary>
    [Collection("engine")]
    public class SignInOnTitleTests
    {
        const string SignIn = "Sign in to\nArcade Hall";
        const string SignOut = "Sign out of\nArcade Hall";

        static string Label(HeadlessHost host) => host.FindObject(SignInButtonBuilder.Name).GetComponent<GPGSButton>().text.text;

        [Fact]
        public void The_title_card_follows_the_sign_in_a_frame_later_and_keys_and_the_gamepad_reach_it()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = SocialTestKit.Game(dir.path, plugin);
            host.Step();
            Assert.Equal(SignIn, Label(host)); // the start's sign-in has not answered yet

            plugin.Release();
            // The answer has arrived but no frame has run, so the old text must still stand;
            // without this check an immediate update would pass as well.
            Assert.Equal(SignIn, Label(host));
            host.Step();
            Assert.Equal(SignOut, Label(host));

            // Signed out in the service's own settings: the label follows in the next frame.
            plugin.SetSignedIn(false);
            Assert.Equal(SignOut, Label(host));
            host.Step();
            Assert.Equal(SignIn, Label(host));

            // PLAY holds the selection; left to SETTINGS, up to the card, Return signs in.
            host.PressKey("LeftArrow");
            host.Step();
            host.PressKey("UpArrow");
            host.Step();
            Assert.Equal(SignInButtonBuilder.Name, EventSystem.currentSelected?.gameObject.name);
            host.PressKey("Return");
            host.Step();
            // One call comes from the start's automatic sign-in and one from Return; the list is
            // not cleared in between.
            Assert.Equal(2, plugin.calls.Count(c => c == "Authenticate"));
            plugin.Release();
            host.Step();
            Assert.Equal(SignOut, Label(host));
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, Preferences.GetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, -1));

            // The gamepad's A on the card signs out and opts out.
            host.PressButton(GamepadButton.South);
            host.Step();
            Assert.False(plugin.IsAuthenticated);
            Assert.Equal(SignIn, Label(host));
            Assert.Equal(1, Preferences.GetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, -1));
        }

        [Fact]
        public void Without_a_game_service_the_title_has_no_sign_in_card()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            using var host = SocialTestKit.Game(dir.path, null);
            host.Step(2);
            Assert.Null(host.FindObject(SignInButtonBuilder.Name));
            Assert.Equal(TitleScene.PlayName, EventSystem.currentSelected?.gameObject.name);
        }

        [Fact]
        public void A_finished_run_reaches_the_board_of_the_signed_in_player()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = SocialTestKit.Game(dir.path, plugin);
            // Signs the player in before the run, so the score needs no sign-in of its own and the
            // second Release below only has the report to answer.
            plugin.Release();
            host.Step();
            host.LoadScene("game");
            host.Step();

            Zappolo.Game run = host.Find<Zappolo.Game>();
            run.points = 1234;
            run.highScoreScreen();
            plugin.Release();

            Assert.Contains(("ReportScore(1234,Scores)"), plugin.calls);
            Assert.Equal(1234, plugin.Board("Scores", LeaderboardTimeSpan.Daily).Single().value);
        }

        [Fact]
        public void The_self_playing_game_cancels_the_services_sign_in_sheet_after_a_short_look()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            // The start's sign-in stands open as long as its answer waits, as the service's sheet would.
            var plugin = new ScriptedGameServices();
            using var host = SocialTestKit.Game(dir.path, plugin);
            // The prompt counts as open while an answer is pending, so releasing that answer is
            // also what closes it.
            SignInPrompt.isOpen = () => plugin.Pending > 0;
            SignInPrompt.cancel = () =>
            {
                // Must come before Release: the waiting sign-in takes its result when it is
                // answered, and would otherwise succeed.
                plugin.signInSucceeds = false;
                plugin.Release();
            };
            AutoAdCloser.Ensure();

            // Stops 0.2 s short of the limit, and the next 0.4 s ends 0.2 s past it, so closing
            // too early fails as surely as closing too late.
            host.StepSeconds(AutoPlayer.ConsentSeconds - 0.2);
            Assert.True(SignInPrompt.IsOpen);
            host.StepSeconds(0.4);
            Assert.False(SignInPrompt.IsOpen);
            Assert.False(plugin.IsAuthenticated);
            Assert.Equal(1, Preferences.GetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, 0));
            Assert.Contains("Info: [VorloSocial] Authentication failed!", host.Log);
        }
    }
}
