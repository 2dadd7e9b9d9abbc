using System;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Shows a soft pulsing glow round a control while it holds the keyboard and gamepad selection, so
    /// a player without a pointer can see where Return or the South button will act.
    /// </summary>
    public class SelectionGlow : Behaviour
    {
        /// <summary>The control whose selection it shows.</summary>
        public Selectable target;
        /// <summary>The glow picture, hidden while the control is not selected.</summary>
        public Graphic glow;

        /// <summary>Puts the glow on a control's object, lit while that control is selected.</summary>
        public static SelectionGlow Attach(GameObject owner, Selectable target, Graphic glow)
        {
            var mark = owner.AddComponent<SelectionGlow>();
            mark.target = target;
            mark.glow = glow;
            return mark;
        }

        protected override void Update()
        {
            if (!glow) return;
            bool on = target && ReferenceEquals(EventSystem.currentSelected, target);
            if (glow.enabled != on) glow.enabled = on;
            if (!on) return;
            // Real time, so it pulses the same whatever the game's clock does.
            Color c = glow.color;
            c.a = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 5f);
            glow.color = c;
        }
    }
}
