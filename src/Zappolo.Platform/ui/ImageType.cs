namespace Zappolo.Platform
{
    /// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
    public enum ImageType
    {
        /// <summary>The whole sprite stretched over the rectangle.</summary>
        Simple,
        /// <summary>Only the left <see cref="Image.fillAmount"/> of the sprite and rectangle (a bar).</summary>
        Filled,
    }
}
