using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Small helpers the scene builders share to place sprites and UI elements.</summary>
    public static class SceneKit
    {
        /// <summary>A sprite object at a local position.</summary>
        public static SpriteRenderer Sprite(string name, Transform parent, string art, float x, float y, int order, float scale = 1f)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = new Vector3(x, y, 0);
            if (scale != 1f) go.transform.localScale = new Vector3(scale, scale, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Resources.LoadSprite(art);
            sr.sortingOrder = order;
            return sr;
        }

        /// <summary>The orthographic camera of a scene, 720 units tall at its default size.</summary>
        public static Camera MainCamera(Color background)
        {
            var go = new GameObject("Main Camera");
            var cam = go.AddComponent<Camera>();
            cam.orthographicSize = 360;
            cam.backgroundColor = background;
            return cam;
        }

        /// <summary>A screen-space canvas laid out for 1280×720.</summary>
        public static Canvas Canvas(string name, int order)
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            var c = go.AddComponent<Canvas>();
            c.sortingOrder = order;
            return c;
        }

        /// <summary>A UI rectangle anchored at a point of its parent (0–1 each way), offset and sized in canvas units.</summary>
        public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = offset;
            rt.sizeDelta = size;
            return rt;
        }

        /// <summary>A rectangle that fills its parent.</summary>
        public static RectTransform Fill(string name, Transform parent)
        {
            var go = new GameObject(name, parent);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            return rt;
        }

        public static Image Image(RectTransform rt, string art, Color color)
        {
            var img = rt.gameObject.AddComponent<Image>();
            if (art != null) img.sprite = Resources.LoadSprite(art);
            img.color = color;
            return img;
        }

        /// <summary>A control's selection glow: passes the pointer through and stays hidden until a <see cref="SelectionGlow"/> lights it.</summary>
        public static Image HiddenGlow(RectTransform rt, string art = "ui/card_glow")
        {
            Image glow = Image(rt, art, Color.white);
            glow.raycastTarget = false;
            glow.enabled = false;
            return glow;
        }

        public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
        {
            var t = rt.gameObject.AddComponent<Text>();
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.alignment = anchor;
            t.raycastTarget = false;
            return t;
        }

        /// <summary>A menu card: the tinted card picture, an optional icon and a caption, as a button.</summary>
        public static Button CardButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Color tint, string icon, string caption)
        {
            RectTransform rt = Rect(name, parent, anchor, offset, new Vector2(360, 110));
            Image card = Image(rt, "ui/button_card", tint);
            var button = rt.gameObject.AddComponent<Button>();
            button.targetGraphic = card;
            float textX = 0;
            if (icon != null)
            {
                RectTransform ic = Rect(name + " Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(-110, 6), new Vector2(56, 56));
                Image(ic, icon, Color.white).raycastTarget = false;
                textX = 30;
            }
            RectTransform lt = Rect(name + " Label", rt, new Vector2(0.5f, 0.5f), new Vector2(textX, 6), new Vector2(260, 70));
            Label(lt, caption, 46, Palette.ink);
            return button;
        }

        /// <summary>A button's click sound on a root object of its own, so it can outlive its scene until heard.</summary>
        public static PlayButtonSound ButtonSound(string name)
        {
            var go = new GameObject(name);
            AudioSource source = go.AddComponent<AudioSource>();
            source.clip = GameSounds.click;
            var sound = go.AddComponent<PlayButtonSound>();
            sound.SFX = source;
            return sound;
        }
    }
}
