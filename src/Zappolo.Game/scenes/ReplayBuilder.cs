/*
 * Builds the on-screen layer of a replay and returns the component that drives it. One call to
 * Build creates the canvas, then the badge, speed button and key hint along the top edge, then a
 * result panel in the middle that starts inactive. The parts that change later are handed to a
 * ReplayHud on the canvas, and the speed button calls back into it. The pictures and fixed
 * captions need no reference, so they are left as built.
 */
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The play scene's parts for a replay: a canvas above the HUD with the "REPLAY" badge, its speed
    /// button and the keys, and the panel that says at the end what the replay came to.
    /// </summary>
    public static class ReplayBuilder
    {
        /// <summary>Above the HUD (10) and the pause panel (20), below the wipe.</summary>
        public const int CanvasOrder = 24;
        public const string BadgeName = "Replay Badge";
        public const string SpeedName = "Replay Speed";
        public const string ResultName = "Replay Result";
        public const string KeysHint = "Esc or B: leave  ·  F or Y: double speed";

        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);

        public static ReplayHud Build(string returnScene)
        {
            Canvas canvas = SceneKit.Canvas("Replay Canvas", CanvasOrder);
            Transform root = canvas.transform;

            // Anchored at the top centre with a centred pivot: 64 tall at -44, the badge covers 12
            // to 76 units below the top edge. Its right edge is at x 110 and the speed button's
            // left edge at 150 - 32 = 118, which leaves a gap of 8.
            RectTransform badge = SceneKit.Rect(BadgeName, root, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(220, 64));
            SceneKit.Image(badge, "ui/replay_badge", Color.white).raycastTarget = false;
            RectTransform word = SceneKit.Rect("Replay Word", badge, Centre, new Vector2(20, 3), new Vector2(150, 44));
            SceneKit.Label(word, "REPLAY", 32, Palette.cream).wrap = false;

            RectTransform speed = SceneKit.Rect(SpeedName, root, new Vector2(0.5f, 1f), new Vector2(150, -44), new Vector2(64, 64));
            Image face = SceneKit.Image(speed, "ui/button_round", Palette.cheese);
            Button speedButton = speed.gameObject.AddComponent<Button>();
            speedButton.targetGraphic = face;
            // Out of key navigation: the keys have their own letters here.
            speedButton.navigable = false;
            RectTransform speedText = SceneKit.Rect("Replay Speed Label", speed, Centre, new Vector2(0, 3), new Vector2(56, 40));
            Text speedLabel = SceneKit.Label(speedText, "1×", 26, Palette.ink);
            speedLabel.wrap = false;

            // On a dark strip of its own: the machinery behind it is busy.
            RectTransform hint = SceneKit.Rect("Replay Keys", root, new Vector2(0.5f, 1f), new Vector2(0, -94), new Vector2(440, 28));
            // With null art SceneKit.Image sets no sprite, so the strip is plain colour.
            SceneKit.Image(hint, null, new Color(Palette.ink.r, Palette.ink.g, Palette.ink.b, 0.92f)).raycastTarget = false;
            RectTransform hintText = SceneKit.Rect("Replay Keys Text", hint, Centre, new Vector2(0, 1), new Vector2(430, 26));
            SceneKit.Label(hintText, KeysHint, 17, Palette.cream).wrap = false;

            // The rows below are offset from this panel's centre, within ±130. The score row, for
            // example, spans -2 to 46, just under the title's lower edge at 52.
            RectTransform result = SceneKit.Rect(ResultName, root, Centre, new Vector2(0, 40), new Vector2(720, 260));
            SceneKit.Image(result, "ui/panel", Color.white).raycastTarget = false;
            RectTransform title = SceneKit.Rect("Replay Result Title", result, Centre, new Vector2(0, 80), new Vector2(600, 56));
            SceneKit.Label(title, "END OF REPLAY", 44, Palette.tomato).wrap = false;
            RectTransform score = SceneKit.Rect("Replay Result Score", result, Centre, new Vector2(0, 22), new Vector2(600, 48));
            Text scoreText = SceneKit.Label(score, "", 36, Palette.ink);
            RectTransform verdict = SceneKit.Rect("Replay Result Verdict", result, Centre, new Vector2(0, -40), new Vector2(640, 60));
            Text verdictText = SceneKit.Label(verdict, "", 22, Palette.ink);
            RectTransform back = SceneKit.Rect("Replay Result Keys", result, Centre, new Vector2(0, -96), new Vector2(600, 28));
            SceneKit.Label(back, "Enter, A or Esc to go back", 18, new Color(Palette.ink.r, Palette.ink.g, Palette.ink.b, 0.7f)).wrap = false;
            result.gameObject.SetActive(false);

            // On the canvas rather than the result panel, so the component stays active while the
            // panel is hidden. Code that runs during AddComponent sees the fields below still
            // unset.
            ReplayHud hud = canvas.gameObject.AddComponent<ReplayHud>();
            hud.speedLabel = speedLabel;
            hud.result = result.gameObject;
            hud.resultScore = scoreText;
            hud.resultVerdict = verdictText;
            hud.returnScene = returnScene;
            // Bound to this hud instance, so it has to follow AddComponent.
            speedButton.onClick.AddListener(hud.ToggleSpeed);
            return hud;
        }
    }
}
