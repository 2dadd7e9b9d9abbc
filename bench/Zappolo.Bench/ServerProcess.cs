/*
 * Runs the service as a child process that the benchmark can start, wait for and kill. The
 * constructor settles the port and the whole command line, Start launches it and returns once
 * /health answers with success, and Kill or Dispose ends it. Since the arguments don't change,
 * Start after Kill brings the service back on the same address and data folder.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Threading;

namespace Zappolo.Bench
{
    /// <summary>The online service as its own process (so it can be killed outright), on a loopback port.</summary>
    internal sealed class ServerProcess : IDisposable
    {
        readonly string[] args;
        Process process;
        public readonly int port;

        public ServerProcess(string dataDir, string postgres)
        {
            // Binding to port 0 makes the system choose a free port. The listener is then stopped
            // so the server can bind that number itself.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            // Must be set before the argument list is built, because Address reads it.
            port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            var a = new List<string>
            {
                Dll(), "--urls", Address, "--data-dir", dataDir,
                // The simulated players come through "a proxy" on loopback, each with an address of its own.
                "--proxies", "127.0.0.1", "--rate-per-address", "1000000", "--rate-per-token", "1000000",
            };
            if (postgres != null) a.AddRange(new[] { "--postgres", postgres });
            args = a.ToArray();
        }

        public string Address => "http://127.0.0.1:" + port;

        static string Dll()
        {
            // Beside the benchmark: the server is one of its references.
            string here = Path.Combine(AppContext.BaseDirectory, "Zappolo.Server.dll");
            if (!File.Exists(here)) throw new FileNotFoundException("Zappolo.Server.dll is not beside the benchmark; build it first");
            return here;
        }

        public void Start()
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in args) psi.ArgumentList.Add(a);
            process = Process.Start(psi);
            // Output is read and dropped, since a pipe nobody empties fills up and would block the
            // server in the middle of a load. Errors are passed on to the console.
            process.OutputDataReceived += (_, __) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("  server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
            var watch = Stopwatch.StartNew();
            // A refused connection or a probe over 1 second counts as not ready yet, and the next
            // try follows after 100 ms.
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                try
                {
                    if (probe.GetAsync(Address + "/health").GetAwaiter().GetResult().IsSuccessStatusCode) return;
                }
                catch (HttpRequestException) { }
                catch (System.Threading.Tasks.TaskCanceledException) { }
                // A server that died while starting is reported with its exit code at once instead
                // of after the full 30 seconds.
                if (process.HasExited) throw new InvalidOperationException("the server exited with code " + process.ExitCode);
                Thread.Sleep(100);
            }
            throw new TimeoutException("the server did not answer within 30 s");
        }

        /// <summary>SIGKILL: no shutdown, no flush, no goodbye.</summary>
        public void Kill()
        {
            // Does nothing before Start or after the process has ended, so Dispose may follow
            // Kill.
            if (process == null || process.HasExited) return;
            process.Kill(true);
            // Waits for the end, so that a restart or the removal of the data folder doesn't meet
            // a process still holding the port or its files.
            process.WaitForExit();
        }

        public void Dispose()
        {
            try { Kill(); } catch (InvalidOperationException) { }
            process?.Dispose();
        }
    }
}
