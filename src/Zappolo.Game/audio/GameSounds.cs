using System;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The game's synthesised sounds, rendered once on a worker thread at start-up so the first frames
    /// are not held up. The clips are pure data and never change, so they stay cached for the whole
    /// process, across engine restarts (deliberately not [LiveInstance]: a second engine reuses them).
    /// The worker touches no engine object; the main thread learns of the result through
    /// <see cref="ready"/> and reports it with <see cref="ReportReady"/>.
    /// </summary>
    public static class GameSounds
    {
        static readonly object gate = new object();
        static Task rendering;
        static volatile AudioClip _titleTheme;
        static volatile AudioClip _click;
        static volatile bool _ready;
        static volatile Exception failure;
        static long renderMilliseconds;
        // Per engine, so each engine's log says when its sounds became available.
        static bool reported;

        /// <summary>The title loop; null until <see cref="ready"/>.</summary>
        public static AudioClip titleTheme => _titleTheme;

        /// <summary>The button click; null until <see cref="ready"/>.</summary>
        public static AudioClip click => _click;

        /// <summary>True once every clip has been rendered.</summary>
        public static bool ready => _ready;

        /// <summary>Starts rendering on a worker thread; later calls do nothing.</summary>
        public static void Prepare()
        {
            lock (gate)
            {
                if (rendering != null) return;
                rendering = Task.Run(Render);
            }
        }

        static void Render()
        {
            var clock = Stopwatch.StartNew();
            try
            {
                AudioClip theme = MusicComposer.ComposeTitleTheme();
                AudioClip pop = MusicComposer.ComposeClick();
                _titleTheme = theme;
                _click = pop;
                Interlocked.Exchange(ref renderMilliseconds, clock.ElapsedMilliseconds);
                // Last, so whoever sees ready also sees both clips.
                _ready = true;
            }
            catch (Exception e)
            {
                failure = e;
            }
        }

        /// <summary>
        /// Main thread: logs once per engine that the sounds are ready (or why they never will be).
        /// Called by the components that use the sounds, so the log line comes from the frame thread.
        /// </summary>
        public static void ReportReady()
        {
            if (reported) return;
            if (_ready)
            {
                reported = true;
                Log.Info("Sounds ready in " + Interlocked.Read(ref renderMilliseconds) + " ms");
            }
            else if (failure != null)
            {
                reported = true;
                Log.Error("Sounds could not be made: " + failure.Message);
            }
        }

        /// <summary>Blocks until the sounds are ready, for tools and tests; false on time-out or failure.</summary>
        public static bool Wait(int millisecondsTimeout)
        {
            Prepare();
            Task t;
            lock (gate) t = rendering;
            return t.Wait(millisecondsTimeout) && _ready;
        }

        [ResetStatics]
        internal static void ResetReport() { reported = false; }
    }
}
