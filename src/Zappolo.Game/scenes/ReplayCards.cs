using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The cards and buttons that lead into play again or into a replay: PLAY AGAIN beside MENU on the
    /// score screen and on the pause panel, the score screen's REPLAY card, the replay button beside
    /// each table row with a stored run, and the line that says why a replay was refused.
    /// </summary>
    public static class ReplayCards
    {
        public const string PlayAgainName = "Play Again";
        public const string ReplayName = "Replay";
        public const string RowReplayName = "Row Replay ";
        public const string MessageName = "Replay Message";

        static readonly Vector2 Centre = new Vector2(0.5f, 0.5f);
        const float SideX = 400f;

        /// <summary>A board card (the art MENU uses) at <paramref name="scale"/> of its size, caption and icon with it.</summary>
        public static Button Card(string name, Transform parent, Vector2 at, float scale, Color tint, string icon, string caption, float captionSize = 46f)
        {
            Button b = SceneKit.CardButton(name, parent, Centre, at, tint, icon, caption);
            Shrink(b.GetComponent<RectTransform>(), scale);
            Text label = b.GetComponentInChildren<Text>(true);
            if (label)
            {
                label.fontSize = captionSize * scale;
                label.wrap = false;
            }
            return b;
        }

        /// <summary>Makes a card and what it holds smaller about its centre.</summary>
        public static void Shrink(RectTransform card, float k)
        {
            card.sizeDelta *= k;
            Transform t = card.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                RectTransform c = t.GetChild(i).GetComponent<RectTransform>();
                if (!c) continue;
                c.anchoredPosition *= k;
                c.sizeDelta *= k;
                Text text = c.GetComponent<Text>();
                if (text) text.fontSize *= k;
            }
        }

        /// <summary>The score screen's part: PLAY AGAIN beside MENU, REPLAY above MENU, a replay button per row, the refusal line.</summary>
        public static ScoreReplays ScoreScreen(Transform root, HighScores table, Button menu)
        {
            RectTransform menuRect = menu.GetComponent<RectTransform>();
            Shrink(menuRect, 0.62f);
            menuRect.anchoredPosition = new Vector2(SideX + 118, -262);

            Button again = Card(PlayAgainName, root, new Vector2(SideX - 118, -262), 0.62f, Palette.cheese, "ui/icon_retry", "PLAY AGAIN", 38f);
            Button replay = Card(ReplayName, root, new Vector2(SideX + 118, -178), 0.56f, Palette.teal, "ui/icon_replay", "REPLAY", 46f);

            var rows = new Button[HighScores.TableSize];
            Transform board = table.transform;
            ScoreReplays replays = table.gameObject.AddComponent<ScoreReplays>();
            for (int i = 0; i < rows.Length; i++)
            {
                float y = 159f - 44f * i;
                RectTransform rt = SceneKit.Rect(RowReplayName + (i + 1), board, Centre, new Vector2(-221, y), new Vector2(38, 38));
                Image face = SceneKit.Image(rt, "ui/button_round", Palette.teal);
                Button b = rt.gameObject.AddComponent<Button>();
                b.targetGraphic = face;
                RectTransform icon = SceneKit.Rect(RowReplayName + (i + 1) + " Icon", rt, Centre, new Vector2(1, 2), new Vector2(20, 20));
                SceneKit.Image(icon, "ui/icon_play", Color.white).raycastTarget = false;
                int row = i;
                b.onClick.AddListener(() => replays.ReplayRow(row));
                rows[i] = b;
                rt.gameObject.SetActive(false);
            }

            // Along the bottom edge, on a dark strip that shows only while it has something to say.
            RectTransform strip = SceneKit.Rect(MessageName + " Strip", root, Centre, new Vector2(0, -339), new Vector2(1200, 34));
            Image stripImage = SceneKit.Image(strip, null, new Color(Palette.ink.r, Palette.ink.g, Palette.ink.b, 0.9f));
            stripImage.raycastTarget = false;
            RectTransform line = SceneKit.Rect(MessageName, strip, Centre, new Vector2(0, 1), new Vector2(1180, 30));
            Text message = SceneKit.Label(line, "", 19, Palette.cheese);
            message.wrap = false;

            replays.table = table;
            replays.playAgain = again;
            replays.replayLast = replay;
            replays.rowReplays = rows;
            replays.message = message;
            replays.messageStrip = strip.gameObject;
            PlayButtonSound click = SceneKit.ButtonSound("Replay Button Sound");
            again.onClick.AddListener(click.Play);
            again.onClick.AddListener(replays.PlayAgain);
            replay.onClick.AddListener(click.Play);
            replay.onClick.AddListener(replays.ReplayLast);
            return replays;
        }

        /// <summary>The pause panel's part: MENU moves aside for PLAY AGAIN, both a little smaller.</summary>
        public static Button PausePanel(PauseManager pm, Button menu, ColorBlock colors)
        {
            RectTransform menuRect = menu.GetComponent<RectTransform>();
            Shrink(menuRect, 0.66f);
            menuRect.anchoredPosition = new Vector2(-126, -104);
            Transform board = menuRect.transform.parent;
            Button again = Card(PlayAgainName, board, new Vector2(126, -104), 0.66f, Palette.cheese, "ui/icon_retry", "PLAY AGAIN", 38f);
            again.colors = colors;
            again.onClick.AddListener(pm.playAgain);
            return again;
        }
    }
}
