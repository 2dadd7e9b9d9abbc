using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>The combo bar: ten pictures, one per combo from 1 to 10; hidden at combo 0.</summary>
    public class comboMeter : Behaviour
    {
        [LiveInstance] public static comboMeter instance;

        /// <summary>The picture on the meter's own object.</summary>
        public Image sr;
        /// <summary>Entry k − 1 shows combo k.</summary>
        public Sprite[] comboSprite = new Sprite[10];

        protected override void Awake()
        {
            instance = this;
            sr = GetComponent<Image>();
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public void setCombo(int c)
        {
            if (!sr) return;
            if (c == 0)
            {
                sr.enabled = false;
                return;
            }
            if (c < 1 || c > 10) return;
            if (comboSprite != null && c - 1 < comboSprite.Length) sr.sprite = comboSprite[c - 1];
            sr.enabled = true;
        }
    }
}
