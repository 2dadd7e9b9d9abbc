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
        /// The key of the data folder, created when missing. <paramref name="usable"/> is false when a
        /// damaged key file could not be moved aside: what is enciphered with the new key must not be
        /// saved. A new key that cannot be written yet (a full disk, a read-only folder) is handed to the
        /// <see cref="SaveWriter"/>, which tries it again until it lands; what is enciphered with it waits
        /// for it (see <see cref="EncryptedPreferences"/>).
        /// </summary>
        internal static byte[] LoadOrCreate(string dataDirectory, out bool usable)
        {
            string path = Path.Combine(dataDirectory, FileName);
            // Random bytes: one key in about 17 million begins like a text byte order mark.
            byte[] key = StoreFile.Read(path, out string readError, text: false);
            if (readError == null && key != null && key.Length == Length)
            {
                usable = true;
                return key;
            }
            if (readError != null || key != null)
            {
                if (!StoreFile.SetAside(path, "Install key", readError ?? "wrong length"))
                {
                    // Never replace a key that may still open the stored values.
                    usable = false;
                    SaveWriter.Block("A damaged key file cannot be moved aside.");
                    return RandomNumberGenerator.GetBytes(Length);
                }
            }
            key = RandomNumberGenerator.GetBytes(Length);
            try
            {
                StoreFile.WriteAtomic(path, key, ownerOnly: true);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                SaveWriter.Failed(path, key, true, e);
            }
            usable = true;
            return key;
        }
    }
}
