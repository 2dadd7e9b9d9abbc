namespace Zappolo.Platform
{
    // Placeholder: replaced by the UI's author.
    public class RectTransform : Transform { }
}
