using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A poster that shows one of its slogan pictures, drawn at random when it is created.</summary>
    public class Slogan : Behaviour
    {
        public List<Sprite> slogans = new List<Sprite>();

        protected override void Awake()
        {
            SpriteRenderer sr = GetComponent<SpriteRenderer>();
            if (!sr || slogans == null || slogans.Count == 0) return;
            sr.sprite = slogans[RandomSource.Range(0, slogans.Count)];
        }
    }
}
