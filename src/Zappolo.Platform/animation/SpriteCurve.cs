namespace Zappolo.Platform
{
    /// <summary>Sprite swaps of one object of a clip: each sprite shows from its time to the next one's.</summary>
    internal sealed class SpriteCurve
    {
        internal readonly string path;
        internal readonly float[] times;
        internal readonly Sprite[] sprites;

        internal SpriteCurve(string path, float[] times, Sprite[] sprites)
        {
            this.path = path;
            this.times = times;
            this.sprites = sprites;
        }

        internal Sprite Evaluate(float t)
        {
            int n = times.Length;
            if (n == 0) return null;
            int found = 0;
            for (int i = 1; i < n; i++)
            {
                if (times[i] <= t) found = i;
                else break;
            }
            return sprites[found];
        }
    }
}
