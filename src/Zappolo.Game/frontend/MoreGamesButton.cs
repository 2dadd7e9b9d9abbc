using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The menu's "more games" button: the maker's cross-promotion page of their other games.</summary>
    public class MoreGamesButton : Behaviour
    {
        public void OnClick()
        {
            Vorlo.VorloNewsClient.ShowMoreGames();
            FlurryManager.logEvent("More games pressed");
        }
    }
}
