/*
 * Pins down the behaviour of RecordingRenderBackend that the other rendering tests lean on: it
 * keeps a bounded window of the newest commands, counts those that fall out of it, and measures
 * text by a simple formula.
 */
using System;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class RenderRecordingBackendTests
    {
        [Fact]
        public void Keeps_the_latest_commands_of_the_frame_in_order_and_counts_all_of_them()
        {
            var rec = new RecordingRenderBackend(capacity: 3, textCapacity: 4);
            var tex = new Texture("t", 1, 1);
            rec.BeginFrame(800, 600, Color.red);
            // The x position doubles as a sequence number, showing which commands survive: with
            // the text that makes five commands for three slots, so 0 and 1 drop out.
            for (int i = 0; i < 4; i++) rec.DrawTexture(tex, new RectF(0, 0, 1, 1), new Vector2(i, 0), Vector2.One, Vector2.Zero, 0, Color.white);
            rec.DrawText("hello".AsSpan(), new Vector2(5, 6), 10, Color.white);
            rec.EndFrame();

            Assert.Equal(4, rec.textureDraws);
            Assert.Equal(1, rec.textDraws);
            Assert.Equal(3, rec.recordedCount);
            Assert.Equal(2, rec.GetRecorded(0).position.X);
            Assert.Equal(3, rec.GetRecorded(1).position.X);
            DrawCommand text = rec.GetRecorded(2);
            Assert.Equal(DrawKind.Text, text.kind);
            Assert.Equal("hell", text.text); // cut to the text capacity
            // The size comes from all five characters (27.5 wide), although only four are stored.
            Assert.Equal(new Vector2(0.55f * 10 * 5, 10), text.size);
            // Counts retained commands only, hence 2 and not 4.
            Assert.Equal(2, rec.CountTexture("t"));
            Assert.Throws<ArgumentOutOfRangeException>(() => rec.GetRecorded(3));

            rec.BeginFrame(800, 600, Color.black);
            Assert.Equal(0, rec.recordedCount);
            Assert.Equal(0, rec.drawCalls);
            rec.EndFrame();
            rec.DrawRect(new RectF(0, 0, 1, 1), 0, Color.white); // after the frame: a real window loses it
            Assert.Equal(1, rec.callsOutsideFrame);
            // Four textures, one text and the late rectangle; this total survives BeginFrame,
            // unlike drawCalls.
            Assert.Equal(6, rec.totalDrawCalls);
        }

        [Fact]
        public void Measures_text_at_a_fixed_pitch()
        {
            var rec = new RecordingRenderBackend(0);
            Assert.Equal(new Vector2(0.55f * 20 * 3, 20), rec.MeasureText("abc".AsSpan(), 20));
            Assert.Equal(new Vector2(0, 20), rec.MeasureText(ReadOnlySpan<char>.Empty, 20));
        }
    }
}
