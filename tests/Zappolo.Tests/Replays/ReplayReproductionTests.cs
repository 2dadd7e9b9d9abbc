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
    }
}
