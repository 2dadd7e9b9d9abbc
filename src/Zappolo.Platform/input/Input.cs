using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

    /// <summary>One finger (or the left mouse button) on the screen; positions in screen pixels, origin top-left, y down.</summary>
    public struct Touch
    {
        public int fingerId;
        public Vector2 position;
        public Vector2 deltaPosition;
        public TouchPhase phase;
        /// <summary>Set on host taps that must land over no UI element.</summary>
        internal bool avoidUI;
    }

    public enum KeyCode
    {
        None, Space, Escape, Return, Backspace, Tab,
        UpArrow, DownArrow, LeftArrow, RightArrow,
        LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
        F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
        A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
        Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
        Count
    }

    public enum GamepadButton
    {
        /// <summary>The bottom face button (A on most pads).</summary>
        South,
        East, West, North,
        DpadUp, DpadDown, DpadLeft, DpadRight,
        Start, Select, LeftShoulder, RightShoulder,
        Count
    }

    /// <summary>
    /// This frame's input: touches with phases, keys and gamepad buttons that went down, are held or
    /// went up. Hosts feed events through <see cref="InputFeed"/>; they take effect at the start of
    /// the next frame.
    /// </summary>
    public static class Input
    {
        internal static readonly List<Touch> touches = new List<Touch>(8);
        internal static readonly bool[] keyHeld = new bool[(int)KeyCode.Count];
        internal static readonly bool[] keyDown = new bool[(int)KeyCode.Count];
        internal static readonly bool[] keyUp = new bool[(int)KeyCode.Count];
        internal static readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
        internal static readonly bool[] padDown = new bool[(int)GamepadButton.Count];
        internal static readonly bool[] padUp = new bool[(int)GamepadButton.Count];
        internal static bool anyDown;
        internal static string typed = "";

        // While a modal canvas holds the input (EventSystem.modal), the game's readers see no keys,
        // buttons or touches: only that canvas's controls, through the UI event system, answer them.
        public static int touchCount => EventSystem.capturing ? 0 : touches.Count;
        public static Touch GetTouch(int index) => EventSystem.capturing ? throw new System.ArgumentOutOfRangeException(nameof(index)) : touches[index];

        /// <summary>The pointer's last position in screen pixels.</summary>
        public static Vector2 mousePosition { get; internal set; }
        /// <summary>True when the pointer position is known (a mouse over the window).</summary>
        public static bool mousePresent { get; internal set; }

        public static bool GetKeyDown(KeyCode k) => keyDown[(int)k] && !EventSystem.capturing;
        public static bool GetKey(KeyCode k) => keyHeld[(int)k] && !EventSystem.capturing;
        public static bool GetKeyUp(KeyCode k) => keyUp[(int)k] && !EventSystem.capturing;
        public static bool GetButtonDown(GamepadButton b) => padDown[(int)b] && !EventSystem.capturing;
        public static bool GetButton(GamepadButton b) => padHeld[(int)b] && !EventSystem.capturing;
        public static bool GetButtonUp(GamepadButton b) => padUp[(int)b] && !EventSystem.capturing;

        /// <summary>
        /// A key pressed this frame as a modal canvas's own controls see it: true while that canvas holds
        /// the input (or nothing does), so a window that holds the input can still answer its back key.
        /// </summary>
        public static bool GetKeyDownFor(Canvas owner, KeyCode k) => keyDown[(int)k] && HeldBy(owner);
        public static bool GetButtonDownFor(Canvas owner, GamepadButton b) => padDown[(int)b] && HeldBy(owner);
        /// <summary>A key held, as a modal canvas's own controls see it (a modifier such as Shift).</summary>
        public static bool GetKeyFor(Canvas owner, KeyCode k) => keyHeld[(int)k] && HeldBy(owner);

        static bool HeldBy(Canvas owner) => !EventSystem.capturing || (owner is not null && ReferenceEquals(EventSystem.modal, owner));

        /// <summary>What the UI event system reads, whoever holds the input.</summary>
        internal static bool RawKeyDown(KeyCode k) => keyDown[(int)k];
        internal static bool RawButtonDown(GamepadButton b) => padDown[(int)b];

        /// <summary>
        /// The characters typed since the last frame, in order, as the keyboard layout made them (not key
        /// codes; no control characters). Empty when nothing was typed or a modal canvas holds the input.
        /// </summary>
        public static string inputString => EventSystem.capturing ? "" : typed;
        /// <summary>This frame's typed characters as a modal canvas's own text field sees them.</summary>
        public static string GetInputStringFor(Canvas owner) => HeldBy(owner) ? typed : "";

        /// <summary>Any key, gamepad button or touch began this frame.</summary>
        public static bool anyKeyDown => anyDown && !EventSystem.capturing;

        /// <summary>Whether a touch began this frame.</summary>
        public static bool touchBegan
        {
            get
            {
                if (EventSystem.capturing) return false;
                for (int i = 0; i < touches.Count; i++) if (touches[i].phase == TouchPhase.Began) return true;
                return false;
            }
        }

        [ResetStatics]
        internal static void Reset()
        {
            touches.Clear();
            System.Array.Clear(keyHeld); System.Array.Clear(keyDown); System.Array.Clear(keyUp);
            System.Array.Clear(padHeld); System.Array.Clear(padDown); System.Array.Clear(padUp);
            anyDown = false;
            typed = "";
            mousePosition = Vector2.Zero;
            mousePresent = false;
        }
    }

    /// <summary>
    /// Where hosts put input. Events queue up between frames and are applied, in order, at the start
    /// of the next frame, so a press and a release queued together still show as a press.
    /// </summary>
    public sealed class InputFeed
    {
        enum Kind { TouchBegin, TouchMove, TouchEnd, KeyDown, KeyUp, PadDown, PadUp, Pointer, Character }
        struct Ev { public Kind kind; public int id; public Vector2 pos; public bool avoidUI; }

        readonly List<Ev> queue = new List<Ev>(16);
        readonly List<Ev> deferred = new List<Ev>(16);
        readonly bool[] pendingKeyUp = new bool[(int)KeyCode.Count];
        readonly bool[] pendingPadUp = new bool[(int)GamepadButton.Count];
        readonly char[] typedChars = new char[64];

        public void TouchBegin(int fingerId, Vector2 position) => queue.Add(new Ev { kind = Kind.TouchBegin, id = fingerId, pos = position });
        internal void TouchBeginAvoidingUI(int fingerId, Vector2 position) => queue.Add(new Ev { kind = Kind.TouchBegin, id = fingerId, pos = position, avoidUI = true });
        public void TouchMove(int fingerId, Vector2 position) => queue.Add(new Ev { kind = Kind.TouchMove, id = fingerId, pos = position });
        public void TouchEnd(int fingerId, Vector2 position) => queue.Add(new Ev { kind = Kind.TouchEnd, id = fingerId, pos = position });
        public void KeyDown(KeyCode key) => queue.Add(new Ev { kind = Kind.KeyDown, id = (int)key });
        public void KeyUp(KeyCode key) => queue.Add(new Ev { kind = Kind.KeyUp, id = (int)key });
        public void ButtonDown(GamepadButton b) => queue.Add(new Ev { kind = Kind.PadDown, id = (int)b });
        public void ButtonUp(GamepadButton b) => queue.Add(new Ev { kind = Kind.PadUp, id = (int)b });
        public void Pointer(Vector2 position) => queue.Add(new Ev { kind = Kind.Pointer, pos = position });
        /// <summary>A character typed (a UTF-16 unit; a character outside the basic plane comes as its two halves). Control characters are ignored.</summary>
        public void Character(char c)
        {
            if (!char.IsControl(c)) queue.Add(new Ev { kind = Kind.Character, id = c });
        }

        /// <summary>Builds this frame's input from the events queued since the last frame.</summary>
        internal void BeginFrame()
        {
            var touches = Input.touches;
            // Ended touches were reported last frame; the rest become stationary until moved.
            for (int i = touches.Count - 1; i >= 0; i--)
            {
                Touch t = touches[i];
                if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) { touches.RemoveAt(i); continue; }
                t.phase = TouchPhase.Stationary;
                t.deltaPosition = Vector2.Zero;
                touches[i] = t;
            }
            System.Array.Clear(Input.keyDown);
            System.Array.Clear(Input.keyUp);
            System.Array.Clear(Input.padDown);
            System.Array.Clear(Input.padUp);
            Input.anyDown = false;
            int typedCount = 0;
            // Releases queued with their press are held back a frame so the press is seen held.
            for (int k = 0; k < pendingKeyUp.Length; k++)
                if (pendingKeyUp[k]) { pendingKeyUp[k] = false; Input.keyHeld[k] = false; Input.keyUp[k] = true; }
            for (int k = 0; k < pendingPadUp.Length; k++)
                if (pendingPadUp[k]) { pendingPadUp[k] = false; Input.padHeld[k] = false; Input.padUp[k] = true; }

            deferred.Clear();
            for (int i = 0; i < queue.Count; i++)
            {
                Ev e = queue[i];
                switch (e.kind)
                {
                    case Kind.TouchBegin:
                    {
                        int idx = Find(e.id);
                        if (idx >= 0)
                        {
                            // A finger still down from the last frame cannot begin again in this one.
                            if (touches[idx].phase == TouchPhase.Began) { deferred.Add(e); break; }
                            touches.RemoveAt(idx);
                        }
                        touches.Add(new Touch { fingerId = e.id, position = e.pos, phase = TouchPhase.Began, avoidUI = e.avoidUI });
                        Input.mousePosition = e.pos;
                        Input.anyDown = true;
                        break;
                    }
                    case Kind.TouchMove:
                    {
                        int idx = Find(e.id);
                        if (idx < 0) break;
                        Touch t = touches[idx];
                        t.deltaPosition += e.pos - t.position;
                        t.position = e.pos;
                        if (t.phase != TouchPhase.Began) t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                        touches[idx] = t;
                        Input.mousePosition = e.pos;
                        break;
                    }
                    case Kind.TouchEnd:
                    {
                        int idx = Find(e.id);
                        if (idx < 0) break;
                        Touch t = touches[idx];
                        if (t.phase == TouchPhase.Began) { deferred.Add(e); break; }
                        t.position = e.pos;
                        t.phase = TouchPhase.Ended;
                        touches[idx] = t;
                        break;
                    }
                    case Kind.KeyDown:
                        if (!Input.keyHeld[e.id]) { Input.keyDown[e.id] = true; Input.anyDown = true; }
                        Input.keyHeld[e.id] = true;
                        break;
                    case Kind.KeyUp:
                        if (Input.keyDown[e.id]) pendingKeyUp[e.id] = true;
                        else if (Input.keyHeld[e.id]) { Input.keyHeld[e.id] = false; Input.keyUp[e.id] = true; }
                        break;
                    case Kind.PadDown:
                        if (!Input.padHeld[e.id]) { Input.padDown[e.id] = true; Input.anyDown = true; }
                        Input.padHeld[e.id] = true;
                        break;
                    case Kind.PadUp:
                        if (Input.padDown[e.id]) pendingPadUp[e.id] = true;
                        else if (Input.padHeld[e.id]) { Input.padHeld[e.id] = false; Input.padUp[e.id] = true; }
                        break;
                    case Kind.Pointer:
                        Input.mousePosition = e.pos;
                        Input.mousePresent = true;
                        break;
                    case Kind.Character:
                        if (typedCount < typedChars.Length) typedChars[typedCount++] = (char)e.id;
                        break;
                }
            }
            queue.Clear();
            // A string only in the frames that have typing, so a frame without any allocates nothing.
            Input.typed = typedCount == 0 ? "" : new string(typedChars, 0, typedCount);
            // Events that could not apply in this frame (a release in the frame of its press) wait for the next.
            if (deferred.Count > 0) queue.AddRange(deferred);
        }

        static int Find(int id)
        {
            var t = Input.touches;
            for (int i = 0; i < t.Count; i++) if (t[i].fingerId == id) return i;
            return -1;
        }

        internal void Clear() { queue.Clear(); deferred.Clear(); System.Array.Clear(pendingKeyUp); System.Array.Clear(pendingPadUp); }
    }
}
