/*
 * Checks which environment variable decides the language, that the encoding and modifier are cut
 * off, and that "C", "POSIX" or nothing set gives "en".
 */
using System.Collections.Generic;
using Xunit;

namespace Zappolo.Tests.Services
{
    public class SystemLocaleTests
    {
        [Theory]
        [InlineData("de_DE.UTF-8", null, null, "de_DE")]
        [InlineData(null, "fr_FR@euro", "de_DE", "fr_FR")]
        [InlineData("", "", "el_GR.UTF-8", "el_GR")]
        [InlineData("C", null, "de_DE", "en")]
        [InlineData(null, null, "POSIX", "en")]
        [InlineData(null, null, "C.UTF-8", "en")]
        [InlineData(null, null, null, "en")]
        public void The_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string all, string messages, string lang, string expected)
        {
            // Null marks a variable that is not set. Looking up a name other than these three
            // would throw.
            var env = new Dictionary<string, string> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
            Assert.Equal(expected, SystemLocale.FromEnvironment(n => env[n]));
        }
    }
}
