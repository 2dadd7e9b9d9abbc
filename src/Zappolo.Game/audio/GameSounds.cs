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
    /// The title theme and click come first (the title screen needs them at once), then the short
    /// effects, then the play and score loops; each property stays null until its clip exists, and
    /// <see cref="allReady"/> says when the last one does.
    /// </summary>
    public static class GameSounds
    {
        static readonly object gate = new object();
        static Task rendering;
        static volatile AudioClip _titleTheme;
        static volatile AudioClip _click;
        static volatile bool _ready;
        static volatile AudioClip _zap, _goodPassed, _lostLife, _pause, _unpause, _extraLife, _musicSample, _sfxSample;
        static volatile AudioClip _gameTheme, _highScoreTheme;
        static volatile bool _allReady;
        static readonly ManualResetEventSlim readySignal = new ManualResetEventSlim(false);
        static long allRenderMilliseconds;
        static volatile Exception failure;
        static long renderMilliseconds;
        // Per engine, so each engine's log says when its sounds became available.
        static bool reported;
        // The report's lines, written by the worker before it publishes ready or the failure.
        static string readyLine, failureLine;

        /// <summary>The title loop; null until <see cref="ready"/>.</summary>
        public static AudioClip titleTheme => _titleTheme;

        /// <summary>The button click; null until <see cref="ready"/>.</summary>
        public static AudioClip click => _click;

        /// <summary>True once the title theme and the click have been rendered.</summary>
        public static bool ready => _ready;

        /// <summary>The laser shot (mono, 0.25 s, centred on A5 so it can be re-pitched); null until rendered.</summary>
        public static AudioClip zap => _zap;
        /// <summary>The chime for a good pizza let through (mono, 0.45 s); null until rendered.</summary>
        public static AudioClip goodPassed => _goodPassed;
        /// <summary>The mistake sound (mono, 0.5 s); null until rendered.</summary>
        public static AudioClip lostLife => _lostLife;
        /// <summary>The falling pause blip (mono); null until rendered.</summary>
        public static AudioClip pause => _pause;
        /// <summary>The rising unpause blip (mono); null until rendered.</summary>
        public static AudioClip unpause => _unpause;
        /// <summary>The rising arpeggio for a life won (mono, 0.6 s); null until rendered.</summary>
        public static AudioClip extraLife => _extraLife;
        /// <summary>The settings screen's music sample (stereo, 1.4 s); null until rendered.</summary>
        public static AudioClip musicSample => _musicSample;
        /// <summary>The settings screen's effects sample (mono, 0.6 s); null until rendered.</summary>
        public static AudioClip sfxSample => _sfxSample;
        /// <summary>The play loop (stereo, about 30.7 s); null until rendered.</summary>
        public static AudioClip gameTheme => _gameTheme;
        /// <summary>The score screen's loop (stereo, about 42.7 s); null until rendered.</summary>
        public static AudioClip highScoreTheme => _highScoreTheme;

        /// <summary>True once every clip, the loops included, has been rendered.</summary>
        public static bool allReady => _allReady;

        /// <summary>Milliseconds the worker took to render everything; 0 until <see cref="allReady"/>.</summary>
        public static long allRenderTime => Interlocked.Read(ref allRenderMilliseconds);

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
                // The loops come from the build's baked files when there are any (see BakedMusic).
                AudioClip theme = BakedMusic.LoadOrCompose("title", MusicComposer.ComposeTitleTheme);
                AudioClip pop = MusicComposer.ComposeClick();
                _titleTheme = theme;
                _click = pop;
                Interlocked.Exchange(ref renderMilliseconds, clock.ElapsedMilliseconds);
                // Made here, off the frame thread: the frame that reports it composes nothing.
                readyLine = "Sounds ready in " + Interlocked.Read(ref renderMilliseconds) + " ms";
                // Last, so whoever sees ready also sees both clips.
                _ready = true;
                readySignal.Set();
                ReleaseMixingBuffers();

                _zap = SoundEffects.Zap();
                _goodPassed = SoundEffects.GoodPassed();
                _lostLife = SoundEffects.LostLife();
                _pause = SoundEffects.Pause();
                _unpause = SoundEffects.Unpause();
                _extraLife = SoundEffects.ExtraLife();
                _sfxSample = SoundEffects.SfxSample();
                _musicSample = BakedMusic.LoadOrCompose("sample", MusicSample.Compose);
                _gameTheme = BakedMusic.LoadOrCompose("play", MusicComposer.ComposeGameTheme);
                ReleaseMixingBuffers();
                _highScoreTheme = BakedMusic.LoadOrCompose("score", MusicComposer.ComposeHighScoreTheme);
                Interlocked.Exchange(ref allRenderMilliseconds, clock.ElapsedMilliseconds);
                _allReady = true;
                ReleaseMixingBuffers();
            }
            catch (Exception e)
            {
                failureLine = "Sounds could not be made: " + e.Message;
                failure = e;
            }
            finally
            {
                // Wakes a waiter even on failure; it then sees ready is false.
                readySignal.Set();
            }
        }

        /// <summary>
        /// Each loop leaves tens of megabytes of mixing buffers and note caches behind, and steady play
        /// allocates nothing, so no later collection would ever hand that memory back to the system. A
        /// thorough collection after each loop, on this worker (a few milliseconds), returns it before the
        /// next loop adds its own on top; what stays is the clips themselves.
        /// </summary>
        static void ReleaseMixingBuffers()
        {
            GC.Collect(2, GCCollectionMode.Aggressive, true, true);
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
                Log.Info(readyLine);
            }
            else if (failure != null)
            {
                reported = true;
                Log.Error(failureLine);
            }
        }

        /// <summary>Blocks until the sounds are ready, for tools and tests; false on time-out or failure.</summary>
        public static bool Wait(int millisecondsTimeout)
        {
            Prepare();
            return readySignal.Wait(millisecondsTimeout) && _ready;
        }

        /// <summary>Blocks until every clip is ready, for tools and tests; false on time-out or failure.</summary>
        public static bool WaitAll(int millisecondsTimeout)
        {
            Prepare();
            Task t;
            lock (gate) t = rendering;
            return t.Wait(millisecondsTimeout) && _allReady;
        }

        [ResetStatics]
        internal static void ResetReport() { reported = false; }
    }
}
