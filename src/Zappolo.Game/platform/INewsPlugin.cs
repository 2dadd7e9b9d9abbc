using System;

namespace Zappolo
{
    /// <summary>
    /// The maker's cross-promotion news client as the game's bridge sees it: sessions, creatives, the
    /// more-games page and the support id, plus the four callbacks it calls from a thread of its own.
    /// </summary>
    public interface INewsPlugin
    {
        /// <summary>Starts the news session; <paramref name="campaignId"/> is the launch's notification campaign, or null.</summary>
        void StartSession(string platform, bool gdpr, string campaignId);
        /// <summary>A later launch came from a news notification with this campaign.</summary>
        void OnNewIntent(string campaignId);
        void SetDebugLoggingEnabled(bool enabled);
        void ShowCreative(bool explicitRequest);
        bool HasPendingCreative(bool explicitRequest);
        void ShowMoreGames();
        string GetSupportIdentifier();
        /// <summary>Registers the callbacks: before a creative shows (mute?), when it closes (followed?), and the same pair for the more-games page.</summary>
        void SetCallbacks(Action<bool> creativeShow, Action<bool> creativeDismiss, Action moreGamesShow, Action moreGamesDismiss);
    }

    /// <summary>Where the news bridge finds its client; the game's own stand-in is installed by the registration.</summary>
    public static class NewsPlugin
    {
        /// <summary>The client, or null (then the bridge's calls do nothing). Cleared with every engine.</summary>
        [Zappolo.Platform.LiveInstance] public static INewsPlugin Current;
    }
}
