using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The colours of the four calls, as the judgement sign prints them; the timing displays use the same.</summary>
    public static class JudgementColours
    {
        public static readonly Color perfect = new Color(0.85f, 0.1f, 0.55f);
        public static readonly Color great = new Color(0.1f, 0.6f, 0.25f);
        /// <summary>"EARLY" and "LATE".</summary>
        public static readonly Color good = new Color(0.1f, 0.45f, 0.8f);
        /// <summary>"EARLY!" and "LATE!".</summary>
        public static readonly Color ok = new Color(0.85f, 0.35f, 0.1f);

        /// <summary>A fresh array, indexed by <see cref="Judgement"/>.</summary>
        public static Color[] ByJudgement() => new[] { perfect, great, good, ok };

        public static Color Of(Judgement j) => j switch
        {
            Judgement.Perfect => perfect,
            Judgement.Great => great,
            Judgement.EarlyLate => good,
            _ => ok,
        };
    }
}
