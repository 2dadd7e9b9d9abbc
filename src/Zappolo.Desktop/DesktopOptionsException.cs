using System;

namespace Zappolo.Desktop
{
    /// <summary>A command line that cannot be run; the message is one line naming the option.</summary>
    public sealed class DesktopOptionsException : Exception
    {
        public DesktopOptionsException(string message) : base(message) { }
    }
}
