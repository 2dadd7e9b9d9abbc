/*
 * Shows news creatives on demand and reports the state of the news service and its client. Showing
 * through the service, the more-games page and the support id need the VorloNews instance and only
 * log a message when there is none; the pending question and the direct show call VorloNewsClient
 * without that check. The page itself remembers just the support id, and StateKey, Summary and
 * Details read the rest afresh on each call.
 */
using System.Globalization;
using Vorlo;
using Zappolo.Platform;
using Zappolo.Standins;

namespace Zappolo
{
    /// <summary>
    /// The news page: whether a creative is pending, showing it through the facade (which keeps its own rules:
    /// the creatives switch and the minimum launches) or straight from the news client as the game's handler
    /// does, the more-games page and the support id.
    /// </summary>
    public sealed class TesterNews : TesterService
    {
        readonly TesterAction[] buttons;
        /// <summary>
        /// Null until SUPPORT ID has fetched one, which Details shows as "not asked yet". A press
        /// without the service leaves the earlier id in place.
        /// </summary>
        string supportId;

        public TesterNews()
        {
            buttons = new[]
            {
                new TesterAction("PENDING CREATIVE?", AskPending),
                new TesterAction("SHOW (SERVICE)", ShowThroughFacade),
                new TesterAction("SHOW (CLIENT)", ShowThroughClient),
                new TesterAction("MORE GAMES", MoreGames),
                new TesterAction("SUPPORT ID", SupportId),
            };
        }

        public override string title => "NEWS";
        public override string icon => "tester/icon_news";
        public override Color colour => new Color(0.55f, 0.85f, 0.5f);
        public override TesterAction[] actions => buttons;
        public override string help =>
            "SHOW (SERVICE) goes through the news service and keeps its rules (the creatives switch, the minimum launches).\nSHOW (CLIENT) asks the news client directly, as the title does; it shows one creative a session.";

        /// <summary>
        /// Looked up on each use instead of being kept, so the page follows a service that starts
        /// after the page was made.
        /// </summary>
        static VorloNews Facade => VorloNews.Existing;

        public void AskPending() => TesterBot9000.Say("Pending creative: " + (VorloNewsClient.HasPendingCreative() ? "True" : "False"));

        public void ShowThroughFacade()
        {
            // The pattern fails on null, so one read both tests the instance and names it for the
            // call.
            if (Facade is VorloNews news) news.ShowCreative();
            else NoFacade();
        }

        public void ShowThroughClient()
        {
            // Only a notice: the client is asked to show in either case, so its own handling of an
            // empty queue can be watched too.
            if (!VorloNewsClient.HasPendingCreative()) TesterBot9000.Say("The news client has no creative to show");
            VorloNewsClient.ShowCreative();
        }

        public void MoreGames()
        {
            if (Facade is VorloNews news) news.ShowMoreGames();
            else NoFacade();
        }

        public void SupportId()
        {
            // Logs nothing on success. The id reaches the page because StateKey folds it in, which
            // makes the texts be rebuilt.
            if (Facade is VorloNews news) supportId = news.GetSupportID();
            else NoFacade();
        }

        static void NoFacade() => TesterBot9000.Say("The news service is not running (its switch is off)");

        public override long StateKey()
        {
            VorloNews news = Facade;
            VorloConfig c = VorloConfig.Instance;
            // Existence and initialization go in separately because Details tells three cases
            // apart: not started, waiting and initialized.
            long k = Mix(0, news != null);
            k = Mix(k, news != null && news.IsInitialized);
            k = Mix(k, VorloNewsClient.IsSessionStarted);
            k = Mix(k, VorloNewsClient.HasPendingCreative());
            k = Mix(k, NewsOverlay.Current != null);
            k = Mix(k, c != null && c.m_ShowCreatives);
            // The -1 keeps a missing configuration distinct from one that has counted 0 launches.
            k = Mix(k, c?.NumberOfLaunches ?? -1);
            return Mix(k, supportId);
        }

        public override string Summary()
        {
            // An open sheet replaces the session and pending texts, as the tab has only one line.
            if (NewsOverlay.Current != null) return "news sheet open";
            return (VorloNewsClient.IsSessionStarted ? "session started" : "no session yet") + " · pending " + YesNo(VorloNewsClient.HasPendingCreative());
        }

        public override string Details()
        {
            VorloNews news = Facade;
            VorloConfig c = VorloConfig.Instance;
            string facade = news == null ? "not started" : news.IsInitialized ? "initialized" : "waiting for the GDPR answer";
            // The launch count stands beside the minimum, so a tester can see why the service
            // holds a creative back: 2 launches against a minimum of 3, for example.
            string rules = c == null ? "no configuration" : "creatives switch " + (c.m_ShowCreatives ? "on" : "off") + "   ·   launches "
                + c.NumberOfLaunches.ToString(CultureInfo.InvariantCulture) + " (the service shows from " + c.m_MinimumLaunches.ToString(CultureInfo.InvariantCulture) + ")";
            return "News service: " + facade + "   ·   session: " + (VorloNewsClient.IsSessionStarted ? "started" : "not started")
                + "   ·   pending creative: " + YesNo(VorloNewsClient.HasPendingCreative()) + (NewsOverlay.Current != null ? "   ·   sheet open" : "") + "\n"
                + "Service rules: " + rules + "\n"
                + "Support id: " + (supportId ?? "not asked yet");
        }
    }
}
