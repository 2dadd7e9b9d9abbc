/*
 * Runs Preferences and EncryptedPreferences through hosts booted on a temporary folder and checks
 * the values, the files on disk and the errors logged. Booting again on the same folder plays the
 * part of a restart, since the values then have to come from disk. Preferences.Save hands the work
 * to SaveWriter, so a test that inspects the file after a plain Save first calls
 * SaveWriter.WaitIdle. Damaged files are planted before a boot and must end up renamed, never
 * overwritten.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesPreferencesTests
    {
        static string PrefsPath(TempDir dir) => Path.Combine(dir.path, "preferences.json");

        [Fact]
        public void Values_keep_their_type_and_survive_into_a_second_host()
        {
            using var dir = new TempDir();
            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.Equal(7, Preferences.GetInt("coins", 7)); // first start: no file, no error
                Preferences.SetInt("coins", 42);
                Preferences.SetFloat("volume", 0.35f);
                // Quotes, a newline, a tab, braces and a non-ASCII letter would each break or
                // alter the JSON if they were written without proper escaping or encoding.
                Preferences.SetString("name", "Zé \"quoted\"\n\t{}");
                Preferences.SetInt("mode", 3);
                Preferences.SetString("mode", "hard"); // another type replaces the key
                Preferences.SetInt("gone", 1);
                Preferences.DeleteKey("gone");
                Assert.Empty(ServicesTestHost.Errors(host));
                // Save is not called in this session: Quit writes the changes itself, and the file
                // is read straight afterwards without waiting for the writer.
                host.Quit();
                // A save while quitting is on the disk when it returns, before any tear-down.
                Assert.Contains("\"coins\": 42", File.ReadAllText(PrefsPath(dir)));
            }
            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.Equal(42, Preferences.GetInt("coins"));
                Assert.Equal(0.35f, Preferences.GetFloat("volume"));
                Assert.Equal("Zé \"quoted\"\n\t{}", Preferences.GetString("name"));
                Assert.Equal("hard", Preferences.GetString("mode"));
                // The int 3 stored first under "mode" went away when the string replaced it, so
                // the int lookup falls to the given default.
                Assert.Equal(-1, Preferences.GetInt("mode", -1));
                Assert.False(Preferences.HasKey("gone"));
                // Asking for another type than the stored one answers the default.
                Assert.Equal(5f, Preferences.GetFloat("coins", 5f));
                Assert.Equal("d", Preferences.GetString("coins", "d"));

                // An emptied store counts as a change that has to be written; otherwise the third
                // host would still read coins as 42.
                Preferences.DeleteAll();
                Preferences.Save();
            }
            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.False(Preferences.HasKey("coins"));
                Assert.Empty(ServicesTestHost.Errors(host));
            }
        }

        /// <summary>
        /// Covers values that a short decimal text or a plain JSON number would lose: the smallest
        /// subnormal, negative zero, NaN and infinity. The literal 16777217 is 2^24 + 1, which a
        /// float cannot hold, so the value tested is 16777216.
        /// </summary>
        [Theory]
        [InlineData(0.1f)]
        [InlineData(1f / 3f)]
        [InlineData(float.Epsilon)]
        [InlineData(float.MaxValue)]
        [InlineData(-0f)]
        [InlineData(float.NaN)]
        [InlineData(float.NegativeInfinity)]
        [InlineData(16777217f)]
        public void Floats_round_trip_bit_for_bit(float value)
        {
            using var dir = new TempDir();
            using (ServicesTestHost.Boot(dir.path))
            {
                Preferences.SetFloat("f", value);
                Preferences.Save();
            }
            using var host = ServicesTestHost.Boot(dir.path);
            // Bits are compared because -0f equals 0f as a number, which would hide a lost sign.
            // The default of 123 matches none of the cases, so a missing key cannot pass for a
            // stored value.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Preferences.GetFloat("f", 123f)));
            Assert.Empty(ServicesTestHost.Errors(host));
        }

        /// <summary>
        /// Each row breaks a file in another way: cut off in the middle, empty, an array at the
        /// root, text where a number belongs, raw bytes, no JSON at all, and valid JSON that lacks
        /// the rest of the secure store.
        /// </summary>
        public static TheoryData<string, byte[]> DamagedFiles => new TheoryData<string, byte[]>
        {
            { "preferences.json", Encoding.UTF8.GetBytes("{ \"int\": { \"coins\": 12, ") },
            { "preferences.json", Array.Empty<byte>() },
            { "preferences.json", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "preferences.json", Encoding.UTF8.GetBytes("{ \"int\": { \"coins\": \"many\" } }") },
            { "preferences.json", new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x7D } },
            { "secure_preferences.json", Encoding.UTF8.GetBytes("not json at all") },
            { "secure_preferences.json", Encoding.UTF8.GetBytes("{ \"version\": 1 }") },
        };

        [Theory]
        [MemberData(nameof(DamagedFiles))]
        public void A_damaged_file_is_moved_aside_intact_and_defaults_are_used(string fileName, byte[] garbage)
        {
            using var dir = new TempDir();
            string path = Path.Combine(dir.path, fileName);
            File.WriteAllBytes(path, garbage);
            // The file name alone decides which of the two stores the rest of the test talks to.
            bool secure = fileName.StartsWith("secure", StringComparison.Ordinal);

            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.Equal(9, secure ? EncryptedPreferences.GetInt("coins", 9) : Preferences.GetInt("coins", 9));

                // The listing comes after the first read of a value, by which time the store has
                // met the damaged file and renamed it.
                string[] aside = Directory.GetFiles(dir.path, fileName + ".damaged-*");
                string moved = Assert.Single(aside);
                Assert.Matches(@"\.damaged-\d{8}-\d{6}$", moved);
                Assert.Equal(garbage, File.ReadAllBytes(moved));
                Assert.False(File.Exists(path));
                // One error in all, naming both the original path and the new one, so that the log
                // tells where the data went.
                string error = Assert.Single(ServicesTestHost.Errors(host));
                Assert.Contains(path, error);
                Assert.Contains(moved, error);

                if (secure) EncryptedPreferences.SetInt("coins", 30);
                else Preferences.SetInt("coins", 30);
                // This one call serves both stores: nothing else is called to save
                // EncryptedPreferences, yet the next host reads back the 30 set there.
                Preferences.Save();
            }
            using (ServicesTestHost.Boot(dir.path))
            {
                Assert.Equal(30, secure ? EncryptedPreferences.GetInt("coins") : Preferences.GetInt("coins"));
                // Still a single renamed file: the second session read a sound file and had
                // nothing to set aside.
                string moved = Assert.Single(Directory.GetFiles(dir.path, fileName + ".damaged-*"));
                Assert.Equal(garbage, File.ReadAllBytes(moved));
            }
        }

        /// <summary>
        /// Reads from the chosen store. The fallback of -1 is a value no test saves, so it means
        /// that nothing usable was read.
        /// </summary>
        static int GetCoins(bool secure, int fallback = -1) => secure ? EncryptedPreferences.GetInt("coins", fallback) : Preferences.GetInt("coins", fallback);

        /// <summary>
        /// Plays one whole session: boot, read, change, save, and dispose on return, so that the
        /// next call starts from what is on disk.
        /// </summary>
        static void SaveCoins(string dir, bool secure, int coins)
        {
            using var host = ServicesTestHost.Boot(dir);
            GetCoins(secure); // read the file as it stands first, as a session does
            if (secure) EncryptedPreferences.SetInt("coins", coins);
            else Preferences.SetInt("coins", coins);
            Preferences.Save();
        }

        [Theory]
        [InlineData("preferences.json")]
        [InlineData("secure_preferences.json")]
        public void A_damaged_store_falls_back_to_the_copy_its_last_save_replaced_and_is_still_set_aside(string fileName)
        {
            using var dir = new TempDir();
            bool secure = fileName.StartsWith("secure", StringComparison.Ordinal);
            string path = Path.Combine(dir.path, fileName);
            // No file exists yet, so this save has nothing to keep a copy of. The next one
            // replaces the file holding 5, which becomes the .bak, while the main file holds 6.
            SaveCoins(dir.path, secure, 5);
            SaveCoins(dir.path, secure, 6); // replaces a file that read fine: that one is kept beside it
            Assert.True(File.Exists(path + ".bak"));
            byte[] garbage = Encoding.UTF8.GetBytes("{ \"int\": { \"coins\": 6, ");
            File.WriteAllBytes(path, garbage);

            using (var host = ServicesTestHost.Boot(dir.path))
            {
                // The answer is 5 from the .bak, not the 6 still legible in the damaged text: a
                // broken file is not read in part.
                Assert.Equal(5, GetCoins(secure));
                string error = Assert.Single(ServicesTestHost.Errors(host));
                Assert.Contains(path + ".bak' is used", error);
                string moved = Assert.Single(Directory.GetFiles(dir.path, fileName + ".damaged-*"));
                Assert.Equal(garbage, File.ReadAllBytes(moved));
            }

            // A damaged last good copy is set aside too, never replaced by a later save.
            File.WriteAllBytes(path, garbage);
            // Now neither file can be read, so the lookup must end at the default, with one error
            // for each file.
            File.WriteAllText(path + ".bak", "garbage too");
            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.Equal(-1, GetCoins(secure));
                Assert.Equal(2, ServicesTestHost.Errors(host).Count);
                Assert.Equal("garbage too", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.path, fileName + ".bak.damaged-*"))));
            }
        }

        [Fact]
        public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
        {
            using var dir = new TempDir();
            File.WriteAllText(PrefsPath(dir), "first garbage");
            // Asking for a key makes the store read its file, and with that set the damaged one
            // aside. The two short sessions normally fall within one second, so their time-stamped
            // names would collide.
            using (ServicesTestHost.Boot(dir.path)) Preferences.HasKey("x");
            File.WriteAllText(PrefsPath(dir), "second garbage");
            using (ServicesTestHost.Boot(dir.path)) Preferences.HasKey("x");

            // Sorted because a directory listing promises no order; both contents must survive,
            // whatever names they were given.
            var contents = Directory.GetFiles(dir.path, "preferences.json.damaged-*").Select(File.ReadAllText).OrderBy(s => s).ToArray();
            Assert.Equal(new[] { "first garbage", "second garbage" }, contents);
        }

        [Fact]
        public void Saving_is_atomic_and_writes_only_after_a_change()
        {
            using var dir = new TempDir();
            // What a process killed in the middle of a save leaves: a half-written temporary file.
            File.WriteAllText(PrefsPath(dir) + ".tmp", "{ \"int\": { \"half");
            using var host = ServicesTestHost.Boot(dir.path);

            Preferences.SetInt("coins", 5);
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());
            // The stale temporary file is gone too: the save must neither trip over it nor leave
            // one of its own.
            Assert.DoesNotContain(ServicesTestHost.Files(dir.path), n => n.Contains(".tmp", StringComparison.Ordinal));
            Assert.Contains("\"coins\": 5", File.ReadAllText(PrefsPath(dir)));

            // Nothing changed, or only the same value set again: no write.
            File.Delete(PrefsPath(dir));
            // With the file deleted beforehand, any write would bring it back, so its absence
            // below proves that neither save wrote.
            Preferences.Save();
            Preferences.SetInt("coins", 5);
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());
            Assert.False(File.Exists(PrefsPath(dir)));

            // A value that really differs makes the store write again, which shows that the
            // silence above came from the unchanged values.
            Preferences.SetInt("coins", 6);
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());
            Assert.Contains("\"coins\": 6", File.ReadAllText(PrefsPath(dir)));
            Assert.Empty(ServicesTestHost.Errors(host));
        }

        [Fact]
        public void A_save_writes_the_values_as_they_stood_when_asked_and_composes_nothing_on_the_callers_thread()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            // A first save before measuring keeps one-time allocations out of the count.
            Preferences.SetInt("coins", 1);
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());

            long before = GC.GetAllocatedBytesForCurrentThread();
            Preferences.SetInt("coins", 7);
            Preferences.SetString("name", "Ann");
            Preferences.Save();
            // Counts this thread only, so whatever the writer allocates elsewhere while composing
            // the file is not included.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Set after the save and not saved: the file keeps what the save was asked for.
            Preferences.SetInt("coins", 8);
            Assert.True(SaveWriter.WaitIdle());

            Assert.Equal(0, bytes);
            string text = File.ReadAllText(PrefsPath(dir));
            Assert.Contains("\"coins\": 7", text);
            Assert.Contains("\"name\": \"Ann\"", text);
            // Memory has moved on to 8 while the file says 7: the save worked from a snapshot, not
            // from the live values.
            Assert.Equal(8, Preferences.GetInt("coins"));
            Assert.Empty(ServicesTestHost.Errors(host));
        }

        [Fact]
        public void A_failed_write_is_reported_once_kept_and_retried_every_few_seconds_until_it_lands()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            Preferences.SetInt("coins", 5);
            // A folder where the temporary file would go makes the write fail.
            Directory.CreateDirectory(PrefsPath(dir) + ".tmp");
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());
            Assert.Contains(ServicesTestHost.Errors(host), l => l.Contains("preferences.json", StringComparison.Ordinal));
            Assert.False(File.Exists(PrefsPath(dir)));
            // The problem stays readable as state, apart from the log, until a write succeeds.
            Assert.NotNull(Preferences.saveProblem);

            // The same failure again, on later saves and on the writer's own retries, is not logged again.
            Preferences.Save();
            Assert.True(SaveWriter.WaitIdle());
            // Stepping the host lets three retry intervals pass; the blocking folder is still
            // there, so these retries fail as well.
            host.StepSeconds(SaveWriter.RetrySeconds * 3);
            Assert.True(SaveWriter.WaitIdle());
            Assert.Single(ServicesTestHost.Errors(host));
            Assert.NotNull(Preferences.saveProblem);

            // Nothing changed since, and nobody saves: the writer's next retry puts it on the disk.
            Directory.Delete(PrefsPath(dir) + ".tmp");
            // Slightly more than one interval, so that a retry surely falls due. The 5 that could
            // not be written must have been kept until now.
            host.StepSeconds(SaveWriter.RetrySeconds + 0.1);
            Assert.True(SaveWriter.WaitIdle());
            Assert.Contains("\"coins\": 5", File.ReadAllText(PrefsPath(dir)));
            Assert.Null(Preferences.saveProblem);
            Assert.Contains(host.Log, l => l.StartsWith("Info: Saving works again", StringComparison.Ordinal));
        }

        /// <summary>
        /// The first two rows have wordings of their own; the third stands for other I/O errors,
        /// which get the general sentence.
        /// </summary>
        [Theory]
        [InlineData(28, "No space left on device : '/d/preferences.json'", "The disk is full.")]
        [InlineData(30, "Read-only file system : '/d/preferences.json'", "The data folder is read-only.")]
        [InlineData(5, "Input/output error", "The data folder cannot be written to.")]
        public void A_failure_is_told_to_the_player_in_words_they_can_act_on(int errno, string message, string told)
        {
            // The second constructor argument becomes the exception's HResult, so the error number
            // travels there beside the message.
            Assert.Equal(told, SaveWriter.ForThePlayer(new IOException(message, errno)));
            // UnauthorizedAccessException does not derive from IOException, so it needs a case of
            // its own.
            Assert.Equal("The data folder is locked against writing.", SaveWriter.ForThePlayer(new UnauthorizedAccessException("Access to the path is denied.")));
        }
    }
}
