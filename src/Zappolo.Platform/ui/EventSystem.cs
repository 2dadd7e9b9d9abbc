/*
 * Carries the frame's input to UI components, with its state in static fields. ProcessFrame fixes
 * the order: move taps, sort and lay out canvases, forget vanished objects, run scripted clicks,
 * then touches, hover and navigation, and last the visuals, so that tints show the outcome. For
 * pointers, TargetAt finds the object through Cast and CastNode, SetOver tracks entry and exit,
 * and Send delivers the events. WalkSelectables serves the tint update and both navigation
 * searches, taking its mode and leaving its result in the walk fields. Cast reads rayCanvases, so
 * that list must be collected before it is called.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Turns this frame's touches, the mouse pointer, keys and gamepad buttons into UI events, once
    /// per frame before Update. A touch that begins over a UI graphic presses the selectable above it
    /// (or the object carrying pointer handlers); releasing it over the same one clicks. Arrow keys and
    /// the D-pad move the keyboard selection, Return and the gamepad's South button press it. Space is
    /// not a UI key: it belongs to the game. Nothing here allocates in steady play.
    /// </summary>
    public static class EventSystem
    {
        enum Ev { Enter, Exit, Down, Up, Click }

        /// <summary>One pointer: a finger (its touch id) or the mouse hovering (id -1).</summary>
        sealed class Pointer
        {
            public int id;
            /// <summary>
            /// The object TargetAt chose, not the graphic that was hit; null when the pointer is
            /// over nothing that reacts.
            /// </summary>
            public GameObject over;
            /// <summary>
            /// Set only when a touch begins, and kept while the finger slides elsewhere, so that
            /// Release can compare it with over.
            /// </summary>
            public GameObject press;
            /// <summary>
            /// Null when the pressed object has only pointer handlers, or once its selectable has
            /// been disabled.
            /// </summary>
            public Selectable pressSel;
            public Vector2 pressPosition;
            /// <summary>
            /// Cleared for all fingers at the start of ProcessTouches; one still false at the end
            /// has no live touch left and is released.
            /// </summary>
            public bool seen;
        }

        /// <summary>
        /// Remembers where a finger's tap was moved to, so that its later phases stay at the same
        /// point.
        /// </summary>
        struct MovedTap { public int fingerId; public Vector2 position; }

        const int HoverId = -1;
        /// <summary>
        /// Marks event data from scripted clicks; no Pointer object carries this id.
        /// </summary>
        const int ScriptedId = -2;
        /// <summary>
        /// At 1600 by 900 pixels the cells are 100 pixels square and the first point tried is (50,
        /// 50).
        /// </summary>
        const int GridColumns = 16, GridRows = 9;

        static readonly List<Pointer> pointers = new List<Pointer>(8);
        /// <summary>
        /// Released pointers wait here for Acquire to use again, which keeps touches from
        /// allocating once the pool has grown.
        /// </summary>
        static readonly List<Pointer> spare = new List<Pointer>(8);
        /// <summary>
        /// Kept out of pointers, so code that asks what is over an object has to test it
        /// separately.
        /// </summary>
        static readonly Pointer hover = new Pointer { id = HoverId };
        static readonly List<Selectable> queuedClicks = new List<Selectable>(4);
        /// <summary>
        /// The batch being run. Clicks queued by a handler go into queuedClicks meanwhile and run
        /// in the next frame.
        /// </summary>
        static readonly List<Selectable> clicking = new List<Selectable>(4);
        /// <summary>
        /// The sorted canvases of the current frame, read by navigation and visuals. They are kept
        /// apart from rayCanvases, which is collected again for each cast and may be cut down to
        /// the modal canvas.
        /// </summary>
        static readonly List<Canvas> frameCanvases = new List<Canvas>(8);
        static readonly List<Canvas> rayCanvases = new List<Canvas>(8);
        static readonly List<RaycastResult> frameHits = new List<RaycastResult>(16);
        static readonly List<RaycastResult> anyHits = new List<RaycastResult>(16);
        static readonly List<MovedTap> movedTaps = new List<MovedTap>(4);
        static Selectable selected;
        static Canvas holder;
        /// <summary>
        /// Starts below any frame number, so that frame 0 is prepared too.
        /// </summary>
        static int preparedFrame = -1;

        // Search state of the selectable walks (kept here so the walks need no closures).
        enum Walk { Visuals, First, Nearest }
        static Walk walkMode;
        static float walkDelta;
        static Selectable walkFrom;
        static Vector2 walkOrigin, walkDir;
        /// <summary>
        /// Result of the First and Nearest walks. The finders clear it afterwards so that it does
        /// not keep a selectable referenced.
        /// </summary>
        static Selectable walkBest;
        static float walkBestScore;

        /// <summary>The keyboard and gamepad selection, or null (it starts empty).</summary>
        public static Selectable currentSelected
        {
            get
            {
                // Reading drops a selection that was hidden, disabled or destroyed since it was
                // made, so callers get a usable selectable or null.
                if (selected is not null && !Usable(selected)) selected = null;
                return selected;
            }
        }

        /// <summary>
        /// Gives the selection without the usability test, and so without changing it.
        /// </summary>
        internal static Selectable selectedRaw => selected;

        /// <summary>
        /// A canvas that holds all input while it is up, for a question that must be answered before
        /// anything else: pointers and keyboard or gamepad navigation reach only its controls, and
        /// <see cref="Input"/> shows the game's own readers no keys, buttons or touches. Null: none. It
        /// lets go by itself once its object is destroyed or inactive.
        /// </summary>
        public static Canvas modal
        {
            get => capturing ? holder : null;
            set
            {
                holder = value is not null && value ? value : null;
                // A selection outside the new modal is dropped at once, or Return could press a
                // control behind it.
                if (holder != null && selected is not null && !Inside(selected.transform, holder.transform)) selected = null;
            }
        }

        /// <summary>Whether a modal canvas holds the input now.</summary>
        internal static bool capturing => holder is not null && !holder.destroyed && holder.isActiveAndEnabled;

        static bool Inside(Transform t, Transform root)
        {
            // The root counts as inside itself; a null start gives false.
            for (; t != null; t = t._parent) if (ReferenceEquals(t, root)) return true;
            return false;
        }

        /// <summary>Moves the keyboard and gamepad selection (null: none).</summary>
        public static void SetSelected(Selectable s)
        {
            // Does not ask whether the selectable is enabled or interactable; currentSelected and
            // DropVanished do that later.
            selected = s is not null && s ? s : null;
        }

        static bool Usable(Selectable s) => s && s.isActiveAndEnabled && s.IsInteractable();

        static bool Alive(GameObject go) => go is not null && !go.destroyed && go.activeInHierarchy;

        // ---- the frame ----------------------------------------------------------------------------

        internal static void ProcessFrame()
        {
            // Must come first: it may rewrite touch positions that the steps below read.
            PrepareInput();
            // Lays the canvases out here, which is why TargetAt can collect them later in the
            // frame without asking for layout.
            Canvas.CollectSorted(frameCanvases, true);
            DropVanished();
            RunQueuedClicks();
            ProcessTouches();
            ProcessHover();
            Navigate();
            UpdateVisuals();
        }

        /// <summary>
        /// Moves the host's taps that must miss the UI to a free screen point, once per frame; the
        /// change is written into <see cref="Input"/>'s touches, so every later reader sees it.
        /// </summary>
        internal static void PrepareInput()
        {
            // The first caller in a frame does the work and later calls return at once.
            if (preparedFrame == Time.frameCount) return;
            preparedFrame = Time.frameCount;
            List<Touch> touches = Input.touches;
            // Forgets fingers that are no longer in the touch list, so a reused id does not
            // inherit an old place. It runs backwards because RemoveAt shifts the entries behind.
            for (int i = movedTaps.Count - 1; i >= 0; i--)
                if (FindTouch(movedTaps[i].fingerId) < 0) movedTaps.RemoveAt(i);
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                if (!t.avoidUI) continue;
                // The free point is searched for only when the tap begins. If it moved from (100,
                // 100) to (850, 50), its later phases are put at (850, 50) too, whatever UI has
                // appeared there since.
                int m = FindMoved(t.fingerId);
                if (t.phase == TouchPhase.Began)
                {
                    Vector2 free = FreePoint(t.position);
                    if (m >= 0) movedTaps[m] = new MovedTap { fingerId = t.fingerId, position = free };
                    else movedTaps.Add(new MovedTap { fingerId = t.fingerId, position = free });
                    t.position = free;
                    Input.mousePosition = free;
                }
                else if (m >= 0)
                {
                    t.position = movedTaps[m].position;
                }
                // A moved tap stays at one point for its whole life, so it reports no movement.
                t.deltaPosition = Vector2.Zero;
                touches[i] = t;
            }
        }

        static int FindTouch(int fingerId)
        {
            List<Touch> touches = Input.touches;
            for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == fingerId) return i;
            return -1;
        }

        static int FindMoved(int fingerId)
        {
            for (int i = 0; i < movedTaps.Count; i++) if (movedTaps[i].fingerId == fingerId) return i;
            return -1;
        }

        /// <summary>The point itself if no UI graphic is there, else the nearest free point of a coarse grid, else off-screen.</summary>
        static Vector2 FreePoint(Vector2 start)
        {
            // Collects all enabled root canvases, including those behind a modal, so the point
            // found is clear of them too.
            Canvas.CollectSorted(rayCanvases, true);
            if (!Cast(start, anyHits, true)) return start;
            float w = Screen.width, h = Screen.height;
            bool found = false;
            Vector2 best = new Vector2(-10f, -10f);
            float bestDist = float.MaxValue;
            for (int row = 0; row < GridRows; row++)
            {
                for (int col = 0; col < GridColumns; col++)
                {
                    var p = new Vector2((col + 0.5f) * w / GridColumns, (row + 0.5f) * h / GridRows);
                    float d = Vector2.DistanceSquared(p, start);
                    // The cheap distance test comes before the cast. Being strict, it keeps the
                    // earlier point on a tie: for a covered tap at (800, 450) on 1600 by 900,
                    // (750, 450) and (850, 450) are equally near and, if both are free, the left
                    // one wins.
                    if (d >= bestDist) continue;
                    if (Cast(p, anyHits, true)) continue;
                    best = p; bestDist = d; found = true;
                }
            }
            return found ? best : new Vector2(-10f, -10f);
        }

        /// <summary>Forgets what pointers were over or pressing once those objects have gone or been hidden.</summary>
        static void DropVanished()
        {
            for (int i = 0; i < pointers.Count; i++) DropVanished(pointers[i]);
            DropVanished(hover);
            if (selected is not null && !Usable(selected)) selected = null;
        }

        static void DropVanished(Pointer p)
        {
            // No exit event goes out here: the object is gone or inactive and could not take it.
            if (p.over is not null && !Alive(p.over)) p.over = null;
            if (p.press is not null && !Alive(p.press)) { p.press = null; p.pressSel = null; }
            // Only the selectable is forgotten when it alone was disabled; press stays, so
            // handlers on the object still get their pointer up.
            if (p.pressSel is not null && !p.pressSel.isActiveAndEnabled) p.pressSel = null;
        }

        static void RunQueuedClicks()
        {
            if (queuedClicks.Count == 0) return;
            // Copied and emptied before any handler runs, so a handler may call QueueClick without
            // changing the list being walked.
            clicking.Clear();
            clicking.AddRange(queuedClicks);
            queuedClicks.Clear();
            for (int i = 0; i < clicking.Count; i++)
            {
                Selectable s = clicking[i];
                if (!s || !s.isActiveAndEnabled)
                {
                    Log.Warning("Scripted click skipped: '" + s?.name + "' is no longer active");
                    continue;
                }
                if (!s.IsInteractable())
                {
                    Log.Warning("Scripted click skipped: '" + s.name + "' is not interactable");
                    continue;
                }
                // The event data carries the centre of the selectable's screen rectangle, or zero
                // when it has no RectTransform.
                Vector2 at = s.rectTransform != null ? s.rectTransform.GetScreenRect().center : Vector2.Zero;
                var data = new PointerEventData(at, ScriptedId, at);
                GameObject go = s.gameObject;
                Send(go, s, Ev.Down, data);
                // Handlers of one event can hide or disable the control, so the state is tested
                // again before the next. A button that hides itself on Down gets neither Up nor
                // Click.
                if (Alive(go)) Send(go, s, Ev.Up, data);
                if (Alive(go) && s.isActiveAndEnabled && s.IsInteractable()) Send(go, s, Ev.Click, data);
            }
            clicking.Clear();
        }

        static void ProcessTouches()
        {
            for (int i = 0; i < pointers.Count; i++) pointers[i].seen = false;
            List<Touch> touches = Input.touches;
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                Pointer p = FindPointer(t.fingerId);
                switch (t.phase)
                {
                    case TouchPhase.Began:
                    {
                        // A begin for a finger still tracked means its old touch never ended here,
                        // so that one is let go without a click before a new pointer is made.
                        if (p != null) Release(p, t.position, false);
                        p = Acquire(t.fingerId);
                        p.pressPosition = t.position;
                        var data = new PointerEventData(t.position, t.fingerId, t.position);
                        GameObject target = TargetAt(t.position, out Selectable sel);
                        // A press anywhere ends keyboard navigation's hold on the look of the buttons.
                        selected = null;
                        // Comes before the press so that Enter is sent ahead of Down.
                        SetOver(p, target, data);
                        // A selectable that is not interactable gets Enter but no press; an object
                        // with only handlers has no such state and is always pressed.
                        if (target != null && (sel == null || sel.IsInteractable()))
                        {
                            // Both fields are set before Send, which works out the selectable's
                            // pressed flag from them.
                            p.press = target;
                            p.pressSel = sel;
                            Send(target, sel, Ev.Down, data);
                            // The press counts as the first drag, so a control that follows the
                            // pointer has its position without waiting for movement. The test is
                            // needed because a Down handler may have disabled it.
                            if (sel != null && sel.isActiveAndEnabled) Drag(sel, data);
                        }
                        break;
                    }
                    case TouchPhase.Moved:
                    {
                        if (p == null) break;
                        var data = new PointerEventData(t.position, t.fingerId, p.pressPosition);
                        // Only over follows the finger; press stays. A finger may therefore slide
                        // off a button and back and still click on release.
                        SetOver(p, TargetAt(t.position, out _), data);
                        if (p.pressSel != null && p.pressSel.isActiveAndEnabled) Drag(p.pressSel, data);
                        break;
                    }
                    case TouchPhase.Ended:
                        if (p == null) break;
                        // Brings over up to the final position first, because Release clicks only
                        // if over is still the pressed object.
                        SetOver(p, TargetAt(t.position, out _), new PointerEventData(t.position, t.fingerId, p.pressPosition));
                        Release(p, t.position, true);
                        // Skips the seen mark below, since the pointer has been handed back to the
                        // pool by then.
                        continue;
                    case TouchPhase.Canceled:
                        if (p != null) Release(p, t.position, false);
                        continue;
                }
                // Phases without a case of their own, such as a finger that rests, come here too
                // and keep their pointer alive.
                if (p != null) p.seen = true;
            }
            // A finger whose touch vanished without ending lets go without a click.
            for (int i = pointers.Count - 1; i >= 0; i--)
            {
                Pointer p = pointers[i];
                // Release takes the pointer out of the list, hence the backward loop. The press
                // position stands in for the unknown last one.
                if (!p.seen) Release(p, p.pressPosition, false);
            }
        }

        static void ProcessHover()
        {
            if (!Input.mousePresent)
            {
                // Without a mouse the hover pointer leaves what it was over once, and later frames
                // do nothing.
                if (hover.over != null) SetOver(hover, null, new PointerEventData(Input.mousePosition, HoverId, Input.mousePosition));
                return;
            }
            Vector2 at = Input.mousePosition;
            SetOver(hover, TargetAt(at, out _), new PointerEventData(at, HoverId, at));
        }

        static Pointer FindPointer(int id)
        {
            for (int i = 0; i < pointers.Count; i++) if (pointers[i].id == id) return pointers[i];
            return null;
        }

        static Pointer Acquire(int id)
        {
            Pointer p;
            if (spare.Count > 0) { p = spare[spare.Count - 1]; spare.RemoveAt(spare.Count - 1); }
            else p = new Pointer();
            p.id = id;
            // A pooled pointer still carries old data, so these are cleared; pressPosition is left
            // for the caller to set.
            p.over = null; p.press = null; p.pressSel = null;
            p.seen = true;
            pointers.Add(p);
            return p;
        }

        /// <summary>Lets go: pointer up on what it pressed, a click if it is over it still, then it leaves.</summary>
        static void Release(Pointer p, Vector2 at, bool mayClick)
        {
            var data = new PointerEventData(at, p.id, p.pressPosition);
            GameObject press = p.press;
            Selectable sel = p.pressSel;
            // Cleared before Up is sent so that the selectable already reads as not pressed, while
            // over still makes it hovered. The events come in the order Up, Click, Exit.
            p.press = null;
            p.pressSel = null;
            if (press != null && Alive(press))
            {
                Send(press, sel, Ev.Up, data);
                bool stillOver = ReferenceEquals(p.over, press);
                // Tested after Up, whose handlers may have hidden or disabled the target.
                if (mayClick && stillOver && Alive(press) && (sel == null || (sel.isActiveAndEnabled && sel.IsInteractable())))
                    Send(press, sel, Ev.Click, data);
            }
            SetOver(p, null, data);
            pointers.Remove(p);
            p.over = null;
            spare.Add(p);
        }

        /// <summary>Moves a pointer onto another object; enter and exit go out only for the first pointer in and the last out.</summary>
        static void SetOver(Pointer p, GameObject now, in PointerEventData data)
        {
            // Suppose finger A enters a button and then B does: only A's entry is sent. When A
            // leaves, nothing is sent, and B leaving sends the exit.
            GameObject old = p.over;
            if (ReferenceEquals(old, now)) return;
            // Changed before the events go out, because Send reads over to set the hovered flag.
            p.over = now;
            if (old != null && Alive(old) && !OtherPointerOver(p, old)) Send(old, FirstSelectable(old), Ev.Exit, data);
            if (now != null && Alive(now) && !OtherPointerOver(p, now)) Send(now, FirstSelectable(now), Ev.Enter, data);
        }

        static bool OtherPointerOver(Pointer p, GameObject go)
        {
            if (!ReferenceEquals(hover, p) && ReferenceEquals(hover.over, go)) return true;
            for (int i = 0; i < pointers.Count; i++)
                if (!ReferenceEquals(pointers[i], p) && ReferenceEquals(pointers[i].over, go)) return true;
            return false;
        }

        /// <summary>Tells the selectable and every pointer handler on the object.</summary>
        static void Send(GameObject go, Selectable sel, Ev ev, in PointerEventData data)
        {
            if (sel != null)
            {
                // Handlers that read the selection state see this event's outcome, not the last frame's.
                sel.hovered = PointerOver(go, false);
                sel.pressed = PointerOver(go, true);
            }
            // The selectable's own method runs before the handler components and may disable
            // things, so the loop tests each component just before calling it.
            if (sel != null && sel.isActiveAndEnabled) Guard(sel, ev, data);
            List<Component> comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
                // The try sits inside the loop so that one failing handler does not keep the event
                // from the rest.
                try
                {
                    switch (ev)
                    {
                        case Ev.Enter: if (c is IPointerEnterHandler en) en.OnPointerEnter(data); break;
                        case Ev.Exit: if (c is IPointerExitHandler ex) ex.OnPointerExit(data); break;
                        case Ev.Down: if (c is IPointerDownHandler d) d.OnPointerDown(data); break;
                        case Ev.Up: if (c is IPointerUpHandler u) u.OnPointerUp(data); break;
                        case Ev.Click: if (c is IPointerClickHandler k) k.OnPointerClick(data); break;
                    }
                }
                catch (Exception e) { Engine.current?.Report(c, "pointer " + ev, e); }
            }
        }

        static void Guard(Selectable sel, Ev ev, in PointerEventData data)
        {
            try
            {
                switch (ev)
                {
                    case Ev.Enter: sel.PointerEnter(data); break;
                    case Ev.Exit: sel.PointerExit(data); break;
                    case Ev.Down: sel.PointerDown(data); break;
                    case Ev.Up: sel.PointerUp(data); break;
                    case Ev.Click: sel.PointerClick(data); break;
                }
            }
            catch (Exception e) { Engine.current?.Report(sel, "pointer " + ev, e); }
        }

        static void Drag(Selectable sel, in PointerEventData data)
        {
            try { sel.PointerDrag(data); }
            catch (Exception e) { Engine.current?.Report(sel, "pointer drag", e); }
        }

        /// <summary>What a pointer at the point acts on: above the topmost graphic, the first object with a selectable or a pointer handler.</summary>
        static GameObject TargetAt(Vector2 screenPoint, out Selectable sel)
        {
            sel = null;
            Canvas.CollectSorted(rayCanvases, false);
            // While a modal holds input, it is the only canvas cast against, so a point outside
            // its graphics hits nothing, even with other UI there.
            if (capturing) { rayCanvases.Clear(); rayCanvases.Add(holder); }
            if (!Cast(screenPoint, frameHits, true)) return null;
            // Only the topmost graphic is followed. A hit on a label inside a button climbs to the
            // button, while a plain panel with no reacting ancestor gives null and still covers
            // what lies beneath it.
            for (Transform t = frameHits[0].gameObject.transform; t != null; t = t._parent)
            {
                GameObject go = t.gameObject;
                // The flags let objects with nothing of interest be passed without looking through
                // their components.
                if ((go.uiKinds & (UIKinds.Selectable | UIKinds.PointerHandler)) == 0) continue;
                bool handler = false;
                List<Component> comps = go.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    Component c = comps[i];
                    if (c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
                    // The first enabled selectable wins. Interactability is left to the caller, so
                    // a greyed-out button still stops the climb and shields its parents.
                    if (c is Selectable s) { sel ??= s; continue; }
                    if (c is IPointerClickHandler || c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerEnterHandler || c is IPointerExitHandler) handler = true;
                }
                if (sel != null || handler) return go;
            }
            return null;
        }

        static Selectable FirstSelectable(GameObject go)
        {
            List<Component> comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && !s.destroyed && s.isActiveAndEnabled) return s;
            return null;
        }

        // ---- keyboard and gamepad ---------------------------------------------------------------------

        static void Navigate()
        {
            int dx = 0, dy = 0;
            // One direction at most is taken per frame, in the order up, down, left, right. Up and
            // Left pressed together give dx 0 and dy 1.
            if (Input.RawKeyDown(KeyCode.UpArrow) || Input.RawButtonDown(GamepadButton.DpadUp)) dy = 1;
            else if (Input.RawKeyDown(KeyCode.DownArrow) || Input.RawButtonDown(GamepadButton.DpadDown)) dy = -1;
            else if (Input.RawKeyDown(KeyCode.LeftArrow) || Input.RawButtonDown(GamepadButton.DpadLeft)) dx = -1;
            else if (Input.RawKeyDown(KeyCode.RightArrow) || Input.RawButtonDown(GamepadButton.DpadRight)) dx = 1;
            bool submit = Input.RawKeyDown(KeyCode.Return) || Input.RawButtonDown(GamepadButton.South);
            if (dx == 0 && dy == 0 && !submit) return;

            Selectable cur = currentSelected;
            if (cur != null && capturing && !Inside(cur.transform, holder.transform)) cur = selected = null;
            if (dx != 0 || dy != 0)
            {
                // With nothing selected, an arrow only picks the starting control; the next press
                // moves from it.
                if (cur == null) selected = FindFirst();
                else
                {
                    bool used;
                    // A control may use the move itself, in which case the selection stays. A
                    // failing Move counts as used for the same reason.
                    try { used = cur.Move(dx, dy); }
                    catch (Exception e) { Engine.current?.Report(cur, "move", e); used = true; }
                    if (!used)
                    {
                        Selectable next = cur.ExplicitNeighbour(dx, dy);
                        // A neighbour set by hand is taken only if it can be used and lies within
                        // the modal; otherwise the search by position decides. If that finds
                        // nothing, the selection stays where it is.
                        if (next is not null && !(next.navigable && Usable(next))) next = null;
                        if (next is not null && capturing && !Inside(next.transform, holder.transform)) next = null;
                        next ??= FindNearest(cur, dx, dy);
                        if (next != null) selected = next;
                    }
                }
            }
            else if (cur != null && cur.navigable)
            {
                // Reached only when no direction was pressed in the same frame, so a move wins
                // over a submit.
                try { cur.Submit(); }
                catch (Exception e) { Engine.current?.Report(cur, "submit", e); }
            }
        }

        /// <summary>The first usable selectable, in drawing order, of the topmost canvas that has one.</summary>
        static Selectable FindFirst()
        {
            walkMode = Walk.First;
            walkBest = null;
            // A modal limits the search to its own tree. Otherwise canvases are tried from the end
            // of the list, as it is sorted with the lowest order first.
            if (capturing) WalkSelectables(holder.transform, Matrix4x4.Identity);
            else
                for (int i = frameCanvases.Count - 1; i >= 0 && walkBest == null; i--)
                    WalkSelectables(frameCanvases[i].transform, Matrix4x4.Identity);
            Selectable s = walkBest;
            walkBest = null;
            return s;
        }

        /// <summary>The usable selectable nearest in a direction on screen, favouring ones straight ahead.</summary>
        static Selectable FindNearest(Selectable from, int dx, int dy)
        {
            RectTransform rt = from.rectTransform;
            if (rt == null) return null;
            rt.SyncChain();
            walkOrigin = from.WorldCentre(rt.localToWorldMatrix);
            walkDir = new Vector2(dx, dy);
            walkFrom = from;
            walkBest = null;
            // Below any real score, so the first candidate that lies ahead is taken.
            walkBestScore = float.NegativeInfinity;
            walkMode = Walk.Nearest;
            // Unlike FindFirst, this compares the candidates of all the frame's canvases and does
            // not stop at the first canvas with a result.
            if (capturing) WalkSelectables(holder.transform, Matrix4x4.Identity);
            else
                for (int i = 0; i < frameCanvases.Count; i++) WalkSelectables(frameCanvases[i].transform, Matrix4x4.Identity);
            Selectable s = walkBest;
            walkBest = null;
            walkFrom = null;
            return s;
        }

        static void UpdateVisuals()
        {
            walkMode = Walk.Visuals;
            // Real time, so tints go on fading while the time scale is 0.
            walkDelta = Time.unscaledDeltaTime;
            for (int i = 0; i < frameCanvases.Count; i++) WalkSelectables(frameCanvases[i].transform, Matrix4x4.Identity);
        }

        static void WalkSelectables(Transform t, in Matrix4x4 parent)
        {
            GameObject go = t.gameObject;
            // An inactive object ends the walk for its whole subtree.
            if (!go.activeInHierarchy) return;
            // Only the search for the nearest selectable needs places; the other walks skip the matrices.
            Matrix4x4 m = walkMode == Walk.Nearest ? t.LocalMatrix() * parent : default;
            List<Component> comps = go.components;
            // Zero skips the component loop for objects without a selectable, but their children
            // are still walked.
            int selectables = (go.uiKinds & UIKinds.Selectable) != 0 ? comps.Count : 0;
            for (int i = 0; i < selectables; i++)
            {
                if (!(comps[i] is Selectable s) || s.destroyed || !s.isActiveAndEnabled) continue;
                switch (walkMode)
                {
                    case Walk.Visuals:
                        s.hovered = PointerOver(go, false);
                        s.pressed = PointerOver(go, true);
                        try { s.UpdateVisual(walkDelta); }
                        catch (Exception e) { Engine.current?.Report(s, "tint", e); }
                        break;
                    case Walk.First:
                        if (s.navigable && s.IsInteractable()) { walkBest = s; return; }
                        break;
                    case Walk.Nearest:
                    {
                        if (ReferenceEquals(s, walkFrom) || !s.navigable || !s.IsInteractable()) break;
                        Vector2 v = s.WorldCentre(m) - walkOrigin;
                        float along = Vector2.Dot(v, walkDir);
                        float d2 = v.LengthSquared();
                        // Leaves out what lies behind or exactly sideways, and a centre at the
                        // origin itself, which would divide by zero.
                        if (along <= 0 || d2 <= 0) break;
                        // Straight ahead and close wins: the cosine of the angle over the distance.
                        float score = along / d2;
                        // Going right, a control 100 ahead scores 100/10000 = 0.01, one 150 ahead
                        // 150/22500 = 0.0067, and one at (100, 100) 100/20000 = 0.005. On a tie
                        // the one walked first stays.
                        if (score > walkBestScore) { walkBestScore = score; walkBest = s; }
                        break;
                    }
                }
            }
            List<Transform> ch = t.children;
            for (int i = 0; i < ch.Count; i++)
            {
                WalkSelectables(ch[i], m);
                // Carries the early end up through the recursion, so a later sibling cannot
                // replace the first match.
                if (walkMode == Walk.First && walkBest != null) return;
            }
        }

        /// <summary>Whether a pointer is over the object (and, for a press, is also the one that pressed it).</summary>
        static bool PointerOver(GameObject go, bool pressing)
        {
            // The mouse's hover pointer counts for hovering only; presses come from the touch
            // pointers.
            if (!pressing && ReferenceEquals(hover.over, go)) return true;
            for (int i = 0; i < pointers.Count; i++)
            {
                Pointer p = pointers[i];
                if (!ReferenceEquals(p.over, go)) continue;
                // A finger that slid off its button no longer makes it pressed, and one pressed
                // elsewhere that slides onto it makes it hovered only.
                if (!pressing || ReferenceEquals(p.press, go)) return true;
            }
            return false;
        }

        // ---- scripted clicks -------------------------------------------------------------------------

        /// <summary>Presses and releases a selectable in the next frame, whatever covers it, if it is still active and interactable then.</summary>
        internal static void QueueClick(Selectable s)
        {
            if (s is null) throw new ArgumentNullException(nameof(s));
            // The state is not tested until RunQueuedClicks, and a selectable queued twice is
            // clicked twice.
            queuedClicks.Add(s);
        }

        // ---- ray casts -------------------------------------------------------------------------------

        /// <summary>Whether any UI graphic that takes pointers is under a screen point (pixels, origin top-left).</summary>
        public static bool RaycastAny(Vector2 screenPoint)
        {
            // Asks for layout because callers may come at any time, when rectangles may have
            // changed since the frame's pass. A modal does not narrow this search.
            Canvas.CollectSorted(rayCanvases, true);
            return Cast(screenPoint, anyHits, true);
        }

        /// <summary>Fills a list (cleared first) with every UI graphic under a screen point, topmost first.</summary>
        public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
        {
            if (results == null) throw new ArgumentNullException(nameof(results));
            Canvas.CollectSorted(rayCanvases, true);
            Cast(screenPoint, results, false);
        }

        public static bool IsPointerOverUI(Vector2 screenPoint) => RaycastAny(screenPoint);
        public static bool IsPointerOverUI(Touch touch) => RaycastAny(touch.position);

        /// <summary>Casts against <see cref="rayCanvases"/> (already collected); with <paramref name="firstOnly"/>, stops at the topmost hit.</summary>
        static bool Cast(Vector2 screenPoint, List<RaycastResult> results, bool firstOnly)
        {
            results.Clear();
            // Runs from the canvas drawn last to the one drawn first, so earlier results lie on
            // top.
            for (int ci = rayCanvases.Count - 1; ci >= 0; ci--)
            {
                Canvas c = rayCanvases[ci];
                int from = results.Count;
                // Depth starts again for each canvas, so it can be compared only within one.
                int depth = 0;
                CastNode(c.transform, Matrix4x4.Identity, screenPoint, c.sortingOrder, results, ref depth);
                // The walk found them in drawing order; the last drawn is on top.
                results.Reverse(from, results.Count - from);
                if (firstOnly && results.Count > 0)
                {
                    // The topmost graphic is the last one found, so even a first-only cast walks
                    // the whole canvas and then trims. With three hits, the two lower ones are
                    // dropped and the canvases below are not walked.
                    if (results.Count > 1) results.RemoveRange(1, results.Count - 1);
                    return true;
                }
            }
            return results.Count > 0;
        }

        static void CastNode(Transform t, in Matrix4x4 parent, Vector2 point, int order, List<RaycastResult> results, ref int depth)
        {
            GameObject go = t.gameObject;
            if (!go.activeInHierarchy) return;
            UIGroup g = UIGroup.On(go);
            // A group that lets rays through hides its whole subtree from the cast, whatever the
            // children's own settings are.
            if (g != null && !g.blocksRaycasts) return;
            Matrix4x4 m = t.LocalMatrix() * parent;
            List<Component> comps = go.components;
            int graphics = (go.uiKinds & UIKinds.Graphic) != 0 ? comps.Count : 0;
            for (int i = 0; i < graphics; i++)
            {
                if (!(comps[i] is Graphic gr) || gr.destroyed || !gr.isActiveAndEnabled) continue;
                // Counts enabled graphics whether or not they take pointers, so depth is the place
                // in drawing order. After a background and a label that ignores pointers, an icon
                // has depth 3.
                depth++;
                if (!gr.raycastTarget || !(t is RectTransform rt)) continue;
                if (rt.HitTest(m, point))
                    results.Add(new RaycastResult { gameObject = go, graphic = gr, sortingOrder = order, depth = depth });
            }
            List<Transform> ch = t.children;
            // Children come after the object's own graphics, as they are drawn over it; Cast
            // relies on this order when it reverses the hits.
            for (int i = 0; i < ch.Count; i++) CastNode(ch[i], m, point, order, results, ref depth);
        }

        [ResetStatics]
        internal static void ResetStatics()
        {
            pointers.Clear();
            spare.Clear();
            hover.over = null; hover.press = null; hover.pressSel = null;
            queuedClicks.Clear();
            clicking.Clear();
            frameCanvases.Clear();
            rayCanvases.Clear();
            frameHits.Clear();
            anyHits.Clear();
            movedTaps.Clear();
            selected = null;
            holder = null;
            // Time's own reset puts frameCount back to 0, so a kept number could make PrepareInput
            // skip a frame of the new run.
            preparedFrame = -1;
            walkFrom = null;
            walkBest = null;
        }
    }
}
