using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Puts the scene's music player in place; a copy that finds one already alive removes itself.</summary>
    public static class MusicPlayer
    {
        public static void Build()
        {
            if (SoundWorker.i) return;
            var music = new GameObject("Sound Worker");
            music.SetActive(false);
            AudioSource source = music.AddComponent<AudioSource>();
            source.loop = true;
            music.AddComponent<SoundWorker>().source = source;
            music.SetActive(true);
        }
    }
}
