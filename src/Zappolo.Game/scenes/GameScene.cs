using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the play scene: the stage with its machinery and HUD, then the run wired to it.</summary>
    public static class GameScene
    {
        public static void Build()
        {
            PlayStageRefs stage = PlayStage.BuildStage();
            RunBuilder.BuildRun(null, stage);
            new GameObject("Back Handler").AddComponent<GameBackHandler>();
        }
    }
}
