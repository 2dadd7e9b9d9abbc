/*
 * Keeps a given number of background threads spinning from construction until Dispose, which
 * raises a shared flag and waits for them all to end.
 */
using System;
using System.Threading;

namespace Zappolo.Bench
{
    /// <summary>Threads that spin until disposed: a machine with every core busy beside the program measured.</summary>
    public sealed class BusyLoops : IDisposable
    {
        readonly Thread[] threads;
        /// <summary>
        /// Volatile, so each spinning thread sees the change made by Dispose.
        /// </summary>
        volatile bool stop;

        public BusyLoops(int count)
        {
            threads = new Thread[Math.Max(0, count)];
            for (int i = 0; i < threads.Length; i++)
            {
                threads[i] = new Thread(Spin) { IsBackground = true, Name = "busy loop " + i };
                threads[i].Start();
            }
        }

        void Spin()
        {
            double x = 1;
            while (!stop) x = x * 1.0000001 + 1e-9;
            // Using the result keeps the arithmetic from being removed as dead code.
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            stop = true;
            foreach (Thread t in threads) t.Join();
        }
    }
}
