using System;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Checks that a window can open before asking Raylib for one: its window library does not fail cleanly
    /// when it cannot reach the display, it takes the process down. Linux and the BSDs only; elsewhere the
    /// system always has a desktop.
    ///
    /// The connection made for the check is kept open until the window has its own. An X server resets
    /// itself when its last client leaves, and a connection made during that reset is refused: closing the
    /// check's connection straight away sent the window library into that gap, most often on a busy machine
    /// where the reset takes longest. A display that does not answer yet (a server still starting) is asked
    /// again a few times before giving up.
    ///
    /// The check also has the system's OpenGL library load its driver for the display (<see cref="Begin"/>
    /// runs it on a thread of its own while the program starts): loading and relocating the driver is a
    /// good part of what opening the first window costs, and the window library finds it loaded.
    /// </summary>
    public sealed unsafe class DisplayProbe : IDisposable
    {
        public const int Attempts = 5;
        public const int RetryWaitMs = 200;

        /// <summary>What the check needs from the X library; tests give their own.</summary>
        internal interface IXLibrary
        {
            IntPtr OpenDisplay();
            void CloseDisplay(IntPtr display);
            /// <summary>Whether the server draws with OpenGL at all (the window needs it).</summary>
            bool HasGlx(IntPtr display);
            /// <summary>Makes the OpenGL library load its driver for the display (any question of its screen does).</summary>
            void LoadGlDriver(IntPtr display);
        }

        readonly IXLibrary library;
        IntPtr display;

        DisplayProbe(IXLibrary library, IntPtr display)
        {
            this.library = library;
            this.display = display;
        }

        /// <summary>
        /// The check on a thread of its own, started as early as possible; the window waits for its answer
        /// (<see cref="Finish"/>) before it opens, so the two never talk to the display at once.
        /// </summary>
        public static Task<(bool ok, DisplayProbe probe, string reason)> Begin()
        {
            return Task.Factory.StartNew(() =>
            {
                bool ok = TryConnect(out DisplayProbe probe, out string reason);
                probe?.LoadGlDriver();
                return (ok, probe, reason);
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        /// <summary>The answer of <see cref="Begin"/>: the held connection (null off X11) or why no window can open.</summary>
        public static bool Finish(Task<(bool ok, DisplayProbe probe, string reason)> check, out DisplayProbe probe, out string reason)
        {
            (bool ok, DisplayProbe p, string r) = check.GetAwaiter().GetResult();
            probe = p;
            reason = r;
            return ok;
        }

        /// <summary>Has the OpenGL library set up its driver for the held display; harmless when it cannot.</summary>
        void LoadGlDriver()
        {
            if (display != IntPtr.Zero) library.LoadGlDriver(display);
        }

        /// <summary>Whether the connection is still held.</summary>
        public bool isHeld => display != IntPtr.Zero;

        /// <summary>
        /// A held connection when an X display answers (null off X11 systems, where no check is needed and
        /// the result is still true); otherwise false with a one-line reason.
        /// </summary>
        public static bool TryConnect(out DisplayProbe probe, out string reason)
        {
            probe = null;
            reason = null;
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            string name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
            {
                reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") != null
                    ? "no X display (DISPLAY is not set; the window needs X11 or XWayland)"
                    : "no display (DISPLAY is not set; on a machine without a screen, run under xvfb-run)";
                return false;
            }
            if (!X11.TryLoad(out X11 x11, out reason)) return false;
            return TryConnect(x11, name, Attempts, Thread.Sleep, out probe, out reason);
        }

        internal static bool TryConnect(IXLibrary library, string name, int attempts, Action<int> wait, out DisplayProbe probe, out string reason)
        {
            probe = null;
            reason = null;
            IntPtr d = IntPtr.Zero;
            for (int i = 0; i < attempts; i++)
            {
                if (i > 0) wait(RetryWaitMs);
                d = library.OpenDisplay();
                if (d != IntPtr.Zero) break;
            }
            if (d == IntPtr.Zero)
            {
                reason = "the display " + name + " does not answer";
                return false;
            }
            if (!library.HasGlx(d))
            {
                library.CloseDisplay(d);
                reason = "the display " + name + " has no OpenGL (GLX) support";
                return false;
            }
            probe = new DisplayProbe(library, d);
            return true;
        }

        /// <summary>Lets the connection go; call once the window is open (or will not be).</summary>
        public void Dispose()
        {
            IntPtr d = display;
            display = IntPtr.Zero;
            if (d != IntPtr.Zero) library.CloseDisplay(d);
        }

        /// <summary>The system's X library, looked up by hand: it is not there on every machine.</summary>
        sealed class X11 : IXLibrary
        {
            readonly delegate* unmanaged<byte*, IntPtr> open;
            readonly delegate* unmanaged<IntPtr, int> close;
            readonly delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> queryExtension;

            readonly IntPtr x11;

            X11(IntPtr lib, IntPtr open, IntPtr close, IntPtr queryExtension)
            {
                x11 = lib;
                this.open = (delegate* unmanaged<byte*, IntPtr>)open;
                this.close = (delegate* unmanaged<IntPtr, int>)close;
                this.queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)queryExtension;
            }

            public static bool TryLoad(out X11 x11, out string reason)
            {
                x11 = null;
                reason = null;
                // Kept loaded: the window library loads the same one straight after.
                if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
                {
                    reason = "libX11.so.6 is not installed, so no window can open";
                    return false;
                }
                if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open)
                    || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close)
                    || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out IntPtr query))
                {
                    reason = "libX11.so.6 lacks the functions every X library has";
                    return false;
                }
                x11 = new X11(lib, open, close, query);
                return true;
            }

            public IntPtr OpenDisplay() => open(null);

            public void LoadGlDriver(IntPtr display)
            {
                // The window library loads the same one (the vendor-neutral library first, as it does);
                // the driver stays loaded while this connection is held, and so for the window.
                if (!NativeLibrary.TryLoad("libGLX.so.0", out IntPtr gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return;
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out IntPtr query)) return;
                if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out IntPtr screen)) return;
                int s = ((delegate* unmanaged<IntPtr, int>)screen)(display);
                ((delegate* unmanaged<IntPtr, int, byte*>)query)(display, s);
            }

            public void CloseDisplay(IntPtr display) => close(display);

            public bool HasGlx(IntPtr display)
            {
                byte* name = stackalloc byte[] { (byte)'G', (byte)'L', (byte)'X', 0 };
                int op, ev, err;
                return queryExtension(display, name, &op, &ev, &err) != 0;
            }
        }
    }
}
