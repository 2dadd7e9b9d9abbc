/*
 * Follows the stored opt-out through launches, sign-outs, pauses and requests made while signed
 * out. A test boots a host on a scripted service, releases the start's sign-in to reach a known
 * state, then acts and compares the service's call list, the log and the preference. Because the
 * call lists are compared whole, an additional or reordered request fails them too.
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
    public class VorloSocialGooglePlayTests
    {
        /// <summary>
        /// Holds 1 when the player must not be signed in automatically and 0 when that is allowed.
        /// A missing key also allows it, which is why many reads below pass -1 as the default.
        /// </summary>
        const string OptOutKey = VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey;

        [Fact]
        public void A_fresh_install_signs_in_at_start_and_a_cancelled_sign_in_keeps_the_next_launch_from_asking()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var first = new ScriptedGameServices { signInSucceeds = false };
            using (var host = Host(dir.path, first, Board).Boot())
            {
                Assert.Equal(new[] { "InitializeInstance", "Activate", "Authenticate" }, first.calls);
                Assert.True(first.DebugLogEnabled);
                // The choice is written when the answer arrives, not when the request is made.
                Assert.False(Preferences.HasKey(OptOutKey));
                first.Release(); // the player cancels the service's sheet
                Assert.Equal(1, Preferences.GetInt(OptOutKey, 0));
                Assert.Equal(1, Lines(host).Count(l => l == "Info: [VorloSocial] Authentication failed!"));
            }

            // Same directory, new host: the preference written by the first launch is what holds
            // this one back.
            var second = new ScriptedGameServices();
            using (var host = Host(dir.path, second, Board).Boot())
            {
                // Gives a delayed automatic sign-in three frames to show up before the call list
                // is compared.
                host.Step(3);
                Assert.Equal(new[] { "InitializeInstance", "Activate" }, second.calls);
                Assert.Contains("Info: [VorloSocial] Should Auto Sign In: False", host.Log);
                Assert.False(VorloSocial.Instance.IsSignedIn());
            }
        }

        [Fact]
        public void Signing_out_opts_out_and_tells_the_listeners_once()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices();
            using var host = Host(dir.path, plugin, Board).Boot();
            plugin.Release();
            Assert.True(VorloSocial.Instance.IsSignedIn());
            Assert.Equal(0, Preferences.GetInt(OptOutKey, -1));
            var heard = new List<bool>();
            VorloSocial.OnAuthenticationChanged += heard.Add;

            VorloSocial.Instance.SignOut();
            // The release and the two frames leave room for a second notification, which the
            // single expected entry would then expose.
            plugin.Release();
            host.Step(2);

            Assert.Equal(new[] { false }, heard);
            Assert.Contains("SignOut", plugin.calls);
            Assert.False(VorloSocial.Instance.IsSignedIn());
            Assert.Equal(1, Preferences.GetInt(OptOutKey, 0));
        }

        [Theory]
        [InlineData(true, 1)]  // signed out in the system's settings while away: remembered as an opt-out
        [InlineData(false, 0)] // signed in elsewhere while opted out: signs in by itself from now on
        public void Coming_back_from_the_background_remembers_a_sign_in_change_made_meanwhile(bool startSignedIn, int stored)
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices { signInSucceeds = startSignedIn };
            using var host = Host(dir.path, plugin, Board).Boot();
            plugin.Release();
            // A failed sign-in at the start stores 1 and a successful one 0, so both rows begin
            // with the opposite of the value they must end with.
            Assert.Equal(startSignedIn ? 0 : 1, Preferences.GetInt(OptOutKey, -1));

            host.SetApplicationPaused(true);
            // Changes the service's state without a request or an answer, so the facade can only
            // learn of it by comparing with what it remembered.
            plugin.SetSignedIn(!startSignedIn);
            Assert.DoesNotContain("Info: [VorloSocial] SignIn change detected!", host.Log); // only on the way back
            host.SetApplicationPaused(false);

            Assert.Equal(1, host.Log.Count(l => l == "Info: [VorloSocial] SignIn change detected!"));
            Assert.Equal(stored, Preferences.GetInt(OptOutKey, -1));
            // The remembered state has to move along with the change, or the next return from the
            // background would detect the same change again.
            Assert.Equal(!startSignedIn, ((VorloSocialGooglePlay)VorloSocial.Instance.m_impl).m_WasAuthenticated);

            // Nothing changed the next time: nothing to detect.
            host.SetApplicationPaused(true);
            host.SetApplicationPaused(false);
            Assert.Equal(1, host.Log.Count(l => l == "Info: [VorloSocial] SignIn change detected!"));
        }

        [Fact]
        public void The_board_view_signs_in_first_even_when_opted_out_and_increments_send_whole_steps()
        {
            using var dir = new TempDir();
            using var on = SocialPreset.FacadeOn();
            var plugin = new ScriptedGameServices { signInSucceeds = false };
            using var host = Host(dir.path, plugin, c =>
            {
                Board(c);
                c.m_Achievements = new[] { new VorloAchievement { localIdentifier = "grind", achievementType = VorloAchievement.AchievementType.Incremental, googleIdentifier = "g-grind" } };
            }).Boot();
            plugin.Release(); // opted out from here on
            plugin.calls.Clear();

            // Opted out and signed out, so nothing is sent, but the progress is still stored on
            // the device.
            VorloSocial.Instance.UnlockAchievementIncrement("grind", 3.9f);
            Assert.Contains("Info: [VorloSocial] Did not submit achievement, should not sign in.", host.Log);
            Assert.Empty(plugin.calls);
            Assert.True(VorloSocial.Instance.GetAchievementWithLocalId("grind").HasBeenUnlockedLocally());

            plugin.signInSucceeds = true;
            VorloSocial.Instance.ShowLeaderboard("Scores");
            plugin.Release();
            // The view opens from within the sign-in's answer, hence the order. The list also
            // shows that this sign-in resubmits neither the board's best nor the stored "grind"
            // progress.
            Assert.Equal(new[] { "Authenticate", "ShowLeaderboardUI(" + ScoresId + ")" }, plugin.calls);

            plugin.calls.Clear();
            VorloSocial.Instance.UnlockAchievementIncrement("grind", 3.9f);
            // 3.9 is cut down to 3; rounding would send 4.
            Assert.Equal(new[] { "IncrementAchievement(g-grind,3)" }, plugin.calls);
        }
    }
}
