/*
 * Checks how the Arcade Hall copes with a database file it can't use, either locked by another
 * connection or filled with bytes that are no database. In both cases sign-in and score loads must
 * answer with failure, an error line must reach the host's log and the game must stay on the
 * title. The tests reach the file directly through DbPath, while HallKit runs the game on the same
 * folder.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.Data.Sqlite;
using Xunit;
using Zappolo.Standins;
using Zappolo.Tests.Services;

namespace Zappolo.Tests.GameServices
{
    [Collection("engine")]
    public class HallStorageTests
    {
        static string DbPath(TempDir dir) => Path.Combine(dir.path, LocalGameServices.FolderName, ArcadeHallDatabase.FileName);

        [Fact]
        public void A_locked_database_fails_the_answers_with_an_error_line_until_it_is_free()
        {
            using var dir = new TempDir();
            // Stores a last player first, so that the later sign-in needs no sheet and depends on
            // the database alone.
            using (var first = new HallKit(dir)) first.SignInNew("Ann");
            // A short busy timeout makes each locked call give up after about 100 ms.
            using var kit = new HallKit(dir, setup: s => s.busyTimeoutMs = 100);
            kit.host.Step(5);
            // Without pooling, disposing the connection really closes the file, so no handle
            // outlives this block.
            using (var other = new SqliteConnection("Data Source=" + DbPath(dir) + ";Pooling=False"))
            {
                other.Open();
                // An exclusive transaction keeps the game's connection out until the ROLLBACK
                // below.
                using (var lockIt = other.CreateCommand()) { lockIt.CommandText = "BEGIN EXCLUSIVE"; lockIt.ExecuteNonQuery(); }
                Assert.False(kit.Await<bool>(kit.hall.Authenticate));
                Assert.Null(SignInSheet.open);
                Assert.False(kit.Load(LeaderboardTimeSpan.AllTime).Valid);
                Assert.Contains(kit.host.Log, l => l.StartsWith("Error: [ArcadeHall]") && l.Contains("is locked by another program"));
                Assert.Equal("title", kit.host.ActiveScene);
                using (var unlock = other.CreateCommand()) { unlock.CommandText = "ROLLBACK"; unlock.ExecuteNonQuery(); }
            }
            // The same kit succeeds once the lock is gone, so a locked database does not shut the
            // hall down for the session.
            Assert.True(kit.Await<bool>(kit.hall.Authenticate));
            Assert.Equal("Ann", kit.hall.LocalUserName);
            Assert.True(kit.Report(10));
        }

        [Fact]
        public void A_damaged_database_is_set_aside_with_an_error_line_and_a_new_one_begins_at_the_next_start()
        {
            using var dir = new TempDir();
            // The folder has to be made by hand, because no game has run here yet.
            Directory.CreateDirectory(Path.GetDirectoryName(DbPath(dir)));
            byte[] junk = System.Text.Encoding.ASCII.GetBytes("these bytes were never a database, but someone's scores might be in here".PadRight(4096, '#'));
            File.WriteAllBytes(DbPath(dir), junk);
            using (var kit = new HallKit(dir))
            {
                Assert.False(kit.Await<bool>(kit.hall.Authenticate));
                string line = Assert.Single(kit.host.Log, l => l.StartsWith("Error: [ArcadeHall]") && l.Contains("is damaged"));
                Assert.Contains("set aside as", line);
                Assert.False(File.Exists(DbPath(dir)));
                string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DbPath(dir)), "hall-damaged-*.db"));
                // The bytes are compared whole: the damaged file is moved aside unchanged.
                Assert.Equal(junk, File.ReadAllBytes(aside));
                // The rest of the session goes on without the boards.
                Assert.False(kit.Load(LeaderboardTimeSpan.Daily).Valid);
                // No new database may appear during this session, even after another load; that
                // waits for the next start.
                Assert.False(File.Exists(DbPath(dir)));
                Assert.Equal("title", kit.host.ActiveScene);
            }
            using (var kit = new HallKit(dir))
            {
                kit.SignInNew("Ann");
                Assert.True(kit.Report(50));
                Assert.Equal("Ann 50", kit.Rows(kit.Load(LeaderboardTimeSpan.AllTime)));
                // Still a single file set aside: the second start found nothing damaged.
                Assert.Single(Directory.GetFiles(Path.GetDirectoryName(DbPath(dir)), "hall-damaged-*.db"));
            }
        }
    }
}
