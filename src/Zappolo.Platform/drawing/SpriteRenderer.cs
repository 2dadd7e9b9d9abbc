using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Draws a sprite in the world at its transform: the sprite's pivot sits on the world position, the
    /// world scale stretches it (a negative scale mirrors it) and the world rotation turns it about the
    /// pivot. In <see cref="SpriteDrawMode.Tiled"/> mode the sprite repeats over <see cref="size"/> and the
    /// pattern scrolls by <see cref="tileOffset"/>.
    /// </summary>
    public class SpriteRenderer : Behaviour, IWorldDrawable, IColorTarget, ISpriteTarget
    {
        // A guard against a tiny sprite tiled over a huge area flooding the backend.
        const int MaxTilesPerAxis = 256;

        Sprite _sprite;
        Color _color = Color.white;

        public Sprite sprite { get => _sprite; set => _sprite = value; }
        /// <summary>Tint multiplied with the sprite, alpha included.</summary>
        public Color color
        {
            get => _color;
            set { _color = value; colorWrites++; }
        }

        /// <summary>
        /// Goes up on every colour write to any sprite renderer, so a component that fades a set of sprites
        /// can tell at a glance that none of them was recoloured since it last looked.
        /// </summary>
        public static long colorWrites { get; private set; }
        /// <summary>Lower draws first; equal orders draw in the order the renderers were enabled.</summary>
        public int sortingOrder { get; set; }
        /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
        public bool flipX;
        /// <summary>Mirrors the sprite about its pivot, top to bottom.</summary>
        public bool flipY;
        public SpriteDrawMode drawMode;
        /// <summary>The tiled area in local units (before scale); zero uses the sprite's own size.</summary>
        public Vector2 size;
        /// <summary>How far the tiled pattern is moved, in local units; it repeats every sprite width and height.</summary>
        public Vector2 tileOffset;

        protected override void OnEnable() { RenderPipeline.Register(this); }
        protected override void OnDisable() { RenderPipeline.Unregister(this); }
        protected override void OnDestroy() { RenderPipeline.Unregister(this); }

        /// <summary>The local area (before scale), pivot at the origin.</summary>
        Vector2 AreaSize()
        {
            if (_sprite == null) return Vector2.Zero;
            if (drawMode == SpriteDrawMode.Tiled && size.X > 0 && size.Y > 0) return size;
            return new Vector2(_sprite.rect.width, _sprite.rect.height);
        }

        /// <summary>The world-space axis-aligned box around what the renderer covers.</summary>
        public RectF bounds
        {
            get
            {
                Transform t = transform;
                Vector3 p = t.position;
                if (_sprite == null) return new RectF(p.X, p.Y, 0, 0);
                Vector2 area = AreaSize();
                Vector3 s = t.lossyScale;
                float left = -_sprite.pivot.X * area.X, bottom = -_sprite.pivot.Y * area.Y;
                if (flipX) left = -(left + area.X);
                if (flipY) bottom = -(bottom + area.Y);
                float rad = t.worldRotationZ * (MathF.PI / 180f);
                float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (int i = 0; i < 4; i++)
                {
                    float lx = ((i & 1) == 0 ? left : left + area.X) * s.X;
                    float ly = ((i & 2) == 0 ? bottom : bottom + area.Y) * s.Y;
                    float wx = p.X + lx * cos - ly * sin, wy = p.Y + lx * sin + ly * cos;
                    if (wx < minX) minX = wx;
                    if (wx > maxX) maxX = wx;
                    if (wy < minY) minY = wy;
                    if (wy > maxY) maxY = wy;
                }
                return new RectF(minX, minY, maxX - minX, maxY - minY);
            }
        }

        public void DrawWorld(IRenderBackend backend, in WorldToScreen view)
        {
            Sprite s = _sprite;
            if (s == null || s.texture == null || !s.texture.valid || _color.a <= 0f) return;
            Transform t = transform;
            Vector3 scale = t.lossyScale;
            if (scale.X == 0f || scale.Y == 0f) return;
            Vector2 area = AreaSize();
            if (area.X <= 0f || area.Y <= 0f) return;

            var q = new QuadContext
            {
                backend = backend,
                texture = s.texture,
                tint = _color,
                pivotWorld = t.position,
                scaleX = MathF.Abs(scale.X),
                scaleY = MathF.Abs(scale.Y),
                // A negative scale mirrors like a flip; both together cancel out.
                mirrorX = flipX ^ (scale.X < 0f),
                mirrorY = flipY ^ (scale.Y < 0f),
                rotation = t.worldRotationZ,
            };
            float rad = q.rotation * (MathF.PI / 180f);
            q.cos = MathF.Cos(rad);
            q.sin = MathF.Sin(rad);

            float left = -s.pivot.X * area.X, bottom = -s.pivot.Y * area.Y;
            if (drawMode == SpriteDrawMode.Simple)
            {
                DrawQuad(ref q, in view, left, bottom, area.X, area.Y, s.rect);
                return;
            }
            DrawTiled(ref q, in view, s.rect, left, bottom, area);
        }

        void DrawTiled(ref QuadContext q, in WorldToScreen view, RectF src, float left, float bottom, Vector2 area)
        {
            float tw = src.width, th = src.height;
            if (tw <= 0f || th <= 0f) return;
            float right = left + area.X, top = bottom + area.Y;
            // The tile grid starts at the area's bottom-left corner, moved by the offset (wrapped into one tile).
            float phaseX = Wrap(tileOffset.X, tw), phaseY = Wrap(tileOffset.Y, th);
            float startX = left + phaseX - tw, startY = bottom + phaseY - th;
            const float eps = 1e-4f;
            for (int j = 0; j <= MaxTilesPerAxis; j++)
            {
                float ty = startY + j * th;
                if (ty >= top - eps) break;
                float y0 = MathF.Max(ty, bottom), y1 = MathF.Min(ty + th, top);
                if (y1 - y0 <= eps) continue;
                // Texture rows run downwards from the region's top, world rows upwards from the tile's bottom.
                float srcY = src.y + th - (y1 - ty);
                for (int i = 0; i <= MaxTilesPerAxis; i++)
                {
                    float tx = startX + i * tw;
                    if (tx >= right - eps) break;
                    float x0 = MathF.Max(tx, left), x1 = MathF.Min(tx + tw, right);
                    if (x1 - x0 <= eps) continue;
                    var part = new RectF(src.x + (x0 - tx), srcY, x1 - x0, y1 - y0);
                    DrawQuad(ref q, in view, x0, y0, x1 - x0, y1 - y0, part);
                }
            }
        }

        static float Wrap(float v, float period)
        {
            float r = v % period;
            return r < 0f ? r + period : r;
        }

        /// <summary>Draws one local rectangle (pivot at the origin, before scale) with a texture region.</summary>
        static void DrawQuad(ref QuadContext q, in WorldToScreen view, float x0, float y0, float w, float h, RectF src)
        {
            // Mirroring happens about the pivot; the screen quad then starts at the mirrored left/top edge
            // and samples the region backwards (a negative source extent).
            float left = q.mirrorX ? -(x0 + w) : x0;
            float top = q.mirrorY ? -y0 : y0 + h;
            if (q.mirrorX) src.width = -src.width;
            if (q.mirrorY) src.height = -src.height;

            float lx = left * q.scaleX, ly = top * q.scaleY;
            float wx = q.pivotWorld.X + lx * q.cos - ly * q.sin;
            float wy = q.pivotWorld.Y + lx * q.sin + ly * q.cos;
            Vector2 corner = view.ToScreen(wx, wy);
            var sizePx = new Vector2(w * q.scaleX * view.pixelsPerUnit, h * q.scaleY * view.pixelsPerUnit);

            // Cheap conservative cull: the quad lies within (width + height) of its corner whatever the rotation.
            float reach = sizePx.X + sizePx.Y;
            if (corner.X + reach < 0f || corner.X - reach > view.screenWidth || corner.Y + reach < 0f || corner.Y - reach > view.screenHeight) return;

            // World rotation is counter-clockwise; the backend turns clockwise on screen.
            q.backend.DrawTexture(q.texture, src, corner, sizePx, Vector2.Zero, -q.rotation, q.tint);
        }

        struct QuadContext
        {
            public IRenderBackend backend;
            public Texture texture;
            public Color tint;
            public Vector3 pivotWorld;
            public float scaleX, scaleY, cos, sin, rotation;
            public bool mirrorX, mirrorY;
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (SpriteRenderer)source;
            _sprite = s._sprite;
            _color = s._color;
            colorWrites++;
            flipX = s.flipX;
            flipY = s.flipY;
            sortingOrder = s.sortingOrder;
            drawMode = s.drawMode;
            size = s.size;
            tileOffset = s.tileOffset;
        }
    }
}
