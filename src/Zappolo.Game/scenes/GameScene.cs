using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the play scene.</summary>
    public static class GameScene
    {
        public static void Build()
        {
            new GameObject("Game").AddComponent<GameBackHandler>();
        }
    }
}
