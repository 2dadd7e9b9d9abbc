using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>One house advertisement: a game of the maker's, its poster and its jingle.</summary>
    public sealed class HouseAd
    {
        public readonly string id;
        /// <summary>The game's name as the card prints it.</summary>
        public readonly string title;
        /// <summary>One line under the name.</summary>
        public readonly string tagline;
        /// <summary>The poster, a sprite name under "ads/".</summary>
        public readonly string poster;
        /// <summary>The colour of the card's call to action.</summary>
        public readonly Color accent;
        /// <summary>Which of <see cref="HouseAdJingles"/> plays with it.</summary>
        public readonly int jingle;

        public HouseAd(string id, string title, string tagline, string poster, Color accent, int jingle)
        {
            this.id = id;
            this.title = title;
            this.tagline = tagline;
            this.poster = poster;
            this.accent = accent;
            this.jingle = jingle;
        }

        /// <summary>The maker's other games, in a fixed order (the network draws among them).</summary>
        public static readonly HouseAd[] Catalogue =
        {
            new HouseAd("sushi", "SUSHI SLING", "Fling rolls. Feed the cats. Don't drop the wasabi.", "ads/poster_sushi", new Color(0.93f, 0.27f, 0.36f), 0),
            new HouseAd("donut", "DONUT DRIFT", "Sprinkle-powered racing on a sugar-glazed track.", "ads/poster_donut", new Color(0.98f, 0.55f, 0.78f), 1),
            new HouseAd("taco", "TACO TOWER", "Stack it high. Stack it spicy. Don't let it topple.", "ads/poster_taco", new Color(0.99f, 0.74f, 0.16f), 2),
        };
    }
}
