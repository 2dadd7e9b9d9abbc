using Xunit;
using Zappolo.Platform;
using RunGame = Zappolo.Game;

namespace Zappolo.Tests.Replays
{
    /// <summary>A recorded run played back reproduces its score, its judgements and its every frame.</summary>
    [Collection("engine")]
    public class ReplayReproductionTests
    {
        [Theory]
        [InlineData(3, 90)]
        [InlineData(8, 140)]
        [InlineData(21, 200)]
        public void A_self_played_run_plays_back_frame_for_frame(int seed, int errorMs)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, seed, errorMs);
            RunRecording rec = null;
            string original = ReplayKit.Logged(() => rec = ReplayKit.Record(host));
            Assert.True(rec.score > 0);
            Assert.True(rec.frames > 600 && original.Length > 0, rec.frames + " frames");
            System.Console.WriteLine("seed " + seed + " error " + errorMs + ": " + rec.frames + " frames, score " + rec.score + ", " + rec.ToBytes().Length + " bytes");
            Assert.Equal(Application.version, rec.gameVersion);

            // Some title time in between, so the replay starts at another game time.
            host.LoadScene("title");
            host.Step(200);
            RunTape tape = null;
            string replayed = ReplayKit.Logged(() => tape = ReplayKit.Play(host, rec));
            Assert.Equal(original, replayed);
            Assert.True(tape.reproduced, "recorded " + rec.score + ", replayed " + tape.replayedScore);
            Assert.Equal(rec.score, tape.replayedScore);
        }

        /// <summary>
        /// A run played with an input offset replays with that offset, whatever the setting says when it is
        /// watched, and the watching leaves the timing sheet on the player's own last shift.
        /// </summary>
        [Theory]
        [InlineData(5, 120, 40)]
        [InlineData(13, 120, -35)]
        public void A_run_with_an_input_offset_replays_with_its_own_offset(int seed, int errorMs, int offsetMs)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, seed, errorMs);
            ComfortSettings.InputOffsetMs = offsetMs;
            RunRecording rec = null;
            string original = ReplayKit.Logged(() => rec = ReplayKit.Record(host));
            Assert.True(rec.score > 0);
            int runOnTheSheet = TimingLog.run;

            host.LoadScene("title");
            host.Step(60);
            ComfortSettings.InputOffsetMs = 0;
            RunTape tape = null;
            string replayed = ReplayKit.Logged(() => tape = ReplayKit.Play(host, rec));
            Assert.Equal(original, replayed);
            Assert.Equal(rec.score, tape.replayedScore);
            Assert.Equal(runOnTheSheet, TimingLog.run);
        }

        /// <summary>
        /// The first run of an install (the tutorial freezes it while the self-playing game pages through),
        /// uneven frame lengths as a window measures them, a pause in the middle and a free revive: what
        /// came from outside the run comes back at the same point of the same frame.
        /// </summary>
        [Fact]
        public void Tutorial_pause_revive_and_uneven_frames_come_back_at_the_same_frames()
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 12, 160);
            Preferences.SetInt("TutorialShown", 0);
            Preferences.SetInt(RunGame.IntroPassedKey, 0);
            PurchasedManager.ownership = id => id == PurchasedManager.REMOVE_ADS_ID;
            var jitter = new System.Random(5);
            bool paused = false, resumed = false, revived = false;
            int pausedAt = -1;
            RunRecording rec = null;
            string original = ReplayKit.Logged(() =>
            {
                host.LoadScene("game");
                RunTape t = RunGame.world.tape;
                for (int i = 0; i < 60 * 900 && !t.ended; i++)
                {
                    RunGame g = RunGame.world;
                    if (!paused && Preferences.GetInt("TutorialShown", 0) == 1 && g.points > 300 && !g.finish)
                    {
                        host.PressKey("Escape");
                        paused = true;
                        pausedAt = i;
                    }
                    else if (paused && !resumed && i == pausedAt + 90)
                    {
                        host.PressKey("Escape");
                        resumed = true;
                    }
                    if (!revived && host.FindObject(ReviveBuilder.PremiumName) is GameObject premium
                        && premium.GetComponent<Button>().IsInteractable() && !g.reviveManager.animating)
                    {
                        host.Click(ReviveBuilder.PremiumName);
                        revived = true;
                    }
                    host.engine.Frame(1.0 / 60 + (jitter.NextDouble() - 0.5) * 0.006);
                }
                rec = t.recording;
            });
            Assert.True(paused && resumed && revived, "paused " + paused + ", resumed " + resumed + ", revived " + revived);
            Assert.NotNull(rec);
            Assert.Equal(0, rec.Setting(RunTape.IntroPassedSetting, -1));
            Assert.True((bool)RunGame.world.hasRevived);

            host.LoadScene("title");
            host.Step(30);
            RunTape tape = null;
            string replayed = ReplayKit.Logged(() => tape = ReplayKit.Play(host, rec));
            Assert.Equal(original, replayed);
            Assert.True(tape.reproduced);
        }

        /// <summary>A run recorded at 120 frames a second plays back at its own pace on a 60-frame display: two recorded frames a displayed one, four at double speed.</summary>
        [Theory]
        [InlineData(false, 2)]
        [InlineData(true, 4)]
        public void Playback_keeps_the_recorded_pace_on_another_frame_rate(bool doubleSpeed, int perCall)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 2, 250);
            host.LoadScene("game");
            RunTape rec = RunGame.world.tape;
            for (int i = 0; i < 60 * 60 * 20 && !rec.ended; i++) host.engine.Frame(1.0 / 120);
            Assert.True(rec.ended);
            for (int i = 0; i < 600 && (host.ActiveScene != "highscores" || Transition.i.playing); i++) host.Step();

            NextRun.replayDoubleSpeed = doubleSpeed;
            NextRun.Replay(rec.recording, "title");
            host.LoadScene("game");
            RunTape tape = RunGame.world.tape;
            host.Step(120); // past the start, where the run stands still for nothing
            int before = tape.frame;
            host.Step(60);
            Assert.Equal(60 * perCall, tape.frame - before);
            int calls = 0;
            while (!tape.ended && calls < 60 * 60 * 20) { host.Step(); calls++; }
            Assert.True(tape.reproduced);
        }

        /// <summary>A recording whose run does not come to its recorded score (here: a score altered on disk
        /// under a sound checksum, or its last frames cut away) says so at its end.</summary>
        [Theory]
        [InlineData("score")]
        [InlineData("cut")]
        public void A_replay_that_does_not_come_to_its_recorded_score_says_so_at_its_end(string how)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 5, 200);
            RunRecording rec = ReplayKit.Record(host);
            int real = rec.score;
            RunRecording altered = RunRecording.FromBytes(rec.ToBytes(), out _);
            if (how == "score") altered.score = real + 7;
            else
            {
                // Only the events of the first half, and the lengths of the first half of the frames.
                altered = Cut(rec, rec.frames / 2);
            }
            Assert.Null(RunTape.Check(altered));
            RunTape tape = ReplayKit.Play(host, altered);
            Assert.False(tape.reproduced);
            host.Step();
            ReplayHud hud = host.Find<ReplayHud>();
            Assert.True(hud.showingResult);
            Assert.Equal("This replay did not reproduce its recorded score: recorded " + altered.score + ", replayed " + tape.replayedScore + ".",
                hud.resultVerdict.text);
            Assert.Contains(host.Log, l => l.StartsWith("Warning: Replay of seed " + rec.seed + " did not reproduce", System.StringComparison.Ordinal));
        }

        /// <summary>The recording of only its first <paramref name="frames"/> frames: a sound file of a run that never ends.</summary>
        static RunRecording Cut(RunRecording rec, int frames)
        {
            RunRecording r = RunRecording.FromBytes(rec.ToBytes(), out _);
            r.frames = frames;
            // Frame lengths: the headless run's are one run of equal raw lengths, cut to the frames kept.
            var read = new TapeReader(rec.lengths, 0, rec.lengths.Length);
            Assert.Equal(1, read.Byte());
            read.Int();
            var lengths = new TapeBuffer(64);
            lengths.Byte(1);
            lengths.Varint((ulong)frames);
            lengths.Bits64(read.Bits64());
            Assert.True(read.atEnd);
            r.lengths = lengths.ToArray();
            // Events: those before the cut, each copied as it stands.
            var events = new TapeBuffer(64);
            var ev = new TapeReader(rec.events, 0, rec.events.Length);
            long f = 0;
            while (!ev.atEnd)
            {
                int start = ev.position;
                f += ev.Int();
                byte code = ev.Byte();
                if ((code >> 3) == 3) ev.Bits32();
                else if ((code >> 3) == 4) ev.Int();
                if (f >= frames) break;
                for (int i = start; i < ev.position; i++) events.Byte(rec.events[i]);
            }
            r.events = events.ToArray();
            return r;
        }
    }
}
