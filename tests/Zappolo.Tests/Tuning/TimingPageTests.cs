/*
 * Drives the timing page of the settings through a headless host, with simulated keys, pad buttons
 * and clicks, then checks both the widgets and the static ComfortSettings values behind them. Each
 * test builds a TitleOptions, which boots the title screen, and calls OpenPage before any input.
 * Input is followed by a Step or StepSeconds before the result is read. One test boots twice on
 * the same folder to prove the values persist; the other works on a folder of its own.
 */
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Tuning
{
    /// <summary>
    /// ComfortSettings and EventSystem.currentSelected are static, so tests that touch them must
    /// not overlap; xUnit runs classes of one collection one after another.
    /// </summary>
    [Collection("engine")]
    public class TimingPageTests
    {
        [Fact]
        public void Every_setting_is_reached_by_keys_and_pad_saved_at_once_and_kept_across_a_restart()
        {
            // Declared outside both hosts so that it outlives them: TitleOptions deletes only a
            // folder it made itself, so the second boot finds what the first one stored.
            using var dir = new TempDir();
            using (var t = new TitleOptions(dir.path))
            {
                t.OpenPage();
                OptionsPage page = t.page;
                Assert.Same(page.offset.slider, EventSystem.currentSelected);
                // The settings screen stays showing beneath the page, so its controls must be off
                // or navigation could land on them.
                Assert.All(t.settings.controls, c => Assert.False(c.interactable));

                // The offset: 1 ms a press, 10 with Shift or a shoulder.
                t.host.PressKey("RightArrow");
                t.host.Step();
                // Shift is held down across the press and its step, and released only afterwards,
                // so the press is handled as a Shift press.
                t.host.engine.input.KeyDown(KeyCode.LeftShift);
                t.host.PressKey("RightArrow");
                t.host.Step();
                t.host.engine.input.KeyUp(KeyCode.LeftShift);
                t.host.PressButton(GamepadButton.RightShoulder);
                t.host.Step();
                t.host.PressKey("LeftArrow");
                t.host.Step();
                // 1 + 10 (Shift) + 10 (shoulder) - 1 = 20.
                Assert.Equal(20, ComfortSettings.InputOffsetMs);
                Assert.Equal("+20 ms", page.offset.value.text);

                // Down through CALIBRATE to the pacing: Right is the next choice.
                t.host.PressKey("DownArrow");
                t.host.Step();
                Assert.Same(t.host.FindObject(OptionsBuilder.CalibrateName).GetComponent<Button>(), EventSystem.currentSelected);
                t.host.PressButton(GamepadButton.DpadDown);
                t.host.Step();
                t.host.PressButton(GamepadButton.DpadRight);
                t.host.Step();
                Assert.Equal("120", ComfortSettings.FramePacing);
                Assert.Equal("120 FPS", page.pacingValue.text);

                // Each switch in turn: Return, A, Return, A.
                for (int i = 0; i < page.toggles.Length; i++)
                {
                    // Focus starts on the pacing row, so the first Down reaches toggle 0 and each
                    // later one the next toggle in array order.
                    t.host.PressKey("DownArrow");
                    t.host.Step();
                    Assert.Same(page.toggles[i].button, EventSystem.currentSelected);
                    if (i % 2 == 0) t.host.PressKey("Return");
                    else t.host.PressButton(GamepadButton.South);
                    t.host.Step();
                    // One press flips a switch, so this also relies on all of them starting off in
                    // a fresh folder.
                    Assert.True(page.toggles[i].isOn);
                    Assert.Same(page.toggles[i].onSprite, page.toggles[i].switchImage.sprite);
                }
                Assert.True(ComfortSettings.HitErrorMeter && ComfortSettings.ReducedMotion && ComfortSettings.LargerText && ComfortSettings.StrongerMarks);

                // The back key closes the page onto the settings, the keys on its card.
                t.host.PressKey("Escape");
                // Closing takes time, so a single step would not do before checking what is
                // showing.
                t.host.StepSeconds(0.5);
                Assert.False(page.showing);
                Assert.True(t.settings.showing);
                Assert.Same(page.opener, EventSystem.currentSelected);
            }
            using (var t = new TitleOptions(dir.path))
            {
                // Read before the page is opened, so the values must come from the boot and not
                // from the page's widgets.
                Assert.Equal(20, ComfortSettings.InputOffsetMs);
                Assert.Equal("120", ComfortSettings.FramePacing);
                Assert.True(ComfortSettings.HitErrorMeter && ComfortSettings.ReducedMotion && ComfortSettings.LargerText && ComfortSettings.StrongerMarks);
                // A click flips a switch back, and the page opens on the stored values.
                t.OpenPage();
                Assert.Equal("+20 ms", t.page.offset.value.text);
                Assert.Equal(20f, t.page.offset.slider.value);
                t.host.Click(ComfortSettings.ReducedMotionKey + " Switch");
                t.host.Step();
                Assert.False(ComfortSettings.ReducedMotion);
            }
        }

        [Fact]
        public void Larger_text_grows_the_labels_at_once_as_far_as_their_room_allows()
        {
            using var t = new TitleOptions();
            t.OpenPage();
            Text caption = t.host.FindObject(ComfortSettings.LargerTextKey + " Label").GetComponent<Text>();
            Text music = t.host.FindObject("Music Label").GetComponent<Text>();
            float before = caption.fontSize, musicBefore = music.fontSize;
            t.host.Click(ComfortSettings.LargerTextKey + " Switch");
            t.host.Step();
            Assert.True(caption.fontSize > before);
            // Only "not smaller": this label may have no room to grow, while the caption must.
            Assert.True(music.fontSize >= musicBefore);
            // Half a unit of slack absorbs rounding in the text measurement.
            foreach (Text label in new[] { caption, music, t.page.pacingValue })
                Assert.True(label.preferredWidth <= label.rectTransform.rect.width + 0.5f, label.gameObject.name + " overflows");
            t.host.Click(ComfortSettings.LargerTextKey + " Switch");
            t.host.Step();
            // Exact equality: switching back must restore the first size, not shrink from the
            // enlarged one.
            Assert.Equal(before, caption.fontSize);
        }
    }
}
