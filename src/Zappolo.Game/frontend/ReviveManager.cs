using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The second-chance offer, in its minimal form: it never makes an offer and hands the run over to
    /// the high-score screen at once, before <see cref="TryShow"/> returns, as the real offer does when
    /// the score is too low for it. The panel, the rewarded video and the threshold come later.
    /// </summary>
    public class ReviveManager : Behaviour
    {
        /// <summary>The score handed in by the run.</summary>
        public int points;

        public void TryShow(int score)
        {
            points = score;
            Game world = Game.world;
            if (world) world.highScoreScreen();
        }
    }
}
