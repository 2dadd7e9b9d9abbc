using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Gives the run's effect sources the synthesised clips they were built without. The sounds render on
    /// a worker from the start of the program, and a play scene built straight away (started in it) can
    /// come before them; without this its laser, chimes and blips would stay silent for the whole run.
    /// Looks once a frame until every source has its clip, then rests. Allocates nothing.
    /// </summary>
    public class RunSoundClips : Behaviour
    {
        public Game game;

        protected override void Update()
        {
            if (!game)
            {
                enabled = false;
                return;
            }
            bool all = Fill(game.laserSFX, GameSounds.zap);
            all &= Fill(game.correctSFX, GameSounds.goodPassed);
            all &= Fill(game.incorrectSFX, GameSounds.lostLife);
            all &= Fill(game.pauseSFX, GameSounds.pause);
            all &= Fill(game.unpauseSFX, GameSounds.unpause);
            all &= Fill(game.lifeUpSFX, GameSounds.extraLife);
            if (all) enabled = false;
        }

        /// <summary>True when the source needs nothing more.</summary>
        static bool Fill(AudioSource source, AudioClip clip)
        {
            if (!source || source.clip != null) return true;
            if (clip == null) return false;
            source.clip = clip;
            return true;
        }
    }
}
