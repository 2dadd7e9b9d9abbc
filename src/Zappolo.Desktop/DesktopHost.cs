using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The desktop program: opens the window, runs the engine with the game in it once per frame, draws
    /// through Raylib, feeds the audio device and the engine's input, and keeps the window's size between
    /// runs. Start-up overlaps the slow parts: while this thread opens the window, the font, the display's
    /// check and the engine's set-up (the art read ahead, the audio device, the engine created and booted)
    /// run on threads of their own; only the uploads and the first frame wait for the window.
    /// </summary>
    public sealed class DesktopHost : IDisposable
    {
        const double FixedFrameSeconds = 1.0 / 60.0;
        const double MaxFrameSeconds = 0.25;
        // While minimised or hidden the loop draws nothing and only ticks the engine and the input, four times a second.
        const double MinimisedFrameSeconds = 1.0 / 4.0;

        readonly DesktopOptions options;
        readonly FrameStats stats = new FrameStats();
        StartupTimeline startup;
        // Made once the art has started on its workers: their set-up is not on the way to the first frame.
        RaylibRenderBackend backend;
        RaylibInput input;
        RaylibAudioOutput audio;
        TextureUploader textures;
        DesktopWindow window;
        Engine engine;
        SvgRasterCache rasters;
        Task<FontAtlasBuilder> fontJob;
        FirstFrameArt firstArt;
        Task readAhead;
        int windowThread;
        // The engine booted off the window's thread, for a screen of this size.
        int bootWidth, bootHeight;
        Task<bool> audioOpening;
        Action renderFrame;
        string dataDirectory;
        string assetsDirectory;
        string lastScene;
        bool fontLoaded;
        bool screenshotDue;
        bool screenshotTaken;
        bool screenshotFailed;
        bool drewThisFrame;
        bool firstFrameLogged;
        volatile bool stopRequested;
        int framesRun;
        long waitTicks;
        long nextFrameAt;
        TimeSpan measuredCpuFrom;
        double measuredThreadFrom;
        int measuredFromFrame = -1;
        QuitSignals quitSignals;
        DataFolderLock dataLock;
        /// <summary>The data folder's lock file, named like the log after the game.</summary>
        public static readonly string LockFileName = ZappoloApp.ProductName.ToLowerInvariant() + ".lock";

        /// <summary>Registers more scenes after the game's (benchmarks put their own scenes in the real window this way).</summary>
        public Action<Engine> registerExtra;
        /// <summary>The names of the scenes <see cref="registerExtra"/> adds, so --scene can name them.</summary>
        public IReadOnlyList<string> extraScenes;
        /// <summary>Frames before the frame-time figures start: the first frame builds the scene and compiles code.</summary>
        public int measureFromFrame = 1;

        public DesktopHost(DesktopOptions options)
        {
            this.options = options ?? throw new ArgumentNullException(nameof(options));
        }

        /// <summary>Runs until the window closes, the game quits or the frame count is reached; returns the exit code.</summary>
        public int Run()
        {
            try
            {
                return RunInner();
            }
            catch (Exception e)
            {
                if (engine != null) Log.Error("The desktop program failed: " + e);
                else Console.Error.WriteLine("Zappolo: " + e.Message);
                return 1;
            }
            finally
            {
                Shutdown();
            }
        }

        int RunInner()
        {
            // A mistyped name is refused before anything touches the data folder (the last log stays).
            if (options.scene != null && !IsKnownScene(options.scene))
            {
                Console.Error.WriteLine("Zappolo: unknown scene '" + options.scene + "' (see --help)");
                return 2;
            }
            // The two longest jobs that need no window start first, each on a thread of its own: the font
            // (found, its glyphs rasterised and packed) and the display's check with its OpenGL driver's
            // loading, which the window waits for.
            fontJob = FontAtlasBuilder.Start();
            Task<(bool, DisplayProbe, string)> displayCheck = DisplayProbe.Begin();
            dataDirectory = Path.GetFullPath(options.dataDirectory);
            try { Directory.CreateDirectory(dataDirectory); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Zappolo: cannot use the data folder " + dataDirectory + ": " + e.Message);
                DropDisplayCheck(displayCheck);
                DropFont();
                return 1;
            }
            // Before anything reads the folder or opens its log: a second copy would write over the first's.
            dataLock = DataFolderLock.Take(dataDirectory, LockFileName, out string lockProblem);
            if (dataLock == null)
            {
                Console.Error.WriteLine("Zappolo: " + lockProblem + "; close it first, or start this copy with another --data-dir");
                DropDisplayCheck(displayCheck);
                DropFont();
                return 1;
            }
            assetsDirectory = LocateAssets();

            // This thread opens the window and does nothing else before it: everything that needs no
            // window (the art read ahead, the font rasterised, the audio device, the engine built and its
            // first scene loaded) happens on other threads meanwhile. Only the uploads and the first frame
            // wait for the window.
            startup = new StartupTimeline();
            // Before any other thread of ours runs: it changes the process's environment.
            RaylibAudioOutput.AskForShortPeriod();
            PageMemory.KeepLargeBuffersMapped();
            // Raylib's warnings go to the log from the start; the audio device opens on another thread.
            RaylibLog.Install();
            backend = new RaylibRenderBackend();
            input = new RaylibInput();
            windowThread = Environment.CurrentManagedThreadId;
            // The engine's objects belong to that thread until it is joined below, then to this one.
            Task<bool> setUp = Task.Factory.StartNew(SetUpWithoutWindow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // What reading the window's size had to say, for the log once it is open.
            var early = new List<EarlyLine>();
            try { window = new DesktopWindow(WindowSettings.Load(dataDirectory, (severity, message) => early.Add(new EarlyLine(severity, message)))); }
            finally { windowMade.Set(); }

            // The probe's connection is held until the window has its own (see DisplayProbe).
            bool opened = false;
            if (DisplayProbe.Finish(displayCheck, out DisplayProbe display, out string noWindow))
                using (display) opened = window.Open("Zappolo");
            startup.Mark("window");
            // The font's atlas goes on the card while the engine may still be booting (it only measures
            // with the glyphs, which the upload leaves where they are).
            Font font = opened ? UploadFont() : default;
            startup.Mark("font");
            if (!setUp.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine("Zappolo: the game has no scene '" + engine?.firstScene + "'");
                return 1;
            }
            readAhead.GetAwaiter().GetResult();
            // The wait for the set-up thread (the engine and its first scene) once the window and the font are up.
            startup.Mark("set-up");
            foreach (EarlyLine line in early) Log.Write(line.severity, line.message);
            if (!opened)
            {
                Log.Error("Could not open a window: " + (noWindow ?? "the graphics driver refused one"));
                return 1;
            }
            Console.CancelKeyPress += OnCancel;
            quitSignals = QuitSignals.Install(RequestStop);

            UseFont(font);
            audioOpening.GetAwaiter().GetResult();
            audio.Attach();
            startup.Mark("audio");

            UpdateWindow();
            if (window.screenWidth != bootWidth || window.screenHeight != bootHeight)
            {
                // The window opened at another size than the one asked for (fitted to a smaller monitor,
                // fullscreen): the scene reads the screen's shape as it builds, so it builds again.
                engine.LoadSceneNow(engine.activeSceneName);
                startup.Mark("scene again");
            }
            firstArt = new FirstFrameArt(textures, rasters, backend);

            // Play must not stutter on a full collection; start-up garbage is behind us now.
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
            Loop();
            return FinishScreenshot() ? 0 : 1;
        }

        void DropFont()
        {
            fontJob.GetAwaiter().GetResult().Discard();
            fontJob = null;
        }

        /// <summary>A log line from before the log is open (a class: a list of it needs no code compiled at start-up).</summary>
        sealed class EarlyLine
        {
            public readonly LogSeverity severity;
            public readonly string message;
            public EarlyLine(LogSeverity severity, string message) { this.severity = severity; this.message = message; }
        }

        static void DropDisplayCheck(Task<(bool, DisplayProbe, string)> check)
        {
            if (DisplayProbe.Finish(check, out DisplayProbe display, out _)) display?.Dispose();
        }

        bool IsKnownScene(string name)
        {
            if (ZappoloApp.HasScene(name)) return true;
            if (extraScenes != null) foreach (string s in extraScenes) if (s == name) return true;
            return false;
        }

        /// <summary>
        /// Everything start-up does that needs no window, on a thread of its own while the window opens:
        /// reads the first scene's art ahead, starts the font and the audio device on threads of their
        /// own, creates the engine with the game and boots it (its first scene built; the textures it
        /// loads wait for the window). False when the first scene is not one of the game's.
        /// </summary>
        bool SetUpWithoutWindow()
        {
            rasters = new SvgRasterCache(dataDirectory, Path.Combine(AppContext.BaseDirectory, ArtCacheBaker.FolderName));
            // Before the engine boots and its start-up begins rendering the sounds.
            BakedMusic.folder = Path.Combine(AppContext.BaseDirectory, BakedMusic.FolderName);
            // The read-ahead goes beside the engine's creation, on a thread of its own; the compile
            // profile starts once it says which one applies. What the first scene draws is remembered per
            // starting scene, so a warm start reads only that ahead.
            readAhead = Task.Factory.StartNew(() =>
            {
                rasters.Prefetch(Path.Combine(assetsDirectory, "art"), options.scene ?? "default");
                StartJitProfile(rasters.rasterising);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            audio = new RaylibAudioOutput();
            audioOpening = Task.Factory.StartNew(audio.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            textures = new TextureUploader(rasters, backend, windowThread);
            // The engine is made for the window's remembered size.
            windowMade.Wait();
            if (window == null || !CreateEngine()) return false;
            // Layout measures with the font that will draw, as soon as its glyphs are there; its atlas
            // goes on the card once the window is open.
            TextMeasure.current = MeasureText;
            bootWidth = window.settings.width;
            bootHeight = window.settings.height;
            engine.Boot();
            return true;
        }

        readonly ManualResetEventSlim windowMade = new ManualResetEventSlim();
        readonly object measureGate = new object();
        volatile bool measuring;

        /// <summary>
        /// Text measured in the window's font: before the window is open with the glyphs the font job
        /// built (a label laid out that early waits for them), afterwards as the drawing measures.
        /// </summary>
        Vector2 MeasureText(ReadOnlySpan<char> text, float size)
        {
            // Without a font, until the window gives its built-in one, text measures as the engine's stand-in does.
            if (!measuring && !UseBuiltGlyphs()) return TextMeasure.Default(text, size);
            return backend.MeasureText(text, size);
        }

        bool UseBuiltGlyphs()
        {
            lock (measureGate)
            {
                if (measuring) return true;
                FontAtlasBuilder font = fontJob.GetAwaiter().GetResult();
                // Whether or not the window has uploaded its atlas yet.
                if (!font.canMeasure) return false;
                backend.SetFont(font.ForMeasuring(), true);
                measuring = true;
                return true;
            }
        }

        /// <summary>The engine with the game registered; false when the first scene is not one of the game's.</summary>
        bool CreateEngine()
        {
            var host = new HostOptions
            {
                DataDirectory = dataDirectory,
                Seed = options.seed ?? Environment.TickCount,
                Headless = false,
                EchoLog = true,
                FrameSeconds = FixedFrameSeconds,
                ScreenWidth = window.settings.width,
                ScreenHeight = window.settings.height,
                AssetsDirectory = assetsDirectory,
                // A fixed step runs the game clock apart from the wall clock on purpose.
                SpeedHackDetection = !options.fixedStep,
            };
            options.ApplyTo(host);
            engine = new Engine(host);
            Resources.textureLoaded += textures.OnTextureLoaded;
            engine.SetPlatform(CurrentPlatform());
            ZappoloApp.Register(engine);
            registerExtra?.Invoke(engine);
            if (options.scene != null) engine.SetFirstScene(options.scene);
            if (!engine.HasScene(engine.firstScene)) return false;
            engine.SetOpenUrlHandler(UrlOpener.Open);
            return true;
        }

        // ---- the frame loop --------------------------------------------------------------------------

        // The player's frame pacing (vsync, uncapped or a cap); its own file.
        readonly FramePacer pacer = new FramePacer();

        void Loop()
        {
            renderFrame = RenderFrame;
            long last = Stopwatch.GetTimestamp();
            nextFrameAt = last;
            double tickMs = 1000.0 / Stopwatch.Frequency;
            int? frameLimit = options.frames;
            while (!stopRequested && !engine.isQuitRequested && !Raylib.WindowShouldClose())
            {
                long t0 = Stopwatch.GetTimestamp();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                audio.MarkFrame(t0);
                waitTicks = 0;
                drewThisFrame = false;
                backend.quadsThisFrame = 0;
                backend.glyphsThisFrame = 0;

                UpdateWindow();
                if (input.Poll(engine.input))
                {
                    window.ToggleFullscreen();
                    engine.SetFullScreen(window.isFullscreen);
                }

                double dt = options.fixedStep ? FixedFrameSeconds : Math.Clamp((t0 - last) / (double)Stopwatch.Frequency, 0, MaxFrameSeconds);
                last = t0;
                screenshotDue = options.screenshotPath != null && frameLimit.HasValue && framesRun + 1 == frameLimit.Value;

                if (window.minimised)
                {
                    engine.Frame(dt, null);
                    audio.Pump();
                    Raylib.PollInputEvents();
                    input.Collect();
                }
                else
                {
                    engine.Frame(dt, renderFrame);
                    audio.Pump();
                }
                framesRun++;
                if (framesRun == measureFromFrame)
                {
                    audio.ResetFigures();
                    measuredCpuFrom = FrameStats.ProcessCpu();
                    measuredThreadFrom = FrameStats.ThreadCpuMs();
                    measuredFromFrame = framesRun;
                }
                string scene = engine.activeSceneName;
                if (!ReferenceEquals(scene, lastScene))
                {
                    // Once per scene change, so the log tells which screen a problem came from.
                    lastScene = scene;
                    Log.Info("Scene: " + scene);
                }

                long cpu = Stopwatch.GetTimestamp() - t0 - waitTicks;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                // The first frame builds the scene and compiles code; it is start-up, reported on its own.
                if (drewThisFrame && framesRun > measureFromFrame) stats.Record(cpu * tickMs, backend.quadsThisFrame, allocated, backend.glyphsThisFrame);
                if (frameLimit.HasValue && framesRun >= frameLimit.Value) break;

                pacer.Update(true);
                int fps = pacer.framesPerSecond;
                long interval = window.minimised ? (long)(Stopwatch.Frequency * MinimisedFrameSeconds)
                    : fps > 0 ? Stopwatch.Frequency / fps : 0;
                nextFrameAt += interval;
                long now = Stopwatch.GetTimestamp();
                // Fallen more than a frame behind (a stall, a debugger): start counting again from now.
                if (nextFrameAt < now - interval) nextFrameAt = now;
                WaitUntil(nextFrameAt);
            }
        }

        /// <summary>The window's size, dpi and fullscreen state to the engine's screen; pause and resume on changes only.</summary>
        void UpdateWindow()
        {
            bool pauseChanged = window.Update();
            audio.SetPaused(window.minimised);
            engine.SetScreenSize(window.screenWidth, window.screenHeight);
            engine.SetScreenDpi(window.dpi);
            engine.SetFullScreen(window.isFullscreen);
            if (!pauseChanged) return;
            bool paused = window.isPaused;
            if (paused) input.ReleaseAll(engine.input);
            Log.Info(paused ? (window.minimised ? "Paused: the window is minimised" : "Paused: the window lost focus") : "Resumed");
            engine.SetApplicationPaused(paused);
        }

        /// <summary>
        /// Waits for the next frame asleep, waking about every millisecond to poll input (one poll per frame
        /// would lose a click pressed and released within the same wait) and to top up the audio buffers.
        /// A minimised or hidden window sleeps the whole wait and polls once. The loop paces itself this
        /// way; Raylib's own frame cap stays off.
        /// </summary>
        void WaitUntil(long deadline)
        {
            long slice = window.minimised ? long.MaxValue : Stopwatch.Frequency / 1000;
            while (true)
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return;
                FrameSleeper.Sleep(Math.Min(left, slice));
                audio.Pump();
                Raylib.PollInputEvents();
                input.Collect();
                if (Raylib.WindowShouldClose()) return;
            }
        }

        void RenderFrame()
        {
            if (!firstFrameLogged) firstArt.UploadDrawn();
            Raylib.BeginDrawing();
            // The pipeline's first call clears to the camera's background (black without a camera).
            RenderPipeline.Render(backend);
            backend.EndFrame();
            if (screenshotDue) TakeScreenshot();
            // From here on it is the graphics driver's time, not the frame's CPU work: submitting the batch
            // (which a software driver spends rasterising), the swap and the input poll.
            long w0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            waitTicks += Stopwatch.GetTimestamp() - w0;
            // EndDrawing polled the input; keep what it saw before the next poll replaces it.
            input.Collect();
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                double ms = StartupTimeline.ProcessAgeMs();
                startup.Mark("first frame");
                Log.Info("First frame drawn after " + ((long)Math.Round(ms)).ToString(CultureInfo.InvariantCulture) + " ms");
                Log.Info("Start-up: " + startup);
                // What the first frame drew is recorded before the rest is asked for, or the next start
                // would read all the scene's art ahead and hold it beside the first frame's uploads.
                rasters.FirstSceneDrawn();
                // The art the first scene loaded but did not draw: on the card before the next frame.
                firstArt.UploadRest();
                Log.Info(firstArt.Summary());
            }
            drewThisFrame = true;
        }

        // ---- font --------------------------------------------------------------------------------------

        /// <summary>The font's atlas on the card; no font (an id of 0) when there is none or it did not go up.</summary>
        Font UploadFont()
        {
            FontAtlasBuilder job = fontJob.GetAwaiter().GetResult();
            return job.ok ? job.ToFont() : default;
        }

        /// <summary>Draws and measures in the uploaded font from now on, or in the built-in one.</summary>
        void UseFont(Font f)
        {
            FontAtlasBuilder job = fontJob.GetAwaiter().GetResult();
            // From here on the backend's own font measures, whichever it is.
            lock (measureGate) measuring = true;
            if (f.Texture.Id != 0)
            {
                backend.SetFont(f, true);
                fontLoaded = true;
                foreach (string damaged in job.skipped) Log.Warning("Font passed over: " + damaged);
                Log.Info("Font: " + job.path);
                return;
            }
            backend.SetFont(Raylib.GetFontDefault(), false);
            // A new measure, so that labels laid out with the font that failed to upload are laid out again.
            TextMeasure.current = backend.MeasureText;
            job.ReleaseGlyphs();
            Log.Warning("No TrueType font found" + (job.notes.Count > 0 ? " (" + string.Join("; ", job.notes) + ")" : "") + "; using the built-in font");
        }

        // ---- screenshot --------------------------------------------------------------------------------

        void TakeScreenshot()
        {
            screenshotDue = false;
            screenshotTaken = true;
            Rlgl.DrawRenderBatchActive();
            if (!ScreenshotWriter.Save(options.screenshotPath)) screenshotFailed = true;
        }

        /// <summary>Without a frame count the picture is of the last state, drawn once more at exit.</summary>
        bool FinishScreenshot()
        {
            if (options.screenshotPath == null) return true;
            if (!screenshotTaken)
            {
                if (window.minimised || !window.isOpen)
                {
                    Log.Error("No screenshot: the window is minimised");
                    return false;
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                RenderPipeline.Render(backend);
                backend.EndFrame();
                TakeScreenshot();
                Raylib.EndDrawing();
            }
            return !screenshotFailed;
        }

        // ---- shutdown ----------------------------------------------------------------------------------

        /// <summary>How long the audio device gets to close before the exit goes on without it.</summary>
        const int AudioCloseMilliseconds = 1000;

        /// <summary>
        /// Closes the audio device on a thread of its own with a deadline: closing waits for the device's
        /// thread, and one talking to a sound server that stopped answering never comes back, which would
        /// leave the game hanging at exit with its saves not yet flushed. Past the deadline it is left to
        /// the system, which ends it with the process.
        /// </summary>
        void CloseAudio()
        {
            if (audio == null) return;
            if (!CloseWithin(audio.Dispose, AudioCloseMilliseconds))
                Log.Warning("Audio: the sound device did not close within " + AudioCloseMilliseconds + " ms; it is left to the system");
        }

        /// <summary>Runs a close on a background thread; false when it has not returned by the deadline.</summary>
        internal static bool CloseWithin(Action close, int milliseconds)
        {
            var closer = new Thread(() => close()) { IsBackground = true, Name = "Audio close" };
            closer.Start();
            return closer.Join(milliseconds);
        }

        void Shutdown()
        {
            Console.CancelKeyPress -= OnCancel;
            quitSignals?.Dispose();
            quitSignals = null;
            bool windowWasOpen = window != null && window.isOpen;
            if (engine != null)
            {
                if (stats.frames > 0) Log.Info(stats.Summary());
                if (stats.frames > 0 && audio != null) Log.Info(audio.Summary());
                if (measuredFromFrame >= 0) foreach (string line in FrameStats.ProcessSummary(measuredCpuFrom, framesRun - measuredFromFrame, measuredThreadFrom).Split('\n')) Log.Info(line);
                if (windowWasOpen) window.settings.Save(dataDirectory);
                try { engine.Quit(); }
                catch (Exception e) { Log.Error("Quitting failed: " + e); }
            }
            try { audioOpening?.Wait(); } catch (AggregateException) { }
            CloseAudio();
            engine?.Dispose();
            engine = null;
            if (windowWasOpen)
            {
                backend.UnloadAll();
                TextMeasure.current = null;
                if (fontLoaded) Raylib.UnloadFont(backend.currentFont);
                fontLoaded = false;
                window.Close();
            }
            try { readAhead?.Wait(); } catch (AggregateException) { }
            rasters?.Dispose();
            // Last, once everything is saved.
            dataLock?.Dispose();
            dataLock = null;
        }

        public void Dispose() => Shutdown();

        void OnCancel(object sender, ConsoleCancelEventArgs e)
        {
            // Ctrl+C ends the run like closing the window: quit calls and saves still happen.
            e.Cancel = true;
            stopRequested = true;
        }

        // SIGTERM and SIGHUP end the run the same way.
        void RequestStop() => stopRequested = true;

        // ---- helpers -----------------------------------------------------------------------------------

        /// <summary>
        /// Records which methods start-up compiles, and on the next start compiles them ahead on a spare
        /// core. Kept with the caches in the data folder, so a first start (or a wiped folder) goes without.
        /// A start that rasterises art compiles the SVG code too; it keeps a profile of its own, since
        /// replaying that on an ordinary start would compile code it never runs.
        /// </summary>
        void StartJitProfile(bool rasterising)
        {
            if (Environment.GetEnvironmentVariable("ZAPPOLO_NO_JIT_PROFILE") == "1") return;
            try
            {
                string dir = Path.Combine(dataDirectory, "cache");
                Directory.CreateDirectory(dir);
                System.Runtime.ProfileOptimization.SetProfileRoot(dir);
                System.Runtime.ProfileOptimization.StartProfile(rasterising ? "startup-rasterising.jitprofile" : "startup.jitprofile");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }

        static RuntimePlatform CurrentPlatform()
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
            return RuntimePlatform.LinuxPlayer;
        }

        /// <summary>The assets folder next to the program, or above the working folder when run from the source tree.</summary>
        internal static string LocateAssets()
        {
            string[] starts = { AppContext.BaseDirectory, Directory.GetCurrentDirectory() };
            foreach (string start in starts)
            {
                for (string d = start; d != null; d = Path.GetDirectoryName(d))
                {
                    string c = Path.Combine(d, "assets");
                    if (Directory.Exists(Path.Combine(c, "art")) || Directory.Exists(Path.Combine(c, "config"))) return Path.GetFullPath(c);
                }
            }
            return Path.Combine(AppContext.BaseDirectory, "assets");
        }
    }
}
