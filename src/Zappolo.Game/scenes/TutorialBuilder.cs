using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Puts the tutorial starter in the play scene (being written).</summary>
    public static class TutorialBuilder
    {
        public static void Build(Transform parent, GameBackHandler gbh) { }
    }
}
