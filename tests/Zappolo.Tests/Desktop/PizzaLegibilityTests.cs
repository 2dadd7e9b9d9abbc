using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Xunit;
using Zappolo.Desktop;

namespace Zappolo.Tests.Desktop
{
    /// <summary>
    /// Every defective pizza has to be told from the good one in the moment it passes the laser, on a small
    /// window and by players who do not see red and green apart: the difference must be in brightness and
    /// large, not in hue.
    /// </summary>
    [Collection("engine")]
    public class PizzaLegibilityTests
    {
        /// <summary>A pizza's texels across on the belt: the sprite at scale 1 under the 720-unit camera on a 720-pixel window.</summary>
        const int BeltSize = Zappolo.Game.PIZZA_WIDTH;
        /// <summary>Units per second the endless levels reach; one 60 Hz frame of that travel smears the sprite sideways.</summary>
        const float FastestSpeed = 600f;
        /// <summary>Share of the pizza whose brightness must change clearly: a whole topping's worth is not enough.</summary>
        const float Floor = 0.07f;

        static string Art(string code) => Path.Combine(AppContext.BaseDirectory, "assets", "art", "pizza", "pizza_" + code + ".svg");
        static int Smear(int size) => (int)MathF.Round(FastestSpeed / 60f * size / BeltSize);

        public static IEnumerable<object[]> DefectiveKinds()
        {
            for (int type = 1; type < PizzaTypes.CODES.Length; type++) yield return new object[] { type, PizzaTypes.CODES[type] };
        }

        [Theory]
        [MemberData(nameof(DefectiveKinds))]
        public void EveryDefectStandsOutInBrightnessAtBeltSizeAndAtHalfOfIt(int type, string code)
        {
            Assert.True(SvgSize.TryRead(File.ReadAllBytes(Art(code)), out float w, out float h));
            Assert.Equal((130f, 130f), (w, h));
            foreach (int size in new[] { BeltSize, BeltSize / 2 })
            {
                float d = ArtLegibility.Difference(Art("good"), Art(code), size, Smear(size));
                Assert.True(d >= Floor, $"type {type} ({code}) at {size} px: only {d:P1} of the pizza changes brightness clearly (floor {Floor:P0})");
            }
        }

        [Theory]
        // A quarter of a grey picture is drawn in one colour, then in another.
        [InlineData("#808080", "#808080", 0.0, 0.0)]   // unchanged
        [InlineData("#808080", "#d0609a", 0.0, 0.0)]   // a new hue of about the same brightness
        [InlineData("#ff2a00", "#9fb000", 0.0, 0.0)]   // red to green: brighter to normal eyes, the same to a deutan
        [InlineData("#808080", "#101010", 0.24, 0.26)] // a dark quarter
        public void OnlyChangesOfBrightnessThatEveryEyeSeesCount(string before, string after, double least, double most)
        {
            using var dir = new TempDir();
            string a = Write(dir, "a.svg", Quarter(before)), b = Write(dir, "b.svg", Quarter(after));
            Assert.InRange(ArtLegibility.Difference(a, b, 40, 1), least, most);
        }

        static string Quarter(string fill) =>
            "<rect width=\"40\" height=\"40\" fill=\"#808080\"/><rect width=\"20\" height=\"20\" fill=\"" + fill + "\"/>";

        static string Write(TempDir dir, string name, string body)
        {
            string p = Path.Combine(dir.path, name);
            File.WriteAllText(p, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"40\" viewBox=\"0 0 40 40\">" + body + "</svg>", new UTF8Encoding(false));
            return p;
        }
    }
}
