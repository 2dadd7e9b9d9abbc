using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A button that colours any number of extra graphics and sprites with its state, in place of the
    /// button's own tint: its colour set is applied as it is (no base colour, no multiplier). The engine
    /// runs the button's own pointer handling before these handlers, so the state they read is current.
    /// </summary>
    public class DrellsCoolButton : Button, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>UI graphics to colour.</summary>
        public Graphic[] transitionGraphics;
        /// <summary>Sprites to colour.</summary>
        public SpriteRenderer[] transitionRenderers;
        /// <summary>The pointer is over the button.</summary>
        public bool isOver;

        public void OnPointerDown(PointerEventData eventData) => handleStateChange();

        public void OnPointerEnter(PointerEventData eventData)
        {
            isOver = true;
            handleStateChange();
        }

        public void OnPointerExit(PointerEventData eventData)
        {
            isOver = false;
            if (IsInteractable()) setColorForGraphics(colors.normalColor);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (IsInteractable()) setColorForGraphics(isOver ? colors.highlightedColor : colors.normalColor);
        }

        /// <summary>Applies the colour of the current state, unless the button is switched off.</summary>
        public void handleStateChange()
        {
            if (!IsInteractable()) return;
            switch (currentSelectionState)
            {
                case SelectionState.Pressed: setColorForGraphics(colors.pressedColor); break;
                // The keyboard and gamepad selection looks like a hover.
                case SelectionState.Highlighted:
                case SelectionState.Selected: setColorForGraphics(colors.highlightedColor); break;
                case SelectionState.Disabled: setColorForGraphics(colors.disabledColor); break;
                default: setColorForGraphics(colors.normalColor); break;
            }
        }

        public void setColorForGraphics(Color c)
        {
            if (transitionGraphics != null)
                for (int i = 0; i < transitionGraphics.Length; i++)
                    if (transitionGraphics[i]) transitionGraphics[i].color = c;
            if (transitionRenderers != null)
                for (int i = 0; i < transitionRenderers.Length; i++)
                    if (transitionRenderers[i]) transitionRenderers[i].color = c;
        }

        /// <summary>Replaces the button's own tint: the pointer handlers cover hover and press.</summary>
        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            switch (state)
            {
                case SelectionState.Normal: handleStateChange(); break;
                case SelectionState.Disabled: setColorForGraphics(colors.disabledColor); break;
                // Keyboard and gamepad selection has no pointer handler to show it.
                case SelectionState.Selected: handleStateChange(); break;
            }
        }
    }
}
