using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>Boots a headless engine with an empty scene on a data folder, for the services' tests.</summary>
    internal static class ServicesTestHost
    {
        internal static HeadlessHost Boot(string dataDirectory, Action<HostOptions> configure = null)
        {
            var options = new HostOptions { DataDirectory = dataDirectory };
            configure?.Invoke(options);
            var host = new HeadlessHost(options, e => e.RegisterScene("s", () => new GameObject("Root")), "s");
            host.Boot();
            return host;
        }

        internal static List<string> Errors(HeadlessHost host) => host.Log.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)).ToList();
        internal static List<string> Warnings(HeadlessHost host) => host.Log.Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();

        /// <summary>The names of the files in a folder, sorted.</summary>
        internal static string[] Files(string dir) => Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
