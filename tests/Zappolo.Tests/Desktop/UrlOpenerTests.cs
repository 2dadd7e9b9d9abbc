/*
 * Checks the process start data that UrlOpener builds for a web address on the current system,
 * without starting anything.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class UrlOpenerTests
    {
        [Fact]
        public void TheAddressIsOneArgumentToTheSystemOpenerWithNoShell()
        {
            // The characters ; & $( ) and | mean something to a shell, so the address comes
            // through whole only as a single ArgumentList entry, with Arguments left empty.
            const string url = "https://example.com/a;b?x=1&y=$(id)|z";
            ProcessStartInfo psi = UrlOpener.StartInfoFor(url);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(url, psi.ArgumentList[psi.ArgumentList.Count - 1]);
            Assert.Equal("", psi.Arguments);
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                Assert.Equal("rundll32", psi.FileName);
                Assert.Equal(new[] { "url.dll,FileProtocolHandler", url }, psi.ArgumentList);
            }
            else
            {
                Assert.Equal(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open", psi.FileName);
                Assert.Equal(new[] { url }, psi.ArgumentList);
            }
        }
    }
}
