using System;
using System.Collections.Generic;
using System.Linq;
using Vorlo;
using Zappolo.Platform;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.Social
{
    /// <summary>Hosts for the social facade's tests: the facade started as the game starts it, on a scripted game service.</summary>
    internal static class SocialTestKit
    {
        /// <summary>An empty scene with the facade's start-up registered after the plugin's install; call inside <see cref="SocialPreset.FacadeOn"/>.</summary>
        internal static HeadlessHost Host(string dataDirectory, ScriptedGameServices plugin, Action<VorloConfig> configure = null) =>
            ServicesTestKit.Host(dataDirectory, null, e =>
            {
                Engine.ResetStaticsOf(typeof(VorloSocial).Assembly);
                e.RegisterStartup(() =>
                {
                    GameServicesPlugin.Current = plugin;
                    if (configure != null) configure(VorloConfig.Instance);
                });
                e.RegisterStartup(VorloSocial.BeginAutoInitialize);
            }, startGdpr: false);

        /// <summary>
        /// The whole game, booted with the facade off; then the scripted service is installed and the facade
        /// started as the start-up does, so the game's own client never answers in these tests.
        /// </summary>
        internal static HeadlessHost Game(string dataDirectory, ScriptedGameServices plugin)
        {
            HeadlessHost host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dataDirectory });
            bool was = VorloSocial.autoInitializeInThisProcess;
            VorloSocial.autoInitializeInThisProcess = false;
            try { host.Boot(); }
            finally { VorloSocial.autoInitializeInThisProcess = was; }
            GameServicesPlugin.Current = plugin;
            VorloSocial.BeginAutoInitialize();
            return host;
        }

        internal static List<string> Lines(HeadlessHost host) => host.Log.Where(l => l.Contains("[VorloSocial]", StringComparison.Ordinal)).ToList();

        /// <summary>The board and achievements of these tests: "Scores" under a service id of its own.</summary>
        internal const string ScoresId = "CgkIboard-scores";

        internal static void Board(VorloConfig c)
        {
            c.m_Leaderboards = new[] { new VorloLeaderboard { localIdentifier = "Scores", googleIdentifier = ScoresId } };
        }
    }
}
