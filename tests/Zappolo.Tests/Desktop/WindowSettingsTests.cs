using System.Collections.Generic;
using System.IO;
using Xunit;
using Zappolo.Desktop;
using Zappolo.Platform;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class WindowSettingsTests
    {
        static WindowSettings Load(TempDir dir, List<(LogSeverity, string)> report) =>
            WindowSettings.Load(dir.path, (s, m) => report.Add((s, m)));

        [Fact]
        public void AFirstRunOpensAt1280By720Windowed()
        {
            using var dir = new TempDir();
            var report = new List<(LogSeverity, string)>();
            WindowSettings s = Load(dir, report);
            Assert.Equal((1280, 720, false), (s.width, s.height, s.fullscreen));
            Assert.Empty(report);
        }

        [Fact]
        public void TheSizeAndModeSurviveARestartAndNoTemporaryFileStays()
        {
            using var dir = new TempDir();
            Assert.True(new WindowSettings { width = 1600, height = 900, fullscreen = true }.Save(dir.path));
            WindowSettings s = Load(dir, new List<(LogSeverity, string)>());
            Assert.Equal((1600, 900, true), (s.width, s.height, s.fullscreen));
            Assert.Equal(new[] { Path.Combine(dir.path, "window.json") }, Directory.GetFiles(dir.path));
        }

        [Theory]
        [InlineData(100, 50, 320, 180)]
        [InlineData(99999, 120000, 16384, 16384)]
        [InlineData(-5, 0, 320, 180)]
        public void ImpossibleSizesAreClampedToWhatAWindowCanBe(int w, int h, int ew, int eh)
        {
            using var dir = new TempDir();
            File.WriteAllText(Path.Combine(dir.path, "window.json"), "{\"width\": " + w + ", \"height\": " + h + ", \"fullscreen\": false}");
            WindowSettings s = Load(dir, new List<(LogSeverity, string)>());
            Assert.Equal((ew, eh), (s.width, s.height));
        }

        [Theory]
        [InlineData("{\"width\": 1600, \"height\": ")]
        [InlineData("[1600, 900]")]
        [InlineData("{\"width\": \"wide\"}")]
        [InlineData("{\"width\": 1e30}")]
        public void ADamagedFileIsMovedAsideWithAnErrorAndTheDefaultsAreUsed(string content)
        {
            using var dir = new TempDir();
            string path = Path.Combine(dir.path, "window.json");
            File.WriteAllText(path, content);
            var report = new List<(LogSeverity, string)>();
            WindowSettings s = Load(dir, report);
            Assert.Equal((1280, 720, false), (s.width, s.height, s.fullscreen));
            Assert.False(File.Exists(path));
            string[] aside = Directory.GetFiles(dir.path, "window.json.damaged-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.Single(report);
            Assert.Equal(LogSeverity.Error, report[0].Item1);
        }
    }
}
