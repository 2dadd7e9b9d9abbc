using System;

namespace Zappolo.Tests.Server
{
    /// <summary>The server's clock in a test: it stands still until the test moves it.</summary>
    public sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset now = new DateTimeOffset(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;
    }
}
