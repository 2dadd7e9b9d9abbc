namespace Zappolo.Platform
{
    /// <summary>What a clip's curve drives on its target object.</summary>
    public enum AnimProperty
    {
        /// <summary>Local position.</summary>
        PositionX, PositionY, PositionZ,
        /// <summary>Local scale.</summary>
        ScaleX, ScaleY, ScaleZ,
        /// <summary>Local rotation in degrees, counter-clockwise.</summary>
        RotationZ,
        /// <summary>A channel of the target's <see cref="IColorTarget"/> colour.</summary>
        ColorR, ColorG, ColorB, ColorA,
        /// <summary>The object's active flag, switched at its keys: active from a key of 0.5 or more.</summary>
        Active,
    }
}
