using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Puts the scene's music player in place. Every scene that has music gets its own copy; a copy
    /// that wakes to find a player already alive removes itself, and the first one keeps playing.
    /// </summary>
    public static class MusicPlayer
    {
        public static SoundWorker Build()
        {
            var music = new GameObject("Sound Worker");
            // Built inactive, so the player wakes with its source and tracks in place.
            music.SetActive(false);
            AudioSource source = music.AddComponent<AudioSource>();
            source.loop = true;
            SoundWorker worker = music.AddComponent<SoundWorker>();
            worker.source = source;
            // Null while they are still rendering; the player then falls back to them when it plays.
            worker.title = GameSounds.titleTheme;
            worker.game = GameSounds.gameTheme;
            worker.highscore = GameSounds.highScoreTheme;
            music.SetActive(true);
            return worker;
        }
    }
}
