using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>Copies another label's text onto the label on its own object, such as a shadow under a caption.</summary>
    public class CopyTextValue : Behaviour
    {
        /// <summary>The label whose text is copied.</summary>
        public Text toCopy;

        // Builders set toCopy after adding the component, so the copy is made when it starts.
        protected override void Start()
        {
            Text own = GetComponent<Text>();
            if (own && toCopy) own.text = toCopy.text;
        }
    }
}
