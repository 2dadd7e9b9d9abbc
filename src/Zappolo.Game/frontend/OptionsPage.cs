using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The settings screen's second page, TIMING &amp; COMFORT: the input offset, the calibration, the
    /// audio output's latency, the frame pacing with the frame time measured here, and the four comfort
    /// switches. Every change is saved at once. It opens over the settings board, whose controls rest
    /// meanwhile, and gives the keys back to the card that opened it when it closes.
    /// </summary>
    public class OptionsPage : SettingsSubPanel
    {
        /// <summary>How long the measured frame time averages over, seconds of real time.</summary>
        public const float MeasureSeconds = 0.5f;
        public static readonly string[] PacingNames = { "VSYNC", "UNCAPPED", "60 FPS", "120 FPS", "144 FPS", "240 FPS" };

        /// <summary>Where the keys start once the page is open.</summary>
        public Selectable firstSelected;
        public OffsetStepper offset;
        public Slider pacing;
        public Text pacingValue;
        public Text measured;
        public Text latency;
        public ComfortToggle[] toggles;
        public CalibrationScreen calibration;

        float measuredFor;
        int measuredFrames;

        public void Open()
        {
            if (showing || (settings && (!settings.showing || settings.animating))) return;
            if (settings) settings.disableButtons();
            Refresh();
            Show();
        }

        /// <summary>Every control to the stored values, saving nothing.</summary>
        public void Refresh()
        {
            if (offset) offset.Refresh();
            if (pacing) pacing.SetValueWithoutNotify(ComfortSettings.IndexOfPacing(ComfortSettings.FramePacing));
            ShowPacing();
            if (toggles != null)
                for (int i = 0; i < toggles.Length; i++)
                    if (toggles[i]) toggles[i].Show();
            if (latency) latency.text = LatencyText(AudioSettings.outputLatencySeconds);
            measuredFor = 0f;
            measuredFrames = 0;
        }

        protected override Selectable firstPick => firstSelected;

        public void OnPacingChanged(float v)
        {
            int i = (int)System.MathF.Round(v);
            if (i < 0 || i >= ComfortSettings.FramePacingChoices.Length) return;
            ComfortSettings.FramePacing = ComfortSettings.FramePacingChoices[i];
            ShowPacing();
            measuredFor = 0f;
            measuredFrames = 0;
        }

        void ShowPacing()
        {
            if (pacingValue) pacingValue.text = PacingNames[ComfortSettings.IndexOfPacing(ComfortSettings.FramePacing)];
        }

        /// <summary>Opens the calibration over this page.</summary>
        public void Calibrate()
        {
            if (!showing || animating || !calibration) return;
            disableButtons();
            calibration.Open(this);
        }

        /// <summary>The calibration has closed: the page's controls come back with the offset it may have set.</summary>
        public void CalibrationClosed(bool byKeys)
        {
            if (!showing) return;
            enableButtons();
            if (offset) offset.Refresh();
            if (byKeys && calibration && calibration.opener) calibration.opener.Select();
        }

        protected override void Update()
        {
            if (!showing) return;
            measuredFor += Time.unscaledDeltaTime;
            measuredFrames++;
            if (measuredFor < MeasureSeconds) return;
            if (measured) measured.text = FrameTimeText(measuredFor / measuredFrames);
            measuredFor = 0f;
            measuredFrames = 0;
        }

        /// <summary>"Measured: 16.7 ms a frame (60 fps)".</summary>
        public static string FrameTimeText(double seconds)
        {
            if (seconds <= 0) return "";
            double ms = seconds * 1000.0;
            return "Measured: " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms a frame ("
                + System.Math.Round(1.0 / seconds).ToString(CultureInfo.InvariantCulture) + " fps)";
        }

        /// <summary>"AUDIO OUT 70 ms", or that there is no sound device.</summary>
        public static string LatencyText(double seconds) =>
            seconds > 0 ? "AUDIO OUT " + System.Math.Round(seconds * 1000.0).ToString(CultureInfo.InvariantCulture) + " ms" : "AUDIO OUT: none";
    }
}
