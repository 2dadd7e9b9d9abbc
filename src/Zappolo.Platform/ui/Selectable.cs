using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// The base of buttons and sliders: it can be interactable or not, pressed, hovered and selected
    /// by keyboard or gamepad, and tints its target graphic for each state (blending over
    /// <see cref="ColorBlock.fadeDuration"/> real seconds). The event system drives it. A subclass
    /// that overrides OnEnable or OnDisable calls the base.
    /// </summary>
    public abstract class Selectable : Behaviour
    {
        public bool interactable = true;
        public ColorBlock colors = ColorBlock.defaultColorBlock;
        /// <summary>The graphic it tints; found on its own object when left unset.</summary>
        public Graphic targetGraphic;

        // Set by the event system every frame from the pointers.
        internal bool hovered;
        internal bool pressed;

        Graphic tinted;
        Color tintFrom, tintTo, tintNow;
        float fadeElapsed;
        bool tintStarted;

        /// <summary>Whether it reacts to pointers and keys now (its own switch and every group above it).</summary>
        public virtual bool IsInteractable() => interactable && UIGroup.AllowsInteraction(transform);

        public SelectionState currentSelectionState
        {
            get
            {
                if (!IsInteractable()) return SelectionState.Disabled;
                if (pressed) return SelectionState.Pressed;
                if (ReferenceEquals(EventSystem.selectedRaw, this)) return SelectionState.Selected;
                if (hovered) return SelectionState.Highlighted;
                return SelectionState.Normal;
            }
        }

        /// <summary>Hovered by a pointer or selected by keyboard or gamepad.</summary>
        public bool isHighlighted
        {
            get
            {
                SelectionState s = currentSelectionState;
                return s == SelectionState.Highlighted || s == SelectionState.Selected;
            }
        }

        /// <summary>The tint it currently gives its graphic.</summary>
        public Color currentTint => tintStarted ? tintNow : colors.ColorFor(currentSelectionState);

        /// <summary>Makes it the keyboard and gamepad selection.</summary>
        public void Select() => EventSystem.SetSelected(this);

        public RectTransform rectTransform => transform as RectTransform;

        protected override void OnDisable()
        {
            if (ReferenceEquals(EventSystem.selectedRaw, this)) EventSystem.SetSelected(null);
            hovered = false;
            pressed = false;
            if (tinted != null) tinted.tint = Color.white;
            tinted = null;
            tintStarted = false;
        }

        /// <summary>Moves the tint toward the state's colour; called by the event system each frame.</summary>
        internal void UpdateVisual(float realDelta)
        {
            if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
            if (!ReferenceEquals(tinted, targetGraphic))
            {
                if (tinted != null) tinted.tint = Color.white;
                tinted = targetGraphic;
            }
            Color target = colors.ColorFor(currentSelectionState);
            if (!tintStarted)
            {
                tintStarted = true;
                tintNow = tintFrom = tintTo = target;
                fadeElapsed = 0;
            }
            else if (target != tintTo)
            {
                tintFrom = tintNow;
                tintTo = target;
                fadeElapsed = 0;
            }
            if (tintNow != tintTo)
            {
                fadeElapsed += realDelta;
                float d = colors.fadeDuration;
                tintNow = d <= 0 || fadeElapsed >= d ? tintTo : Color.Lerp(tintFrom, tintTo, fadeElapsed / d);
            }
            if (tinted != null) tinted.tint = tintNow;
        }

        // ---- what the event system tells it ---------------------------------------------------------

        internal virtual void PointerEnter(in PointerEventData e) { }
        internal virtual void PointerExit(in PointerEventData e) { }
        internal virtual void PointerDown(in PointerEventData e) { }
        internal virtual void PointerUp(in PointerEventData e) { }
        internal virtual void PointerClick(in PointerEventData e) { }
        /// <summary>A pointer that pressed it moved (sliders follow it).</summary>
        internal virtual void PointerDrag(in PointerEventData e) { }
        /// <summary>A direction key while selected; true when it used the key itself.</summary>
        internal virtual bool Move(int dx, int dy) => false;
        /// <summary>Return or the gamepad's South button while selected.</summary>
        internal virtual void Submit() { }

        /// <summary>The centre of its rectangle in UI world space (pixels, y up).</summary>
        internal Vector2 WorldCentre(in Matrix4x4 world)
        {
            RectF r = rectTransform != null ? rectTransform.rect : default;
            Vector3 c = Vector3.Transform(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0), world);
            return new Vector2(c.X, c.Y);
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (Selectable)source;
            interactable = s.interactable;
            colors = s.colors;
            targetGraphic = Remap(s.targetGraphic, map);
        }

        /// <summary>A reference into the copied tree points at the copy; one outside stays.</summary>
        internal static T Remap<T>(T o, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
        {
            if (o is null) return null;
            return map.TryGetValue(o, out EngineObject m) ? (T)m : o;
        }
    }
}
