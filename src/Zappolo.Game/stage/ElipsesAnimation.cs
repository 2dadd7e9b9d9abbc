/*
 * Steps a canvas label and a scene label, either of them optional, through the dots; each label's
 * current text is the only record of its place in the cycle.
 */
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>An ellipsis that grows a dot every 0.3 s: ".", "..", "...", then empty again.</summary>
    public class ElipsesAnimation : Behaviour
    {
        public float counter = 0f;
        public float delay = 0.3f;
        public Text canvasText;
        public TextMesh sceneText;

        protected override void Update()
        {
            counter += Time.deltaTime;
            if (counter <= delay) return;
            // Drops any overshoot, so a long frame still advances one step only.
            counter = 0f;
            if (canvasText) canvasText.text = Next(canvasText.text);
            if (sceneText) sceneText.text = Next(sceneText.text);
        }

        internal static string Next(string s)
        {
            switch (s)
            {
                case "...": return "";
                case "..": return "...";
                case ".": return "..";
                // Empty text, null or any other string restarts at one dot.
                default: return ".";
            }
        }
    }
}
