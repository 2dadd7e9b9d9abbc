using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Carries a standard button's colours over to its card picture: the button beside it tints nothing
    /// itself, and this tints the card from the button's colour set over the card's own colour. It also
    /// plays the card's "show" and "hide" animations for the overlays that open from the menu.
    /// </summary>
    public class MenuButton : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public const string ShowTrigger = "show";
        public const string HideTrigger = "hide";

        /// <summary>The card's animator, with the triggers "show" and "hide".</summary>
        public Animator anim;
        /// <summary>The card picture to tint.</summary>
        public Graphic card;
        /// <summary>The card's own colour, taken when the component starts.</summary>
        public Color baseColor = Color.white;
        /// <summary>The button on the same object, found when the component starts.</summary>
        public Button btn;
        /// <summary>The button's interactable flag as of the previous frame.</summary>
        public bool interactableDelay;

        bool started;

        protected override void Start()
        {
            if (card) baseColor = card.color;
            btn = GetComponent<Button>();
            if (btn) interactableDelay = btn.interactable;
            started = true;
        }

        protected override void OnEnable()
        {
            // Switched back on by an overlay: the pointer's exit went by while it was off, so start at rest.
            if (!started || !btn) return;
            interactableDelay = btn.interactable;
            Apply(interactableDelay ? btn.colors.normalColor : btn.colors.disabledColor);
        }

        protected override void Update()
        {
            // Overlays switch the buttons off from code; the card follows a frame later.
            if (!btn || btn.interactable == interactableDelay) return;
            interactableDelay = btn.interactable;
            Apply(interactableDelay ? btn.colors.normalColor : btn.colors.disabledColor);
        }

        public void hideButton()
        {
            if (!anim) return;
            anim.enabled = true;
            anim.SetTrigger(HideTrigger);
        }

        public void showButton()
        {
            if (!anim) return;
            anim.enabled = true;
            anim.SetTrigger(ShowTrigger);
        }

        public void OnPointerEnter(PointerEventData eventData) => ApplyOrDisabled(btn ? btn.colors.highlightedColor : default);

        public void OnPointerDown(PointerEventData eventData) => ApplyOrDisabled(btn ? btn.colors.pressedColor : default);

        public void OnPointerUp(PointerEventData eventData) => ApplyOrDisabled(btn ? btn.colors.highlightedColor : default);

        public void OnPointerExit(PointerEventData eventData) => ApplyOrDisabled(btn ? btn.colors.normalColor : default);

        void ApplyOrDisabled(Color c)
        {
            if (!btn) return;
            Apply(btn.interactable ? c : btn.colors.disabledColor);
        }

        void Apply(Color c)
        {
            if (card) card.color = baseColor * c * btn.colors.colorMultiplier;
        }
    }
}
