/*
 * Exercises the social facade with test records and shows what came back. Each button goes through
 * Ready, which hands over the running facade or logs that there is none. Answers come through
 * delegates made once in the constructor: all of them log, and the rank and count ones also store
 * their number for Details. The next score, rank and count live only in this object, while
 * achievement progress is read from the configured record and the preferences.
 */
using System;
using System.Globalization;
using Vorlo;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The social page: signing in and out, a score to the test board, the test achievements (one unlock,
    /// one incremental), the game service's own board view and the test board's rank and size, all through
    /// the social facade. Only the configuration's test records are touched (<see cref="VorloLeaderboard.isTest"/>).
    /// </summary>
    public sealed class TesterSocial : TesterService
    {
        public const string TestBoard = "Test.Scores";
        public const string TestUnlock = "Test.Unlock";
        public const string TestIncrement = "Test.Increment";
        /// <summary>Each press of INCREMENT adds this much progress (percent), back to the first step after 100.</summary>
        public const float IncrementStep = 25f;

        readonly TesterAction[] buttons;
        /// <summary>
        /// Built once in the constructor and passed again on each press, so a press creates no new
        /// delegates.
        /// </summary>
        readonly Action<bool> onSignIn, onReport, onUnlock, onIncrement;
        readonly Action<int> onRank;
        readonly Action<long> onCount;
        // The achievements' own preference keys, made once: the state is read every frame.
        static readonly string UnlockMarkerKey = VorloAchievement.m_LocalAchievementPrefixKey + TestUnlock;
        static readonly string IncrementProgressKey = VorloAchievement.m_LocalAchievemntIncrementKey + TestIncrement;
        /// <summary>
        /// Goes up by 250 with each report: 1000, 1250, 1500. It is not saved, so a new page begins
        /// at 1000 again.
        /// </summary>
        long nextScore = 1000;
        /// <summary>
        /// -2 means not asked or still waiting, and -1 is shown as "none"; Answer turns both into
        /// words. The field count uses the same values.
        /// </summary>
        int rank = -2;
        long count = -2;

        public TesterSocial()
        {
            onSignIn = ok => TesterBot9000.Say("Sign-in answered: " + (ok ? "True" : "False"));
            onReport = ok => TesterBot9000.Say("Score report answered: " + (ok ? "True" : "False"));
            onUnlock = ok => TesterBot9000.Say("Unlock answered: " + (ok ? "True" : "False"));
            onIncrement = ok => TesterBot9000.Say("Increment answered: " + (ok ? "True" : "False"));
            // Stores the number as well as logging it; StateKey includes it, so the page's text
            // follows the answer.
            onRank = r => { rank = r; TesterBot9000.Say("Rank on " + TestBoard + ": " + r.ToString(CultureInfo.InvariantCulture)); };
            onCount = n => { count = n; TesterBot9000.Say("Entries on " + TestBoard + ": " + n.ToString(CultureInfo.InvariantCulture)); };
            buttons = new[]
            {
                new TesterAction("SIGN IN", SignIn),
                new TesterAction("SIGN OUT", SignOut),
                new TesterAction("REPORT TEST SCORE", ReportTestScore),
                new TesterAction("BOARD VIEW", ShowBoard),
                new TesterAction("UNLOCK TEST", UnlockTest),
                new TesterAction("INCREMENT TEST", IncrementTest),
                new TesterAction("RANK & COUNT", RankAndCount),
            };
        }

        public override string title => "SOCIAL";
        public override string icon => "tester/icon_social";
        public override Color colour => new Color(1f, 0.7f, 0.42f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "Only the test records: the board Test.Scores, the achievements Test.Unlock and Test.Increment (25 % a press).\nBOARD VIEW opens the game service's own view of the test board; RANK & COUNT loads the rank and the board's size.";

        static VorloSocial Facade => VorloSocial.Current;

        /// <summary>The score the next report sends.</summary>
        public long scoreToReport => nextScore;

        /// <summary>
        /// When this returns false, social is null and the message has been logged, so callers just
        /// return.
        /// </summary>
        bool Ready(out VorloSocial social)
        {
            social = Facade;
            if (social != null) return true;
            TesterBot9000.Say("The social service is not running (its switch is off)");
            return false;
        }

        public void SignIn() { if (Ready(out VorloSocial s)) s.Authenticate(onSignIn); }
        public void SignOut() { if (Ready(out VorloSocial s)) s.SignOut(); }

        public void ReportTestScore()
        {
            if (!Ready(out VorloSocial s)) return;
            // Taken before the step, so the first press sends 1000 and leaves 1250 for the next.
            // The step does not wait for the answer: a failed report uses up its score too.
            long score = nextScore;
            nextScore += 250;
            s.ReportScore(score, TestBoard, onReport);
        }

        public void ShowBoard() { if (Ready(out VorloSocial s)) s.ShowLeaderboard(TestBoard); }

        public void UnlockTest() { if (Ready(out VorloSocial s)) s.UnlockAchievement(TestUnlock, onUnlock); }

        public void IncrementTest()
        {
            if (!Ready(out VorloSocial s)) return;
            // Passes the new total, not the size of the step: from 50 the call gets 75.
            s.UnlockAchievementIncrement(TestIncrement, NextProgress(), onIncrement);
        }

        float NextProgress()
        {
            // A record missing from the configuration counts as 0, so the first press asks for 25.
            float now = Achievement(TestIncrement)?.GetProgress() ?? 0f;
            // Presses from 0 give 25, 50, 75, 100 and then 25 again. Min caps an uneven start: 90
            // becomes 100, not 115.
            return now >= 100f ? IncrementStep : Math.Min(100f, now + IncrementStep);
        }

        public void RankAndCount()
        {
            if (!Ready(out VorloSocial s)) return;
            // Both are cleared before the requests, so old numbers don't pass for new ones while
            // waiting. Clearing them afterwards could wipe an answer given during the call.
            rank = -2;
            count = -2;
            s.GetGlobalLeaderboardRank(TestBoard, onRank);
            s.GetNumEntriesInLeaderboard(TestBoard, onCount);
        }

        // The configuration's record, looked up without the facade's error line.
        static VorloAchievement Achievement(string id)
        {
            // Null when there is no configuration, no list or no match, so callers must handle
            // null. Identifiers must match exactly, and the first match wins.
            VorloAchievement[] all = VorloConfig.Instance?.m_Achievements;
            if (all != null) foreach (VorloAchievement a in all) if (a != null && a.localIdentifier == id) return a;
            return null;
        }

        // ---- state -----------------------------------------------------------------------------------

        public override long StateKey()
        {
            // Runs each frame, so it uses plain reads and logs nothing. The null checks come
            // before each call on the facade, which may not be running.
            VorloSocial s = Facade;
            IGameServicesPlugin plugin = GameServicesPlugin.Current;
            long k = Mix(0, s != null);
            k = Mix(k, s != null && s.IsInitialized);
            k = Mix(k, s != null && s.IsSignedIn());
            k = Mix(k, plugin?.ServiceName);
            k = Mix(k, plugin?.LocalUserName);
            // A missing preference reads as 0, meaning auto sign-in is on; Details makes the same
            // test.
            k = Mix(k, Preferences.GetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, 0) == 0);
            k = Mix(k, rank);
            k = Mix(k, count);
            k = Mix(k, nextScore);
            k = Mix(k, Preferences.HasKey(UnlockMarkerKey));
            // The cast keeps whole percents only, enough to tell the 25 % steps apart.
            return Mix(k, (long)Preferences.GetFloat(IncrementProgressKey, 0f));
        }

        static string Who()
        {
            VorloSocial s = Facade;
            IGameServicesPlugin plugin = GameServicesPlugin.Current;
            // Both null cases return first, so the last line can use the facade and the plugin
            // without checks.
            if (s == null) return "service not running";
            if (plugin == null) return "no game service installed";
            return s.IsSignedIn() ? "signed in as " + plugin.LocalUserName : "signed out";
        }

        /// <summary>
        /// Takes a long so that it serves both the int rank and the long count. Values other than
        /// the two markers, 0 included, are printed as numbers.
        /// </summary>
        static string Answer(long v) => v == -2 ? "not asked" : v == -1 ? "none (−1)" : v.ToString(CultureInfo.InvariantCulture);

        public override string Summary() => Who();

        public override string Details()
        {
            VorloSocial s = Facade;
            IGameServicesPlugin plugin = GameServicesPlugin.Current;
            // Either record may be null, which Details shows as "not configured" and not as locked
            // or 0 %.
            VorloAchievement unlock = Achievement(TestUnlock), increment = Achievement(TestIncrement);
            bool auto = Preferences.GetInt(VorloSocialGooglePlay.m_ignoreGoogleAutoSignInKey, 0) == 0;
            return "Social service: " + (s == null ? "not started" : s.IsInitialized ? "initialized" : "waiting") + "   ·   service: "
                + (plugin == null ? "none" : plugin.ServiceName) + "   ·   " + Who() + "   ·   auto sign-in: " + (auto ? "on" : "off (opted out)") + "\n"
                + TestBoard + ": next score " + nextScore.ToString(CultureInfo.InvariantCulture) + "   ·   rank " + Answer(rank) + "   ·   entries " + Answer(count) + "\n"
                + TestUnlock + ": " + (unlock == null ? "not configured" : unlock.HasBeenUnlockedLocally() ? "unlocked here" : "locked")
                + "   ·   " + TestIncrement + ": " + (increment == null ? "not configured" : increment.GetProgress().ToString("0", CultureInfo.InvariantCulture) + " %");
        }
    }
}
