using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// The root of a screen-space UI drawn over the world. Its rectangle is the whole screen in canvas
    /// units: the screen's pixels divided by <see cref="scaleFactor"/>, which fits the reference
    /// resolution to the screen by width, height or (log-interpolated) in between. Several canvases draw
    /// in ascending <see cref="sortingOrder"/>; equal orders in the order they were enabled.
    /// </summary>
    public sealed class Canvas : Behaviour
    {
        /// <summary>The layout size the UI was designed for, in canvas units.</summary>
        public Vector2 referenceResolution = new Vector2(1280f, 720f);
        /// <summary>0: fit the width; 1: fit the height; between: a blend on a log scale.</summary>
        public float matchWidthOrHeight = 0.5f;
        public int sortingOrder;

        // What the last layout pass of this canvas's tree saw; the same again means the places are current.
        bool laidOut;
        long laidOutVersion;
        int laidOutWidth, laidOutHeight;
        Vector2 laidOutReference;
        float laidOutMatch;

        // Enabled canvases in the order they were enabled.
        static readonly List<Canvas> enabledCanvases = new List<Canvas>(8);

        // The last scale factor and what it was worked out from; every rectangle read asks for it.
        float keptScale;
        int keptScaleWidth = -1, keptScaleHeight;
        int keptScaleRefX, keptScaleRefY, keptScaleMatch;

        /// <summary>Screen pixels per canvas unit.</summary>
        public float scaleFactor
        {
            get
            {
                int w = Screen.width, h = Screen.height;
                // Compared by bits, so that nothing that could change the result (a zero's sign, a NaN) is missed.
                int rx = BitConverter.SingleToInt32Bits(referenceResolution.X), ry = BitConverter.SingleToInt32Bits(referenceResolution.Y);
                int mb = BitConverter.SingleToInt32Bits(matchWidthOrHeight);
                if (w == keptScaleWidth && h == keptScaleHeight && rx == keptScaleRefX && ry == keptScaleRefY && mb == keptScaleMatch)
                    return keptScale;
                keptScale = ComputeScaleFactor(w, h);
                keptScaleWidth = w; keptScaleHeight = h;
                keptScaleRefX = rx; keptScaleRefY = ry; keptScaleMatch = mb;
                return keptScale;
            }
        }

        float ComputeScaleFactor(int width, int height)
        {
            float rw = referenceResolution.X, rh = referenceResolution.Y;
            if (rw <= 0 || rh <= 0) return 1f;
            float m = matchWidthOrHeight < 0 ? 0 : matchWidthOrHeight > 1 ? 1 : matchWidthOrHeight;
            float lw = MathF.Log2(width / rw);
            float lh = MathF.Log2(height / rh);
            float s = MathF.Pow(2f, lw + (lh - lw) * m);
            return s > 0 && !float.IsInfinity(s) ? s : 1f;
        }

        /// <summary>The screen in canvas units.</summary>
        internal Vector2 canvasSize
        {
            get
            {
                float s = scaleFactor;
                return new Vector2(Screen.width / s, Screen.height / s);
            }
        }

        public RectTransform rectTransform => transform as RectTransform;

        /// <summary>The canvas rectangle in canvas units (the whole screen).</summary>
        public RectF rect => rectTransform != null ? rectTransform.rect : default;

        protected override void Awake()
        {
            RectTransform rt = transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
            rt.canvas = this;
            if (transform.parent != null) Log.Warning("A canvas works only on a root object: " + name);
        }

        protected override void OnEnable()
        {
            if (transform is RectTransform rt) rt.canvas = this;
            if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
            UIRenderer.Hook();
        }

        protected override void OnDisable()
        {
            enabledCanvases.Remove(this);
        }

        protected override void OnDestroy()
        {
            enabledCanvases.Remove(this);
            if (transform is RectTransform rt && rt.canvas == this) rt.canvas = null;
        }

        /// <summary>Puts the root where the screen is: its pivot at the pivot's share of the screen, scaled to pixels.</summary>
        internal void PlaceRoot()
        {
            if (!(transform is RectTransform rt)) return;
            float s = scaleFactor;
            Vector2 p = rt.pivot;
            Vector3 lp = rt.localPosition;
            rt.localPosition = new Vector3(p.X * Screen.width, p.Y * Screen.height, lp.Z);
            rt.localScale = new Vector3(s, s, 1f);
        }

        /// <summary>Places the root and every UI object under it for the current screen size.</summary>
        internal void SyncLayout()
        {
            if (transform is RectTransform rt && rt.isCanvasRoot)
            {
                PlaceRoot();
                RectTransform.SyncTree(rt, default);
            }
        }

        /// <summary>
        /// Lays the tree out unless nothing it reads changed since its last pass: no UI transform moved and
        /// no hierarchy or rectangle changed anywhere, and the screen and the scaling settings are the same.
        /// </summary>
        void SyncLayoutIfChanged()
        {
            int w = Screen.width, h = Screen.height;
            if (laidOut && laidOutVersion == RectTransform.layoutVersion && laidOutWidth == w && laidOutHeight == h
                && laidOutReference == referenceResolution && laidOutMatch.Equals(matchWidthOrHeight)) return;
            SyncLayout();
            laidOut = true;
            laidOutVersion = RectTransform.layoutVersion;
            laidOutWidth = w;
            laidOutHeight = h;
            laidOutReference = referenceResolution;
            laidOutMatch = matchWidthOrHeight;
        }

        internal bool isRootCanvas => _gameObject != null && transform.parent == null && transform is RectTransform;

        /// <summary>Fills a list with the enabled root canvases, lowest sorting order first (stable), laid out for now if asked.</summary>
        internal static void CollectSorted(List<Canvas> into, bool layout)
        {
            into.Clear();
            for (int i = 0; i < enabledCanvases.Count; i++)
            {
                Canvas c = enabledCanvases[i];
                if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
                // Stable insertion: after every canvas of an equal or lower order.
                int j = into.Count;
                into.Add(c);
                while (j > 0 && into[j - 1].sortingOrder > c.sortingOrder)
                {
                    into[j] = into[j - 1];
                    j--;
                }
                into[j] = c;
            }
            if (layout) for (int i = 0; i < into.Count; i++) into[i].SyncLayoutIfChanged();
        }

        internal static int enabledCount => enabledCanvases.Count;

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Canvas)source;
            referenceResolution = s.referenceResolution;
            matchWidthOrHeight = s.matchWidthOrHeight;
            sortingOrder = s.sortingOrder;
        }

        [ResetStatics]
        internal static void ResetStatics()
        {
            enabledCanvases.Clear();
        }
    }
}
