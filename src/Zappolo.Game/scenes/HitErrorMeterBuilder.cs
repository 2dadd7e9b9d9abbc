using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Builds the hit-error meter on the HUD, between the judgement sign and the belt, centred under the
    /// laser, when the player has turned it on; otherwise nothing at all is built.
    /// </summary>
    public static class HitErrorMeterBuilder
    {
        public const string Name = "Hit Error Meter";
        public const int TickCount = 24;
        /// <summary>Canvas y of the strip's centre: clear of the sign's plate above and the pizzas' tops below.</summary>
        public const float MeterY = -66f;

        public static HitErrorMeter Build(Transform hud)
        {
            if (!HitErrorMeter.Wanted()) return null;
            var centre = new Vector2(0.5f, 0.5f);
            RectTransform strip = SceneKit.Rect(Name, hud, centre, new Vector2(FactoryStage.LaserX, MeterY), new Vector2(340, 44));
            strip.gameObject.SetActive(false);
            SceneKit.Image(strip, "hud/hit_meter", Color.white).raycastTarget = false;

            Sprite tickArt = Resources.LoadSprite("hud/hit_tick");
            var ticks = new Image[TickCount];
            for (int i = 0; i < ticks.Length; i++)
            {
                RectTransform rt = SceneKit.Rect("Tick " + (i + 1), strip, centre, Vector2.Zero, new Vector2(8, 30));
                Image img = rt.gameObject.AddComponent<Image>();
                img.sprite = tickArt;
                img.raycastTarget = false;
                img.enabled = false;
                ticks[i] = img;
            }
            RectTransform mean = SceneKit.Rect("Mean", strip, centre, new Vector2(0, 27), new Vector2(20, 16));
            SceneKit.Image(mean, "hud/hit_mean", Palette.cheese).raycastTarget = false;

            // The ends say which way is which: an early zap leaves its tick upstream, to the right.
            Label(strip, "LATE", new Vector2(-196, 0), TextAnchor.MiddleRight);
            Label(strip, "EARLY", new Vector2(196, 0), TextAnchor.MiddleLeft);

            var meter = strip.gameObject.AddComponent<HitErrorMeter>();
            meter.ticks = ticks;
            meter.meanMarker = mean;
            meter.colours = JudgementColours.ByJudgement();
            strip.gameObject.SetActive(true);
            return meter;
        }

        static void Label(RectTransform strip, string word, Vector2 at, TextAnchor anchor)
        {
            RectTransform rt = SceneKit.Rect(word, strip, new Vector2(0.5f, 0.5f), at, new Vector2(60, 20));
            Text t = SceneKit.Label(rt, word, 14, Palette.cream, anchor);
            t.wrap = false;
        }
    }
}
