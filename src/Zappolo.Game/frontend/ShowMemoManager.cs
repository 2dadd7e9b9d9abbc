using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Decides once whether its memo stays up: players with no score yet, or a best of 200 or more,
    /// see it in 85% of visits; players still below 200 in half of them.
    /// </summary>
    public class ShowMemoManager : Behaviour
    {
        public const int NoScore = -1;
        public const int RegularScore = 200;
        public const float RegularOdds = 0.85f;
        public const float BeginnerOdds = 0.5f;

        protected override void Start()
        {
            int best = EncryptedPreferences.GetInt(HighScores.Key(1), NoScore);
            float r = RandomSource.value;
            float threshold = best == NoScore || best >= RegularScore ? RegularOdds : BeginnerOdds;
            if (r > threshold) gameObject.SetActive(false);
        }
    }
}
