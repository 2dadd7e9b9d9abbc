/*
 * Exercises DisplayProbe.TryConnect against a fake X library, so no display is needed. TryConnect
 * opens the display, waiting and retrying while it gets a null handle, and refuses one without
 * GLX. On success the caller receives a probe that owns the connection until Dispose; on failure
 * it receives a null probe and a reason. The fake's counters and the list of waits show what was
 * asked and how often.
 */
using System;
using System.Collections.Generic;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class DisplayProbeTests
    {
        /// <summary>An X library whose display answers from a given attempt on; records what was asked.</summary>
        sealed class FakeX : DisplayProbe.IXLibrary
        {
            public int answersFrom = 1;
            public bool glx = true;
            public int opens;
            public readonly List<IntPtr> closed = new List<IntPtr>();

            /// <summary>
            /// Failed attempts count too, and the handle carries the attempt number: success on the
            /// first try returns 0x1001.
            /// </summary>
            public IntPtr OpenDisplay() => ++opens >= answersFrom ? (IntPtr)(0x1000 + opens) : IntPtr.Zero;
            public void CloseDisplay(IntPtr display) => closed.Add(display);
            public bool HasGlx(IntPtr display) => glx;
            public void LoadGlDriver(IntPtr display) { }
        }

        /// <summary>
        /// Passing waits.Add as the wait function records each pause in milliseconds instead of
        /// sleeping, so the retries take no real time.
        /// </summary>
        static bool Connect(FakeX x, List<int> waits, out DisplayProbe probe, out string reason) =>
            DisplayProbe.TryConnect(x, ":7", DisplayProbe.Attempts, waits.Add, out probe, out reason);

        [Fact]
        public void TheConnectionIsHeldUntilTheWindowHasItsOwnAndClosedOnce()
        {
            // Closing it before the window connects would let the X server reset under the window's feet.
            var x = new FakeX();
            Assert.True(Connect(x, new List<int>(), out DisplayProbe probe, out string reason), reason);
            Assert.True(probe.isHeld);
            Assert.Empty(x.closed);
            probe.Dispose();
            // A second Dispose must do nothing: the list of closed handles below still has one
            // entry.
            probe.Dispose();
            Assert.False(probe.isHeld);
            Assert.Equal(new[] { (IntPtr)0x1001 }, x.closed);
        }

        /// <summary>
        /// Waits fall only between attempts: an answer on the third attempt means two waits. The
        /// last row succeeds on the final attempt allowed.
        /// </summary>
        [Theory]
        [InlineData(1, 0)]
        [InlineData(3, 2)]
        [InlineData(DisplayProbe.Attempts, DisplayProbe.Attempts - 1)]
        public void ADisplayThatIsNotReadyYetIsAskedAgainAfterAShortWait(int answersFrom, int waitsExpected)
        {
            var x = new FakeX { answersFrom = answersFrom };
            var waits = new List<int>();
            Assert.True(Connect(x, waits, out DisplayProbe probe, out _));
            Assert.Equal(answersFrom, x.opens);
            Assert.Equal(waitsExpected, waits.Count);
            Assert.All(waits, w => Assert.Equal(DisplayProbe.RetryWaitMs, w));
            probe.Dispose();
        }

        [Fact]
        public void ADisplayThatNeverAnswersGivesAReasonAfterTheLastAttempt()
        {
            var x = new FakeX { answersFrom = int.MaxValue };
            var waits = new List<int>();
            Assert.False(Connect(x, waits, out DisplayProbe probe, out string reason));
            Assert.Null(probe);
            Assert.Equal(DisplayProbe.Attempts, x.opens);
            // No wait follows the last failure, since nothing would be tried after it.
            Assert.Equal(DisplayProbe.Attempts - 1, waits.Count);
            Assert.Equal("the display :7 does not answer", reason);
        }

        [Fact]
        public void ADisplayWithoutOpenGlIsRefusedAndLetGo()
        {
            var x = new FakeX { glx = false };
            Assert.False(Connect(x, new List<int>(), out DisplayProbe probe, out string reason));
            Assert.Null(probe);
            Assert.Contains("GLX", reason);
            // The display did open here, and with a null probe the caller has nothing to dispose,
            // so TryConnect has to close it itself.
            Assert.Single(x.closed);
        }
    }
}
