using System;
using System.Linq;
using Zappolo.Platform;
using Zappolo.Tests.Services;
using Zappolo.Tests.Social;

namespace Zappolo.Tests.Tester
{
    /// <summary>The whole game with every service facade on and a scripted game service, opened on the service tester.</summary>
    internal sealed class TesterKit : IDisposable
    {
        public readonly TempDir dir = new TempDir();
        public readonly ScriptedGameServices plugin = new ScriptedGameServices();
        public readonly HeadlessHost host;
        readonly IDisposable[] presets;

        public TesterKit(bool openTester = true)
        {
            presets = new[] { AdsPreset.FacadeOn(), StorePreset.FacadeOn(), NewsPreset.On(), SocialPreset.FacadeOn() };
            host = SocialTestKit.Game(dir.path, plugin);
            plugin.AnswerEachFrame();
            // The start's sign-in and the ads' first load.
            host.StepSeconds(2.5);
            if (!openTester) return;
            host.LoadScene(TesterScene.Name);
            host.Step(2);
        }

        public TesterBot9000 bot => host.Find<TesterBot9000>();

        public TesterService Service(string title) => bot.services.First(s => s.title == title);

        /// <summary>Opens the service's page with its tab, then presses one of its buttons.</summary>
        public void Press(string title, string caption)
        {
            TesterService s = Service(title);
            host.Click(TesterScene.TabName(s));
            host.Step();
            host.Click(TesterScene.ButtonName(s, s.actions.First(a => a.caption == caption)));
            host.Step(3);
        }

        public int LogCount => host.Log.Count;

        public bool LoggedSince(int from, string part)
        {
            for (int i = from; i < host.Log.Count; i++) if (host.Log[i].Contains(part, StringComparison.Ordinal)) return true;
            return false;
        }

        public void Dispose()
        {
            host.Dispose();
            foreach (IDisposable p in presets) p.Dispose();
            dir.Dispose();
        }
    }
}
