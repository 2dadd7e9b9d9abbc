/*
 * Creates a GUID-named folder under the system temp path on construction, so instances don't
 * collide, and deletes it recursively on Dispose.
 */
using System;
using System.IO;

namespace Zappolo.Tests
{
    /// <summary>A fresh data folder, deleted on dispose.</summary>
    public sealed class TempDir : IDisposable
    {
        public readonly string path;

        public TempDir()
        {
            path = Path.Combine(Path.GetTempPath(), "zappolo-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
        }

        public void Dispose()
        {
            // Cleanup is best effort: a file still open can leave the folder behind without
            // throwing, and a second Dispose passes because DirectoryNotFoundException is an
            // IOException.
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        public override string ToString() => path;
    }
}
