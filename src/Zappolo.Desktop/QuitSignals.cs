using System;
using System.Runtime.InteropServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The signals that ask the program to end, turned into an ordinary stop so the quit calls and the
    /// final save still run: SIGTERM (a service manager, kill) and SIGHUP (the terminal it was started
    /// from closed). Ctrl+C (SIGINT) comes through the console's cancel event.
    /// </summary>
    internal sealed class QuitSignals : IDisposable
    {
        static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGHUP };

        readonly PosixSignalRegistration[] registrations = new PosixSignalRegistration[Handled.Length];
        readonly Action stop;

        QuitSignals(Action stop) { this.stop = stop; }

        /// <summary>Calls <paramref name="stop"/> (on another thread) when one of the signals arrives, instead of ending the process.</summary>
        internal static QuitSignals Install(Action stop)
        {
            var q = new QuitSignals(stop ?? throw new ArgumentNullException(nameof(stop)));
            for (int i = 0; i < Handled.Length; i++)
            {
                try { q.registrations[i] = PosixSignalRegistration.Create(Handled[i], q.OnSignal); }
                catch (PlatformNotSupportedException) { }
            }
            return q;
        }

        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop();
        }

        public void Dispose()
        {
            for (int i = 0; i < registrations.Length; i++)
            {
                registrations[i]?.Dispose();
                registrations[i] = null;
            }
        }
    }
}
