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
        /// <summary>
        /// Whether the arrow keys and the D-pad can bring the selection onto it (and Return or South then
        /// press it). A control that must never take the gamepad's buttons from the game, such as a
        /// pause button over play, stays out: pointers still press it.
        /// </summary>
        public bool navigable = true;
        /// <summary>
        /// Where Left, Right, Up and Down (keys or D-pad) go from here when set and usable; otherwise the
        /// nearest selectable that way. For layouts where the nearest is not the one a player expects.
        /// </summary>
        public Selectable navigateLeft, navigateRight, navigateUp, navigateDown;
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
        // The state last handed to DoStateTransition; none yet after enabling.
        SelectionState shownState;
        bool stateShown;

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
            stateShown = false;
        }

        /// <summary>Shows a change of state (and the first state after enabling); called by the event system each frame.</summary>
        internal void UpdateVisual(float realDelta)
        {
            if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
            if (!ReferenceEquals(tinted, targetGraphic))
            {
                if (tinted != null) tinted.tint = Color.white;
                tinted = null;
                if (tintStarted) tinted = targetGraphic;
            }
            SelectionState state = currentSelectionState;
            if (!stateShown || state != shownState)
            {
                bool instant = !stateShown;
                stateShown = true;
                shownState = state;
                DoStateTransition(state, instant);
            }
            if (!tintStarted) return;
            // A colour set changed while the state stayed: blend to the new colour as well.
            Color target = colors.ColorFor(state);
            if (target != tintTo)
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

        /// <summary>
        /// Shows a new selection state; <paramref name="instant"/> for the first state after enabling.
        /// By default it blends the target graphic's tint to the state's colour. A selectable that draws
        /// its states in its own way overrides it without calling the base, and its target graphic is then
        /// left untinted.
        /// </summary>
        protected virtual void DoStateTransition(SelectionState state, bool instant)
        {
            Color target = colors.ColorFor(state);
            tinted = targetGraphic;
            if (instant || !tintStarted)
            {
                tintStarted = true;
                tintNow = tintFrom = tintTo = target;
            }
            else
            {
                tintFrom = tintNow;
                tintTo = target;
            }
            fadeElapsed = 0;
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
            navigable = s.navigable;
            navigateLeft = Remap(s.navigateLeft, map);
            navigateRight = Remap(s.navigateRight, map);
            navigateUp = Remap(s.navigateUp, map);
            navigateDown = Remap(s.navigateDown, map);
        }

        /// <summary>The neighbour set for a direction, or null.</summary>
        internal Selectable ExplicitNeighbour(int dx, int dy) =>
            dx < 0 ? navigateLeft : dx > 0 ? navigateRight : dy > 0 ? navigateUp : dy < 0 ? navigateDown : null;

        /// <summary>A reference into the copied tree points at the copy; one outside stays.</summary>
        internal static T Remap<T>(T o, Dictionary<EngineObject, EngineObject> map) where T : EngineObject
        {
            if (o is null) return null;
            return map.TryGetValue(o, out EngineObject m) ? (T)m : o;
        }
    }
}
