using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The local store's confirmation sheet for one purchase, above the whole game (only the consent window
    /// goes over it). While it is up it holds all input. Buy completes the purchase, Cancel, the back key
    /// and the gamepad's B cancel it; Return or A press the selected button, left and right move between them.
    /// </summary>
    public sealed class PurchaseSheet : Behaviour
    {
        public const string BuyName = "Store Sheet Buy";
        public const string CancelName = "Store Sheet Cancel";

        public LocalStore store;
        public Canvas canvas;
        public Button buyButton;
        public Button cancelButton;

        [LiveInstance] static PurchaseSheet current;
        bool answered;

        /// <summary>The sheet on screen, or null.</summary>
        public static PurchaseSheet Current => current && !current.answered ? current : null;

        protected override void Awake() => current = this;

        protected override void Start()
        {
            if (buyButton) buyButton.Select();
        }

        protected override void OnEnable() => ClaimInput();

        protected override void OnDisable()
        {
            if (canvas && EventSystem.modal == canvas) EventSystem.modal = null;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
            // Taken away unanswered (the engine going away): the purchase counts as cancelled.
            if (!answered) { answered = true; store?.Answer(false); }
        }

        protected override void Update()
        {
            if (answered) return;
            ClaimInput();
            if (Input.GetKeyDownFor(canvas, KeyCode.Escape) || Input.GetButtonDownFor(canvas, GamepadButton.East)) Cancel();
        }

        // The consent window keeps the input if it has it; the sheet takes it as soon as it is free.
        internal void ClaimInput()
        {
            if (canvas && !answered && EventSystem.modal == null) EventSystem.modal = canvas;
        }

        public void Buy() => Finish(true);

        public void Cancel() => Finish(false);

        void Finish(bool buy)
        {
            if (answered) return;
            answered = true;
            // The object goes at the end of the frame, holding the input until then, so the press that
            // answered the sheet does not also reach the game.
            Destroy(gameObject);
            store?.Answer(buy);
        }
    }
}
