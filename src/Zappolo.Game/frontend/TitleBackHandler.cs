using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The back key on the title screen: it cancels the clear-data question, else closes the remove-ads
    /// screen, else the settings screen, and with all closed it quits, though never in the middle of a
    /// wipe. While any of them animates the key does nothing. A screen the scene lacks counts as closed
    /// and still.
    /// </summary>
    public class TitleBackHandler : Behaviour
    {
        /// <summary>The remove-ads screen, or null.</summary>
        public Overlay removeAds;
        /// <summary>The settings screen, or null.</summary>
        public Overlay settings;
        /// <summary>The question before clearing the stored data, or null.</summary>
        public Overlay clearData;
        /// <summary>The settings' timing page and its calibration, each closed before what lies under it.</summary>
        public Overlay options, calibration;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetButtonDown(GamepadButton.East)) return;
            if (Animating(removeAds) || Animating(settings) || Animating(clearData) || Animating(options) || Animating(calibration)) return;
            if (Showing(clearData)) clearData.Hide();
            else if (Showing(calibration)) calibration.Hide();
            else if (Showing(options)) options.Hide();
            else if (Showing(removeAds)) removeAds.Hide();
            else if (Showing(settings)) settings.Hide();
            else if (!(Transition.i && Transition.i.playing)) Application.Quit();
        }

        static bool Animating(Overlay o) => o && o.animating;

        static bool Showing(Overlay o) => o && o.showing;
    }
}
