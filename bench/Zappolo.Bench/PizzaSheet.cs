using System;
using System.IO;
using Zappolo.Desktop;

namespace Zappolo.Bench
{
    /// <summary>
    /// `--pizza-sheet DIR [COLUMNS]`: draws the twenty pizzas side by side at belt size, at half of it and at twice it
    /// for a close look (PNGs in DIR)
    /// and prints how clearly each kind differs from the good pizza at the fastest belt speed.
    /// </summary>
    static class PizzaSheet
    {
        /// <summary>Texels across a pizza on the belt: the 130-unit sprite at scale 1 under the 720-unit-tall camera on a 720-pixel view.</summary>
        public const int BeltSize = Game.PIZZA_WIDTH;
        /// <summary>Units per second at the speed the endless levels reach; one 60 Hz frame of travel blurs the sprite sideways.</summary>
        public const float FastestSpeed = 600f;

        public static int Run(string[] args, TextWriter o)
        {
            string dir = args.Length > 1 ? args[1] : "pizza-sheet";
            int columns = args.Length > 2 && int.TryParse(args[2], out int c) && c > 0 ? c : 10;
            string art = Path.Combine(AppContext.BaseDirectory, "assets", "art", "pizza");
            var files = new string[PizzaTypes.CODES.Length];
            for (int i = 0; i < files.Length; i++) files[i] = Path.Combine(art, "pizza_" + PizzaTypes.CODES[i] + ".svg");
            foreach (int size in new[] { BeltSize, BeltSize / 2, BeltSize * 2 })
            {
                string png = Path.Combine(dir, "pizzas_" + size + ".png");
                ArtLegibility.WriteSheet(files, size, columns, png);
                o.WriteLine("Sheet " + size + " px: " + png);
            }
            o.WriteLine("Clear brightness change against the good pizza (share of its area, worst of normal/protan/deutan, one frame of blur at " + FastestSpeed + " units/s):");
            o.WriteLine("  type  kind      belt size  half size");
            for (int i = 1; i < files.Length; i++)
            {
                float full = ArtLegibility.Difference(files[0], files[i], BeltSize, Smear(BeltSize));
                float half = ArtLegibility.Difference(files[0], files[i], BeltSize / 2, Smear(BeltSize / 2));
                o.WriteLine("  " + i.ToString().PadLeft(4) + "  " + PizzaTypes.CODES[i].PadRight(8) + (full * 100f).ToString("0.0").PadLeft(9) + "%" + (half * 100f).ToString("0.0").PadLeft(10) + "%");
            }
            return 0;
        }

        static int Smear(int size) => (int)MathF.Round(FastestSpeed / 60f * size / BeltSize);
    }
}
