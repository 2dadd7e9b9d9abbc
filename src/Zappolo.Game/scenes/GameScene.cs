using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the play scene: the stage with its machinery and HUD, the run wired to it, its pause and back key.</summary>
    public static class GameScene
    {
        public static void Build()
        {
            // Before anything reads "Haptic": a first launch may switch haptics off.
            new GameObject("Haptics Setup").AddComponent<InitialHapticValueManager>();
            PlayStageRefs stage = PlayStage.BuildStage();
            // Asked before the run takes the recording: a replay has no pause, back key or tutorial of its own.
            bool replay = NextRun.replayPending;
            string replayReturn = NextRun.replayReturn;
            Game game = RunBuilder.BuildRun(null, stage);
            if (replay)
            {
                ReplayBuilder.Build(replayReturn);
                return;
            }

            PauseManager pm = PauseBuilder.Panel();
            game.pauseButton = PauseBuilder.Button(stage.hud.transform, pm);

            GameBackHandler back = new GameObject("Back Handler").AddComponent<GameBackHandler>();
            back.pm = pm;
            back.rm = game.reviveManager;
            TutorialBuilder.Build(null, back);
            new GameObject("Analytics").AddComponent<FlurryManager>();
        }
    }
}
