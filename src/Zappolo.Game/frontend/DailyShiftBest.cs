using System.Globalization;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Shows today's best daily shift under its card on the title ("TODAY'S BEST 1234", or that none is played yet).</summary>
    public class DailyShiftBest : Behaviour
    {
        public const string NoneYet = "TODAY'S BEST —  ·  the same belt for everyone, new at 00:00 UTC";

        public Text label;

        protected override void Start()
        {
            if (!label) return;
            int best = DailyShift.BestToday();
            label.text = best > 0 ? "TODAY'S BEST " + best.ToString(CultureInfo.InvariantCulture) + "  ·  new shift at 00:00 UTC" : NoneYet;
        }
    }
}
