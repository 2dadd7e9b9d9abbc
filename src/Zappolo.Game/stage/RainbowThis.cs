using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Rewrites the label on its own object with every letter in a rainbow colour.</summary>
    public class RainbowThis : Behaviour
    {
        // Start, not Awake: the label's text and the palette are in place once the scene is built.
        protected override void Start()
        {
            RainbowText rainbow = RainbowText.instance;
            if (!rainbow)
            {
                Log.Warning("RainbowThis on " + name + ": no RainbowText in the scene; the text keeps its colour");
                return;
            }
            Text label = GetComponent<Text>();
            if (label) { label.text = rainbow.rainbowCharacters(label.text); return; }
            TextMesh mesh = GetComponent<TextMesh>();
            if (mesh) mesh.text = rainbow.rainbowCharacters(mesh.text);
        }
    }
}
