/*
 * Checks the length and strength of the vibrations that Haptic asks for, read back from the static
 * Vibration record. Apart from the test of a whole run, each test boots a scene holding
 * InitialHapticValueManager, which may write the "Haptic" preference on a first launch. A test
 * that needs its own setting therefore stores it after Host returns and before it calls Haptic.
 * The exact request counts rely on the record being empty when a host starts.
 */
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class StageHapticsTests
    {
        /// <summary>
        /// Boot has built the scene by the time this returns, so the first-launch set-up for the
        /// given API level is already done.
        /// </summary>
        static HeadlessHost Host(TempDir dir, int apiLevel = Vibration.DefaultApiLevel)
        {
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, VibrationApiLevel = apiLevel },
                e => e.RegisterScene("s", () => new GameObject("Haptics Setup").AddComponent<InitialHapticValueManager>()), "s");
            host.Boot();
            return host;
        }

        // setting, call, expected length (ms), expected strength
        [Theory]
        [InlineData(0.5f, "hit0", 17, 25)]
        [InlineData(0.5f, "hit10", 35, 200)]
        [InlineData(0.5f, "miss0", 12, 15)]
        [InlineData(0.5f, "miss10", 25, 115)]
        [InlineData(0.5f, "correct", 12, 25)]
        [InlineData(0.5f, "button", 25, 25)]
        [InlineData(1f, "hit10", 52, 255)]
        [InlineData(1f, "miss10", 37, 215)]
        [InlineData(1f, "correct", 25, 50)]
        [InlineData(1f, "button", 50, 50)]
        [InlineData(0.25f, "hit3", 20, 51)]
        public void One_shots_scale_with_the_setting_and_cap_at_255(float setting, string call, long ms, int amplitude)
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            Preferences.SetFloat("Haptic", setting);
            Call(call);
            Assert.Equal(1, Vibration.requestCount);
            VibrationRequest r = Vibration.last;
            Assert.Equal(VibrationKind.OneShot, r.kind);
            // The zapHit rows fit 17.5 + 3.5 * combo * setting for the length, cut to whole
            // milliseconds, so the setting scales the combo's share and not the base. Combo 3 at
            // 0.25 gives 17.5 + 2.625 = 20.125, hence 20. correct and button scale as a whole: 25
            // and 50 ms times the setting.
            Assert.Equal(ms, r.milliseconds);
            // A hit's strength fits 25 + 35 * combo * setting: combo 10 gives 200 at 0.5, but 375
            // at 1, which is capped to 255. A miss fits 15 + 20 * combo * setting and reaches 215,
            // below the cap.
            Assert.Equal(amplitude, r.amplitude);
        }

        [Theory]
        [InlineData(0.5f, 300, 50)]
        [InlineData(1f, 600, 100)]
        public void A_mistake_buzzes_long_then_six_times_with_pauses_that_do_not_scale(float setting, long longBuzz, long shortBuzz)
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            Preferences.SetFloat("Haptic", setting);
            Haptic.mistake();
            VibrationRequest r = Vibration.last;
            Assert.Equal(VibrationKind.Pattern, r.kind);
            // On Android a repeat of -1 plays the pattern once.
            Assert.Equal(-1, r.repeat);
            long s = shortBuzz;
            // Entries alternate between waiting and buzzing, starting with a wait of zero. The
            // buzzes are 600 and 100 ms times the setting, while the pauses of 100 and 50 stay as
            // they are.
            Assert.Equal(new long[] { 0, longBuzz, 100, s, 50, s, 50, s, 50, s, 50, s, 50, s }, r.Pattern());
        }

        [Fact]
        public void A_setting_of_zero_silences_every_call()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            Preferences.SetFloat("Haptic", 0f);
            // A hit or miss has a base length that the setting does not scale, so zero has to
            // suppress the request itself; multiplying alone would leave a short buzz.
            foreach (string call in new[] { "hit10", "miss0", "correct", "button" }) Call(call);
            Haptic.mistake();
            new GameObject("b").AddComponent<ButtonVibrate>().vibrate();
            Assert.Equal(0, Vibration.requestCount);
        }

        [Theory]
        [InlineData(25, 0f)]
        [InlineData(19, 0f)]
        [InlineData(26, 0.5f)]
        public void First_launch_switches_haptics_off_only_without_amplitude_control(int apiLevel, float expected)
        {
            using var dir = new TempDir();
            using (var host = Host(dir, apiLevel))
            {
                // Amplitude control came with Android API level 26. Below it a 0 must have been
                // stored; at 26 the setting is left alone and the default of 0.5 comes back.
                Assert.Equal(expected, Preferences.GetFloat("Haptic", 0.5f));
                // The default here is 1, so reading 0 proves that the flag was written.
                Assert.Equal(0, Preferences.GetInt("HapticsInitialized", 1));
                // The player turns haptics up again; it must survive later launches.
                Preferences.SetFloat("Haptic", 0.8f);
                // Saved before this host goes away, because the second host reads its preferences
                // from the same directory.
                Preferences.Save();
            }
            using (var again = Host(dir, apiLevel))
                Assert.Equal(0.8f, Preferences.GetFloat("Haptic", 0.5f));
        }

        [Fact]
        public void A_long_session_keeps_only_the_newest_requests()
        {
            using var dir = new TempDir();
            using var host = Host(dir);
            // Ten requests more than the record holds, with combos running from 0 to 10. The
            // oldest are dropped, yet requestCount goes on counting them.
            for (int i = 0; i < Vibration.Capacity + 10; i++) Haptic.zapHit(i % 11);
            IReadOnlyList<VibrationRequest> kept = Vibration.requests;
            Assert.Equal(Vibration.Capacity, kept.Count);
            Assert.Equal(Vibration.Capacity + 10, Vibration.requestCount);
            Assert.Same(Vibration.last, kept[kept.Count - 1]);
        }

        [Fact]
        public void The_run_vibrates_for_a_shot_at_nothing_a_hit_and_a_mistake()
        {
            using var run = new RunFixture();
            run.Shoot();
            // A shot at nothing is a miss at combo 0 with the setting at 0.5: 12.5 ms cut to 12,
            // strength 15.
            Assert.Equal((12L, 15), (Vibration.last.milliseconds, Vibration.last.amplitude));
            run.Place(1, 481f);
            run.Shoot();
            // The hit at combo 1 after it: (3.5 + 35) / 2 = 19 ms, 17.5 + 25 = 42.
            Assert.Equal((19L, 42), (Vibration.last.milliseconds, Vibration.last.amplitude));
            // Kind 0 is a good pizza, so zapping it is the mistake that sends the pattern.
            run.Place(0, 481f);
            run.Shoot();
            Assert.Equal(VibrationKind.Pattern, Vibration.last.kind);
        }

        static void Call(string call)
        {
            // A name without a case sends nothing, so a new row needs its case here; in the
            // silence test a misspelt name would pass unnoticed.
            switch (call)
            {
                case "hit0": Haptic.zapHit(0); break;
                case "hit3": Haptic.zapHit(3); break;
                case "hit10": Haptic.zapHit(10); break;
                case "miss0": Haptic.zapMiss(0); break;
                case "miss10": Haptic.zapMiss(10); break;
                case "correct": Haptic.correct(); break;
                case "button": Haptic.button(); break;
            }
        }
    }
}
