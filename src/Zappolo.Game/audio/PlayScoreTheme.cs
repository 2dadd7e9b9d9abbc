using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Starts the score screen's track on a screen that shows scores without merging a run (the
    /// leaderboard). The scene builds its music player first, so the live player exists by then.
    /// </summary>
    public class PlayScoreTheme : Behaviour
    {
        protected override void Awake()
        {
            SoundWorker.playScoreBGM();
        }
    }
}
