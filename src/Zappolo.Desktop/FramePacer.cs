using Raylib_cs;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// The player's frame pacing: the display's vertical sync, no limit at all, or the loop's own cap at
    /// 60, 120, 144 or 240 frames a second. Read once a frame from the settings, so a change made on the
    /// settings screen applies at the next frame, and the choice of the last session at the first.
    /// </summary>
    internal sealed class FramePacer
    {
        string applied;
        int cap;
        bool vsync;

        /// <summary>The cap the loop waits for: frames a second, 0 for none (vsync or uncapped).</summary>
        public int framesPerSecond => cap;

        /// <summary>Applies the setting when it changed since the last frame.</summary>
        public void Update(bool windowOpen)
        {
            // Until the player chooses, the loop keeps the game's own target frame rate.
            if (!ComfortSettings.FramePacingChosen)
            {
                cap = Application.targetFrameRate;
                if (vsync && windowOpen) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                vsync = false;
                applied = null;
                return;
            }
            string choice = ComfortSettings.FramePacing;
            if (ReferenceEquals(choice, applied)) return;
            applied = choice;
            cap = ComfortSettings.FrameCapOf(choice);
            bool wantVsync = choice == "vsync";
            if (windowOpen && wantVsync != vsync)
            {
                if (wantVsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            vsync = wantVsync;
            Log.Info("Frame pacing: " + (cap > 0 ? "capped at " + choice + " frames a second" : choice));
        }
    }
}
