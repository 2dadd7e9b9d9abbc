using System.Numerics;

namespace Zappolo.Platform
{
    // Placeholder: replaced by the UI's author.
    public static class EventSystem
    {
        internal static void ProcessFrame() { }
        internal static void QueueClick(Selectable s) { }
        public static bool RaycastAny(Vector2 screenPoint) => false;
    }

    public abstract class Selectable : Behaviour
    {
        public bool interactable = true;
        public virtual bool IsInteractable() => interactable;
    }
}
