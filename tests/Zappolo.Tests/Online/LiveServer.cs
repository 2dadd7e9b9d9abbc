/*
 * Runs the real service inside the test process, so tests reach it over HTTP and can also read its
 * store directly. The constructor writes the ranges file, settles on a port and starts the
 * service. Stop and Start then reuse that port and data folder, so stored reports outlive a
 * restart. Dispose stops the service before the folder is deleted.
 */
using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Zappolo.Server;

namespace Zappolo.Tests.Online
{
    /// <summary>The online service on a loopback port, its SQLite database in a folder of its own; it can stop and start again on the same port and data.</summary>
    public sealed class LiveServer : IDisposable
    {
        readonly TempDir dir = new TempDir();
        readonly int port;
        readonly string[] extra;
        WebApplication app;

        public LiveServer(string ranges = "", params string[] extraArgs)
        {
            File.WriteAllText(Path.Combine(dir.path, "ranges.csv"), ranges);
            extra = extraArgs;
            // Port 0 lets the system pick a free port. The listener closes again so that the
            // service can bind the same number.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            Start();
        }

        public string Address => "http://127.0.0.1:" + port;

        /// <summary>
        /// Resolved from the running app at each use, so it works only between Start and Stop.
        /// </summary>
        public IServiceStore store => (IServiceStore)app.Services.GetService(typeof(IServiceStore));

        public long Reports(long playerId) => store.CountReportsAsync(playerId, "Scores", default).GetAwaiter().GetResult();

        public long Events() => store.CountEventsAsync(default).GetAwaiter().GetResult();

        public void Start()
        {
            var args = new System.Collections.Generic.List<string>
            {
                "--urls", Address, "--data-dir", Path.Combine(dir.path, "data"), "--gdpr-ranges", Path.Combine(dir.path, "ranges.csv"),
            };
            args.AddRange(extra);
            app = ServerApp.Build(args.ToArray(), b => b.Logging.ClearProviders());
            app.StartAsync().GetAwaiter().GetResult();
        }

        public void Stop()
        {
            if (app == null) return;
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            app = null;
            // Pooled connections keep the database file open, which on Windows would block
            // deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }

        public void Dispose()
        {
            Stop();
            dir.Dispose();
        }
    }
}
