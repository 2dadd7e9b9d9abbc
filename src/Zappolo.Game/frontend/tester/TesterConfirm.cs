using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The tester's question before something that cannot be undone: a panel on a canvas of its own that
    /// holds the input while it is up. Cancel is selected first, so a stray Enter or A loses nothing; the back
    /// key cancels (the tester reads it for this canvas).
    /// </summary>
    public class TesterConfirm : Behaviour
    {
        public Canvas canvas;
        public Text title;
        public Text message;
        public Text confirmLabel;
        public Button confirmButton;
        public Button cancelButton;

        Action onConfirm;

        public bool isOpen => canvas && canvas.gameObject.activeSelf;

        public void Ask(string heading, string text, string confirmCaption, Action confirmed)
        {
            if (!canvas) return;
            onConfirm = confirmed;
            if (title) title.text = heading;
            if (message) message.text = text;
            if (confirmLabel) confirmLabel.text = confirmCaption;
            canvas.gameObject.SetActive(true);
            EventSystem.modal = canvas;
            if (cancelButton) cancelButton.Select();
        }

        public void Confirm()
        {
            Action a = onConfirm;
            Close();
            a?.Invoke();
        }

        public void Cancel()
        {
            if (!isOpen) return;
            TesterBot9000.Say("Nothing was changed");
            Close();
        }

        void Close()
        {
            onConfirm = null;
            if (canvas) canvas.gameObject.SetActive(false);
            if (EventSystem.modal == canvas) EventSystem.modal = null;
        }
    }
}
