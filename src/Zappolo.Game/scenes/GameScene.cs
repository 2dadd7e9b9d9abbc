using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the play scene: the stage with its machinery and HUD, then the run wired to it.</summary>
    public static class GameScene
    {
        public static void Build()
        {
            // Before anything reads "Haptic": a first launch may switch haptics off.
            new GameObject("Haptics Setup").AddComponent<InitialHapticValueManager>();
            PlayStageRefs stage = PlayStage.BuildStage();
            RunBuilder.BuildRun(null, stage);
            new GameObject("Back Handler").AddComponent<GameBackHandler>();
        }
    }
}
