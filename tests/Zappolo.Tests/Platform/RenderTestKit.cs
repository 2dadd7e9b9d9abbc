/*
 * Builds the fixtures that renderer and animator tests share: a booted headless engine, a camera
 * and named sprites. Host hands the caller's build callback to the engine as scene "s" and returns
 * the running host, which the caller owns and disposes. AddSprite goes through MakeSprite, so
 * objects made here carry one name on object, sprite and texture.
 */
using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    /// <summary>Small builders shared by the renderer and animator tests.</summary>
    internal static class RenderTestKit
    {
        public static HeadlessHost Host(TempDir dir, Action build, int width = 1280, int height = 720)
        {
            // The registered scene name and the last argument must stay equal.
            var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path, ScreenWidth = width, ScreenHeight = height },
                e => e.RegisterScene("s", build), "s");
            host.Boot();
            return host;
        }

        /// <summary>A sprite on its own texture (named like the sprite, so draws can be told apart).</summary>
        public static Sprite MakeSprite(string name, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f)
            => new Sprite(name, new Texture(name, w, h), new RectF(0, 0, w, h), new Vector2(pivotX, pivotY));

        /// <summary>
        /// The default size of 360 is half of Host's default height of 720.
        /// </summary>
        public static Camera AddCamera(float size = 360f, float x = 0, float y = 0)
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = size;
            cam.transform.localPosition = new Vector3(x, y, 0);
            return cam;
        }

        public static SpriteRenderer AddSprite(string name, int order = 0, Transform parent = null, float w = 10, float h = 10)
        {
            var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
            sr.sprite = MakeSprite(name, w, h);
            sr.sortingOrder = order;
            return sr;
        }
    }
}
