using System;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zappolo.Platform;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Hands an address to the system's opener as a single argument, never through a shell, so nothing in
    /// the address can become a command. The engine has already refused anything but http, https and market.
    /// </summary>
    public static class UrlOpener
    {
        public static bool Open(string url)
        {
            ProcessStartInfo psi = StartInfoFor(url);
            try
            {
                using (Process p = Process.Start(psi))
                {
                    if (p == null) { Log.Error("Could not open " + url + ": the opener did not start"); return false; }
                }
                Log.Info("Opened address: " + url);
                return true;
            }
            catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is PlatformNotSupportedException)
            {
                Log.Error("Could not open " + url + " with " + psi.FileName + ": " + e.Message);
                return false;
            }
        }

        /// <summary>The opener of this operating system with the address as its last argument.</summary>
        public static ProcessStartInfo StartInfoFor(string url)
        {
            ProcessStartInfo psi;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                psi = new ProcessStartInfo("rundll32");
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            {
                psi = new ProcessStartInfo("open");
            }
            else
            {
                psi = new ProcessStartInfo("xdg-open");
            }
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            psi.CreateNoWindow = true;
            return psi;
        }
    }
}
