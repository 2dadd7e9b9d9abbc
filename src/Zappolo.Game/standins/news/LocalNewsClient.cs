using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Threading;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The game's own news client on the desktop. Its creatives are the maker's packaged games, or the
    /// list the maker's service answers at the setting "newsUrl" (fetched off the frame thread when the
    /// session starts; a failure keeps the packaged list). A creative is pending once the list is there,
    /// one per session; a launch from a notification campaign naming a game promotes that game. Like the
    /// maker's client it reports on a thread of its own.
    /// </summary>
    public sealed class LocalNewsClient : INewsPlugin
    {
        public const string UrlSetting = "newsUrl";
        public const string SupportIdKey = "news.supportId";
        const string NextKey = "news.nextCreative";
        const float FetchTimeoutSeconds = 5f;

        List<NewsGame> games = NewsGame.Packaged();
        bool started, ready, shownThisSession, debugLogging;
        string campaign;
        Action<bool> creativeShow, creativeDismiss;
        Action moreGamesShow, moreGamesDismiss;
        int callbackThreads;

        /// <summary>The games the creatives and the more-games page draw on.</summary>
        public IReadOnlyList<NewsGame> Games => games;
        /// <summary>The gdpr flag the session was started with; null before it starts.</summary>
        public bool? sessionGdpr { get; private set; }
        /// <summary>Reports handed to a thread and not yet delivered (tests wait on it).</summary>
        public int reportsInFlight => Volatile.Read(ref callbackThreads);

        public void StartSession(string platform, bool gdpr, string campaignId)
        {
            if (started) return;
            started = true;
            sessionGdpr = gdpr;
            campaign = campaignId;
            Log.Info("[News] Session started (" + platform + ", gdpr " + gdpr + (campaignId != null ? ", campaign " + campaignId : "") + ")");
            string url = OnlineServices.Address(GameSettings.GetString(UrlSetting, ""), OnlineServices.NewsPath);
            if (url.Length == 0)
            {
                ready = true;
                return;
            }
            WebRequest request = WebRequest.Get(url, FetchTimeoutSeconds);
            request.completed += Fetched;
        }

        void Fetched(WebRequest r)
        {
            if (r.result == WebResult.Success)
            {
                try
                {
                    List<NewsGame> list = NewsGame.Parse(r.text);
                    if (list.Count > 0) games = list;
                    else Log.Warning("[News] The news list is empty; the packaged games stay");
                }
                catch (JsonException e)
                {
                    Log.Warning("[News] The news list could not be read (" + e.Message + "); the packaged games stay");
                }
            }
            else Log.Warning("[News] The news list could not be fetched (" + (r.error ?? r.responseCode.ToString()) + "); the packaged games stay");
            ready = true;
        }

        public void OnNewIntent(string campaignId)
        {
            campaign = campaignId;
            // A launch from a notification brings its campaign's creative even if one was shown.
            shownThisSession = false;
            if (debugLogging) Log.Info("[News] New launch intent, campaign " + campaignId);
        }

        public void SetDebugLoggingEnabled(bool enabled) => debugLogging = enabled;

        public bool HasPendingCreative(bool explicitRequest) => started && ready && !shownThisSession && games.Count > 0 && NewsOverlay.Current == null;

        public void ShowCreative(bool explicitRequest)
        {
            if (!HasPendingCreative(explicitRequest)) return;
            shownThisSession = true;
            NewsGame game = PickCreative();
            NewsOverlay sheet = NewsOverlayBuilder.BuildCreative(game);
            sheet.closed = followed => Report(creativeDismiss, followed);
            Report(creativeShow, true);
        }

        NewsGame PickCreative()
        {
            if (campaign != null)
                foreach (NewsGame g in games) if (string.Equals(g.id, campaign, StringComparison.OrdinalIgnoreCase)) return g;
            int next = Preferences.GetInt(NextKey, 0);
            Preferences.SetInt(NextKey, next + 1);
            Preferences.Save();
            return games[(int)((uint)next % (uint)games.Count)];
        }

        public void ShowMoreGames()
        {
            if (NewsOverlay.Current != null) return;
            Report(moreGamesShow);
            NewsOverlay sheet = NewsOverlayBuilder.BuildMoreGames(games);
            sheet.closed = _ => Report(moreGamesDismiss);
        }

        public string GetSupportIdentifier()
        {
            string id = Preferences.GetString(SupportIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(SupportIdKey, id);
            Preferences.Save();
            return id;
        }

        public void SetCallbacks(Action<bool> creativeShow, Action<bool> creativeDismiss, Action moreGamesShow, Action moreGamesDismiss)
        {
            this.creativeShow = creativeShow;
            this.creativeDismiss = creativeDismiss;
            this.moreGamesShow = moreGamesShow;
            this.moreGamesDismiss = moreGamesDismiss;
        }

        void Report(Action<bool> callback, bool value)
        {
            if (callback == null) return;
            Interlocked.Increment(ref callbackThreads);
            new Thread(() => { try { callback(value); } finally { Interlocked.Decrement(ref callbackThreads); } }) { IsBackground = true, Name = "News callbacks" }.Start();
        }

        void Report(Action callback)
        {
            if (callback == null) return;
            Report(_ => callback(), false);
        }
    }
}
