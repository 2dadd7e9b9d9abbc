namespace Zappolo.Platform
{
    /// <summary>Which clock an animator follows.</summary>
    public enum AnimatorUpdateMode
    {
        /// <summary>Game seconds: stops while the time scale is 0.</summary>
        GameTime,
        /// <summary>Real seconds: keeps going while the game is paused (overlays, menus).</summary>
        RealTime,
    }
}
