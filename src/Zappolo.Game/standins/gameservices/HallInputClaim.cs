using Zappolo.Platform;

namespace Zappolo.Standins
{
    /// <summary>
    /// How an Arcade Hall window holds the input: while another window (the consent question, an ad, a
    /// promotion) holds it, this one waits out of sight, so what is on top is always what the keys reach; once
    /// the input is free it shows and takes it, and when it goes the game's selection (PLAY on the title) comes back.
    /// </summary>
    internal sealed class HallInputClaim
    {
        Selectable restoreSelection;

        /// <summary>Takes the input for the canvas when it is free; true when it holds it and nothing is selected yet.</summary>
        public bool Claim(Canvas canvas)
        {
            Canvas holder = EventSystem.modal;
            if (ReferenceEquals(holder, canvas)) return false;
            if (holder != null) { if (canvas.enabled) canvas.enabled = false; return false; }
            if (!canvas.enabled) canvas.enabled = true;
            if (restoreSelection == null) restoreSelection = EventSystem.currentSelected;
            EventSystem.modal = canvas;
            return EventSystem.currentSelected == null;
        }

        /// <summary>Gives the input back, and the selection it found, if the canvas holds it.</summary>
        public void Release(Canvas canvas)
        {
            if (!canvas || EventSystem.modal != canvas) return;
            EventSystem.modal = null;
            if (restoreSelection && restoreSelection.isActiveAndEnabled) restoreSelection.Select();
        }
    }
}
