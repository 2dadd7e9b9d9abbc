using System;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    /// <summary>
    /// The backend the social facade uses: it brings the game services up, signs the player in by itself
    /// unless they opted out, and remembers the opt-out across launches (set by signing out or by a failed
    /// or cancelled sign-in through the facade, cleared by a sign-in that works). Score reports and
    /// achievement increments made while signed out sign in quietly first, unless the player opted out.
    /// </summary>
    public class VorloSocialGooglePlay : VorloSocialBaseImplementation
    {
        /// <summary>1: do not sign in by itself; 0 or absent: do.</summary>
        public const string m_ignoreGoogleAutoSignInKey = "Vorlo.SocialManager.ignoreGoogleAutoSignInKey";

        public bool m_IsInitialized;
        /// <summary>The last sign-in outcome this backend heard.</summary>
        public bool m_WasAuthenticated;

        readonly Action<bool> authCallbackChangeAutoSignIn;

        public VorloSocialGooglePlay() => authCallbackChangeAutoSignIn = AuthCallbackChangeAutoSignIn;

        public override void Initialize()
        {
            if (m_IsInitialized) return;
            Log.Info("[VorloSocial] Initializing GPGS...");
            m_IsInitialized = true;

            IGameServicesPlugin plugin = Plugin;
            if (plugin == null)
            {
                // Nothing to sign in to, so no outcome to remember: the opt-out stays as it is for a build
                // that has a service.
                Log.Warning("[VorloSocial] No game service installed: leaderboards and achievements are off.");
                Log.Info("[VorloSocial] GPGS Initialized.");
                return;
            }
            plugin.InitializeInstance();
            plugin.DebugLogEnabled = true;
            plugin.Activate();
            if (ShouldAutoSignIn()) VorloSocial.Instance.Authenticate(authCallbackChangeAutoSignIn);

            // Registered exactly once: every outcome the facade reports keeps the opt-out up to date.
            VorloSocial.OnAuthenticationChanged -= authCallbackChangeAutoSignIn;
            VorloSocial.OnAuthenticationChanged += authCallbackChangeAutoSignIn;
            Log.Info("[VorloSocial] GPGS Initialized.");
        }

        public bool ShouldAutoSignIn()
        {
            bool should = Preferences.GetInt(m_ignoreGoogleAutoSignInKey, 0) == 0;
            Log.Info("[VorloSocial] Should Auto Sign In: " + (should ? "True" : "False"));
            return should;
        }

        public void EnableAutoSignIn()
        {
            Log.Info("[VorloSocial] Enabling AutoSignIn.");
            Preferences.SetInt(m_ignoreGoogleAutoSignInKey, 0);
            // Saved now: the choice must hold at the next launch even if this one ends abruptly.
            Preferences.Save();
        }

        public void DisableAutoSignIn()
        {
            Log.Info("[VorloSocial] Disabling AutoSignIn.");
            Preferences.SetInt(m_ignoreGoogleAutoSignInKey, 1);
            Preferences.Save();
        }

        /// <summary>Every sign-in outcome and sign-out: remember whether to sign in by itself next time.</summary>
        public void AuthCallbackChangeAutoSignIn(bool authenticated)
        {
            Log.Info("[VorloSocial] AuthCallbackChangeAutoSignIn, authenticated: " + (authenticated ? "True" : "False"));
            m_WasAuthenticated = authenticated;
            if (authenticated) EnableAutoSignIn();
            else DisableAutoSignIn();
        }

        /// <summary>Opts out of the automatic sign-in and signs out; true, so the facade tells its listeners.</summary>
        public override bool SignOut()
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null) return false;
            DisableAutoSignIn();
            plugin.SignOut();
            return true;
        }

        /// <summary>
        /// Signed in: reports. Signed out and not opted out: signs in quietly (no listeners are told) and
        /// reports if that works. Opted out: the report is dropped and the callback is not called.
        /// </summary>
        public override void ReportScore(long score, string leaderboardId, Action<bool> callback)
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null) return;
            if (plugin.IsAuthenticated)
            {
                plugin.ReportScore(score, leaderboardId, callback ?? IgnoreResult);
                return;
            }
            if (!ShouldAutoSignIn()) return;
            plugin.Authenticate(ok =>
            {
                if (ok) plugin.ReportScore(score, leaderboardId, callback ?? IgnoreResult);
            });
        }

        /// <summary>As <see cref="ReportScore"/>, adding the increment (whole steps) to the achievement.</summary>
        public override void UnlockAchievementIncrement(string achievementId, float increment, Action<bool> callback)
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null) return;
            int steps = (int)increment;
            if (plugin.IsAuthenticated)
            {
                plugin.IncrementAchievement(achievementId, steps, callback ?? IgnoreResult);
                return;
            }
            if (!ShouldAutoSignIn())
            {
                Log.Info("[VorloSocial] Did not submit achievement, should not sign in.");
                return;
            }
            plugin.Authenticate(ok =>
            {
                if (ok) plugin.IncrementAchievement(achievementId, steps, callback ?? IgnoreResult);
            });
        }

        /// <summary>The service's own view of one board; the player asked, so it signs in first whatever the opt-out.</summary>
        public override void ShowLeaderboard(string leaderboardId)
        {
            IGameServicesPlugin plugin = Plugin;
            if (plugin == null) return;
            if (plugin.IsAuthenticated)
            {
                plugin.ShowLeaderboardUI(leaderboardId);
                return;
            }
            plugin.Authenticate(ok =>
            {
                if (ok) plugin.ShowLeaderboardUI(leaderboardId);
            });
        }

        /// <summary>Back from the background: a sign-in or sign-out made outside the game meanwhile is remembered.</summary>
        public override void ImplementationOnApplicationPause(bool isPaused)
        {
            if (isPaused || Plugin == null) return;
            bool signedIn = IsSignedIn();
            if (signedIn == ShouldAutoSignIn()) return;
            Log.Info("[VorloSocial] SignIn change detected!");
            AuthCallbackChangeAutoSignIn(signedIn);
        }
    }
}
