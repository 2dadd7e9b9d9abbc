using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Builds the visible play stage: factory art, machinery with its animators, HUD and camera.</summary>
    public static class PlayStage
    {
        public static PlayStageRefs BuildStage()
        {
            var refs = new PlayStageRefs();
            refs.camera = SceneKit.MainCamera(Palette.night);
            refs.stage = FactoryStage.Build();
            return refs;
        }
    }
}
