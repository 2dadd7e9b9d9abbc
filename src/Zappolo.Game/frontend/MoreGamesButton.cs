using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The menu's "more games" button: the maker's cross-promotion view of their other games.</summary>
    public class MoreGamesButton : Behaviour
    {
        public void OnClick()
        {
            ShowMoreGames();
            FlurryManager.logEvent("More games pressed");
        }

        /// <summary>
        /// Hand-off to the cross-promotion news client, which does not exist yet: when it comes, this
        /// becomes VorloNewsClient.ShowMoreGames().
        /// </summary>
        static void ShowMoreGames() => Log.Info("MoreGamesButton: the cross-promotion view is not available yet");
    }
}
