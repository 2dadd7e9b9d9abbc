using System;
using System.Collections.Generic;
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

        static readonly KeyValuePair<string, Action>[] Scenes =
        {
            new KeyValuePair<string, Action>("title", TitleScene.Build),
            new KeyValuePair<string, Action>("game", GameScene.Build),
            new KeyValuePair<string, Action>("highscores", HighScoreScene.Build),
            new KeyValuePair<string, Action>(LeaderboardScene.SceneName, LeaderboardScene.Build),
            // The developers' service tester: reached only with --scene tester, never from the menus.
            new KeyValuePair<string, Action>(TesterScene.Name, TesterScene.Build),
        };

        /// <summary>Whether <see cref="Register"/> adds a scene of this name: a host can check a name before any engine exists.</summary>
        public static bool HasScene(string name)
        {
            foreach (var scene in Scenes) if (scene.Key == name) return true;
            return false;
        }

        /// <summary>Registers the game on an engine: name, statics, scenes, first scene, start-up operations.</summary>
        public static void Register(Engine engine)
        {
            if (engine == null) throw new ArgumentNullException(nameof(engine));
            engine.SetApplicationIdentity(ProductName, Identifier);
            // Before any scene builds: the game's live instances and caches start empty in every engine.
            Engine.ResetStaticsOf(typeof(ZappoloApp).Assembly);
            foreach (var scene in Scenes) engine.RegisterScene(scene.Key, scene.Value);
            engine.SetFirstScene(FirstScene);
            // The consent window opens over whichever scene is up, from its template by name.
            ConsentWindowBuilder.Register();
            // The ad network the ads service talks to: the game's own house ads, until a real one is installed here.
            AdNetwork.Agent = new Standins.HouseAdNetwork();
            // The cross-promotion news client: the game's own, with the maker's other games packaged.
            NewsPlugin.Current = new Standins.LocalNewsClient();
            engine.RegisterStartup(() => Log.Info("Zappolo " + Application.version + " starting"));
            // A run whose score screen never came (the program ended during the wipe) is not lost.
            engine.RegisterStartup(HighScoreTable.MergeLeftOver);
            // The services start before the first scene: the GDPR check first (its cached answer
            // releases the services at once), then each facade's BeginAutoInitialize.
            // A consent reset asked for in the service tester takes effect here, before the GDPR start reads it.
            engine.RegisterStartup(TesterBot9000.ApplyConsentResetAtStart);
            engine.RegisterStartup(Vorlo.Gdpr.VorloGdpr.Initialize);
            engine.RegisterStartup(Vorlo.VorloAnalytics.BeginAutoInitialize);
            // The ads backend looks for its network when the GDPR answer is known (at once when it is
            // cached): a network is installed into AdNetwork.Agent by a start-up registered before this one.
            engine.RegisterStartup(Vorlo.VorloAds.BeginAutoInitialize);
            engine.RegisterStartup(Vorlo.VorloNews.BeginAutoInitialize);
            // The store's purchasing package on the desktop: the game's own local store, with its settings read
            // at start-up; the store facade hands it the catalogue once the configuration is there.
            Standins.LocalStore.openSheet = Standins.PurchaseSheetBuilder.Open;
            engine.RegisterStartup(() => PurchasingPackage.Current = Standins.LocalStore.FromSettings());
            engine.RegisterStartup(Vorlo.VorloStore.BeginAutoInitialize);
            // The game services on the desktop: the game's own Arcade Hall (its database in the data folder,
            // its test delay and failures read at start-up), installed before the social facade looks for it,
            // with the way the self-playing game finds and cancels its sign-in sheet.
            engine.RegisterStartup(() =>
            {
                GameServicesPlugin.Current = Standins.LocalGameServices.FromSettings();
                SignInPrompt.isOpen = () => Standins.SignInSheet.open != null;
                SignInPrompt.cancel = () => Standins.SignInSheet.open?.Cancel();
            });
            // With the maker's online service set ("servicesUrl", the desktop's --services-url) the game services are its
            // remote client instead of the embedded one: installed over the embedded one and before the social facade
            // starts, since the facade's first sign-in goes to whichever client is installed then (kept by the last
            // start-up step below).
            engine.RegisterStartup(Standins.OnlineServices.InstallIfConfigured);
            // On the desktop the analytics party is the local recorder with its collector upload; its
            // settings are read at start-up, so the session's start in a frame reads no file.
            Standins.EventRecorderOptions analytics = null;
            engine.RegisterStartup(() => analytics = Standins.EventRecorderOptions.FromSettings());
            FlurryManager.pluginFactory = () => new Standins.EventRecorder(analytics ?? Standins.EventRecorderOptions.FromSettings());
            // Leaderboards: the social facade starts once the configuration is there and signs in by itself unless
            // the player opted out; its backend reaches the game services installed in GameServicesPlugin.Current
            // (installed by a start-up registered before this one).
            engine.RegisterStartup(Vorlo.VorloSocial.BeginAutoInitialize);
            // Music takes a moment to synthesise; it renders on a worker while the title appears.
            engine.RegisterStartup(GameSounds.Prepare);
            // The interstitial pacing clocks run on real time from the first frame.
            engine.RegisterStartup(ElapsedTimeManager.Create);
            // Last: with an online service set, its client stays the game services whatever was installed since.
            engine.RegisterStartup(Standins.OnlineServices.KeepInstalled);
        }

        /// <summary>A headless host with the game registered; Boot() runs start-up and loads "title".</summary>
        public static HeadlessHost CreateHeadless(HostOptions options) => new HeadlessHost(options, Register);
    }
}
