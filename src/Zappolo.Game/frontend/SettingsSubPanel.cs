using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A board that opens over the settings screen from one of its controls: while it is up the settings'
    /// controls rest; once it is shown the keys start on its own first control, and when it closes the
    /// settings take over again, with the control that opened it picked when it was closed by keys.
    /// </summary>
    public abstract class SettingsSubPanel : Overlay
    {
        /// <summary>The settings screen it opens over.</summary>
        public SettingsManager settings;
        /// <summary>The settings screen's control that opens it, picked again when it is closed with keys.</summary>
        public Selectable opener;

        /// <summary>Where the keys start once the board is open.</summary>
        protected abstract Selectable firstPick { get; }

        public override void onShowDone()
        {
            base.onShowDone();
            Selectable first = firstPick;
            if (first) first.Select();
        }

        public override void Hide()
        {
            if (!showing) return;
            bool byKeys = EventSystem.currentSelected != null;
            base.Hide();
            if (settings && settings.showing)
            {
                settings.enableButtons();
                if (byKeys && opener) opener.Select();
            }
        }

        /// <summary>Closes the board without handing the settings screen back (it is closing too).</summary>
        protected void HideAlone() => base.Hide();
    }
}
