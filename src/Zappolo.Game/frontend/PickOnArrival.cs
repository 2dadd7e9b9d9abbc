using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Gives a control the keyboard and gamepad selection once the screen is uncovered (the wipe keeps the
    /// selection empty while it plays), unless something is selected already. It acts only while its own
    /// object is active, so a screen can carry one per state and the state showing makes the pick.
    /// </summary>
    public class PickOnArrival : Behaviour
    {
        public Selectable target;

        bool picked;

        protected override void Update()
        {
            if (picked || !target) return;
            if (Transition.i && Transition.i.playing) return;
            picked = true;
            if (EventSystem.currentSelected == null && target.isActiveAndEnabled && target.IsInteractable()) target.Select();
        }
    }
}
