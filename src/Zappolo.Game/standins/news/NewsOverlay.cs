using System;
using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// The news client's full-screen sheet (a creative or the more-games page) above the whole game; it
    /// holds all input while it is up. The back key or the gamepad's B closes it; Return or A press the
    /// selected button.
    /// </summary>
    public sealed class NewsOverlay : Behaviour
    {
        public Canvas canvas;
        public Button firstSelected;
        /// <summary>Told once when the sheet closes: whether the player followed it.</summary>
        public Action<bool> closed;
        bool done;

        [LiveInstance] static NewsOverlay current;
        public static NewsOverlay Current => current && !current.done ? current : null;

        protected override void Awake() => current = this;

        protected override void Start()
        {
            if (firstSelected) firstSelected.Select();
        }

        protected override void OnEnable() => ClaimInput();

        protected override void OnDisable()
        {
            if (canvas && EventSystem.modal == canvas) EventSystem.modal = null;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
        }

        internal void ClaimInput()
        {
            if (canvas && !done && EventSystem.modal == null) EventSystem.modal = canvas;
        }

        protected override void Update()
        {
            if (done) return;
            ClaimInput();
            if (Input.GetKeyDownFor(canvas, KeyCode.Escape) || Input.GetButtonDownFor(canvas, GamepadButton.East)) Close(false);
        }

        /// <summary>Opens a game's page in the browser and closes the sheet as followed.</summary>
        public void Follow(string url)
        {
            if (done) return;
            Application.OpenURL(url);
            Close(true);
        }

        public void Close(bool followed)
        {
            if (done) return;
            done = true;
            // Gone at the end of the frame, holding the input until then, so the closing press stays here.
            Destroy(gameObject);
            closed?.Invoke(followed);
        }
    }
}
