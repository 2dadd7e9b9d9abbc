using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Threading;
using Vorlo.Gdpr;
using Zappolo.Platform;

namespace Zappolo.Tests.Services
{
    /// <summary>Hosts for the services' tests: an empty scene "s", the GDPR module on, its start registered as the game registers it.</summary>
    internal static class ServicesTestKit
    {
        internal static HeadlessHost Host(string dataDirectory, Action<HostOptions> configure = null, Action<Engine> register = null, bool startGdpr = true)
        {
            var options = new HostOptions { DataDirectory = dataDirectory }.UseGdpr();
            configure?.Invoke(options);
            return new HeadlessHost(options, e =>
            {
                e.RegisterScene("s", () => new GameObject("Root"));
                if (startGdpr) e.RegisterStartup(VorloGdpr.Initialize);
                register?.Invoke(e);
            }, "s");
        }

        /// <summary>Steps frames, letting real time pass for the loopback exchange, until the condition holds; false after the limit.</summary>
        internal static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds) return false;
                host.Step();
                Thread.Sleep(2);
            }
            return true;
        }

        internal static List<string> Lines(HeadlessHost host, string tag) => host.Log.Where(l => l.Contains(tag, StringComparison.Ordinal)).ToList();
    }
}
