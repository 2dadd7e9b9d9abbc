namespace Zappolo.Platform
{
    /// <summary>Where a text block sits in its rectangle (or around its point, for world texts).</summary>
    public enum TextAnchor
    {
        UpperLeft, UpperCenter, UpperRight,
        MiddleLeft, MiddleCenter, MiddleRight,
        LowerLeft, LowerCenter, LowerRight,
    }
}
