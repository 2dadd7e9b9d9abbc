using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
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
    /// runs. Start-up overlaps the slow parts: the art rasterises on worker threads, the font and the audio
    /// device are prepared on threads of their own, and the engine builds while the window opens.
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
            dataDirectory = Path.GetFullPath(options.dataDirectory);
            try { Directory.CreateDirectory(dataDirectory); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Zappolo: cannot use the data folder " + dataDirectory + ": " + e.Message);
                return 1;
            }
            // Before anything reads the folder or opens its log: a second copy would write over the first's.
            dataLock = DataFolderLock.Take(dataDirectory, LockFileName, out string lockProblem);
            if (dataLock == null)
            {
                Console.Error.WriteLine("Zappolo: " + lockProblem + "; close it first, or start this copy with another --data-dir");
                return 1;
            }
            assetsDirectory = LocateAssets();

            // The slow jobs run on other cores while this thread builds the engine and opens the window:
            // the art first (the longest), then the font and the audio device on threads of their own so
            // they never queue behind it.
            startup = new StartupTimeline();
            // Before any other thread of ours runs: it changes the process's environment.
            RaylibAudioOutput.AskForShortPeriod();
            PageMemory.KeepLargeBuffersMapped();
            // Raylib's warnings go to the log from the start; the audio device opens on another thread.
            RaylibLog.Install();
            rasters = new SvgRasterCache(dataDirectory, Path.Combine(AppContext.BaseDirectory, ArtCacheBaker.FolderName));
            // What the first scene draws is remembered per starting scene, so a warm start reads only that ahead.
            rasters.Prefetch(Path.Combine(assetsDirectory, "art"), options.scene ?? "default");
            StartJitProfile(rasters.rasterising);
            fontJob = FontAtlasBuilder.Start();
            audio = new RaylibAudioOutput();
            audioOpening = Task.Factory.StartNew(audio.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            backend = new RaylibRenderBackend();
            input = new RaylibInput();
            textures = new TextureUploader(rasters, backend, Environment.CurrentManagedThreadId);

            var early = new List<KeyValuePair<LogSeverity, string>>();
            window = new DesktopWindow(WindowSettings.Load(dataDirectory, (severity, message) => early.Add(new KeyValuePair<LogSeverity, string>(severity, message))));
            // The engine (its statics reset and the game's registration) builds while the window opens.
            Task<bool> engineJob = Task.Factory.StartNew(CreateEngine, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

            // The probe's connection is held until the window has its own (see DisplayProbe).
            bool opened = false;
            if (DisplayProbe.TryConnect(out DisplayProbe display, out string noWindow))
                using (display) opened = window.Open("Zappolo");
            startup.Mark("window");
            if (!engineJob.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine("Zappolo: the game has no scene '" + engine?.firstScene + "'");
                return 1;
            }
            startup.Mark("engine");
            foreach (var line in early) Log.Write(line.Key, line.Value);
            if (!opened)
            {
                Log.Error("Could not open a window: " + (noWindow ?? "the graphics driver refused one"));
                return 1;
            }
            Console.CancelKeyPress += OnCancel;
            quitSignals = QuitSignals.Install(RequestStop);

            LoadFont();
            // Layout measures with the font that draws; the delegate is made once, here.
            TextMeasure.current = backend.MeasureText;
            startup.Mark("font");
            audioOpening.GetAwaiter().GetResult();
            audio.Attach();
            startup.Mark("audio");
            textures.Start();

            UpdateWindow();
            engine.Boot();
            startup.Mark("boot and art");
            Log.Info(textures.Summary());

            // Play must not stutter on a full collection; start-up garbage is behind us now.
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
            Loop();
            return FinishScreenshot() ? 0 : 1;
        }

        bool IsKnownScene(string name)
        {
            if (ZappoloApp.HasScene(name)) return true;
            if (extraScenes != null) foreach (string s in extraScenes) if (s == name) return true;
            return false;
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
                rasters.FirstSceneDrawn();
                Log.Info("First frame drawn after " + ((long)Math.Round(ms)).ToString(CultureInfo.InvariantCulture) + " ms");
                Log.Info("Start-up: " + startup);
            }
            drewThisFrame = true;
        }

        // ---- font --------------------------------------------------------------------------------------

        void LoadFont()
        {
            FontAtlasBuilder job = fontJob.GetAwaiter().GetResult();
            if (job.ok)
            {
                Font f = job.ToFont();
                if (f.Texture.Id != 0)
                {
                    backend.SetFont(f, true);
                    fontLoaded = true;
                    foreach (string damaged in job.skipped) Log.Warning("Font passed over: " + damaged);
                    Log.Info("Font: " + job.path);
                    return;
                }
            }
            backend.SetFont(Raylib.GetFontDefault(), false);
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
            audio?.Dispose();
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
