using System;
using System.Runtime.InteropServices;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Checks that a window can open before asking Raylib for one: its window library crashes the process,
    /// rather than failing, when there is no display to talk to. Linux and the BSDs only; elsewhere the
    /// system always has a desktop.
    /// </summary>
    public static unsafe class DisplayProbe
    {
        /// <summary>True when an X display answers; otherwise false with a one-line reason.</summary>
        public static bool CanOpenWindow(out string reason)
        {
            reason = null;
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            string display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") != null
                    ? "no X display (DISPLAY is not set; the window needs X11 or XWayland)"
                    : "no display (DISPLAY is not set; on a machine without a screen, run under xvfb-run)";
                return false;
            }
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            {
                reason = "libX11.so.6 is not installed, so no window can open";
                return false;
            }
            // Kept loaded: the window library loads the same one straight after.
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return true;
            IntPtr d = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (d == IntPtr.Zero)
            {
                reason = "the display " + display + " does not answer";
                return false;
            }
            ((delegate* unmanaged<IntPtr, int>)close)(d);
            return true;
        }
    }
}
