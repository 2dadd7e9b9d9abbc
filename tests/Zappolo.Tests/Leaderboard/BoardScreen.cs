using System;
using System.Collections.Generic;
using Zappolo.Platform;
using Zappolo.Tests.Services;
using Zappolo.Tests.Social;

namespace Zappolo.Tests.Leaderboard
{
    /// <summary>
    /// The game booted with a scripted game service (answers given only when the test releases them) and
    /// the social facade started, the player signed in as "p1" ("Player One") or not.
    /// </summary>
    sealed class BoardScreen : IDisposable
    {
        public const string Me = "p1";
        public const string MyName = "Player One";

        public readonly TempDir dir = new TempDir();
        public readonly HeadlessHost host;
        public readonly ScriptedGameServices services = new ScriptedGameServices { signInUserId = Me, signInUserName = MyName };
        readonly IDisposable facade;

        /// <summary>The stored opt-out of the facade's sign-in at start.</summary>
        const string NoAutoSignInKey = "Vorlo.SocialManager.ignoreGoogleAutoSignInKey";

        public BoardScreen(bool signedIn = true, int lastScore = 0)
        {
            facade = SocialPreset.FacadeOn();
            host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir.path });
            // The facade starts with the game but does not sign in by itself (that would ask the game's own
            // service on its sheet); the scripted service takes over once the game is up.
            Preferences.SetInt(NoAutoSignInKey, 1);
            host.Boot();
            GameServicesPlugin.Current = services;
            if (signedIn) services.SetSignedIn(true);
            Settle();
            HighScores.LastScore = lastScore;
        }

        public LeaderboardManager board => host.Find<LeaderboardManager>();

        /// <summary>Loads the screen directly and lets it start.</summary>
        public BoardScreen Open()
        {
            host.LoadScene(LeaderboardScene.SceneName);
            host.Step();
            return this;
        }

        /// <summary>Frames and answers until nothing is asked any more.</summary>
        public void Settle()
        {
            for (int guard = 0; guard < 50; guard++)
            {
                host.Step();
                if (services.Pending == 0) return;
                services.Release();
            }
            throw new InvalidOperationException("the screen kept asking the service");
        }

        /// <summary>Gives the answers waiting now, then one frame.</summary>
        public void ReleaseAndStep()
        {
            services.Release();
            host.Step();
        }

        /// <summary>Every span of the board holds these entries; each user gets the display name "Name of " + id.</summary>
        public void SetAllSpans(params (string user, long value)[] entries)
        {
            foreach (LeaderboardTimeSpan span in new[] { LeaderboardTimeSpan.Daily, LeaderboardTimeSpan.Weekly, LeaderboardTimeSpan.AllTime })
                SetSpan(span, entries);
        }

        public void SetSpan(LeaderboardTimeSpan span, params (string user, long value)[] entries)
        {
            foreach (var (user, _) in entries) if (user != Me) services.AddUser(user, NameOf(user));
            services.SetBoard(LeaderboardManager.BoardId, span, entries);
        }

        public static string NameOf(string user) => user == Me ? MyName : "Name of " + user;

        /// <summary>The rows the screen shows, top first, as "name score"; empty while the rows are hidden.</summary>
        public List<string> Rows()
        {
            var rows = new List<string>();
            LeaderboardManager m = board;
            if (!m.rankView.activeInHierarchy) return rows;
            for (int i = 0; i < m.ranks.Length; i++)
                if (m.ranks[i].activeSelf) rows.Add(m.names[i].text + " " + m.scores[i].text);
            return rows;
        }

        /// <summary>The spans asked for so far, in order.</summary>
        public List<string> LoadsAsked()
        {
            var spans = new List<string>();
            foreach (string call in services.calls)
                if (call.StartsWith("LoadScores(", StringComparison.Ordinal)) spans.Add(call.Split(',')[4].TrimEnd(')'));
            return spans;
        }

        public void Dispose()
        {
            host.Dispose();
            facade.Dispose();
            dir.Dispose();
        }
    }
}
