namespace Zappolo.Platform
{
    /// <summary>The look a selectable currently has.</summary>
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
}
