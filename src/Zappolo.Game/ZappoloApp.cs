using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The game as the engine sees it: its scenes and what runs at start-up.</summary>
    public static class ZappoloApp
    {
        public const string FirstScene = "title";

        /// <summary>Registers every scene and start-up operation of the game on an engine.</summary>
        public static void Register(Engine engine)
        {
            if (engine == null) throw new ArgumentNullException(nameof(engine));
            engine.RegisterScene("title", TitleScene.Build);
            engine.RegisterScene("game", GameScene.Build);
            engine.RegisterScene("highscores", HighScoreScene.Build);
            engine.RegisterStartup(() => Log.Info("Zappolo " + Application.version + " starting"));
            // A run whose score screen never came (the program ended during the wipe) is not lost.
            engine.RegisterStartup(HighScoreTable.MergeLeftOver);
            // Music takes a moment to synthesise; it renders on a worker while the title appears.
            engine.RegisterStartup(GameSounds.Prepare);
        }

        /// <summary>A headless host with the game registered; Boot() runs start-up and loads "title".</summary>
        public static HeadlessHost CreateHeadless(HostOptions options) => new HeadlessHost(options, Register, FirstScene);
    }
}
