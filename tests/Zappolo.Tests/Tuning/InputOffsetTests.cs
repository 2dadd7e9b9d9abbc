/*
 * Checks that a shot is judged by where the pizzas stood at the moment the input offset points to.
 * A positive offset looks back at past positions, so the shot is judged in its own frame; a
 * negative one has to wait until the belt gets there. The tests place a pizza so that only the
 * right moment gives a PERFECT, then cover a pause during the wait, the limit on the setting, and
 * a longer self-played run.
 */
using Xunit;
using Zappolo.Platform;
using Zappolo.Tests.Game;

namespace Zappolo.Tests.Tuning
{
    [Collection("engine")]
    public class InputOffsetTests
    {
        const int Burnt = 1;
        // 20 ms frames and a belt at 1500 units a second: 30 units a frame, so reading a position even
        // half a frame away from the intended moment turns the PERFECT at 481 into a GREAT.
        const double FrameSeconds = 0.02;
        /// <summary>
        /// PerFrame is Speed times FrameSeconds, 1500 * 0.02 = 30, so the three have to change
        /// together.
        /// </summary>
        const float Speed = 1500f;
        const float PerFrame = 30f;
        /// <summary>
        /// Must be more than the largest look-back in the rows, 3 frames, so that the pizza was
        /// already on the belt at the moment being judged.
        /// </summary>
        const int StepsBeforeShot = 4;

        [Theory]
        // offset ms, frames of offset, frames after the shot's own frame until it is judged
        [InlineData(0, 0.0, 0)]
        [InlineData(10, 0.5, 0)]
        [InlineData(20, 1.0, 0)]
        [InlineData(50, 2.5, 0)]
        [InlineData(60, 3.0, 0)]
        [InlineData(-10, -0.5, 1)]
        [InlineData(-20, -1.0, 1)]
        [InlineData(-50, -2.5, 3)]
        [InlineData(-60, -3.0, 3)]
        public void A_tap_is_judged_against_the_positions_of_the_moment_its_offset_names(int offsetMs, double frames, int laterFrames)
        {
            // Worked for +60 ms: x0 is 481 + 30 * (4 - 3) = 511, four steps bring it to 391, and
            // three frames earlier it stood at 481. For -50 ms it starts at 676, is at 556 when
            // shot, and passes 481 after 2.5 frames, so the verdict comes in the third.
            using var run = new RunFixture(options: o => o.FrameSeconds = FrameSeconds);
            run.game.inputOffsetMs = offsetMs;
            // Placed so that where it stood `frames` before the shot's frame is the laser's centre.
            float x0 = 481f + PerFrame * (float)(StepsBeforeShot - frames);
            run.Place(Burnt, x0, Speed);
            run.host.Step(StepsBeforeShot);
            run.Shoot();
            for (int i = 0; i < laterFrames; i++)
            {
                // Nothing may be scored while the shot is waiting, so a verdict that comes a frame
                // early fails here.
                Assert.Equal(0, (int)run.game.points);
                run.host.Step();
            }
            Assert.Equal("PERFECT", run.stage.sign.sr.text);
            Assert.Equal(13, (int)run.game.points);
        }

        [Fact]
        public void A_delayed_tap_is_dropped_by_a_pause_and_the_setting_reaches_the_next_run()
        {
            using var run = new RunFixture(options: o => o.FrameSeconds = FrameSeconds);
            ComfortSettings.InputOffsetMs = -60;
            // A run keeps its own copy of the offset, so the running game is given the value
            // directly, next to the saved setting.
            run.game.inputOffsetMs = -60;
            // Three frames from the centre, just the delay of -60 ms, so the shot would score if
            // the pause did not drop it.
            run.Place(Burnt, 481f + PerFrame * 3, Speed);
            run.Shoot();
            run.game.pause(false);
            run.host.Step(5);
            run.game.pause(false);
            run.host.Step(5);
            Assert.Equal(0, (int)run.game.points);
            Assert.Equal(-60, Preferences.GetInt(ComfortSettings.InputOffsetMsKey, 0));
            // A value beyond the limit is cut down to the limit when it is read back.
            ComfortSettings.InputOffsetMs = 400;
            Assert.Equal(ComfortSettings.MaxInputOffsetMs, ComfortSettings.InputOffsetMs);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(70)]
        [InlineData(-70)]
        public void The_self_playing_game_lags_by_the_offset_and_plays_as_cleanly_with_one(int offsetMs)
        {
            using var dir = new TempDir();
            var o = new HostOptions { DataDirectory = dir.path, Seed = 5 };
            o.Settings[AutoPlayer.SettingKey] = "1";
            using HeadlessHost host = ZappoloApp.CreateHeadless(o);
            // Set after the host is created but before Boot, so the first scene finds them when it
            // starts.
            Preferences.SetInt(Zappolo.Game.IntroPassedKey, 1);
            Preferences.SetInt("TutorialShown", 1);
            ComfortSettings.InputOffsetMs = offsetMs;
            host.engine.SetFirstScene("game");
            host.Boot();
            host.Step(60 * 40);
            Zappolo.Game g = Zappolo.Game.world;
            Assert.Equal(offsetMs, g.inputOffsetMs);
            // Three lives means none was lost in the 2400 frames, so the offset cost the automatic
            // player no mistake.
            Assert.Equal(3, g.lives.live());
            Assert.True(g.points > 300, "scored " + (int)g.points);
            Assert.Equal("PERFECT", g.sign.sr.text);
        }
    }
}
