using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The music player, in its minimal form: one live instance that outlives scene loads (a scene's
    /// duplicate removes itself), playing the game track on its source and setting the playback rate.
    /// Until the tracks exist the clips are empty and nothing is heard; the title and score tracks and
    /// the advertisement muting come with the music.
    /// </summary>
    public class SoundWorker : Behaviour
    {
        public const string MusicKey = "Music";

        [LiveInstance] public static SoundWorker i;

        public AudioSource source;
        public AudioClip title, game, highscore;

        protected override void Awake()
        {
            if (i && i != this)
            {
                Destroy(gameObject);
                return;
            }
            i = this;
            DontDestroyOnLoad(gameObject);
            if (source == null) source = GetComponent<AudioSource>();
            if (source) source.volume = Preferences.GetFloat(MusicKey, 0.5f);
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        /// <summary>The game track from its start; the pitch is left for the run to set.</summary>
        public static void playGameBGM()
        {
            SoundWorker w = i;
            if (!w || !w.source) return;
            // The synthesised loop is used unless the scene set a clip of its own.
            AudioClip clip = w.game ?? GameSounds.gameTheme;
            if (clip == null) return;
            w.source.clip = clip;
            w.source.loop = true;
            w.source.Play();
        }

        public static void stop()
        {
            SoundWorker w = i;
            if (!w || !w.source) return;
            w.source.Stop();
        }

        /// <summary>The music's playback rate (its pitch); 0 holds it still.</summary>
        public static void setPlayback(float speed)
        {
            SoundWorker w = i;
            if (!w || !w.source) return;
            w.source.pitch = speed;
        }
    }
}
