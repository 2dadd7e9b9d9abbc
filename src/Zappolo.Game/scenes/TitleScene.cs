using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the title scene.</summary>
    public static class TitleScene
    {
        public static void Build()
        {
            new GameObject("Title").AddComponent<TitleBackHandler>();
        }
    }
}
