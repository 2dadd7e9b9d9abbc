using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>A sprite (or, without one, a solid colour) drawn over the rectangle.</summary>
    public sealed class Image : Graphic, ISpriteTarget
    {
        /// <summary>The picture (null: a solid colour); animations can swap it.</summary>
        public Sprite sprite { get; set; }
        /// <summary>Keeps the sprite's shape: the largest rectangle of its aspect, centred in the rectangle.</summary>
        public bool preserveAspect;
        public ImageType type = ImageType.Simple;
        float _fillAmount = 1f;

        /// <summary>The share (0–1) shown by a filled image, from the left.</summary>
        public float fillAmount
        {
            get => _fillAmount;
            set => _fillAmount = value < 0 || float.IsNaN(value) ? 0 : value > 1 ? 1 : value;
        }

        /// <summary>Sizes the rectangle to the sprite (1 canvas unit per sprite unit).</summary>
        public void SetNativeSize()
        {
            if (sprite == null || rectTransform == null) return;
            rectTransform.SetSizeWithCurrentAnchors(sprite.size);
        }

        /// <summary>The part of the rectangle (local units, relative to the pivot) the image covers.</summary>
        internal RectF DrawnRect(RectF r)
        {
            if (preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0 && r.width > 0 && r.height > 0)
            {
                float aspect = sprite.rect.width / sprite.rect.height;
                float w = r.width, h = r.height;
                if (w / h > aspect) w = h * aspect;
                else h = w / aspect;
                r = new RectF(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
            }
            if (type == ImageType.Filled) r.width *= _fillAmount;
            return r;
        }

        internal override void Draw(IRenderBackend backend, in Matrix4x4 world, float alpha)
        {
            RectTransform rt = rectTransform;
            if (rt == null) return;
            RectF local = DrawnRect(rt.rect);
            Color c = FinalColor(color, alpha);
            if (sprite == null)
            {
                FillRect(backend, world, local, c);
                return;
            }
            if (sprite.texture == null) return;
            RectF src = sprite.rect;
            if (type == ImageType.Filled) src.width *= _fillAmount;
            DrawQuad(backend, sprite.texture, src, world, local, c);
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Image)source;
            sprite = s.sprite;
            preserveAspect = s.preserveAspect;
            type = s.type;
            _fillAmount = s._fillAmount;
        }
    }
}
