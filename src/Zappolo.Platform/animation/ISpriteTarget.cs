namespace Zappolo.Platform
{
    /// <summary>Something showing a sprite an animation can swap (sprite renderers, UI images).</summary>
    public interface ISpriteTarget
    {
        Sprite sprite { get; set; }
    }
}
