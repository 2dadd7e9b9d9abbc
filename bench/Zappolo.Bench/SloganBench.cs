using System;
using System.Diagnostics;
using System.IO;
using Zappolo.Platform;

namespace Zappolo.Bench
{
    /// <summary>
    /// The play scene headless with the shipped slogans and with a slogans text of one 200,000-character
    /// line, as a damaged or wrong file would give. Prints the mean frame time of each and the length
    /// the slogan label was given.
    /// </summary>
    public static class SloganBench
    {
        public static void Run(TextWriter output)
        {
            Measure(output, "shipped slogans", null);
            Measure(output, "one 200,000-character line", new string('Z', 200_000) + "\n");
        }

        static void Measure(TextWriter output, string label, string text)
        {
            string dir = Path.Combine(Path.GetTempPath(), "zappolo-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = dir, Seed = 1 });
                host.renderer = new RecordingRenderBackend();
                host.Boot();
                Preferences.SetInt("TutorialShown", 1);
                Preferences.SetInt(Game.IntroPassedKey, 1);
                host.LoadScene("game");
                host.Step(2);
                Game.world.levelsOn = false;
                GameObject shown = host.FindObject("Slogan");
                if (text != null)
                {
                    // The same label built again, this time fed the long text.
                    shown.SetActive(false);
                    shown.GetComponent<Slogans>().sloganText = text;
                    GameObject copy = EngineObject.Instantiate(shown, shown.transform.parent);
                    copy.SetActive(true);
                    shown = copy;
                }
                host.Step(120); // warm up
                const int frames = 300;
                var sw = Stopwatch.StartNew();
                host.Step(frames);
                sw.Stop();
                int length = shown.GetComponent<Text>().text.Length;
                output.WriteLine("Slogans, " + label + ": " + (sw.Elapsed.TotalMilliseconds / frames).ToString("F2") + " ms per frame headless, label text " + length + " characters");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
