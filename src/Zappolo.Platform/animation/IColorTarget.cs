namespace Zappolo.Platform
{
    /// <summary>Something with a tint an animation can drive (sprite renderers, UI graphics).</summary>
    public interface IColorTarget
    {
        Color color { get; set; }
    }
}
