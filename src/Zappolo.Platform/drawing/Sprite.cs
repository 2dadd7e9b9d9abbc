using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>A named region of a texture with a pivot; its size in world units is the region's size.</summary>
    public sealed class Sprite
    {
        public readonly string name;
        public readonly Texture texture;
        /// <summary>The region in texture units, origin top-left.</summary>
        public readonly RectF rect;
        /// <summary>The pivot in 0–1 of the region, (0, 0) bottom-left, (0.5, 0.5) the centre.</summary>
        public readonly Vector2 pivot;

        public Sprite(string name, Texture texture, RectF rect, Vector2 pivot)
        {
            this.name = name;
            this.texture = texture;
            this.rect = rect;
            this.pivot = pivot;
        }

        /// <summary>The whole texture, pivot at the centre.</summary>
        public static Sprite Whole(Texture t, string name = null) => new Sprite(name ?? t.name, t, new RectF(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f));

        /// <summary>The same region with another pivot.</summary>
        public Sprite WithPivot(Vector2 p) => new Sprite(name, texture, rect, p);

        public Vector2 size => new Vector2(rect.width, rect.height);
        public override string ToString() => name;
    }
}
