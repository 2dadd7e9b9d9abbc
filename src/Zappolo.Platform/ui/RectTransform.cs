using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zappolo.Platform
{
    /// <summary>
    /// The transform of a UI object: a rectangle placed by anchors inside its parent's rectangle.
    /// Units are canvas units with y up; (0, 0) of an anchor or pivot is the bottom-left corner.
    /// <see cref="anchoredPosition"/> is the authoritative place: it is the pivot's offset from the
    /// anchor reference point, and <see cref="Transform.localPosition"/> is derived from it (a direct write
    /// to localPosition is taken in as a move of anchoredPosition). The local origin is the pivot, so
    /// localScale and the z rotation act about the pivot and carry over to the children.
    /// </summary>
    public class RectTransform : Transform
    {
        Vector2 _anchorMin = new Vector2(0.5f, 0.5f);
        Vector2 _anchorMax = new Vector2(0.5f, 0.5f);
        Vector2 _anchoredPosition;
        Vector2 _sizeDelta = new Vector2(100f, 100f);
        Vector2 _pivot = new Vector2(0.5f, 0.5f);
        // The localPosition this transform last wrote; anything else there was written from outside.
        Vector3 written;
        Canvas _canvas;
        // The world matrix the last hit test inverted, and its inverse: the pointer is tested every frame
        // against places that seldom move, and the same matrix always inverts to the same one.
        Matrix4x4 hitWorld, hitInverse;
        bool hitKept, hitInvertible;

        public RectTransform() { isRect = true; }

        internal Canvas canvas
        {
            get => _canvas;
            set { if (!ReferenceEquals(_canvas, value)) layoutVersion++; _canvas = value; }
        }

        public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
        public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
        public Vector2 anchoredPosition { get { Absorb(); return _anchoredPosition; } set { Absorb(); _anchoredPosition = value; Relayout(); } }
        /// <summary>The size minus the span of the anchors: with both anchors together, the size itself.</summary>
        public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }
        public Vector2 pivot { get => _pivot; set { _pivot = value; Relayout(); } }

        /// <summary>The rectangle in its own units, relative to the pivot (x, y of the bottom-left corner).</summary>
        public RectF rect
        {
            get
            {
                Vector2 s = Size();
                return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
            }
        }

        /// <summary>True when this is the root of a canvas, whose rectangle is the whole screen.</summary>
        internal bool isCanvasRoot => _canvas is not null && !_canvas.destroyed && _parent == null;

        /// <summary>The size in its own units (before scale).</summary>
        internal Vector2 Size()
        {
            if (isCanvasRoot) return canvas.canvasSize;
            RectF p = ParentRect();
            return new Vector2(p.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, p.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }

        RectF ParentRect() => _parent is RectTransform pr ? pr.rect : default;

        /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), keeping the anchors.</summary>
        public void SetSizeWithCurrentAnchors(int axis, float size)
        {
            RectF p = ParentRect();
            if (axis == 0) _sizeDelta.X = size - p.width * (_anchorMax.X - _anchorMin.X);
            else _sizeDelta.Y = size - p.height * (_anchorMax.Y - _anchorMin.Y);
            Relayout();
        }

        /// <summary>Sets both sizes, keeping the anchors.</summary>
        public void SetSizeWithCurrentAnchors(Vector2 size)
        {
            SetSizeWithCurrentAnchors(0, size.X);
            SetSizeWithCurrentAnchors(1, size.Y);
        }

        /// <summary>
        /// The four corners in UI world space (screen pixels, y up, origin bottom-left): bottom-left,
        /// top-left, top-right, bottom-right.
        /// </summary>
        public void GetWorldCorners(Vector3[] corners)
        {
            if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four");
            SyncChain();
            Matrix4x4 m = localToWorldMatrix;
            RectF r = rect;
            corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
            corners[1] = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
            corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            corners[3] = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
        }

        /// <summary>The screen rectangle it covers in pixels (origin top-left, y down; the bounds when rotated).</summary>
        public RectF GetScreenRect()
        {
            SyncChain();
            return ScreenBounds(localToWorldMatrix, rect);
        }

        internal static RectF ScreenBounds(in Matrix4x4 m, RectF r)
        {
            float h = Screen.height;
            Vector3 a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
            Vector3 b = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
            Vector3 c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            Vector3 d = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectF(minX, h - maxY, maxX - minX, maxY - minY);
        }

        /// <summary>Whether a screen point (pixels, y down) is inside the rectangle.</summary>
        public bool ContainsScreenPoint(Vector2 screenPoint)
        {
            SyncChain();
            return Contains(localToWorldMatrix, rect, screenPoint);
        }

        /// <summary>The point under a screen pixel in this rectangle's own units; false when the transform is degenerate.</summary>
        public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
        {
            SyncChain();
            return ToLocal(localToWorldMatrix, screenPoint, out local);
        }

        internal static bool ToLocal(in Matrix4x4 world, Vector2 screenPoint, out Vector2 local)
        {
            if (!Matrix4x4.Invert(world, out Matrix4x4 inv)) { local = default; return false; }
            Vector3 p = Vector3.Transform(new Vector3(screenPoint.X, Screen.height - screenPoint.Y, 0), inv);
            local = new Vector2(p.X, p.Y);
            return true;
        }

        internal static bool Contains(in Matrix4x4 world, RectF r, Vector2 screenPoint)
        {
            return ToLocal(world, screenPoint, out Vector2 p) && r.Contains(p);
        }

        /// <summary><see cref="Contains"/> for this rectangle, inverting the world matrix only when it is not the last one seen.</summary>
        internal bool HitTest(in Matrix4x4 world, Vector2 screenPoint)
        {
            if (!hitKept || !SameBits(world, hitWorld))
            {
                hitInvertible = Matrix4x4.Invert(world, out hitInverse);
                hitWorld = world;
                hitKept = true;
            }
            if (!hitInvertible) return false;
            Vector3 p = Vector3.Transform(new Vector3(screenPoint.X, Screen.height - screenPoint.Y, 0), hitInverse);
            return rect.Contains(new Vector2(p.X, p.Y));
        }

        static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

        // ---- layout ---------------------------------------------------------------------------------

        /// <summary>Takes a localPosition written from outside in as a move of anchoredPosition.</summary>
        void Absorb()
        {
            Vector3 lp = localPosition;
            if (lp == written || isCanvasRoot) return;
            _anchoredPosition.X += lp.X - written.X;
            _anchoredPosition.Y += lp.Y - written.Y;
            written = lp;
        }

        /// <summary>Places this transform and every UI descendant from their anchors.</summary>
        internal void Relayout()
        {
            layoutVersion++;
            if (_gameObject == null) return;
            if (isCanvasRoot) canvas.PlaceRoot();
            SyncTree(this, ParentRect());
        }

        /// <summary>Places the ancestors from the root down to this one, so its world matrix is current.</summary>
        internal void SyncChain()
        {
            if (_parent is RectTransform pr) pr.SyncChain();
            else if (isCanvasRoot) canvas.PlaceRoot();
            SyncSelf(ParentRect());
        }

        /// <summary>Places this transform against its parent's rectangle; answers its own rectangle.</summary>
        RectF SyncSelf(RectF parentRect)
        {
            Absorb();
            Vector3 lp = localPosition;
            if (isCanvasRoot)
            {
                written = lp;
                Vector2 cs = canvas.canvasSize;
                return new RectF(-_pivot.X * cs.X, -_pivot.Y * cs.Y, cs.X, cs.Y);
            }
            float refMinX = parentRect.x + parentRect.width * _anchorMin.X;
            float refMinY = parentRect.y + parentRect.height * _anchorMin.Y;
            float refMaxX = parentRect.x + parentRect.width * _anchorMax.X;
            float refMaxY = parentRect.y + parentRect.height * _anchorMax.Y;
            // The pivot sits at the anchor reference point (between the anchors, by the pivot) plus the offset.
            float x = refMinX + (refMaxX - refMinX) * _pivot.X + _anchoredPosition.X;
            float y = refMinY + (refMaxY - refMinY) * _pivot.Y + _anchoredPosition.Y;
            lp = new Vector3(x, y, lp.Z);
            localPosition = lp;
            written = lp;
            float w = refMaxX - refMinX + _sizeDelta.X;
            float h = refMaxY - refMinY + _sizeDelta.Y;
            return new RectF(-_pivot.X * w, -_pivot.Y * h, w, h);
        }

        /// <summary>Places a whole subtree top-down, each child against the rectangle just computed for its parent.</summary>
        internal static void SyncTree(RectTransform rt, RectF parentRect)
        {
            RectF own = rt.SyncSelf(parentRect);
            List<Transform> ch = rt.children;
            for (int i = 0; i < ch.Count; i++)
                if (ch[i] is RectTransform c) SyncTree(c, own);
        }

        internal override void TakeOver(Transform old)
        {
            base.TakeOver(old);
            written = localPosition;
            _anchoredPosition = new Vector2(localPosition.X, localPosition.Y);
            if (_parent is RectTransform) Relayout();
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            if (source is RectTransform s)
            {
                s.Absorb();
                _anchorMin = s._anchorMin;
                _anchorMax = s._anchorMax;
                _anchoredPosition = s._anchoredPosition;
                _sizeDelta = s._sizeDelta;
                _pivot = s._pivot;
            }
            written = localPosition;
            Relayout();
        }
    }
}
