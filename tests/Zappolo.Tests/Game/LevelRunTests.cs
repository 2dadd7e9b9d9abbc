/*
 * Boots the whole application without a display, lets AutoPlayer play the "game" scene and watches
 * the run through the static RunGame.world. Start prepares a host with a seed and an optional
 * timing error; the tests then advance it with Step and read lives, level and scores after each
 * frame. Because the world and the preferences are static, the class belongs to the "engine"
 * collection and its runs take turns.
 */
using System.Collections.Generic;
using System.Text;
using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Game
{
    /// <summary>Whole runs of the play scene with the level director on, played by the self-playing game.</summary>
    [Collection("engine")]
    public class LevelRunTests
    {
        /// <summary>
        /// A negative errorMs leaves the error setting out, and the player then reports an error of
        /// 0. The tutorial preference is written after Boot and before the scene loads, so the
        /// scene already sees it.
        /// </summary>
        static HeadlessHost Start(TempDir dir, int seed, int errorMs = -1)
        {
            var o = new HostOptions { DataDirectory = dir.path, Seed = seed };
            o.Settings[AutoPlayer.SettingKey] = "1";
            if (errorMs >= 0) o.Settings[AutoPlayer.ErrorSettingKey] = errorMs.ToString(System.Globalization.CultureInfo.InvariantCulture);
            HeadlessHost host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            // These runs are about the levels: the install has seen the tutorial.
            Preferences.SetInt("TutorialShown", 1);
            host.LoadScene("game");
            return host;
        }

        [Fact]
        public void The_perfect_player_reaches_level_12_without_losing_a_life()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Start(dir, 7);
            host.Step();
            RunGame g = RunGame.world;
            AutoPlayer bot = host.Find<AutoPlayer>();
            Assert.NotNull(bot);
            Assert.Equal(0f, bot.errorMs);

            int frames = 0, lives = g.lives.live();
            // 72000 frames, or twenty minutes at 60 frames a second; it ends a run that never gets
            // to level 12.
            const int limit = 60 * 60 * 20;
            while (g.level < 12 && frames < limit)
            {
                host.Step();
                frames++;
                // Compared with the frame before, not with the start, so a gained life raises the
                // bar and losing it later still fails.
                Assert.True(g.lives.live() >= lives, "a life lost at frame " + frames + ", level " + (int)g.level);
                lives = g.lives.live();
                Assert.False(g.finish);
                string word = g.sign.sr.text;
                Assert.True(string.IsNullOrEmpty(word) || word == "PERFECT", "\"" + word + "\" at frame " + frames);
            }
            Assert.Equal(4, lives); // three, and the one from the end of level 9
            Assert.True(g.level >= 12, "level " + (int)g.level + " after " + frames + " frames");
            Assert.Equal(12, g.text.level);
            Assert.Equal((int)g.points, (int)g.effectivePoints); // no mistake ever cut the progress score
        }

        /// <summary>Frame by frame: the level, the scores, the queue, the latest speed and every pizza's kind and position.</summary>
        static string Play(int seed, int errorMs, int frames)
        {
            // A fresh directory and host for each run, so nothing saved by one run can influence
            // the next.
            using var dir = new TempDir();
            using HeadlessHost host = Start(dir, seed, errorMs);
            var log = new StringBuilder();
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                RunGame g = RunGame.world;
                log.Append(f).Append(' ').Append((int)g.level).Append(' ').Append((int)g.points).Append(' ')
                   .Append((int)g.effectivePoints).Append(' ').Append(g.schedule.getLength()).Append(' ')
                   .Append(g.schedule.getLatestSpeed()).Append(' ').Append(g.lives.live());
                List<PizzaEntity> pizzas = g.pizzas;
                // The round-trip format "R" writes positions without rounding, so even the
                // smallest drift between two runs changes the text.
                for (int i = 0; i < pizzas.Count; i++)
                    log.Append(' ').Append(pizzas[i].num).Append('@').Append(pizzas[i].transform.localPosition.X.ToString("R"));
                log.Append('\n');
            }
            return log.ToString();
        }

        [Fact]
        public void The_same_seed_plays_the_same_run_frame_for_frame_and_another_seed_does_not()
        {
            // 5400 frames with a 45 ms timing error, so the player's mistakes have to repeat too,
            // not only the pizzas.
            string a = Play(3, 45, 60 * 90);
            string b = Play(3, 45, 60 * 90);
            Assert.Equal(a, b);
            Assert.NotEqual(a, Play(4, 45, 60 * 90));
        }

        [Fact]
        public void A_player_with_a_timing_error_makes_mistakes_the_perfect_one_does_not()
        {
            using var dir = new TempDir();
            using HeadlessHost host = Start(dir, 5, 150);
            host.Step();
            RunGame g = RunGame.world;
            Assert.Equal(150f, host.Find<AutoPlayer>().errorMs);
            int frames = 0, lives = g.lives.live();
            bool lost = false;
            // Stops at the first frame with fewer lives than the one before; 18000 frames without
            // a loss fail the test.
            while (!lost && frames < 60 * 300)
            {
                host.Step();
                frames++;
                lost = g.lives.live() < lives;
                lives = g.lives.live();
            }
            Assert.True(lost, "no mistake in " + frames + " frames");
        }
    }
}
