using System;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Keeps the window size the player chose apart from the size a screen allows. The window opens at the
    /// chosen size made to fit the monitor; only a size the player gave it afterwards (dragging an edge,
    /// maximising) becomes the new choice, so one run on a small screen does not make the next run on a
    /// large one open small. Allocates nothing.
    /// </summary>
    public sealed class WindowSizeMemory
    {
        /// <summary>
        /// Frames after a resize of the program's own in which the window's size is still its answer: a
        /// window manager may move the size to its work area a few frames late, and that is not the player's
        /// doing.
        /// </summary>
        public const int SettleFrames = 30;

        readonly WindowSettings settings;
        int expectedWidth, expectedHeight;
        int settling;

        public WindowSizeMemory(WindowSettings settings)
        {
            this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
            expectedWidth = settings.width;
            expectedHeight = settings.height;
        }

        /// <summary>
        /// The windowed size to ask for on a monitor of this size: the chosen one, no larger than the monitor
        /// (0 when the monitor's size is unknown). The choice itself is left as it is.
        /// </summary>
        public void Fit(int monitorWidth, int monitorHeight, out int width, out int height)
        {
            width = monitorWidth > 0 ? Math.Min(settings.width, monitorWidth) : settings.width;
            height = monitorHeight > 0 ? Math.Min(settings.height, monitorHeight) : settings.height;
            expectedWidth = width;
            expectedHeight = height;
            settling = SettleFrames;
        }

        /// <summary>Once per frame with the windowed size (not while fullscreen or minimised).</summary>
        public void Observe(int width, int height)
        {
            if (width <= 0 || height <= 0) return;
            if (settling > 0)
            {
                // Still the window manager's answer to the program's own request.
                settling--;
                expectedWidth = width;
                expectedHeight = height;
                return;
            }
            if (width == expectedWidth && height == expectedHeight) return;
            expectedWidth = width;
            expectedHeight = height;
            settings.width = width;
            settings.height = height;
        }
    }
}
