namespace Zappolo.Platform
{
    /// <summary>
    /// A button: <see cref="onClick"/> runs when a press that began on it is released over it (or
    /// Return / the gamepad's South button while it is selected). The pointer events run for every
    /// press, release, entry and exit. A copy made with Instantiate starts without listeners.
    /// </summary>
    public class Button : Selectable
    {
        public readonly UIEvent onClick = new UIEvent();
        public readonly UIEvent onPointerEnter = new UIEvent();
        public readonly UIEvent onPointerDown = new UIEvent();
        public readonly UIEvent onPointerUp = new UIEvent();
        public readonly UIEvent onPointerExit = new UIEvent();

        internal override void PointerEnter(in PointerEventData e) => onPointerEnter.Invoke();
        internal override void PointerExit(in PointerEventData e) => onPointerExit.Invoke();
        internal override void PointerDown(in PointerEventData e) => onPointerDown.Invoke();
        internal override void PointerUp(in PointerEventData e) => onPointerUp.Invoke();
        internal override void PointerClick(in PointerEventData e) => onClick.Invoke();
        internal override void Submit() => onClick.Invoke();
    }
}
