/*
 * Checks that setting EventSystem.modal shuts out both the UI beneath that canvas and game code
 * that polls Input, and that destroying the canvas gives input back. The test builds two canvases
 * and a Reader component through UiFixture, queues keys, pad buttons and taps on the host, then
 * steps frames so they are handled. Reader's log and the click counters are compared before and
 * after the modal canvas goes.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class UiModalTests
    {
        /// <summary>Records, each frame, what a game component reading input directly would see.</summary>
        sealed class Reader : Behaviour
        {
            public readonly List<string> seen = new List<string>();
            /// <summary>
            /// Counts frames with a live touch, so a touch that shows up without its began flag is
            /// caught too.
            /// </summary>
            public int touchFrames;

            protected override void Update()
            {
                if (Input.GetKeyDown(KeyCode.Space)) seen.Add("Space");
                if (Input.GetKeyDown(KeyCode.Escape)) seen.Add("Escape");
                if (Input.GetButtonDown(GamepadButton.South)) seen.Add("South");
                if (Input.touchBegan) seen.Add("touch");
                if (Input.touchCount > 0) touchFrames++;
            }
        }

        [Fact]
        public void A_modal_canvas_takes_keys_touches_and_navigation_until_it_goes()
        {
            Button below = null, inside = null, second = null;
            Canvas modal = null;
            Reader reader = null;
            using var ui = new UiFixture(() =>
            {
                Canvas scene = UiFixture.MakeCanvas("Scene");
                below = UiFixture.MakeButton("Below", scene.transform, 0, 0);
                modal = UiFixture.MakeCanvas("Modal", 100);
                inside = UiFixture.MakeButton("Inside", modal.transform, -300, -250);
                second = UiFixture.MakeButton("Second", modal.transform, 300, -250);
                reader = new GameObject("Reader").AddComponent<Reader>();
            });
            int belowClicks = 0, insideClicks = 0;
            below.onClick.AddListener(() => belowClicks++);
            inside.onClick.AddListener(() => insideClicks++);
            EventSystem.SetSelected(below);
            EventSystem.modal = modal;
            // Below was selected two lines up, so null here means that setting modal drops a
            // selection outside the modal canvas at once, with no frame in between.
            Assert.Null(EventSystem.currentSelected);

            ui.host.PressKey("Space");
            ui.host.PressKey("Escape");
            ui.host.PressButton(GamepadButton.South);
            ui.host.Tap(640, 360); // on Below, which nothing covers
            // A tap presses in one frame and releases in the next, so two frames must pass before
            // the asserts mean anything.
            ui.host.Step(2);
            Assert.Empty(reader.seen);
            Assert.Equal(0, reader.touchFrames);
            Assert.Equal(0, belowClicks);

            // With nothing selected, an arrow picks the first button of the modal canvas, Inside,
            // although Below was made earlier.
            ui.host.PressKey("UpArrow");
            ui.host.Step();
            Assert.Same(inside, EventSystem.currentSelected);
            ui.host.PressKey("RightArrow");
            ui.host.Step();
            Assert.Same(second, EventSystem.currentSelected);
            ui.host.PressKey("LeftArrow");
            ui.host.Step();
            ui.host.PressKey("Return");
            ui.host.Step();
            Assert.Equal(1, insideClicks);

            EngineObject.Destroy(modal.gameObject);
            // The step lets the destruction take effect; modal then reads null though the test did
            // not clear it.
            ui.host.Step();
            Assert.Null(EventSystem.modal);
            ui.host.PressKey("Space");
            ui.host.Tap(640, 360);
            ui.host.Step(2);
            Assert.Equal(new[] { "Space", "touch" }, reader.seen);
            Assert.True(reader.touchFrames > 0);
            Assert.Equal(1, belowClicks);
        }
    }
}
