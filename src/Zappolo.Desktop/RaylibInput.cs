using System;
using System.Numerics;
using Raylib_cs;
using Zappolo.Platform;
using RlButton = Raylib_cs.GamepadButton;
using PadButton = Zappolo.Platform.GamepadButton;

namespace Zappolo.Desktop
{
    /// <summary>
    /// Turns Raylib's input state into engine events once per frame, on edges only: the left mouse button
    /// is touch 0, real touch points are 1..n, keys and gamepad 0's buttons go down and up. F11 and
    /// Alt+Enter belong to the window (fullscreen) and never reach the game.
    /// Raylib only compares the state before and after each of its polls, so a click that goes down and
    /// up between two polls would vanish; the host therefore polls several times while it waits for the
    /// next frame and calls <see cref="Collect"/> after every poll, which keeps any press or release seen.
    /// </summary>
    public sealed class RaylibInput
    {
        const float StickPress = 0.6f;
        // A little below the press point, so a stick resting near 0.6 does not chatter.
        const float StickRelease = 0.5f;
        const int MaxTouches = 10;

        static readonly KeyboardKey[] primary = new KeyboardKey[(int)KeyCode.Count];
        static readonly KeyboardKey[] secondary = new KeyboardKey[(int)KeyCode.Count];
        static readonly RlButton[] padMap = new RlButton[(int)PadButton.Count];

        readonly bool[] keyHeld = new bool[(int)KeyCode.Count];
        readonly bool[] pressedThisFrame = new bool[(int)KeyCode.Count];
        readonly bool[] padPressed = new bool[(int)PadButton.Count];
        bool toggleSeen;
        bool mousePressed, mouseReleased;
        readonly bool[] padHeld = new bool[(int)PadButton.Count];
        readonly int[] touchRaylibIds = new int[MaxTouches];
        readonly bool[] touchActive = new bool[MaxTouches];
        readonly Vector2[] touchLast = new Vector2[MaxTouches];
        readonly bool[] touchSeen = new bool[MaxTouches];
        bool mouseHeld;
        bool pointerKnown;
        Vector2 lastPointer;
        // Enter pressed with Alt went to the window; it stays away from the game until released.
        bool returnSwallowed;
        bool stickUp, stickDown, stickLeft, stickRight;
        // Characters typed since the last frame (UTF-16 units), kept across the polls made while waiting.
        readonly char[] typed = new char[64];
        int typedCount;

        static RaylibInput()
        {
            Map(KeyCode.Space, KeyboardKey.Space);
            Map(KeyCode.Escape, KeyboardKey.Escape);
            Map(KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter);
            Map(KeyCode.Backspace, KeyboardKey.Backspace);
            Map(KeyCode.Tab, KeyboardKey.Tab);
            Map(KeyCode.UpArrow, KeyboardKey.Up);
            Map(KeyCode.DownArrow, KeyboardKey.Down);
            Map(KeyCode.LeftArrow, KeyboardKey.Left);
            Map(KeyCode.RightArrow, KeyboardKey.Right);
            Map(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
            Map(KeyCode.RightAlt, KeyboardKey.RightAlt);
            Map(KeyCode.LeftShift, KeyboardKey.LeftShift);
            Map(KeyCode.RightShift, KeyboardKey.RightShift);
            Map(KeyCode.LeftControl, KeyboardKey.LeftControl);
            Map(KeyCode.RightControl, KeyboardKey.RightControl);
            for (int i = 0; i < 12; i++)
            {
                if (i == 10) continue; // F11 is the window's
                Map(KeyCode.F1 + i, KeyboardKey.F1 + i);
            }
            for (int i = 0; i < 26; i++) Map(KeyCode.A + i, KeyboardKey.A + i);
            for (int i = 0; i < 10; i++) Map(KeyCode.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i);

            padMap[(int)PadButton.South] = RlButton.RightFaceDown;
            padMap[(int)PadButton.East] = RlButton.RightFaceRight;
            padMap[(int)PadButton.West] = RlButton.RightFaceLeft;
            padMap[(int)PadButton.North] = RlButton.RightFaceUp;
            padMap[(int)PadButton.DpadUp] = RlButton.LeftFaceUp;
            padMap[(int)PadButton.DpadDown] = RlButton.LeftFaceDown;
            padMap[(int)PadButton.DpadLeft] = RlButton.LeftFaceLeft;
            padMap[(int)PadButton.DpadRight] = RlButton.LeftFaceRight;
            padMap[(int)PadButton.Start] = RlButton.MiddleRight;
            padMap[(int)PadButton.Select] = RlButton.MiddleLeft;
            padMap[(int)PadButton.LeftShoulder] = RlButton.LeftTrigger1;
            padMap[(int)PadButton.RightShoulder] = RlButton.RightTrigger1;
        }

        static void Map(KeyCode k, KeyboardKey a, KeyboardKey b = KeyboardKey.Null)
        {
            primary[(int)k] = a;
            secondary[(int)k] = b;
        }

        /// <summary>
        /// Keeps what the last Raylib poll saw go down or up: queued key presses, mouse and gamepad edges.
        /// Call after every poll (the one in EndDrawing and any made while waiting); it allocates nothing.
        /// </summary>
        public void Collect()
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            {
                var rk = (KeyboardKey)key;
                if (rk == KeyboardKey.F11) { toggleSeen = true; continue; }
                if ((rk == KeyboardKey.Enter || rk == KeyboardKey.KpEnter) && alt)
                {
                    toggleSeen = true;
                    returnSwallowed = true;
                    continue;
                }
                int k = KeyOf(rk);
                if (k >= 0) pressedThisFrame[k] = true;
            }
            for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) KeepTyped(ch);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) mousePressed = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) mouseReleased = true;
            if (Raylib.IsGamepadAvailable(0))
            {
                for (int b = 0; b < padPressed.Length; b++)
                    if (Raylib.IsGamepadButtonPressed(0, padMap[b])) padPressed[b] = true;
            }
        }

        /// <summary>
        /// Queues this frame's changes on the feed. Returns true when the player asked for fullscreen to be
        /// toggled (F11 or Alt+Enter), which the window handles.
        /// </summary>
        public bool Poll(InputFeed feed)
        {
            Collect();
            bool toggleFullscreen = toggleSeen;
            toggleSeen = false;

            for (int k = 1; k < (int)KeyCode.Count; k++)
            {
                KeyboardKey a = primary[k];
                if (a == KeyboardKey.Null) continue;
                KeyboardKey b = secondary[k];
                bool down = Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b));
                if (k == (int)KeyCode.Return && returnSwallowed)
                {
                    if (!down && !pressedThisFrame[k]) returnSwallowed = false;
                    else continue;
                }
                bool pressed = pressedThisFrame[k];
                var code = (KeyCode)k;
                if (!keyHeld[k])
                {
                    if (!down && !pressed) continue;
                    feed.KeyDown(code);
                    keyHeld[k] = true;
                    if (!down) { feed.KeyUp(code); keyHeld[k] = false; }
                }
                else if (!down)
                {
                    feed.KeyUp(code);
                    keyHeld[k] = false;
                }
                else if (pressed)
                {
                    // Released and pressed again between two polls.
                    feed.KeyUp(code);
                    feed.KeyDown(code);
                }
            }

            Array.Clear(pressedThisFrame);
            for (int i = 0; i < typedCount; i++) feed.Character(typed[i]);
            typedCount = 0;
            PollPointer(feed);
            PollTouches(feed);
            PollGamepad(feed);
            Array.Clear(padPressed);
            return toggleFullscreen;
        }

        void KeepTyped(int codePoint)
        {
            if (codePoint < 0x20 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
            if (codePoint < 0x10000)
            {
                if (typedCount < typed.Length) typed[typedCount++] = (char)codePoint;
                return;
            }
            if (typedCount + 2 > typed.Length) return;
            int v = codePoint - 0x10000;
            typed[typedCount++] = (char)(0xD800 + (v >> 10));
            typed[typedCount++] = (char)(0xDC00 + (v & 0x3FF));
        }

        static int KeyOf(KeyboardKey rk)
        {
            for (int k = 1; k < (int)KeyCode.Count; k++)
                if (primary[k] == rk || (secondary[k] != KeyboardKey.Null && secondary[k] == rk)) return k;
            return -1;
        }

        void PollPointer(InputFeed feed)
        {
            Vector2 pos = Raylib.GetMousePosition();
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            bool pressed = mousePressed, released = mouseReleased;
            mousePressed = mouseReleased = false;
            if (Raylib.IsCursorOnScreen() && (!pointerKnown || pos != lastPointer))
            {
                feed.Pointer(pos);
                pointerKnown = true;
                lastPointer = pos;
            }
            if (!mouseHeld)
            {
                if (!down && !pressed) return;
                feed.TouchBegin(0, pos);
                mouseHeld = true;
                // Down and up again since the last frame: the touch still begins, and ends in the next.
                if (!down) { feed.TouchEnd(0, pos); mouseHeld = false; }
            }
            else if (!down)
            {
                feed.TouchEnd(0, pos);
                mouseHeld = false;
            }
            else if (pressed && released)
            {
                // Up and down again since the last frame: a new touch.
                feed.TouchEnd(0, pos);
                feed.TouchBegin(0, pos);
            }
            else feed.TouchMove(0, pos);
        }

        void PollTouches(InputFeed feed)
        {
            Array.Clear(touchSeen);
            int n = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
            Vector2 mouse = Raylib.GetMousePosition();
            for (int i = 0; i < n; i++)
            {
                Vector2 pos = Raylib.GetTouchPosition(i);
                // On a desktop the window mirrors the held mouse as a touch point; that one is touch 0 already.
                if (mouseHeld && pos == mouse) continue;
                int rid = Raylib.GetTouchPointId(i);
                int slot = SlotOf(rid);
                if (slot < 0)
                {
                    slot = FreeSlot();
                    if (slot < 0) continue;
                    touchActive[slot] = true;
                    touchRaylibIds[slot] = rid;
                    feed.TouchBegin(slot + 1, pos);
                }
                else feed.TouchMove(slot + 1, pos);
                touchSeen[slot] = true;
                touchLast[slot] = pos;
            }
            for (int s = 0; s < MaxTouches; s++)
            {
                if (touchActive[s] && !touchSeen[s])
                {
                    touchActive[s] = false;
                    feed.TouchEnd(s + 1, touchLast[s]);
                }
            }
        }

        int SlotOf(int raylibId)
        {
            for (int s = 0; s < MaxTouches; s++) if (touchActive[s] && touchRaylibIds[s] == raylibId) return s;
            return -1;
        }

        int FreeSlot()
        {
            for (int s = 0; s < MaxTouches; s++) if (!touchActive[s]) return s;
            return -1;
        }

        void PollGamepad(InputFeed feed)
        {
            if (!Raylib.IsGamepadAvailable(0))
            {
                // A pad unplugged with a button held lets go of it.
                for (int b = 0; b < padHeld.Length; b++)
                    if (padHeld[b]) { padHeld[b] = false; feed.ButtonUp((PadButton)b); }
                stickUp = stickDown = stickLeft = stickRight = false;
                return;
            }
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            stickLeft = Stick(stickLeft, -x);
            stickRight = Stick(stickRight, x);
            stickUp = Stick(stickUp, -y);
            stickDown = Stick(stickDown, y);

            for (int b = 0; b < (int)PadButton.Count; b++)
            {
                bool down = Raylib.IsGamepadButtonDown(0, padMap[b]);
                var pb = (PadButton)b;
                if (pb == PadButton.DpadUp) down |= stickUp;
                else if (pb == PadButton.DpadDown) down |= stickDown;
                else if (pb == PadButton.DpadLeft) down |= stickLeft;
                else if (pb == PadButton.DpadRight) down |= stickRight;
                if (!padHeld[b] && !down && padPressed[b])
                {
                    // Pressed and let go between two frames.
                    feed.ButtonDown(pb);
                    feed.ButtonUp(pb);
                    continue;
                }
                if (down == padHeld[b]) continue;
                padHeld[b] = down;
                if (down) feed.ButtonDown(pb); else feed.ButtonUp(pb);
            }
        }

        static bool Stick(bool held, float v) => held ? v > StickRelease : v > StickPress;

        /// <summary>Lets go of everything held (the window lost focus or is closing).</summary>
        public void ReleaseAll(InputFeed feed)
        {
            for (int k = 0; k < keyHeld.Length; k++)
                if (keyHeld[k]) { keyHeld[k] = false; feed.KeyUp((KeyCode)k); }
            for (int b = 0; b < padHeld.Length; b++)
                if (padHeld[b]) { padHeld[b] = false; feed.ButtonUp((PadButton)b); }
            if (mouseHeld) { mouseHeld = false; feed.TouchEnd(0, lastPointer); }
            for (int s = 0; s < MaxTouches; s++)
                if (touchActive[s]) { touchActive[s] = false; feed.TouchEnd(s + 1, touchLast[s]); }
        }
    }
}
