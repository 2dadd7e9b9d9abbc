/*
 * Checks that ObscuredInt, ObscuredFloat and ObscuredBool behave like the plain types and that a
 * changed hidden value is noticed. Such a value keeps a second copy for checking; when the two
 * disagree on a read, the check copy is answered and ObscuredCheatingDetector is told. The
 * detector's flag is static, so a test boots its own host to start from a clear one, and the
 * ordinary-use tests end by making sure that nothing raised it.
 */
using System;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class ServicesObscuredTests
    {
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        [InlineData(-1)]
        [InlineData(int.MaxValue)]
        [InlineData(int.MinValue)]
        public void Ints_round_trip_and_print_like_the_plain_value(int v)
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            ObscuredInt o = v;
            Assert.Equal(v, (int)o);
            Assert.True(o == v && v == o && o == new ObscuredInt(v));
            Assert.Equal(v.ToString(), o.ToString());
            // The format after the colon must reach the wrapped number, so the type has to take
            // part in formatting and not just offer ToString.
            Assert.Equal(v.ToString("N0"), $"{o:N0}");
            Assert.False(ObscuredCheatingDetector.isCheatingDetected);
        }

        [Theory]
        [InlineData(-0f)]
        [InlineData(0.1f)]
        [InlineData(float.NaN)]
        [InlineData(float.NegativeInfinity)]
        [InlineData(float.Epsilon)]
        public void Floats_round_trip_bit_for_bit(float v)
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            ObscuredFloat o = v;
            // Comparing bits is needed because -0f equals 0f and NaN does not equal itself, so a
            // plain comparison would miss a lost sign and reject a correct NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(o));
            Assert.Equal(v.ToString(), o.ToString());
            Assert.Equal(!float.IsNaN(v), o == v); // NaN is not equal to itself, as for a plain float
            Assert.False(ObscuredCheatingDetector.isCheatingDetected);
        }

        [Fact]
        public void Defaults_read_as_zero_and_arithmetic_works_through_conversions()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            // A default struct runs no constructor, so its fields are all zero bits; that state
            // must read as zero or false and not as a mismatch.
            Assert.Equal(0, default(ObscuredInt).value);
            Assert.Equal(0f, default(ObscuredFloat).value);
            Assert.False(default(ObscuredBool));

            // The steps give 5 + 3 = 8, then 9, and 9 * 2 = 18 below.
            ObscuredInt score = 5;
            score += 3;
            score++;
            Assert.Equal(9, (int)score);
            Assert.True(score * 2 == 18 && score > 8 && score < 10);
            ObscuredFloat speed = 1.5f;
            speed *= 2f;
            Assert.Equal(3f, (float)speed);
            ObscuredBool alive = true;
            Assert.True(alive && !(!alive));
            Assert.True(alive == true && alive.ToString() == true.ToString());
            Assert.False(ObscuredCheatingDetector.isCheatingDetected);
        }

        [Fact]
        public void A_poked_value_answers_its_check_copy_and_is_reported_once()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            int raised = 0;
            ObscuredCheatingDetector.detected += () => raised++;

            ObscuredInt coins = 100;
            // Alters the hidden copy alone, so the check copy still holds 100.
            coins.PokeHidden(999999);
            Assert.Equal(100, (int)coins);
            // The second read must give the same answer without raising the event again.
            Assert.Equal(100, (int)coins);
            Assert.Equal(1, raised);
            Assert.True(ObscuredCheatingDetector.isCheatingDetected);

            ObscuredFloat speed = 1f;
            // These are new mismatches in other variables, yet the count stays at 1: the report is
            // made once per engine run, not once per value.
            speed.PokeHidden(5f);
            ObscuredBool dead = false;
            dead.PokeHidden(true);
            Assert.Equal(1f, (float)speed);
            Assert.False(dead);
            Assert.Equal(1, raised);

            // The next engine run reports again.
            using var dir2 = new TempDir();
            // Booting another host clears the flag, even though the first one is not disposed
            // until the method ends.
            using var host2 = ServicesTestHost.Boot(dir2.path);
            Assert.False(ObscuredCheatingDetector.isCheatingDetected);
        }

        [Fact]
        public void Reading_and_writing_does_not_allocate()
        {
            using var dir = new TempDir();
            using var host = ServicesTestHost.Boot(dir.path);
            ObscuredInt i = 1;
            ObscuredFloat f = 1f;
            ObscuredBool b = false;
            Span<char> text = stackalloc char[32];
            // A warm-up round: one-time costs of a first call, such as static initialisation,
            // would otherwise count in the measured round.
            Churn(ref i, ref f, ref b, text);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Churn(ref i, ref f, ref b, text);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        /// <summary>
        /// A thousand passes make even a small allocation per operation visible. The refs carry the
        /// values from one call to the next: i goes from 1 to 499501 and then to 999001, well
        /// inside both int and the 32-character buffer.
        /// </summary>
        static void Churn(ref ObscuredInt i, ref ObscuredFloat f, ref ObscuredBool b, Span<char> text)
        {
            for (int n = 0; n < 1000; n++)
            {
                i = i + n;
                f = f * 1.0001f;
                b = !b;
                _ = i == n || f == 2f || b == true || i.Equals(i);
                // Formats into the caller's buffer, since ToString would allocate a string.
                i.TryFormat(text, out _, default, null);
            }
        }
    }
}
