/*
 * Covers the stored window size and mode, and the rule for when a new size replaces the stored
 * one. WindowSettings loads and saves window.json in the data folder, clamps sizes and reports
 * damage through a callback. WindowSizeMemory wraps a settings object: Fit gives the size to open
 * at on a monitor, then Observe is fed the window size each frame and writes into that same object
 * once it takes a size as the player's choice.
 */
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
        /// <summary>
        /// Collects what Load reports, so a test can check both the settings and the messages.
        /// </summary>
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
            // The exact listing fails if Save leaves any other file beside window.json.
            Assert.Equal(new[] { Path.Combine(dir.path, "window.json") }, Directory.GetFiles(dir.path));
        }

        /// <summary>
        /// Each side is clamped on its own, width to 320–16384 and height to 180–16384; zero and
        /// negative values end at the minimum.
        /// </summary>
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

        /// <summary>
        /// In turn: JSON cut short, an array where an object is expected, text for a number, and a
        /// number far beyond the range of an int. The last is treated as damage, not clamped like
        /// 99999.
        /// </summary>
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
            // The player's file is renamed with its content intact rather than deleted.
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.Single(report);
            Assert.Equal(LogSeverity.Error, report[0].Item1);
        }

        static void Frames(WindowSizeMemory m, int w, int h, int count)
        {
            for (int i = 0; i < count; i++) m.Observe(w, h);
        }

        [Fact]
        public void ARunOnASmallScreenOpensSmallButKeepsTheChosenSizeForTheNext()
        {
            using var dir = new TempDir();
            var chosen = new WindowSettings { width = 1920, height = 1080 };
            var small = new WindowSizeMemory(chosen);
            small.Fit(1024, 600, out int w, out int h);
            Assert.Equal((1024, 600), (w, h));
            // Many frames at the fitted size must not count as a choice, or saving would replace
            // 1920×1080 with 1024×600.
            Frames(small, 1024, 600, 300);
            Assert.True(chosen.Save(dir.path));

            WindowSettings next = Load(dir, new List<(LogSeverity, string)>());
            Assert.Equal((1920, 1080), (next.width, next.height));
            new WindowSizeMemory(next).Fit(2560, 1440, out w, out h);
            Assert.Equal((1920, 1080), (w, h));
            // A monitor of unknown size leaves the choice as it is.
            new WindowSizeMemory(next).Fit(0, 0, out w, out h);
            Assert.Equal((1920, 1080), (w, h));
        }

        [Fact]
        public void OnlyASizeThePlayerGivesTheWindowBecomesTheChoice()
        {
            var chosen = new WindowSettings { width = 1920, height = 1080 };
            var m = new WindowSizeMemory(chosen);
            m.Fit(1280, 720, out _, out _);
            // The window manager trims the window to its work area a few frames late: not the player's doing.
            Frames(m, 1280, 720, 3);
            // A change that comes soon after opening and then holds for SettleFrames frames
            // becomes the new starting size, not a choice.
            Frames(m, 1280, 690, WindowSizeMemory.SettleFrames);
            Assert.Equal((1920, 1080), (chosen.width, chosen.height));
            // Dragging an edge later is.
            Frames(m, 1100, 650, 2);
            // With the size settled, two frames at a different one are enough to change the
            // settings object passed to the constructor.
            Assert.Equal((1100, 650), (chosen.width, chosen.height));
            // Minimised frames report no size and change nothing.
            m.Observe(0, 0);
            Assert.Equal((1100, 650), (chosen.width, chosen.height));
        }
    }
}
