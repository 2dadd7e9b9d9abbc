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
        /// <summary>A show or hide animation of the offer is running; the minimal offer has none.</summary>
        public bool animating;

        public void TryShow(int score)
        {
            points = score;
            Game world = Game.world;
            if (world) world.highScoreScreen();
        }

        /// <summary>Whether the offer's panel is up; the minimal offer has no panel, so never.</summary>
        public bool isShowing() => false;

        /// <summary>No second chance: the run ends and the high-score screen follows.</summary>
        public void declineRevive()
        {
            Game world = Game.world;
            if (world) world.highScoreScreen();
        }
    }
}
