using System;
using System.IO;
using System.Text;

namespace Zappolo.Platform
{
    /// <summary>
    /// Keeps a data folder to one running copy of the program: an exclusive lock, held by the operating
    /// system on a lock file in the folder (named by the application) for as long as the copy lives (it goes with the process,
    /// however that ends). Two copies on one folder would each write back the store they loaded, so one
    /// copy's scores would be lost, and the second would start the log afresh over the first's. Taken
    /// before the log is opened. The file stays when the lock is let go; its text names the holder.
    /// </summary>
    public sealed class DataFolderLock : IDisposable
    {
        FileStream file;

        DataFolderLock(FileStream file) { this.file = file; }

        /// <summary>
        /// Locks the folder. Returns null when another copy holds it, with <paramref name="problem"/>
        /// saying so for the player. A folder where no lock file can be made or opened (a read-only disk)
        /// is not refused: the copy runs unlocked, and its saves will tell the player they fail.
        /// </summary>
        public static DataFolderLock Take(string dataDirectory, string fileName, out string problem)
        {
            if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(new[] { '/', '\\' }) >= 0)
                throw new ArgumentException("A plain file name is needed", nameof(fileName));
            problem = null;
            string path = Path.Combine(Path.GetFullPath(dataDirectory), fileName);
            FileStream fs = null;
            try
            {
                fs = Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                problem = AlreadyRunning(dataDirectory);
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // No writing here: a lock on a file opened for reading holds the same.
                try { fs = Open(path, FileMode.Open, FileAccess.Read); }
                catch (IOException again) when (HeldElsewhere(again))
                {
                    problem = AlreadyRunning(dataDirectory);
                    return null;
                }
                catch (Exception again) when (again is IOException || again is UnauthorizedAccessException) { fs = null; }
            }
            if (fs != null && fs.CanWrite) WriteHolder(fs);
            return new DataFolderLock(fs);
        }

        /// <summary>Whether this copy holds the lock (false: the folder allowed no lock file).</summary>
        public bool held => file != null;

        public void Dispose()
        {
            file?.Dispose();
            file = null;
        }

        static FileStream Open(string path, FileMode mode, FileAccess access)
        {
            // FileShare.None is an exclusive operating-system lock (flock on POSIX systems, a sharing
            // mode on Windows) that any other opening of the file, in this process or another, runs into.
            return new FileStream(path, mode, access, FileShare.None, 1, FileOptions.None);
        }

        // Only for a person looking into the folder; a full disk leaves it empty.
        static void WriteHolder(FileStream fs)
        {
            try
            {
                byte[] text = Encoding.UTF8.GetBytes("process " + Environment.ProcessId + " since "
                    + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC\n");
                fs.SetLength(0);
                fs.Write(text, 0, text.Length);
                fs.Flush();
            }
            catch (IOException) { }
        }

        // EWOULDBLOCK (11 on Linux, 35 on macOS and BSD); ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
        static bool HeldElsewhere(IOException e)
        {
            int code = e.HResult & 0xFFFF;
            return OperatingSystem.IsWindows() ? code == 32 || code == 33 : code == 11 || code == 35;
        }

        static string AlreadyRunning(string dataDirectory) =>
            "the game is already running with the data folder " + Path.GetFullPath(dataDirectory);
    }
}
