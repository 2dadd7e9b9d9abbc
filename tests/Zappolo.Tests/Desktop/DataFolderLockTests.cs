/*
 * Checks that a data folder serves one running copy at a time. The first test takes the lock
 * directly through DataFolderLock.Take; the second lets a whole DesktopHost run into a lock
 * already held. Both work in temporary folders and hold the competing lock in the test process
 * itself, so no second process is needed.
 */
using System;
using System.IO;
using Xunit;
using Zappolo.Desktop;
using Zappolo.Platform;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class DataFolderLockTests
    {
        [Fact]
        public void One_copy_holds_a_data_folder_until_it_lets_go()
        {
            using var dir = new TempDir();
            using (DataFolderLock first = DataFolderLock.Take(dir.path, DesktopHost.LockFileName, out string none))
            {
                Assert.Null(none);
                Assert.True(first.held);
                // A refusal is a null return with the reason in the out string; success leaves
                // that string null.
                Assert.Null(DataFolderLock.Take(dir.path, DesktopHost.LockFileName, out string problem));
                Assert.Contains("already running", problem);
                Assert.Contains(Path.GetFullPath(dir.path), problem);
                // The lock belongs to one folder, so another can be taken while the first is still
                // held.
                using var other = new TempDir();
                using DataFolderLock elsewhere = DataFolderLock.Take(other.path, DesktopHost.LockFileName, out _);
                Assert.True(elsewhere.held);
            }
            using DataFolderLock again = DataFolderLock.Take(dir.path, DesktopHost.LockFileName, out string later);
            Assert.Null(later);
            Assert.True(again.held);
        }

        [Fact]
        public void A_second_desktop_copy_on_a_folder_in_use_says_so_and_exits_1_leaving_the_first_ones_log_alone()
        {
            using var dir = new TempDir();
            string log = Path.Combine(dir.path, "zappolo.log");
            File.WriteAllText(log, "the first copy's log\n");
            using DataFolderLock first = DataFolderLock.Take(dir.path, DesktopHost.LockFileName, out _);

            TextWriter stderr = Console.Error;
            var captured = new StringWriter();
            int code;
            try
            {
                Console.SetError(captured);
                // Declared inside the try, so the host is disposed before finally restores the
                // real error stream. --frames 1 keeps the run short should the lock not stop it.
                using var second = new DesktopHost(DesktopOptions.Parse(new[] { "--data-dir", dir.path, "--frames", "1" }));
                code = second.Run();
            }
            finally { Console.SetError(stderr); }

            Assert.Equal(1, code);
            Assert.Contains("the game is already running with the data folder " + Path.GetFullPath(dir.path), captured.ToString());
            // An unchanged log and no zappolo.previous.log show that the lock is tested before
            // logging starts.
            Assert.Equal("the first copy's log\n", File.ReadAllText(log));
            Assert.False(File.Exists(Path.Combine(dir.path, "zappolo.previous.log")));
        }
    }
}
