using System;
using Raylib_cs;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The game's window: opens at the remembered size (fitted to the monitor, which does not change what
    /// is remembered), toggles borderless fullscreen and back to the same size, and each frame reads its
    /// drawing size and whether the game should be paused (minimised, or focus lost after it was once had);
    /// the host hands them to the engine.
    /// </summary>
    public sealed class DesktopWindow
    {
        public readonly WindowSettings settings;
        readonly WindowSizeMemory size;
        bool fullscreen;
        bool everFocused;
        bool paused;

        public DesktopWindow(WindowSettings settings)
        {
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            size = new WindowSizeMemory(settings);
        }

        public bool isOpen { get; private set; }
        /// <summary>Minimised, hidden or of no size: nothing is drawn.</summary>
        public bool minimised { get; private set; }
        /// <summary>Whether the game is in the background (see <see cref="Update"/>).</summary>
        public bool isPaused => paused;
        public bool isFullscreen => fullscreen;
        /// <summary>The drawing size in pixels when last not minimised.</summary>
        public int screenWidth { get; private set; }
        public int screenHeight { get; private set; }
        /// <summary>The monitor's dots per inch, as the window's scale factor tells it.</summary>
        public float dpi { get; private set; } = 96f;

        /// <summary>Opens the window; false when the graphics driver gives none.</summary>
        public bool Open(string title)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(settings.width, settings.height, title);
            if (!Raylib.IsWindowReady()) return false;
            isOpen = true;
            Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
            // Escape is the game's back key, not a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            FitToMonitor();
            if (settings.fullscreen) ToggleFullscreen();
            System.Numerics.Vector2 scale = Raylib.GetWindowScaleDPI();
            if (scale.X > 0) dpi = 96f * scale.X;
            return true;
        }

        /// <summary>A size chosen on a bigger monitor shrinks to this one for this run only.</summary>
        void FitToMonitor()
        {
            int m = Raylib.GetCurrentMonitor();
            size.Fit(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), out int w, out int h);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        }

        /// <summary>Borderless fullscreen on the window's monitor (no mode change, quick to switch) and back to the windowed size.</summary>
        public void ToggleFullscreen()
        {
            // The windowed size the player chose is kept up to date by Update, so going fullscreen needs
            // not read it; coming back fits it to the monitor again.
            if (!fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = true;
            }
            else
            {
                Raylib.ToggleBorderlessWindowed();
                FitToMonitor();
                fullscreen = false;
            }
            settings.fullscreen = fullscreen;
            Log.Info(fullscreen ? "Fullscreen" : "Windowed " + settings.width + "x" + settings.height);
        }

        /// <summary>
        /// Once per frame: reads the drawing size (a minimised window keeps the last one) and returns true
        /// when <see cref="isPaused"/> changed. Allocates nothing.
        /// </summary>
        public bool Update()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || w <= 0 || h <= 0;
            if (!minimised)
            {
                screenWidth = w;
                screenHeight = h;
                if (!fullscreen) size.Observe(w, h);
            }
            bool focused = Raylib.IsWindowFocused();
            if (focused) everFocused = true;
            // A window that never had focus (no window manager, started behind others) has not lost it.
            bool shouldPause = minimised || (everFocused && !focused);
            if (shouldPause == paused) return false;
            paused = shouldPause;
            return true;
        }

        public void Close()
        {
            if (!isOpen) return;
            Raylib.CloseWindow();
            isOpen = false;
        }
    }
}
