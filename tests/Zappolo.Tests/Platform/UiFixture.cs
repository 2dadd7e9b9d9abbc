using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>A headless host with one scene built by the test, plus builders for common UI pieces.</summary>
    public sealed class UiFixture : IDisposable
    {
        public readonly TempDir dir = new TempDir();
        public readonly HeadlessHost host;

        public UiFixture(Action build, int width = 1280, int height = 720, Action<Engine> more = null)
        {
            host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, ScreenWidth = width, ScreenHeight = height }, e =>
            {
                e.RegisterScene("s", build);
                more?.Invoke(e);
            }, "s");
            host.Boot();
        }

        public Engine engine => host.engine;

        public void Dispose()
        {
            host.Dispose();
            dir.Dispose();
        }

        public static Canvas MakeCanvas(string name, int sortingOrder = 0)
        {
            var c = new GameObject(name).AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            return c;
        }

        /// <summary>A rectangle with its anchors and pivot at the parent's centre, placed by its centre.</summary>
        public static RectTransform MakeRect(string name, Transform parent, float x, float y, float w, float h)
        {
            var rt = new GameObject(name, parent).AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(x, y);
            rt.sizeDelta = new Vector2(w, h);
            return rt;
        }

        public static Image MakeImage(string name, Transform parent, float x, float y, float w, float h)
        {
            return MakeRect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        }

        public static Button MakeButton(string name, Transform parent, float x, float y, float w = 200, float h = 80)
        {
            Image img = MakeImage(name, parent, x, y, w, h);
            return img.gameObject.AddComponent<Button>();
        }

        /// <summary>A press at one point, a move to another, a release there: one frame each.</summary>
        public void Drag(int finger, Vector2 from, Vector2 to)
        {
            engine.input.TouchBegin(finger, from);
            host.Step();
            engine.input.TouchMove(finger, to);
            host.Step();
            engine.input.TouchEnd(finger, to);
            host.Step();
        }
    }
}
