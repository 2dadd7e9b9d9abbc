using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;
using Zappolo.Platform;
using Texture = Zappolo.Platform.Texture;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The desktop program: opens the window, runs the engine with the game in it once per frame, draws
    /// through Raylib, feeds the audio device and the engine's input, and keeps the window's size between
    /// runs. Start-up overlaps the slow parts: art rasterises on worker threads and the font and audio
    /// device are found in the background while the window opens.
    /// </summary>
    public sealed unsafe class DesktopHost : IDisposable
    {
        const double FixedFrameSeconds = 1.0 / 60.0;
        const double MaxFrameSeconds = 0.25;
        // While minimised the loop only ticks the engine, the audio and the input, at a gentle pace.
        const double MinimisedWaitSeconds = 1.0 / 30.0;

        readonly DesktopOptions options;
        readonly FrameStats stats = new FrameStats();
        // Made once the art has started on its workers: their set-up is not on the way to the first frame.
        RaylibRenderBackend backend;
        RaylibInput input;
        RaylibAudioOutput audio;
        readonly List<Texture> pendingTextures = new List<Texture>();
        readonly List<string> pendingPaths = new List<string>();
        Engine engine;
        SvgRasterCache rasters;
        WindowSettings window;
        Task<FontAtlasBuilder> fontJob;
        Task<bool> audioOpening;
        Action renderFrame;
        string dataDirectory;
        string assetsDirectory;
        bool windowOpen;
        bool fontLoaded;
        bool minimised;
        bool paused;
        bool everFocused;
        bool fullscreenActive;
        bool screenshotDue;
        bool screenshotTaken;
        bool screenshotFailed;
        bool firstFrameLogged;
        bool drewThisFrame;
        volatile bool stopRequested;
        int appliedFrameRate = int.MinValue;
        int mainThread;
        string lastScene;
        int framesRun;
        int texturesUploaded, texturesFromCache, textureFailures;
        long waitTicks;
        long nextFrameAt;
        readonly System.Text.StringBuilder phases = new System.Text.StringBuilder();
        long phaseStart;
        PosixSignalRegistration sigterm;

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
            mainThread = Environment.CurrentManagedThreadId;
            dataDirectory = Path.GetFullPath(options.dataDirectory);
            try { Directory.CreateDirectory(dataDirectory); }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Zappolo: cannot use the data folder " + dataDirectory + ": " + e.Message);
                return 1;
            }
            assetsDirectory = LocateAssets();

            // The slow jobs run on other cores while this thread builds the engine and opens the window:
            // the art first (the longest), then the font and the audio device on threads of their own so
            // they never queue behind it.
            phaseStart = Stopwatch.GetTimestamp();
            Phase("runtime", ProcessAgeMs());
            StartJitProfile();
            // Raylib's warnings go to the log from the start; the audio device opens on another thread.
            RaylibLog.Install();
            rasters = new SvgRasterCache(dataDirectory);
            rasters.Prefetch(Path.Combine(assetsDirectory, "art"));
            fontJob = FontAtlasBuilder.Start();
            audio = new RaylibAudioOutput();
            audioOpening = Task.Factory.StartNew(audio.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            backend = new RaylibRenderBackend();
            input = new RaylibInput();

            var early = new List<KeyValuePair<LogSeverity, string>>();
            window = WindowSettings.Load(dataDirectory, (severity, message) => early.Add(new KeyValuePair<LogSeverity, string>(severity, message)));
            // The engine (its statics reset and the game's registration) builds while the window opens.
            string first = options.scene ?? ZappoloApp.FirstScene;
            Task<bool> engineJob = Task.Factory.StartNew(() => CreateEngine(first), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

            // A scene named on the command line is checked before any window shows; the usual first
            // scene is the game's own and needs no wait.
            if (options.scene != null && !engineJob.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine("Zappolo: unknown scene '" + first + "' (see --help)");
                return 2;
            }
            bool opened = DisplayProbe.CanOpenWindow(out string noWindow) && OpenWindow();
            Phase("window");
            if (!engineJob.GetAwaiter().GetResult())
            {
                Console.Error.WriteLine("Zappolo: the game has no scene '" + first + "'");
                return 1;
            }
            Phase("engine");
            foreach (var line in early) Log.Write(line.Key, line.Value);
            if (!opened)
            {
                Log.Error("Could not open a window: " + (noWindow ?? "the graphics driver refused one"));
                return 1;
            }
            Console.CancelKeyPress += OnCancel;
            try { sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSigterm); }
            catch (PlatformNotSupportedException) { sigterm = null; }

            LoadFont();
            // Layout measures with the font that draws; the delegate is made once, here.
            TextMeasure.current = backend.MeasureText;
            Phase("font");
            audioOpening.GetAwaiter().GetResult();
            audio.Attach();
            Phase("audio");
            UploadPending();

            UpdateWindowState();
            engine.Boot(first);
            Phase("boot and art");
            Log.Info("Art ready: " + texturesUploaded + " textures, " + texturesFromCache + " from the raster cache" + (textureFailures > 0 ? ", " + textureFailures + " missing or damaged" : ""));

            Loop();
            return FinishScreenshot() ? 0 : 1;
        }

        /// <summary>The engine with the game registered; false when the first scene is not one of the game's.</summary>
        bool CreateEngine(string first)
        {
            var host = new HostOptions
            {
                DataDirectory = dataDirectory,
                Seed = options.seed ?? Environment.TickCount,
                Headless = false,
                EchoLog = true,
                FrameSeconds = FixedFrameSeconds,
                ScreenWidth = window.width,
                ScreenHeight = window.height,
                AssetsDirectory = assetsDirectory,
                // A fixed step runs the game clock apart from the wall clock on purpose.
                SpeedHackDetection = !options.fixedStep,
            };
            options.ApplyTo(host);
            engine = new Engine(host);
            Resources.textureLoaded += OnTextureLoaded;
            Application.platform = CurrentPlatform();
            ZappoloApp.Register(engine);
            if (!engine.scenes.IsRegistered(first)) return false;
            engine.SetOpenUrlHandler(UrlOpener.Open);
            return true;
        }

        // ---- the frame loop --------------------------------------------------------------------------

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
                waitTicks = 0;
                drewThisFrame = false;
                backend.quadsThisFrame = 0;

                UpdateWindowState();
                if (input.Poll(engine.input)) ToggleFullscreen();

                double dt = options.fixedStep ? FixedFrameSeconds : Math.Clamp((t0 - last) / (double)Stopwatch.Frequency, 0, MaxFrameSeconds);
                last = t0;
                screenshotDue = options.screenshotPath != null && frameLimit.HasValue && framesRun + 1 == frameLimit.Value;

                if (minimised)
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
                if (drewThisFrame && framesRun > 1) stats.Record(cpu * tickMs, backend.quadsThisFrame, allocated);
                if (frameLimit.HasValue && framesRun >= frameLimit.Value) break;

                long interval = minimised ? (long)(Stopwatch.Frequency * MinimisedWaitSeconds)
                    : appliedFrameRate > 0 ? Stopwatch.Frequency / appliedFrameRate : 0;
                nextFrameAt += interval;
                long now = Stopwatch.GetTimestamp();
                // Fallen more than a frame behind (a stall, a debugger): start counting again from now.
                if (nextFrameAt < now - interval) nextFrameAt = now;
                WaitUntil(nextFrameAt);
            }
        }

        /// <summary>
        /// Waits for the next frame, polling input about every millisecond meanwhile: one poll per frame
        /// would lose a click pressed and released within the same wait.
        /// </summary>
        void WaitUntil(long deadline)
        {
            long spinFrom = Stopwatch.Frequency / 500; // the last 2 ms are spun, sleeping overshoots
            while (true)
            {
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0) return;
                if (left > spinFrom) Thread.Sleep(1);
                else Thread.SpinWait(200);
                Raylib.PollInputEvents();
                input.Collect();
                if (Raylib.WindowShouldClose()) return;
            }
        }

        void RenderFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RenderPipeline.Render(backend);
            backend.EndFrame();
            if (screenshotDue)
            {
                Rlgl.DrawRenderBatchActive();
                TakeScreenshot();
            }
            // From here on it is the graphics driver's time, not the frame's CPU work: submitting the batch
            // (which a software driver spends rasterising), the swap and the frame cap.
            long w0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            waitTicks += Stopwatch.GetTimestamp() - w0;
            // EndDrawing polled the input; keep what it saw before the next poll replaces it.
            input.Collect();
            drewThisFrame = true;
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                LogFirstFrame();
            }
        }

        void LogFirstFrame()
        {
            double ms;
            ms = ProcessAgeMs();
            Phase("first frame");
            Log.Info("First frame drawn after " + ((long)Math.Round(ms)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
            Log.Info("Start-up: " + phases.ToString());
        }

        static double ProcessAgeMs()
        {
            using (Process self = Process.GetCurrentProcess()) return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }

        /// <summary>Notes how long a start-up step took, for the one start-up line in the log.</summary>
        void Phase(string name, double ms = -1)
        {
            long now = Stopwatch.GetTimestamp();
            if (ms < 0) ms = (now - phaseStart) * 1000.0 / Stopwatch.Frequency;
            phaseStart = now;
            if (phases.Length > 0) phases.Append(", ");
            phases.Append(name).Append(' ').Append(((long)Math.Round(ms)).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }

        // ---- window ------------------------------------------------------------------------------------

        bool OpenWindow()
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(window.width, window.height, "Zappolo");
            if (!Raylib.IsWindowReady()) return false;
            windowOpen = true;
            Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            FitToMonitor();
            if (window.fullscreen) ToggleFullscreen();
            System.Numerics.Vector2 scale = Raylib.GetWindowScaleDPI();
            if (scale.X > 0) Screen.dpi = 96f * scale.X;
            return true;
        }

        void FitToMonitor()
        {
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (mw <= 0 || mh <= 0) return;
            int w = Math.Min(window.width, mw), h = Math.Min(window.height, mh);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
            {
                Raylib.SetWindowSize(w, h);
                window.width = w;
                window.height = h;
            }
        }

        void ToggleFullscreen()
        {
            if (!fullscreenActive)
            {
                // Borderless on the window's monitor: no mode change, quick to switch, and the size comes back after.
                if (!Raylib.IsWindowMinimized() && Raylib.GetScreenWidth() > 0)
                {
                    window.width = Raylib.GetScreenWidth();
                    window.height = Raylib.GetScreenHeight();
                }
                Raylib.ToggleBorderlessWindowed();
                fullscreenActive = true;
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
                Raylib.SetWindowSize(window.width, window.height);
                fullscreenActive = false;
            }
            window.fullscreen = fullscreenActive;
            Screen.fullScreen = fullscreenActive;
            Log.Info(fullscreenActive ? "Fullscreen" : "Windowed " + window.width + "x" + window.height);
        }

        /// <summary>Size, focus, minimising and the frame cap, once per frame; pause and resume only on changes.</summary>
        void UpdateWindowState()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            minimised = Raylib.IsWindowMinimized() || w <= 0 || h <= 0;
            if (!minimised)
            {
                Screen.Set(w, h);
                if (!fullscreenActive) { window.width = w; window.height = h; }
            }
            bool focused = Raylib.IsWindowFocused();
            if (focused) everFocused = true;
            // A window that never had focus (no window manager, started behind others) has not lost it.
            bool shouldPause = minimised || (everFocused && !focused);
            if (shouldPause != paused)
            {
                paused = shouldPause;
                if (paused) input.ReleaseAll(engine.input);
                Log.Info(paused ? (minimised ? "Paused: the window is minimised" : "Paused: the window lost focus") : "Resumed");
                engine.SetApplicationPaused(paused);
            }

            // The loop paces itself (see WaitUntil); Raylib's own frame cap stays off.
            appliedFrameRate = Application.targetFrameRate;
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
                    Log.Info("Font: " + job.path);
                    return;
                }
            }
            backend.SetFont(Raylib.GetFontDefault(), false);
            Log.Warning("No TrueType font found" + (job.notes.Count > 0 ? " (" + string.Join("; ", job.notes) + ")" : "") + "; using the built-in font");
        }

        // ---- textures ----------------------------------------------------------------------------------

        void OnTextureLoaded(Texture t, string svgPath)
        {
            // Only the window's thread may upload; textures loaded while the engine builds wait for it.
            if (!windowOpen || Environment.CurrentManagedThreadId != mainThread)
            {
                pendingTextures.Add(t);
                pendingPaths.Add(svgPath);
                return;
            }
            Upload(t, svgPath);
        }

        void UploadPending()
        {
            for (int i = 0; i < pendingTextures.Count; i++) Upload(pendingTextures[i], pendingPaths[i]);
            pendingTextures.Clear();
            pendingPaths.Clear();
            foreach (Texture t in Resources.loadedTextures)
            {
                if (t.valid && t.nativeHandle == null) Upload(t, Resources.PathOf("art/" + t.name + ".svg"));
            }
        }

        void Upload(Texture t, string svgPath)
        {
            if (t.nativeHandle != null) return;
            SvgRaster raster = rasters.Get(svgPath);
            if (!raster.ok) Log.Error("Art " + svgPath + " is " + raster.error + "; it draws as nothing");
            if (raster.warning != null) Log.Warning("Art " + svgPath + ": " + raster.warning);
            backend.Upload(t, raster);
            if (raster.ok) { texturesUploaded++; if (raster.fromCache) texturesFromCache++; }
            else textureFailures++;
            raster.Free();
        }

        // ---- screenshot --------------------------------------------------------------------------------

        void TakeScreenshot()
        {
            screenshotDue = false;
            screenshotTaken = true;
            string path = Path.GetFullPath(options.screenshotPath);
            try
            {
                string dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Raylib_cs.Image image = Raylib.LoadImageFromScreen();
                try
                {
                    int size = 0;
                    byte[] ext = { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
                    byte* png;
                    fixed (byte* e = ext) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)e, &size);
                    if (png == null || size <= 0) throw new IOException("the image could not be encoded");
                    try
                    {
                        string temp = path + ".tmp";
                        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                        {
                            fs.Write(new ReadOnlySpan<byte>(png, size));
                            fs.Flush(true);
                        }
                        File.Move(temp, path, true);
                    }
                    finally { Raylib.MemFree(png); }
                }
                finally { Raylib.UnloadImage(image); }
                Log.Info("Screenshot saved to " + path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                screenshotFailed = true;
                Log.Error("Could not save the screenshot to " + path + ": " + e.Message);
            }
        }

        /// <summary>Without a frame count the picture is of the last state, drawn once more at exit.</summary>
        bool FinishScreenshot()
        {
            if (options.screenshotPath == null) return true;
            if (!screenshotTaken)
            {
                if (minimised || !windowOpen)
                {
                    Log.Error("No screenshot: the window is minimised");
                    return false;
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                RenderPipeline.Render(backend);
                backend.EndFrame();
                Rlgl.DrawRenderBatchActive();
                TakeScreenshot();
                Raylib.EndDrawing();
            }
            return !screenshotFailed;
        }

        // ---- shutdown ----------------------------------------------------------------------------------

        void Shutdown()
        {
            Console.CancelKeyPress -= OnCancel;
            sigterm?.Dispose();
            sigterm = null;
            if (engine != null)
            {
                if (stats.frames > 0) Log.Info(stats.Summary());
                if (windowOpen) window.Save(dataDirectory);
                try { engine.Quit(); }
                catch (Exception e) { Log.Error("Quitting failed: " + e); }
            }
            try { audioOpening?.Wait(); } catch (AggregateException) { }
            audio?.Dispose();
            engine?.Dispose();
            engine = null;
            if (windowOpen)
            {
                backend?.UnloadAll();
                TextMeasure.current = null;
                if (fontLoaded) Raylib.UnloadFont(backend.currentFont);
                Raylib.CloseWindow();
                windowOpen = false;
            }
            rasters?.Dispose();
        }

        public void Dispose() => Shutdown();

        void OnCancel(object sender, ConsoleCancelEventArgs e)
        {
            // Ctrl+C ends the run like closing the window: quit calls and saves still happen.
            e.Cancel = true;
            stopRequested = true;
        }

        void OnSigterm(PosixSignalContext context)
        {
            context.Cancel = true;
            stopRequested = true;
        }

        // ---- helpers -----------------------------------------------------------------------------------

        /// <summary>
        /// Records which methods start-up compiles, and on the next start compiles them ahead on a spare
        /// core. Kept with the caches in the data folder, so a first start (or a wiped folder) goes without.
        /// </summary>
        void StartJitProfile()
        {
            if (Environment.GetEnvironmentVariable("ZAPPOLO_NO_JIT_PROFILE") == "1") return;
            try
            {
                string dir = Path.Combine(dataDirectory, "cache");
                Directory.CreateDirectory(dir);
                System.Runtime.ProfileOptimization.SetProfileRoot(dir);
                System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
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
        static string LocateAssets()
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
