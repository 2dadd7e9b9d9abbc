using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The game as the engine sees it: its name, its scenes and what runs at start-up.</summary>
    public static class ZappoloApp
    {
        public const string FirstScene = "title";
        public const string ProductName = "Zappolo";
        /// <summary>The package id the stores know the game by.</summary>
        public const string Identifier = "com.vorlostudio.zappolo";

        /// <summary>Registers the game on an engine: name, statics, scenes, first scene, start-up operations.</summary>
        public static void Register(Engine engine)
        {
            if (engine == null) throw new ArgumentNullException(nameof(engine));
            engine.SetApplicationIdentity(ProductName, Identifier);
            // Before any scene builds: the game's live instances and caches start empty in every engine.
            Engine.ResetStaticsOf(typeof(ZappoloApp).Assembly);
            engine.RegisterScene("title", TitleScene.Build);
            engine.RegisterScene("game", GameScene.Build);
            engine.RegisterScene("highscores", HighScoreScene.Build);
            engine.SetFirstScene(FirstScene);
            engine.RegisterStartup(() => Log.Info("Zappolo " + Application.version + " starting"));
            // Music takes a moment to synthesise; it renders on a worker while the title appears.
            engine.RegisterStartup(GameSounds.Prepare);
        }

        /// <summary>A headless host with the game registered; Boot() runs start-up and loads "title".</summary>
        public static HeadlessHost CreateHeadless(HostOptions options) => new HeadlessHost(options, Register);
    }
}
