using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The catalogue of the twenty pizza pictures. Type numbers: 0 good, 1 burnt, 2–18 the missing or
    /// misplaced toppings, 19 square; the judgement, the level patterns and the television share them.
    /// </summary>
    public class PizzaTypes : Behaviour
    {
        [LiveInstance] public static PizzaTypes i;

        public Sprite GOODPIZZA;
        public Sprite ALLPIZZA;
        public Sprite AMMPIZZA;
        public Sprite APMPIZZA;
        public Sprite BLPMPIZZA;
        public Sprite BMMPIZZA;
        public Sprite BRPMPIZZA;
        public Sprite BURNTPIZZA;
        public Sprite CMPPIZZA;
        public Sprite HMMPIZZA;
        public Sprite LMMPIZZA;
        public Sprite LPMPIZZA;
        public Sprite MPMPIZZA;
        public Sprite RMMPIZZA;
        public Sprite RPMPIZZA;
        public Sprite SQUAREPIZZA;
        public Sprite TLPMPIZZA;
        public Sprite TMMPIZZA;
        public Sprite TRPMPIZZA;
        public Sprite VMMPIZZA;

        protected override void Awake()
        {
            i = this;
        }

        protected override void OnDestroy()
        {
            if (i == this) i = null;
        }

        /// <summary>The picture of a type number 0–19; null for any other number.</summary>
        public Sprite GetSprite(int typeNum)
        {
            switch (typeNum)
            {
                case 0: return GOODPIZZA;
                case 1: return BURNTPIZZA;
                case 2: return ALLPIZZA;
                case 3: return APMPIZZA;
                case 4: return AMMPIZZA;
                case 5: return CMPPIZZA;
                case 6: return HMMPIZZA;
                case 7: return VMMPIZZA;
                case 8: return LPMPIZZA;
                case 9: return RPMPIZZA;
                case 10: return MPMPIZZA;
                case 11: return BMMPIZZA;
                case 12: return LMMPIZZA;
                case 13: return TMMPIZZA;
                case 14: return RMMPIZZA;
                case 15: return TLPMPIZZA;
                case 16: return TRPMPIZZA;
                case 17: return BRPMPIZZA;
                case 18: return BLPMPIZZA;
                case 19: return SQUAREPIZZA;
                default: return null;
            }
        }

        /// <summary>The file code of each type number's picture under assets/art/pizza ("pizza_" + code).</summary>
        public static readonly string[] CODES =
        {
            "good", "burnt", "all", "apm", "amm", "cmp", "hmm", "vmm", "lpm", "rpm",
            "mpm", "bmm", "lmm", "tmm", "rmm", "tlpm", "trpm", "brpm", "blpm", "square",
        };
    }
}
