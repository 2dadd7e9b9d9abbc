using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Zappolo.Platform
{
    /// <summary>
    /// Reading and writing the small files that hold the player's data. A write goes to a temporary
    /// file in the same folder, is flushed to the disk, renamed over the old file and the folder is
    /// flushed, so a crash at any moment leaves either the old or the new content. A file that cannot
    /// be read is moved aside with a time stamp rather than overwritten.
    /// </summary>
    internal static class StoreFile
    {
        internal const string TempSuffix = ".tmp";

        /// <summary>
        /// The bytes of a file, or null when it does not exist. When it exists but cannot be read,
        /// <paramref name="readError"/> says why (the caller sets it aside). A text file loses a leading
        /// byte order mark; a binary one (<paramref name="text"/> false) is returned as it stands.
        /// </summary>
        internal static byte[] Read(string path, out string readError, bool text = true)
        {
            readError = null;
            try
            {
                byte[] bytes = File.ReadAllBytes(path);
                // A leading UTF-8 byte order mark is not part of the JSON text.
                if (text && bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
                    bytes = bytes.AsSpan(3).ToArray();
                return bytes;
            }
            catch (FileNotFoundException) { return null; }
            catch (DirectoryNotFoundException) { return null; }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                readError = e.Message;
                return null;
            }
        }

        /// <summary>
        /// Reads a store whose bytes <paramref name="parse"/> takes in (returning null, or what is wrong
        /// with them). A damaged file is set aside and its last good copy ("NAME.bak"), when that reads
        /// fine, is taken in instead; otherwise <paramref name="clear"/> leaves the defaults. Returns false
        /// when the damaged file could not be moved aside: nothing may then be saved over it.
        /// </summary>
        internal static bool Load(string path, string what, Func<byte[], string> parse, Action clear)
        {
            byte[] bytes = Read(path, out string problem);
            if (problem == null)
            {
                if (bytes == null) return true;
                problem = parse(bytes);
                if (problem == null)
                {
                    SaveWriter.ReadFine(path);
                    return true;
                }
            }
            clear();
            string backup = path + SaveWriter.BackupSuffix;
            string instead = "defaults are used";
            byte[] old = Read(backup, out string backupError);
            if (backupError != null) instead = "its last good copy '" + backup + "' cannot be read either (" + backupError + "), defaults are used";
            else if (old != null)
            {
                string damaged = parse(old);
                if (damaged == null) instead = "its last good copy '" + backup + "' is used";
                else
                {
                    clear();
                    // Set aside as well: the next save would otherwise replace it.
                    SetAside(backup, what + " backup", damaged);
                }
            }
            return SetAside(path, what, problem, instead);
        }

        /// <summary>
        /// Renames a damaged file to "NAME.damaged-YYYYMMDD-HHMMSS" (never over another one) and logs an
        /// error that names both paths and what is used instead. Returns false when it could not be
        /// moved: the caller must then not write over it.
        /// </summary>
        internal static bool SetAside(string path, string what, string reason, string instead = "defaults are used")
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = path + ".damaged-" + stamp;
            for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = path + ".damaged-" + stamp + "-" + n;
            try
            {
                File.Move(path, aside, false);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error(what + " '" + path + "' is damaged (" + reason + ") and could not be moved aside to '"
                    + aside + "' (" + e.Message + "); it is left as it is and nothing will be saved over it; " + instead);
                SaveWriter.Block("A damaged save file cannot be moved aside.");
                return false;
            }
            FlushDirectory(Path.GetDirectoryName(path));
            Log.Error(what + " '" + path + "' is damaged (" + reason + "); moved aside to '" + aside + "', " + instead);
            return true;
        }

        /// <summary>
        /// Writes the whole content atomically; throws IOException or UnauthorizedAccessException on
        /// failure. With <paramref name="backupPath"/>, the file being replaced becomes that file (linked,
        /// not copied, before the new content takes its name), so a good copy is on the disk at every moment.
        /// </summary>
        internal static void WriteAtomic(string path, byte[] content, bool ownerOnly = false, string backupPath = null)
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            Directory.CreateDirectory(dir);
            string tmp = path + TempSuffix;
            var opts = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                Share = FileShare.None,
                Options = FileOptions.None,
            };
            // A secret is never readable by others, not even for the moment before the rename.
            if (ownerOnly && !OperatingSystem.IsWindows()) opts.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using (var fs = new FileStream(tmp, opts))
                {
                    fs.Write(content, 0, content.Length);
                    fs.Flush(true);
                }
                if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                if (backupPath != null && File.Exists(path)) File.Replace(tmp, path, backupPath, true);
                else File.Move(tmp, path, true);
            }
            catch
            {
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
            FlushDirectory(dir);
        }

        /// <summary>Makes a rename in the folder durable (POSIX systems); does nothing where unsupported.</summary>
        internal static unsafe void FlushDirectory(string dir)
        {
            if (string.IsNullOrEmpty(dir) || !LoadLibc()) return;
            int len = System.Text.Encoding.UTF8.GetByteCount(dir);
            byte[] name = new byte[len + 1];
            System.Text.Encoding.UTF8.GetBytes(dir, 0, dir.Length, name, 0);
            fixed (byte* p = name)
            {
                int fd = ((delegate* unmanaged<byte*, int, int>)openFn)(p, 0 /* O_RDONLY */);
                if (fd < 0) return;
                ((delegate* unmanaged<int, int>)fsyncFn)(fd);
                ((delegate* unmanaged<int, int>)closeFn)(fd);
            }
        }

        static readonly object libcGate = new object();
        static bool libcTried;
        static IntPtr openFn, fsyncFn, closeFn;

        // The C library by its real file name: "libc.so" alone is often a linker script, or absent.
        static bool LoadLibc()
        {
            lock (libcGate)
            {
                if (libcTried) return fsyncFn != IntPtr.Zero;
                libcTried = true;
                if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
                foreach (string candidate in new[] { "libc.so.6", "libc", "libc.so.7", "libc.so" })
                {
                    if (!NativeLibrary.TryLoad(candidate, out IntPtr lib)) continue;
                    if (NativeLibrary.TryGetExport(lib, "open", out IntPtr o)
                        && NativeLibrary.TryGetExport(lib, "fsync", out IntPtr f)
                        && NativeLibrary.TryGetExport(lib, "close", out IntPtr c))
                    {
                        openFn = o;
                        closeFn = c;
                        fsyncFn = f;
                        return true;
                    }
                }
                return false;
            }
        }
    }
}
