using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The title's sign-in card: a small menu card in the top left corner, opposite the best score, with a
    /// player icon and a two-line label that <see cref="GPGSButton"/> keeps up to date.
    /// </summary>
    public static class SignInButtonBuilder
    {
        public const string Name = "Sign In";
        static readonly Vector2 Size = new Vector2(270, 86);
        static readonly Vector2 Offset = new Vector2(158, -58);
        const float LabelSize = 24f;

        public static MenuButton Build(Transform root)
        {
            // The caption is replaced when the button starts; the longest label sizes the font for both.
            string longest = GPGSButton.SignOutLabel(ServiceName());
            MenuButton card = MenuCards.Build(Name, root, new Vector2(0f, 1f), Offset, Size, Palette.teal, "ui/icon_signin", longest, LabelSize);
            card.btn = card.GetComponent<Button>();
            card.btn.onClick.AddListener(SceneKit.ButtonSound(Name + " Button Sound").Play);
            card.btn.onClick.AddListener(card.gameObject.AddComponent<ButtonVibrate>().vibrate);

            Text label = card.transform.Find(Name + " Label").GetComponent<Text>();
            label.fontSize = FitLines(longest, LabelSize, label.rectTransform.sizeDelta.X);
            label.lineSpacing = 0.95f;

            GPGSButton signIn = card.gameObject.AddComponent<GPGSButton>();
            signIn.text = label;
            signIn.icon = card.transform.Find(Name + " Icon").GetComponent<Image>();
            signIn.signedOutIcon = Resources.LoadSprite("ui/icon_signin");
            signIn.signedInIcon = Resources.LoadSprite("ui/icon_signedin");
            card.btn.onClick.AddListener(signIn.OnClick);
            return card;
        }

        static string ServiceName() => GameServicesPlugin.Current?.ServiceName ?? "";

        /// <summary>The largest size (in half units, up to <paramref name="size"/>) at which every line fits the room.</summary>
        static float FitLines(string caption, float size, float room)
        {
            TextMeasurer measure = TextMeasure.Resolve();
            float fit = size;
            while (fit > 8f && Widest(measure, caption, fit) > room) fit -= 0.5f;
            return fit;
        }

        static float Widest(TextMeasurer measure, string caption, float size)
        {
            float widest = 0;
            foreach (string line in caption.Split('\n'))
                widest = Math.Max(widest, measure(line.AsSpan(), size).X);
            return widest;
        }
    }
}
