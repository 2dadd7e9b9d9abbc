/*
 * Checks that a replay file the game cannot play is refused at the score screen and leaves
 * everything else as it was. The test records a real run, overwrites its file with one of the
 * versions Spoil makes, reloads the score screen and clicks the replay card. It then expects the
 * matching message on screen, a warning in the log, and the scene, the files and the best score
 * unchanged.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Replays
{
    /// <summary>Recordings this game cannot play are refused with a clear message, and nothing else changes.</summary>
    [Collection("engine")]
    public class ReplayRefusalTests
    {
        /// <summary>
        /// Works on a copy, so the caller's bytes stay intact. The first three kinds break the file
        /// itself, while the last two are written again by ToBytes, so the file is well formed and
        /// only its contents are refused. An unknown kind throws rather than passing an unspoilt
        /// file.
        /// </summary>
        static byte[] Spoil(byte[] good, string how)
        {
            byte[] b = (byte[])good.Clone();
            switch (how)
            {
                case "flipped": b[b.Length / 2] ^= 0x40; return b;
                case "truncated": return b.AsSpan(0, b.Length - 20).ToArray();
                case "not a replay": return System.Text.Encoding.UTF8.GetBytes("{\"score\": 99999}");
                case "other version":
                {
                    RunRecording r = RunRecording.FromBytes(good, out _);
                    r.gameVersion = "0.9.0";
                    return r.ToBytes();
                }
                case "inconsistent":
                {
                    // A sound checksum over streams that do not hold together (more frames than lengths).
                    RunRecording r = RunRecording.FromBytes(good, out _);
                    r.frames += 5;
                    return r.ToBytes();
                }
            }
            throw new ArgumentException(how);
        }

        [Theory]
        [InlineData("flipped", RunRecording.DamagedMessage)]
        [InlineData("truncated", RunRecording.DamagedMessage)]
        [InlineData("not a replay", RunRecording.DamagedMessage)]
        [InlineData("inconsistent", RunRecording.DamagedMessage)]
        [InlineData("other version", "This replay was recorded by version 0.9.0 of the game; this is version 1.0.0, which cannot play it back.")]
        public void The_score_screen_refuses_it_says_why_and_stays(string how, string message)
        {
            using var dir = new TempDir();
            using HeadlessHost host = ReplayKit.Host(dir, 4, 200);
            RunRecording rec = ReplayKit.Record(host);
            host.Step(240); // the wipe to the score table
            Assert.Equal("highscores", host.ActiveScene);

            // The run's file, spoilt in place; a clean start of the score screen, as from the title.
            File.WriteAllBytes(rec.path, Spoil(File.ReadAllBytes(rec.path), how));
            RunRecords.last = null;
            // Sorted because GetFiles promises no order and the two lists are compared item by
            // item.
            string[] filesBefore = Directory.GetFiles(RunRecords.FolderPath).OrderBy(f => f).ToArray();
            // Read after the spoiling: the refusal must leave even the bad file as it found it.
            byte[] fileBefore = File.ReadAllBytes(rec.path);
            int best = EncryptedPreferences.GetInt("Score1", 0);
            host.LoadScene("highscores");
            host.Step(30);

            host.Click(ReplayCards.ReplayName);
            host.Step(120);

            Assert.Equal("highscores", host.ActiveScene);
            Assert.False(Transition.i.playing);
            Assert.Equal(message, host.FindObject(ReplayCards.MessageName).GetComponent<Text>().text);
            // A replay left pending could be picked up by the next play scene.
            Assert.False(NextRun.replayPending);
            Assert.Equal(fileBefore, File.ReadAllBytes(rec.path));
            Assert.Equal(filesBefore, Directory.GetFiles(RunRecords.FolderPath).OrderBy(f => f).ToArray());
            Assert.Equal(best, EncryptedPreferences.GetInt("Score1", 0));
            Assert.Contains(host.Log, l => l.StartsWith("Warning: Replay '" + rec.path + "' refused", StringComparison.Ordinal));
        }
    }
}
