using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the helicopter television that comments on the player's calls.</summary>
    public static class HeliTVBuilder
    {
        public static HeliTVEntity Build(Transform run, PizzaTypes types)
        {
            return new GameObject("Heli TV", run).AddComponent<HeliTVEntity>();
        }
    }
}
