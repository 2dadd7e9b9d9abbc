/*
 * Makes sure a PulseAudio server answers before audio latency is measured. Ensure asks with pactl
 * first, and only when nothing answers starts pulseaudio as a child and polls until it does. It
 * returns an object even on failure, so callers must look at available, with the reason in
 * problem.
 */
using System;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Zappolo.Bench
{
    /// <summary>
    /// A sound server for the latency figures: the one already running, or one started here with only a
    /// null sink (nothing is heard) and stopped again when disposed.
    /// </summary>
    public sealed class SoundServer : IDisposable
    {
        /// <summary>
        /// Stays null when a server was already running, so Dispose leaves that one alone.
        /// </summary>
        Process started;
        public bool available { get; private set; }
        public string problem { get; private set; }

        public static SoundServer Ensure(TextWriter output)
        {
            var s = new SoundServer();
            if (Answers()) { s.available = true; return s; }
            try
            {
                var psi = new ProcessStartInfo("pulseaudio")
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                // "-n" skips the default startup script, so just the modules named here are
                // loaded. "--daemonize=no" keeps the server as the child process that Dispose can
                // kill, and "--exit-idle-time=-1" stops it from quitting while no client is
                // connected.
                foreach (string a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "-L", "module-null-sink sink_name=bench rate=44100", "-L", "module-native-protocol-unix", "-L", "module-always-sink" })
                    psi.ArgumentList.Add(a);
                s.started = Process.Start(psi);
                // Both streams are drained and dropped, so a full pipe can't block the server.
                s.started.OutputDataReceived += (_, _) => { };
                s.started.ErrorDataReceived += (_, _) => { };
                s.started.BeginOutputReadLine();
                s.started.BeginErrorReadLine();
                // At most 50 pauses of 100 ms, so 5 seconds plus the time the pactl calls take.
                for (int i = 0; i < 50 && !Answers(); i++) Thread.Sleep(100);
                s.available = Answers();
                if (s.available) output.WriteLine("  sound server: started one with a null sink for the audio figures");
                else s.problem = "pulseaudio started but does not answer";
            }
            catch (Win32Exception e) { s.problem = "pulseaudio: " + e.Message; }
            return s;
        }

        /// <summary>
        /// An exit code of 0 from "pactl info" means it reached a server. If pactl isn't installed
        /// the answer is false, the same as with no server running.
        /// </summary>
        static bool Answers()
        {
            try
            {
                var psi = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add("info");
                using Process p = Process.Start(psi);
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(5000)) { p.Kill(); return false; }
                return p.ExitCode == 0;
            }
            catch (Win32Exception) { return false; }
        }

        public void Dispose()
        {
            if (started == null) return;
            try { if (!started.HasExited) { started.Kill(); started.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            catch (Win32Exception) { }
            started.Dispose();
            // Cleared so that a second Dispose returns at once.
            started = null;
        }
    }
}
