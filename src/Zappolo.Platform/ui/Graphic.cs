using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Something the UI draws inside its rectangle. <see cref="color"/> is its own colour; a selectable
    /// that targets it adds a tint at drawing time and leaves <see cref="color"/> as it is.
    /// </summary>
    public abstract class Graphic : Behaviour, IColorTarget
    {
        Color _color = Color.white;

        /// <summary>Its own colour (animations can drive it).</summary>
        public Color color { get => _color; set => _color = value; }
        /// <summary>Whether pointers hit it (and so reach the selectable above it).</summary>
        public bool raycastTarget = true;
        /// <summary>The selectable's current state colour, multiplied in when drawing.</summary>
        internal Color tint = Color.white;

        public RectTransform rectTransform => transform as RectTransform;

        /// <summary>The canvas at the root of its hierarchy, or null.</summary>
        public Canvas canvas
        {
            get
            {
                if (_gameObject == null) return null;
                return transform.root is RectTransform rt ? rt.canvas : null;
            }
        }

        /// <summary>Its colour with the selectable's tint, as it is drawn (before group alpha).</summary>
        public Color drawColor => color * tint;

        internal override void EngineAwake()
        {
            // A graphic needs a rectangle; give a plain object one so builders need not remember.
            if (!(transform is RectTransform)) _gameObject.AddComponent<RectTransform>();
            base.EngineAwake();
        }

        /// <summary>Draws itself with its world matrix (canvas units to screen pixels with y up) and the group alpha.</summary>
        internal abstract void Draw(IRenderBackend backend, in Matrix4x4 world, float alpha);

        internal Color FinalColor(Color c, float alpha)
        {
            c = c * tint;
            c.a *= alpha;
            return c;
        }

        /// <summary>The scale of each axis and the rotation (degrees counter-clockwise) in a world matrix.</summary>
        internal static void Decompose(in Matrix4x4 m, out float sx, out float sy, out float rotation)
        {
            sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            rotation = m.M12 == 0 ? (m.M11 < 0 ? 180f : 0f) : MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }

        internal static Vector2 ToScreen(in Matrix4x4 m, float x, float y)
        {
            Vector3 w = Vector3.Transform(new Vector3(x, y, 0), m);
            return new Vector2(w.X, Screen.height - w.Y);
        }

        /// <summary>Draws a region of a texture over a local rectangle (relative to the pivot), rotated with the object.</summary>
        internal static void DrawQuad(IRenderBackend backend, Texture texture, RectF source, in Matrix4x4 m, RectF local, Color c)
        {
            if (local.width <= 0 || local.height <= 0 || c.a <= 0) return;
            Decompose(m, out float sx, out float sy, out float rot);
            var position = new Vector2(m.M41, Screen.height - m.M42);
            var size = new Vector2(local.width * sx, local.height * sy);
            // The pivot is the local origin; say where it falls in the quad, measured from the quad's top-left.
            var origin = new Vector2(-local.x * sx, local.yMax * sy);
            backend.DrawTexture(texture, source, position, size, origin, -rot, c);
        }

        /// <summary>Fills a local rectangle with a colour, rotated with the object.</summary>
        internal static void FillRect(IRenderBackend backend, in Matrix4x4 m, RectF local, Color c)
        {
            if (local.width <= 0 || local.height <= 0 || c.a <= 0) return;
            Decompose(m, out float sx, out float sy, out float rot);
            Vector2 centre = ToScreen(m, local.x + local.width * 0.5f, local.y + local.height * 0.5f);
            float w = local.width * sx, h = local.height * sy;
            backend.DrawRect(new RectF(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), -rot, c);
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Graphic)source;
            color = s.color;
            raycastTarget = s.raycastTarget;
        }
    }
}
