using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The offer's words: one of four pairs, picked when the panel first starts, so both accept buttons say
    /// the same yes and the decline button says the matching no.
    /// </summary>
    public class ReviveRandomText : Behaviour
    {
        public static readonly string[] positiveMessages =
        {
            "Further the global pizza agenda",
            "Voluntary overtime",
            "Be a team player",
            "Become slightly less of a failure",
        };

        public static readonly string[] negativeMessages =
        {
            "Allow society to collapse",
            "Be fired",
            "Be a selfish Steve",
            "Remain a miserable failure",
        };

        public Text positiveAdButton;
        public Text positivePremiumButton;
        public Text negativeButton;
        /// <summary>The pair in use, once picked.</summary>
        public int picked = -1;

        [LiveInstance] static System.Random random;

        /// <summary>
        /// Makes the pick's generator now, with the panel, rather than in the frame the offer first shows.
        /// A cosmetic pick: it leaves the shared sequence, and with it the level patterns, alone.
        /// </summary>
        public static void MakeGenerator() => random ??= RandomSource.Independent(0x52455649);

        protected override void Start()
        {
            MakeGenerator();
            picked = random.Next(positiveMessages.Length);
            if (positiveAdButton) positiveAdButton.text = positiveMessages[picked];
            if (positivePremiumButton) positivePremiumButton.text = positiveMessages[picked];
            if (negativeButton) negativeButton.text = negativeMessages[picked];
        }
    }
}
