/*
 * Feeds FrameStats known frames and checks its means, histogram percentiles and summary line.
 */
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    [Collection("engine")]
    public class FrameStatsTests
    {
        [Fact]
        public void MeanAndNinetyFifthPercentileOfTheRecordedFrames()
        {
            var s = new FrameStats();
            for (int i = 0; i < 95; i++) s.Record(1.0, 10);
            for (int i = 0; i < 5; i++) s.Record(21.0, 30, 40, 20);
            Assert.Equal(100, s.frames);
            // 95 frames of 1 ms and 5 of 21 ms make 200 ms over 100 frames. Quads are (950 + 150)
            // / 100 = 11, bytes 5 × 40 / 100 = 2 and glyphs 5 × 20 / 100 = 1.
            Assert.Equal(2.0, s.meanMs, 6);
            Assert.Equal(11.0, s.meanQuads, 6);
            Assert.Equal(2.0, s.meanAllocatedBytes, 6);
            Assert.Equal(1.0, s.meanGlyphs, 6);
            // The 95th frame is still a fast one; the 96th is slow.
            Assert.InRange(s.Percentile(0.95), 1.0, 1.011);
            Assert.InRange(s.Percentile(0.96), 21.0, 21.011);
            Assert.Equal("Frame CPU time: mean 2.000 ms, p95 1.010 ms over 100 frames, quads/frame 11, allocated 2 bytes/frame, glyphs/frame 1", s.Summary());
        }

        [Fact]
        public void FramesLongerThanTheHistogramCountInTheLastBin()
        {
            var s = new FrameStats();
            s.Record(1000.0, 0);
            s.Record(double.NaN, 0);
            Assert.Equal(2, s.frames);
            // The 1000 ms frame reads back as 250 ms, the histogram's end. NaN still counts as a
            // frame but lands in the first bin, hence 0.01 for the lower half.
            Assert.Equal(250.0, s.Percentile(1.0), 3);
            Assert.Equal(0.01, s.Percentile(0.5), 6);
        }
    }
}
