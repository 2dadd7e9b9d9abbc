using System;
using Zappolo;
using Zappolo.Platform;

namespace Vorlo
{
    public delegate void WillShowCreative(bool shouldMuteAudio);
    public delegate void DidDismissCreative(bool positiveActionTaken);
    public delegate void WillShowMoreGames();
    public delegate void DidDismissMoreGames();

    /// <summary>
    /// The thin bridge to the maker's news client (<see cref="NewsPlugin.Current"/>): starts its session,
    /// forwards the calls, and turns its four callbacks into static events. The client calls them from a
    /// thread of its own and the events are raised inside those calls, so a listener that touches the
    /// game must bring the work to the main thread itself.
    /// </summary>
    public class VorloNewsClient : Behaviour
    {
        static volatile WillShowCreative onWillShowCreative;
        static volatile DidDismissCreative onDidDismissCreative;
        static volatile WillShowMoreGames onWillShowMoreGames;
        static volatile DidDismissMoreGames onDidDismissMoreGames;
        static bool _initialized;
        static string _campaignFromLastIntent;
        static readonly object gate = new object();

        [ResetStatics]
        internal static void ResetStatics()
        {
            lock (gate)
            {
                onWillShowCreative = null;
                onDidDismissCreative = null;
                onWillShowMoreGames = null;
                onDidDismissMoreGames = null;
            }
            _initialized = false;
            _campaignFromLastIntent = null;
        }

        public static event WillShowCreative OnWillShowCreative
        {
            add { lock (gate) onWillShowCreative += value; }
            remove { lock (gate) onWillShowCreative -= value; }
        }

        public static event DidDismissCreative OnDidDismissCreative
        {
            add { lock (gate) onDidDismissCreative += value; }
            remove { lock (gate) onDidDismissCreative -= value; }
        }

        public static event WillShowMoreGames OnWillShowMoreGames
        {
            add { lock (gate) onWillShowMoreGames += value; }
            remove { lock (gate) onWillShowMoreGames -= value; }
        }

        public static event DidDismissMoreGames OnDidDismissMoreGames
        {
            add { lock (gate) onDidDismissMoreGames += value; }
            remove { lock (gate) onDidDismissMoreGames -= value; }
        }

        /// <summary>The session has been started in this process.</summary>
        public static bool IsSessionStarted => _initialized;

        /// <summary>The notification campaign of this launch (the option --campaign), or null.</summary>
        static string LaunchCampaignId()
        {
            string id = Engine.current?.options.CampaignId;
            return string.IsNullOrEmpty(id) ? null : id;
        }

        /// <summary>
        /// Starts the session once per process; on later calls passes a launch from a notification with a
        /// campaign not handed over yet. The callbacks are registered again every time.
        /// </summary>
        public static void StartSession(string platform, bool gdpr)
        {
            INewsPlugin plugin = NewsPlugin.Current;
            if (plugin == null) return;
            string campaign = LaunchCampaignId();
            if (!_initialized)
            {
                plugin.StartSession(platform, gdpr, campaign);
                _initialized = true;
                // The session's start handled this launch's campaign: a resume must not pass it again.
                _campaignFromLastIntent = campaign;
            }
            else if (campaign != null && !string.Equals(campaign, _campaignFromLastIntent, StringComparison.Ordinal))
            {
                _campaignFromLastIntent = campaign;
                plugin.OnNewIntent(campaign);
            }
            plugin.SetCallbacks(CreativeShowCallback, CreativeDismissCallback, MoreGamesShowCallback, MoreGamesDismissCallback);
        }

        public static void SetDebugLoggingEnabled(bool enabled) => NewsPlugin.Current?.SetDebugLoggingEnabled(enabled);
        public static void ShowCreative() => ShowCreative(false);
        public static void ShowCreative(bool explicitRequest) => NewsPlugin.Current?.ShowCreative(explicitRequest);
        public static bool HasPendingCreative() => HasPendingCreative(false);
        public static bool HasPendingCreative(bool explicitRequest) => NewsPlugin.Current?.HasPendingCreative(explicitRequest) ?? false;
        public static void ShowMoreGames() => NewsPlugin.Current?.ShowMoreGames();
        public static string GetSupportIdentifier() => NewsPlugin.Current?.GetSupportIdentifier() ?? "";

        // Called by the client on its own thread.
        static void CreativeShowCallback(bool shouldMuteAudio) => onWillShowCreative?.Invoke(shouldMuteAudio);
        static void CreativeDismissCallback(bool positiveActionTaken) => onDidDismissCreative?.Invoke(positiveActionTaken);
        static void MoreGamesShowCallback() => onWillShowMoreGames?.Invoke();
        static void MoreGamesDismissCallback() => onDidDismissMoreGames?.Invoke();
    }
}
