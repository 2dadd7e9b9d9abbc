/*
 * Checks that a log line passed as prefix, number and suffix reaches the host's log, the log file
 * and listeners as one string, and costs the calling thread no allocation while nobody listens.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class LogLineTests
    {
        [Fact]
        public void A_line_logged_in_parts_reads_whole_everywhere_and_composes_nothing_when_nobody_listens()
        {
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.SetApplicationIdentity("Log Test", "org.example.log")).Boot();
            // Runs once before measuring, so that first-call allocations are not counted.
            Log.Info("Warm ", 1, " up");

            long before = System.GC.GetAllocatedBytesForCurrentThread();
            Log.Info("Revive offer at ", 120, " (for a video)");
            // The longest number a long can give, 20 characters with its sign, and a null suffix,
            // which adds nothing to the line.
            Log.Info("Widest ", long.MinValue, null);
            long bytes = System.GC.GetAllocatedBytesForCurrentThread() - before;

            var heard = new List<string>();
            Log.lineLogged += (severity, message) => heard.Add(message);
            Log.Info("Revive offer at ", 7, " (ad-free: free of charge)");

            Assert.Equal(0, bytes);
            Assert.Contains("Info: Revive offer at 120 (for a video)", host.Log);
            Assert.Contains("Info: Widest -9223372036854775808", host.Log);
            Assert.Equal(new[] { "Revive offer at 7 (ad-free: free of charge)" }, heard);
            // Read while the host is still running, so the lines must already have reached the
            // file.
            string file = File.ReadAllText(Path.Combine(dir.path, "log_test.log"));
            Assert.Contains("Info: Revive offer at 120 (for a video)\n", file);
            Assert.Contains("Info: Widest -9223372036854775808\n", file);
        }
    }
}
