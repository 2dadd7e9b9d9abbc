using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// Draws a frame: clears to the main camera's background, draws the world drawables in ascending
    /// sorting order through the camera's view, then the UI on top. Drawables stay in a list kept sorted
    /// as they register, so a frame sorts nothing unless an order changed, and allocates nothing.
    /// </summary>
    public static class RenderPipeline
    {
        struct Entry
        {
            public IWorldDrawable drawable;
            // The drawable as a behaviour (null if it is none), kept so the frame asks no type question per entry.
            public Behaviour behaviour;
            public int order;     // the order as of the last sort
            public long sequence; // when it registered, so equal orders keep that order
        }

        static Entry[] entries = new Entry[256];
        static int count;
        static long nextSequence;
        static bool rendering;
        static bool hasHoles;
        static readonly CountingRenderBackend counter = new CountingRenderBackend();

        /// <summary>
        /// The UI pass, drawn after the world and before the frame ends. The UI module sets it to its
        /// canvas renderer (UIRenderer.Draw); it is wiring, not scene state, so it survives engine restarts.
        /// </summary>
        internal static Action<IRenderBackend> uiPass;

        /// <summary>World drawables currently registered.</summary>
        public static int registeredCount => count;

        /// <summary>Adds a drawable; it draws after every registered one of the same order.</summary>
        public static void Register(IWorldDrawable d)
        {
            if (d == null || IndexOf(d) >= 0) return;
            if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            var e = new Entry { drawable = d, behaviour = d as Behaviour, order = d.sortingOrder, sequence = nextSequence++ };
            // While drawing, append (the next frame's sort pass places it); otherwise insert after the
            // last entry whose order is not greater.
            int at = rendering ? count : UpperBound(e.order);
            if (at < count) Array.Copy(entries, at, entries, at + 1, count - at);
            entries[at] = e;
            count++;
        }

        public static void Unregister(IWorldDrawable d)
        {
            if (d == null) return;
            int i = IndexOf(d);
            if (i < 0) return;
            if (rendering)
            {
                // Keep indices stable while the frame walks the list.
                entries[i].drawable = null;
                entries[i].behaviour = null;
                hasHoles = true;
                return;
            }
            count--;
            if (i < count) Array.Copy(entries, i + 1, entries, i, count - i);
            entries[count] = default;
        }

        static int IndexOf(IWorldDrawable d)
        {
            for (int i = 0; i < count; i++) if (ReferenceEquals(entries[i].drawable, d)) return i;
            return -1;
        }

        static int UpperBound(int order)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (entries[mid].order <= order) lo = mid + 1; else hi = mid;
            }
            return lo;
        }

        /// <summary>Renders one frame to the backend.</summary>
        public static void Render(IRenderBackend backend)
        {
            if (backend == null) return;
            Camera cam = Camera.main;
            if (cam is not null && !cam) cam = null;
            counter.inner = backend;
            counter.ResetCounts();
            int drawn = 0;
            counter.BeginFrame(Screen.width, Screen.height, cam != null ? cam.backgroundColor : Color.black);
            if (cam != null)
            {
                SortPass();
                WorldToScreen view = cam.View();
                rendering = true;
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        ref Entry e = ref entries[i];
                        IWorldDrawable d = e.drawable;
                        if (d == null) continue;
                        Behaviour b = e.behaviour;
                        if (b is not null && !b.isActiveAndEnabled) continue;
                        drawn++;
                        try { d.DrawWorld(counter, in view); }
                        catch (Exception ex) { ReportDrawFailure(d, ex); }
                    }
                }
                finally { rendering = false; }
                if (hasHoles) Compact();
            }
            if (uiPass != null)
            {
                try { uiPass(counter); }
                catch (Exception ex) { Log.Error("Drawing the UI failed: " + ex); }
            }
            counter.EndFrame();
            counter.inner = null;
            RenderStats.drawCalls = counter.drawCalls;
            RenderStats.quads = counter.quads;
            RenderStats.texts = counter.texts;
            RenderStats.lines = counter.lines;
            RenderStats.worldDrawables = drawn;
            RenderStats.frames++;
        }

        static void ReportDrawFailure(IWorldDrawable d, Exception ex)
        {
            if (d is Component c && Engine.current != null) Engine.current.Report(c, "drawing", ex);
            else Log.Error("Drawing " + d.GetType().Name + " failed: " + ex);
        }

        /// <summary>
        /// Picks up sorting orders changed since the last frame. The list is nearly sorted, so an
        /// insertion sort is linear in the usual case and needs no buffer.
        /// </summary>
        static void SortPass()
        {
            if (hasHoles) Compact();
            for (int i = 0; i < count; i++) entries[i].order = entries[i].drawable.sortingOrder;
            for (int i = 1; i < count; i++)
            {
                Entry e = entries[i];
                int j = i - 1;
                while (j >= 0 && Before(e, entries[j])) { entries[j + 1] = entries[j]; j--; }
                entries[j + 1] = e;
            }
        }

        static bool Before(in Entry a, in Entry b) => a.order < b.order || (a.order == b.order && a.sequence < b.sequence);

        static void Compact()
        {
            hasHoles = false;
            int w = 0;
            for (int r = 0; r < count; r++) if (entries[r].drawable != null) entries[w++] = entries[r];
            for (int i = w; i < count; i++) entries[i] = default;
            count = w;
        }

        [ResetStatics]
        internal static void Reset()
        {
            Array.Clear(entries, 0, entries.Length);
            count = 0;
            nextSequence = 0;
            hasHoles = false;
            rendering = false;
        }
    }
}
