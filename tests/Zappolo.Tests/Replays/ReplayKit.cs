using System;
using System.Globalization;
using System.Text;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Replays
{
    /// <summary>
    /// Self-playing runs recorded headless, and their playback in the same host, each with a log of the
    /// run frame by frame (taken after the run's step: scores, combo, level, lives, the judgement word
    /// and every pizza's kind and position).
    /// </summary>
    internal static class ReplayKit
    {
        public static HeadlessHost Host(TempDir dir, int seed, int errorMs)
        {
            var o = new HostOptions { DataDirectory = dir.path, Seed = seed };
            o.Settings[AutoPlayer.SettingKey] = "1";
            o.Settings[AutoPlayer.ErrorSettingKey] = errorMs.ToString(CultureInfo.InvariantCulture);
            HeadlessHost host = ZappoloApp.CreateHeadless(o);
            host.Boot();
            Preferences.SetInt("TutorialShown", 1);
            return host;
        }

        /// <summary>Logs every frame's step while <paramref name="play"/> runs.</summary>
        public static string Logged(Action play)
        {
            var log = new StringBuilder();
            RunTape.stepped = g => Line(log, g);
            try { play(); }
            finally { RunTape.stepped = null; }
            return log.ToString();
        }

        static void Line(StringBuilder log, RunGame g)
        {
            log.Append(g.tape.frame).Append(' ').Append((int)g.level).Append(' ').Append((int)g.points).Append(' ')
               .Append((int)g.effectivePoints).Append(' ').Append((int)g.combo).Append(' ').Append(g.lives.live())
               .Append(' ').Append(g.sign ? g.sign.sr.text : "").Append(' ').Append(g.paused ? 'P' : '-');
            foreach (PizzaEntity p in g.pizzas)
                log.Append(' ').Append(p.num).Append('@').Append(p.transform.localPosition.X.ToString("R", CultureInfo.InvariantCulture));
            log.Append('\n');
        }

        /// <summary>Plays the run from the play scene until it has handed off to the score table; returns its recording.</summary>
        public static RunRecording Record(HeadlessHost host, double maxSeconds = 900, Action<int> everyFrame = null)
        {
            host.LoadScene("game");
            RunTape tape = RunGame.world.tape;
            int limit = (int)(maxSeconds * 60);
            for (int i = 0; i < limit && !tape.ended; i++)
            {
                everyFrame?.Invoke(i);
                host.Step();
            }
            if (!tape.ended) throw new InvalidOperationException("the run did not end in " + maxSeconds + " s");
            // The hand-off's wipe to the score table, to its end.
            for (int i = 0; i < 600 && (host.ActiveScene != "highscores" || Transition.i.playing); i++) host.Step();
            return tape.recording;
        }

        /// <summary>Plays a recording back until its end; returns its tape.</summary>
        public static RunTape Play(HeadlessHost host, RunRecording rec, double maxSeconds = 900)
        {
            NextRun.Replay(rec, "highscores");
            host.LoadScene("game");
            RunTape tape = RunGame.world.tape;
            if (tape == null || !tape.playing) throw new InvalidOperationException("the play scene did not take the replay");
            int limit = (int)(maxSeconds * 60);
            for (int i = 0; i < limit && !tape.ended; i++) host.Step();
            if (!tape.ended) throw new InvalidOperationException("the replay did not end in " + maxSeconds + " s");
            return tape;
        }
    }
}
