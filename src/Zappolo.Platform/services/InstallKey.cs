using System;
using System.IO;
using System.Security.Cryptography;

namespace Zappolo.Platform
{
    /// <summary>
    /// The 256-bit key of this install, in "install.key" in the data folder (owner-only on POSIX
    /// systems). Made from the system's random source on first use. Its bytes are never logged.
    /// </summary>
    internal static class InstallKey
    {
        internal const string FileName = "install.key";
        internal const int Length = 32;

        /// <summary>
        /// The key of the data folder, created when missing. <paramref name="stored"/> is false when a
        /// new key could not be written: what is enciphered with it must not be saved.
        /// </summary>
        internal static byte[] LoadOrCreate(string dataDirectory, out bool stored)
        {
            string path = Path.Combine(dataDirectory, FileName);
            // Random bytes: one key in about 17 million begins like a text byte order mark.
            byte[] key = StoreFile.Read(path, out string readError, text: false);
            if (readError == null && key != null && key.Length == Length)
            {
                stored = true;
                return key;
            }
            if (readError != null || key != null)
            {
                if (!StoreFile.SetAside(path, "Install key", readError ?? "wrong length"))
                {
                    // Never replace a key that may still open the stored values.
                    stored = false;
                    SaveWriter.Block("A damaged key file cannot be moved aside.");
                    return RandomNumberGenerator.GetBytes(Length);
                }
            }
            key = RandomNumberGenerator.GetBytes(Length);
            try
            {
                StoreFile.WriteAtomic(path, key, ownerOnly: true);
                stored = true;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Error("Install key could not be written to '" + path + "' (" + e.Message + "); encrypted preferences are kept for this session only");
                SaveWriter.Block(SaveWriter.ForThePlayer(e));
                stored = false;
            }
            return key;
        }
    }
}
