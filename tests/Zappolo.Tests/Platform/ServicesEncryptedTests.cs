/*
 * Tests the encrypted preference store through its files on disk: the values file and the install
 * key beside it. A typical test runs one engine session through Store, changes a file while no
 * host is running, then boots a second host in the same folder and reads through the static
 * EncryptedPreferences. The second boot matters, because it makes the answers come from disk
 * rather than from the first session's memory. ServicesTestHost.Errors then shows what the engine
 * reported about it.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesEncryptedTests
    {
        static string StorePath(TempDir dir) => Path.Combine(dir.path, "secure_preferences.json");
        static string KeyPath(TempDir dir) => Path.Combine(dir.path, "install.key");

        /// <summary>
        /// Runs a whole session: boot, set, save and dispose. Callers open the files straight
        /// afterwards, so they rely on the host's disposal having left the save on disk.
        /// </summary>
        static void Store(TempDir dir, params (string key, int value)[] values)
        {
            using var host = ServicesTestHost.Boot(dir.path);
            foreach (var (k, v) in values) EncryptedPreferences.SetInt(k, v);
            Preferences.Save(); // one save covers both stores
        }

        /// <summary>
        /// Changes the stored text behind the engine's back. Store must have run first, since the
        /// file and its "values" object have to exist.
        /// </summary>
        static void EditValues(TempDir dir, Action<JsonObject> edit)
        {
            JsonNode root = JsonNode.Parse(File.ReadAllText(StorePath(dir)));
            edit(root["values"].AsObject());
            File.WriteAllText(StorePath(dir), root.ToJsonString());
        }

        [Fact]
        public void Values_survive_enciphered_under_an_owner_only_install_key()
        {
            using var dir = new TempDir();
            Store(dir, ("best", 987654), ("negative", -5), ("max", int.MaxValue));

            string file = File.ReadAllText(StorePath(dir));
            Assert.DoesNotContain("987654", file);
            // The key file is exactly 32 raw bytes, with no header or text encoding around them.
            Assert.Equal(32, new FileInfo(KeyPath(dir)).Length);
            // Unix file modes do not exist on Windows, where asking for one throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath(dir)));

            using var host = ServicesTestHost.Boot(dir.path);
            Assert.Equal(987654, EncryptedPreferences.GetInt("best"));
            Assert.Equal(-5, EncryptedPreferences.GetInt("negative"));
            Assert.Equal(int.MaxValue, EncryptedPreferences.GetInt("max"));
            Assert.True(EncryptedPreferences.HasKey("best"));
            // A key that was never stored answers the fallback and counts as no error, unlike a
            // value that fails its check.
            Assert.Equal(3, EncryptedPreferences.GetInt("absent", 3));
            Assert.Empty(ServicesTestHost.Errors(host));
        }

        public static TheoryData<string> Tampers => new TheoryData<string> { "flip a ciphertext bit", "copy under another key", "swap two values", "not base64", "too short", "not a string" };

        /// <summary>
        /// Three values are stored so that damage to one can be told from damage to the store:
        /// "level" is untouched in these cases and must stay readable.
        /// </summary>
        [Theory]
        [MemberData(nameof(Tampers))]
        public void A_tampered_value_reads_as_absent_with_one_error(string tamper)
        {
            using var dir = new TempDir();
            Store(dir, ("best", 987654), ("coins", 12), ("level", 4));
            EditValues(dir, v =>
            {
                switch (tamper)
                {
                    case "flip a ciphertext bit":
                        byte[] b = Convert.FromBase64String((string)v["coins"]);
                        // Flipping one bit keeps both the length and the Base64 form valid, so
                        // neither of those checks can catch it; the authentication has to.
                        b[13] ^= 0x01;
                        v["coins"] = Convert.ToBase64String(b);
                        break;
                    // The copied text is genuine and made under the same install key, so it is
                    // rejected only if a value is tied to the name it was stored under.
                    case "copy under another key": v["coins"] = (string)v["best"]; break;
                    // Both entries now sit under the wrong name, so both must fail; that is why
                    // this case expects two errors and no "best".
                    case "swap two values":
                        string c = (string)v["coins"];
                        v["coins"] = (string)v["best"];
                        v["best"] = c;
                        break;
                    case "not base64": v["coins"] = "@@not base64@@"; break;
                    // This is valid Base64, but four characters give just three bytes.
                    case "too short": v["coins"] = "AAAA"; break;
                    case "not a string": v["coins"] = 12; break;
                }
            });

            using var host = ServicesTestHost.Boot(dir.path);
            Assert.False(EncryptedPreferences.HasKey("coins"));
            Assert.Equal(-1, EncryptedPreferences.GetInt("coins", -1));
            // The same read again on purpose: a second failure of the same value must not add to
            // the error count checked below.
            Assert.Equal(-1, EncryptedPreferences.GetInt("coins", -1));
            Assert.Equal(4, EncryptedPreferences.GetInt("level"));
            bool swapped = tamper == "swap two values";
            Assert.Equal(!swapped, EncryptedPreferences.HasKey("best"));

            var errors = ServicesTestHost.Errors(host);
            Assert.Equal(swapped ? 2 : 1, errors.Count);
            Assert.Contains("Error: Encrypted preference 'coins' failed authentication and is ignored", errors);
            // The log must not give away the plain value either.
            Assert.DoesNotContain(host.Log, l => l.Contains("987654", StringComparison.Ordinal));
        }

        [Fact]
        public void A_key_that_begins_with_the_bytes_of_a_byte_order_mark_is_read_as_it_stands()
        {
            using var dir = new TempDir();
            byte[] key = new byte[32];
            // The fixed seed gives the same key on repeated runs. Its first three bytes are then
            // set to the UTF-8 byte order mark; a reader that stripped the mark would be left with
            // 29 of the 32 bytes.
            new Random(7).NextBytes(key);
            key[0] = 0xEF; key[1] = 0xBB; key[2] = 0xBF;
            File.WriteAllBytes(KeyPath(dir), key);
            Store(dir, ("best", 4321));

            using var host = ServicesTestHost.Boot(dir.path);
            Assert.Equal(4321, EncryptedPreferences.GetInt("best"));
            Assert.Empty(ServicesTestHost.Errors(host));
            // The key file must not have been replaced or rewritten along the way.
            Assert.Equal(key, File.ReadAllBytes(KeyPath(dir)));
        }

        [Fact]
        public void Values_under_a_lost_key_are_kept_and_open_again_when_it_comes_back()
        {
            using var dir = new TempDir();
            Store(dir, ("best", 500));
            byte[] original = File.ReadAllBytes(KeyPath(dir));
            File.WriteAllBytes(KeyPath(dir), new byte[32]); // another key

            using (var host = ServicesTestHost.Boot(dir.path))
            {
                Assert.False(EncryptedPreferences.HasKey("best"));
                Assert.Single(ServicesTestHost.Errors(host));
                // The new value makes the store differ from its file, so the save really writes.
                // The entry for "best" cannot be opened at this point and has to be carried over
                // as it is.
                EncryptedPreferences.SetInt("coins", 1); // a save for another reason keeps the unreadable one
                Preferences.Save();
            }

            // With the first key back, the carried-over entry opens again, which shows that the
            // save in between did not alter it.
            File.WriteAllBytes(KeyPath(dir), original);
            using (ServicesTestHost.Boot(dir.path))
                Assert.Equal(500, EncryptedPreferences.GetInt("best"));
        }

        [Fact]
        public void A_new_key_that_cannot_be_written_yet_is_retried_and_the_store_waits_for_it()
        {
            using var dir = new TempDir();
            string blocker = KeyPath(dir) + ".tmp"; // a folder where the key's temporary file would go
            // A folder of that name makes creating the temporary file fail without relying on
            // permissions, which differ between platforms.
            Directory.CreateDirectory(blocker);
            using (var host = ServicesTestHost.Boot(dir.path))
            {
                EncryptedPreferences.SetInt("best", 77);
                Preferences.Save();
                // Saves are finished by a writer in the background, so the files can be judged
                // only once it is idle.
                Assert.True(SaveWriter.WaitIdle());
                Assert.False(File.Exists(KeyPath(dir)));
                Assert.False(File.Exists(StorePath(dir))); // never enciphered under a key that is not on the disk
                Assert.NotNull(Preferences.saveProblem);
                Assert.Contains(ServicesTestHost.Errors(host), l => l.Contains("install.key", StringComparison.Ordinal));

                Directory.Delete(blocker);
                // No further save is requested: letting engine time pass the retry interval is
                // enough for the writer to try again, first the key and then the store that waits
                // for it.
                host.StepSeconds(SaveWriter.RetrySeconds + 0.2);
                Assert.True(SaveWriter.WaitIdle());
                Assert.Null(Preferences.saveProblem);
            }
            using (ServicesTestHost.Boot(dir.path))
                Assert.Equal(77, EncryptedPreferences.GetInt("best"));
        }

        [Fact]
        public void Deleting_removes_values_from_the_file()
        {
            using var dir = new TempDir();
            Store(dir, ("best", 1), ("coins", 2), ("level", 3));
            // Deletion and check happen in separate sessions, so a value that had merely left
            // memory but not the file would come back and fail the test.
            using (ServicesTestHost.Boot(dir.path))
            {
                EncryptedPreferences.DeleteKey("coins");
                Preferences.Save();
            }
            using (ServicesTestHost.Boot(dir.path))
            {
                Assert.False(EncryptedPreferences.HasKey("coins"));
                Assert.Equal(1, EncryptedPreferences.GetInt("best"));
                EncryptedPreferences.DeleteAll();
                Preferences.Save();
            }
            using (ServicesTestHost.Boot(dir.path))
                Assert.DoesNotContain(new[] { "best", "coins", "level" }, EncryptedPreferences.HasKey);
        }
    }
}
