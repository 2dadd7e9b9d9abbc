/*
 * Checks that the music loops written to disk by BakedMusic come back as the same clips GameSounds
 * synthesises, and that a file which cannot be used leads to composing instead. Files are written
 * into a temporary folder, read back with TryRead for the exact reason, and then loaded through
 * LoadOrCompose, which the game's path uses. BakedMusic.folder and Log.Lines are static state, so
 * tests that set the folder put it back to null in a finally block, and log checks count from a
 * value taken beforehand.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    [Collection("engine")]
    public class BakedMusicTests
    {
        /// <summary>
        /// A cheap stereo clip of 1001 frames, so the damage tests need no real synthesis. Each
        /// call builds a new clip with equal samples, which lets Assert.Same tell one composed clip
        /// from another.
        /// </summary>
        static AudioClip Ramp()
        {
            var s = new short[2 * 1001];
            // Starts at -30000 and climbs by 37 until the cast wraps: index 1696 gives 32752 and
            // index 1697 gives -32747. Both signs and nearly the full 16-bit range are therefore
            // covered.
            for (int i = 0; i < s.Length; i++) s[i] = (short)(i * 37 - 30000);
            return AudioClip.CreatePcm16("Ramp", s, 2, 44100);
        }

        [Fact]
        public void Baked_loops_read_back_as_every_sample_of_their_synthesis()
        {
            using var dir = new TempDir();
            Assert.Equal(BakedMusic.loops.Length, BakedMusic.BakeAll(dir.path));
            // The process's own clips: synthesised, since tests set no baked folder.
            Assert.Null(BakedMusic.folder);
            // The theme clips below are rendered in the background, so they may only be compared
            // after this wait succeeds.
            Assert.True(GameSounds.WaitAll(120000), "the sounds were not all rendered");
            var synthesised = new Dictionary<string, AudioClip>
            {
                ["title"] = GameSounds.titleTheme, ["sample"] = GameSounds.musicSample,
                ["play"] = GameSounds.gameTheme, ["score"] = GameSounds.highScoreTheme,
            };
            foreach ((string id, _) in BakedMusic.loops)
            {
                AudioClip made = synthesised[id];
                // The key must be the one for this id, since a file written under another key is
                // refused as made by other code.
                AudioClip read = BakedMusic.TryRead(BakedMusic.PathOf(dir.path, id), BakedMusic.KeyFor(id), out string problem);
                Assert.True(read != null, id + ": " + problem);
                Assert.Equal(made.name, read.name);
                Assert.Equal(made.channels, read.channels);
                Assert.Equal(made.frequency, read.frequency);
                Assert.True(made.pcm16.AsSpan().SequenceEqual(read.pcm16), id + " differs from its synthesis");
            }
        }

        // Each damage a file on disk may have; the header is 76 bytes and the name 4.
        public static IEnumerable<object[]> Damages => new[]
        {
            new object[] { "stale key", "made by other code" },
            new object[] { "cut short", "cut short" },
            new object[] { "header only", "cut short" },
            new object[] { "flipped sample", "damaged samples" },
            new object[] { "bad magic", "not a baked loop" },
            new object[] { "grown", "longer than its header says" },
            new object[] { "missing", "missing" },
        };

        [Theory]
        [MemberData(nameof(Damages))]
        public void A_file_that_is_not_whole_and_ours_is_synthesised_instead_with_a_line_saying_why(string damage, string reason)
        {
            using var dir = new TempDir();
            string path = BakedMusic.PathOf(dir.path, "ramp");
            byte[] key = BakedMusic.KeyFor("ramp");
            AudioClip ramp = Ramp();
            // The stale case is damaged at writing: the file is whole, but carries the key of
            // another id.
            BakedMusic.Write(path, ramp, damage == "stale key" ? BakedMusic.KeyFor("other") : key);
            byte[] bytes = File.ReadAllBytes(path);
            switch (damage)
            {
                case "cut short": File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length - 1).ToArray()); break;
                // 20 bytes is less than the 76-byte header, so the reader must cope before it has
                // even the header's fields.
                case "header only": File.WriteAllBytes(path, bytes.AsSpan(0, 20).ToArray()); break;
                // One bit changes inside the 4004 bytes of samples while the length stays right,
                // so only a check of the contents can notice it.
                case "flipped sample": bytes[bytes.Length - 7] ^= 0x10; File.WriteAllBytes(path, bytes); break;
                case "bad magic": bytes[0] ^= 1; File.WriteAllBytes(path, bytes); break;
                case "grown": File.AppendAllText(path, "x"); break;
                case "missing": File.Delete(path); break;
            }

            Assert.Null(BakedMusic.TryRead(path, key, out string problem));
            Assert.Equal(reason, problem);

            // The second half takes the same bad file through LoadOrCompose, which must hand back
            // this very object after calling the composer once.
            var composed = Ramp();
            int composedCount = 0;
            BakedMusic.folder = dir.path;
            try
            {
                int before = Log.Lines.Count;
                Assert.Same(composed, BakedMusic.LoadOrCompose("ramp", () => { composedCount++; return composed; }));
                Assert.Equal(1, composedCount);
                Assert.Contains(Log.Lines, l => l.Contains(path) && l.Contains(reason));
                // Exactly one line is logged for the refused file, and the check above shows that
                // it names the path and the reason.
                Assert.Equal(before + 1, Log.Lines.Count);
            }
            finally { BakedMusic.folder = null; }
        }

        [Fact]
        public void A_whole_file_is_read_without_synthesis_and_a_missing_folder_says_so_once()
        {
            using var dir = new TempDir();
            AudioClip ramp = Ramp();
            BakedMusic.Write(BakedMusic.PathOf(dir.path, "ramp"), ramp, BakedMusic.KeyFor("ramp"));
            // Throws if called, so a load that falls back to synthesis fails the test instead of
            // passing with equal samples.
            Func<AudioClip> never = () => throw new InvalidOperationException("synthesised although baked");
            try
            {
                BakedMusic.folder = dir.path;
                AudioClip read = BakedMusic.LoadOrCompose("ramp", never);
                Assert.Equal("Ramp", read.name);
                Assert.True(ramp.pcm16.AsSpan().SequenceEqual(read.pcm16));

                // Two loads from a folder that does not exist must add one line between them, not
                // one per loop.
                BakedMusic.folder = Path.Combine(dir.path, "absent");
                int before = Log.Lines.Count;
                BakedMusic.LoadOrCompose("ramp", Ramp);
                BakedMusic.LoadOrCompose("ramp", Ramp);
                Assert.Equal(before + 1, Log.Lines.Count);
                Assert.Contains("No baked music", Log.Lines[before]);
            }
            finally { BakedMusic.folder = null; }
        }
    }
}
