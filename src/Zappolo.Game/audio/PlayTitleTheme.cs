using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Starts the title track when the title screen is made. The scene builds its music player first, so
    /// the live player exists by then, whether it came with this scene or with an earlier one.
    /// </summary>
    public class PlayTitleTheme : Behaviour
    {
        protected override void Awake()
        {
            SoundWorker.playTitleBGM();
        }
    }
}
