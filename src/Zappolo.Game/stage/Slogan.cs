using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>A poster that shows one of its slogan pictures, drawn at random when it is created.</summary>
    public class Slogan : Behaviour
    {
        public List<Sprite> slogans = new List<Sprite>();
        /// <summary>Where the picture is drawn; null: a generator of its own, off the shared source (see <see cref="Slogans"/>).</summary>
        public System.Random random;

        protected override void Awake()
        {
            SpriteRenderer sr = GetComponent<SpriteRenderer>();
            if (!sr || slogans == null || slogans.Count == 0) return;
            random ??= RandomSource.Independent(0x534C474E);
            sr.sprite = slogans[random.Next(slogans.Count)];
        }
    }
}
