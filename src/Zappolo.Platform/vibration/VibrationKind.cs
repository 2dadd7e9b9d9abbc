/*
 * Decides which fields of a VibrationRequest carry the request: length and strength, or the
 * pattern.
 */
namespace Zappolo.Platform
{
    public enum VibrationKind
    {
        OneShot,
        Pattern,
    }
}
