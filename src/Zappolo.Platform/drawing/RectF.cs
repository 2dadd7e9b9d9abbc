/*
 * Stores a corner and extents unchecked; the far edges, centre and point test are computed from
 * the current field values on each call.
 */
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
    public struct RectF
    {
        public float x, y, width, height;
        public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
        public float xMax => x + width;
        public float yMax => y + height;
        public Vector2 center => new Vector2(x + width * 0.5f, y + height * 0.5f);
        /// <summary>
        /// Edges count as inside, so a zero-sized rectangle still contains its corner; with x 0 and
        /// width -2 no point passes.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
        public override string ToString() => $"({x}, {y}, {width}, {height})";
    }
}
