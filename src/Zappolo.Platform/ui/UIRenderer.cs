using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Draws the screen-space UI after the world: every enabled canvas in ascending sorting order,
    /// and in each the graphics in hierarchy order (a parent before its children, siblings in order),
    /// with group alpha and selectable tints. The render pipeline calls <see cref="Draw"/>; the first
    /// canvas to be enabled hooks it in.
    /// </summary>
    public static class UIRenderer
    {
        static readonly List<Canvas> canvases = new List<Canvas>(8);
        static readonly Action<IRenderBackend> pass = Draw;

        /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
        public static int graphicsDrawn { get; private set; }

        /// <summary>The canvas whose tree is being drawn (null outside the UI pass), so a graphic need not walk up to find it.</summary>
        internal static Canvas drawingCanvas { get; private set; }

        public static void Draw(IRenderBackend backend)
        {
            graphicsDrawn = 0;
            if (backend == null) return;
            Canvas.CollectSorted(canvases, true);
            try
            {
                for (int i = 0; i < canvases.Count; i++)
                {
                    // What Graphic.canvas gives for every object of this tree: the canvas its root names.
                    drawingCanvas = canvases[i].transform is RectTransform root ? root.canvas : null;
                    DrawNode(backend, canvases[i].transform, Matrix4x4.Identity, 1f);
                }
            }
            finally { drawingCanvas = null; }
        }

        static void DrawNode(IRenderBackend backend, Transform t, in Matrix4x4 parent, float alpha)
        {
            GameObject go = t.gameObject;
            if (!go.activeInHierarchy) return;
            UIGroup g = UIGroup.On(go);
            if (g != null) alpha *= g.alpha;
            if (alpha <= 0) return;
            Matrix4x4 m = t.LocalMatrix() * parent;
            if ((go.uiKinds & UIKinds.Graphic) != 0)
            {
                List<Component> comps = go.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!(comps[i] is Graphic gr) || gr.destroyed || !gr.isActiveAndEnabled) continue;
                    graphicsDrawn++;
                    try { gr.Draw(backend, m, alpha); }
                    catch (Exception e) { Engine.current?.Report(gr, "drawing", e); }
                }
            }
            List<Transform> ch = t.children;
            for (int i = 0; i < ch.Count; i++) DrawNode(backend, ch[i], m, alpha);
        }

        /// <summary>Makes the render pipeline draw the UI (once; the hook is process-wide wiring).</summary>
        internal static void Hook()
        {
            if (RenderPipeline.uiPass == null) RenderPipeline.uiPass = pass;
        }
    }
}
