using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Tuning
{
    /// <summary>The title screen on a data folder of its own (or a given one, for a restart), with the settings' timing page at hand.</summary>
    internal sealed class TitleOptions : IDisposable
    {
        readonly TempDir own;
        public readonly string dataPath;
        public readonly HeadlessHost host;

        public TitleOptions(string dataPath = null, double frameSeconds = 1.0 / 60.0)
        {
            if (dataPath == null) { own = new TempDir(); dataPath = own.path; }
            this.dataPath = dataPath;
            host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dataPath, FrameSeconds = frameSeconds });
            host.Boot();
            host.Step(2);
        }

        public SettingsManager settings => (SettingsManager)host.Find<TitleBackHandler>().settings;
        public OptionsPage page => settings.options;
        public CalibrationScreen calibration => page.calibration;

        /// <summary>Settings, then its TIMING &amp; COMFORT card, each waited for until open.</summary>
        public void OpenPage()
        {
            host.Click(TitleScene.SettingsName);
            host.StepSeconds(0.7);
            Assert.True(settings.showing && !settings.animating);
            host.Click(SettingsBuilder.OptionsName);
            host.StepSeconds(0.6);
            Assert.True(page.showing && !page.animating);
        }

        public void OpenCalibration()
        {
            host.Click(OptionsBuilder.CalibrateName);
            host.StepSeconds(0.5);
            Assert.True(calibration.showing && !calibration.animating);
        }

        public void Dispose()
        {
            host.Dispose();
            own?.Dispose();
        }
    }
}
