/*
 * Exercises the buttons and small panels of the menus on a scene built for the purpose. Menu
 * registers the game plus a "menu" scene, whose Build makes one card and one cool button, and its
 * Press, Move and Release each send a touch and run a frame so that the result can be read at
 * once. Same and CoolShows compare the colours that follow. Other tests add single components to
 * that scene to check the shop link, the cleared stores, a copied label and the settings panel.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Game
{
    /// <summary>
    /// Shares the collection of the other engine tests so that they don't run in parallel:
    /// FlurryManager, the preferences and the menu instances used here are static.
    /// </summary>
    [Collection("engine")]
    public class FrontMenuButtonTests
    {
        /// <summary>
        /// Multiplied with the card's state colours. On the red channel, 0.2 gives 0.4 for normal,
        /// 0.2 for pressed and 0.1 for disabled once the multiplier of 2 is applied.
        /// </summary>
        static readonly Color Tint = new Color(0.2f, 0.7f, 0.72f);

        /// <summary>One canvas with a menu card on the left and a cool button on the right, both 300×120.</summary>
        sealed class Menu : IDisposable
        {
            public readonly TempDir dir = new TempDir();
            public readonly HeadlessHost host;
            /// <summary>
            /// This and the next three fields are filled by Build when the scene loads, so they are
            /// null until the constructor has booted the host.
            /// </summary>
            public MenuButton card;
            public DrellsCoolButton cool;
            public Image coolImage;
            public SpriteRenderer coolSprite;
            public readonly List<string> events = new List<string>();
            int finger = 10;

            /// <summary>
            /// Each state has its own colour, so a wrong state can't pass for the right one. The
            /// multiplier of 3 is there to be ignored: the cool button must show these colours as
            /// they stand.
            /// </summary>
            public static readonly ColorBlock CoolColors = new ColorBlock
            {
                normalColor = new Color(1f, 0f, 0f),
                highlightedColor = new Color(0f, 1f, 0f),
                pressedColor = new Color(0f, 0f, 1f),
                selectedColor = new Color(1f, 1f, 0f),
                disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
                colorMultiplier = 3f,
            };

            public Menu(Action<HostOptions> options = null)
            {
                var o = new HostOptions { DataDirectory = dir.path };
                // Runs before the host exists, so that settings made by a test are in place when
                // the host is built.
                options?.Invoke(o);
                host = new HeadlessHost(o, e =>
                {
                    ZappoloApp.Register(e);
                    e.RegisterScene("menu", Build);
                }, "menu");
                // Set, with the listener, before Boot, so that events sent from the first frame on
                // are recorded. The parameters are dropped and the names kept in order.
                FlurryManager.initialized = true;
                FlurryManager.eventSent += (n, p) => events.Add(n);
                host.Boot();
                host.Step();
            }

            void Build()
            {
                Transform root = SceneKit.Canvas("Menu Canvas", 0).transform;
                card = MenuCards.Build("Card", root, new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(300, 120), Tint, null, "CARD", 30);
                card.GetComponent<Button>().colors = new ColorBlock
                {
                    normalColor = new Color(1f, 1f, 1f),
                    highlightedColor = new Color(0.9f, 0.9f, 0.9f),
                    pressedColor = new Color(0.5f, 0.5f, 0.5f),
                    disabledColor = new Color(0.25f, 0.25f, 0.25f),
                    colorMultiplier = 2f,
                };
                RectTransform rt = SceneKit.Rect("Cool", root, new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(300, 120));
                coolImage = SceneKit.Image(rt, null, Color.white);
                cool = rt.gameObject.AddComponent<DrellsCoolButton>();
                cool.colors = CoolColors;
                coolSprite = new GameObject("Cool Sprite").AddComponent<SpriteRenderer>();
                // The button gets one graphic and one sprite to colour, because it drives the two
                // kinds through separate lists.
                cool.transitionGraphics = new Graphic[] { coolImage };
                cool.transitionRenderers = new[] { coolSprite };
            }

            public Vector2 Centre(Component c) => c.GetComponent<RectTransform>().GetScreenRect().center;

            /// <summary>
            /// Each press takes a new finger number, starting at 11, and Move and Release go on
            /// with the latest. A press must therefore be released before the next one, or its
            /// finger can no longer be reached.
            /// </summary>
            public void Press(Vector2 at) { host.engine.input.TouchBegin(++finger, at); host.Step(); }
            public void Move(Vector2 to) { host.engine.input.TouchMove(finger, to); host.Step(); }
            public void Release(Vector2 at) { host.engine.input.TouchEnd(finger, at); host.Step(); }

            public void Dispose()
            {
                host.Dispose();
                dir.Dispose();
            }
        }

        /// <summary>
        /// Compares to four decimals, since the expected colours are products of floats.
        /// </summary>
        static void Same(Color expected, Color actual)
        {
            Assert.Equal(expected.r, actual.r, 4);
            Assert.Equal(expected.g, actual.g, 4);
            Assert.Equal(expected.b, actual.b, 4);
            Assert.Equal(expected.a, actual.a, 4);
        }

        static void CoolShows(Menu m, Color c)
        {
            Same(c, m.coolImage.color);
            Same(c, m.coolSprite.color);
        }

        [Fact]
        public void A_menu_card_turns_disabled_the_frame_after_its_button_is_switched_off_and_back_when_on_again()
        {
            using var m = new Menu();
            Graphic card = m.card.card;
            Button b = m.card.btn;
            // Before any change of state the card shows its bare tint, without the multiplier; on
            // red that is 0.2, not 0.4.
            Same(Tint, card.color);

            b.interactable = false;
            Same(Tint, card.color); // nothing until the card's next frame
            m.host.Step();
            Same(Tint * new Color(0.25f, 0.25f, 0.25f) * 2f, card.color);
            // The button itself tints nothing: the card carries its colours alone.
            Same(card.color, card.drawColor);

            b.interactable = true;
            // The card now goes to its normal state colour, so red is 0.4 and not the bare 0.2 it
            // began with.
            m.host.Step();
            Same(Tint * 2f, card.color);
        }

        [Fact]
        public void A_menu_card_tints_for_pointer_enter_press_release_and_exit_and_stays_disabled_while_off()
        {
            using var m = new Menu();
            Graphic card = m.card.card;
            // The second point lies near the corner of the screen, clear of both buttons.
            Vector2 on = m.Centre(m.card), off = new Vector2(5, 5);

            m.Press(on);
            Same(Tint * new Color(0.5f, 0.5f, 0.5f) * 2f, card.color);
            m.Release(on);
            // Released over it: highlighted from the release, then normal as the finger leaves.
            Same(Tint * 2f, card.color);

            m.Press(on);
            m.Move(off);
            // Leaving the card while the finger is still down is enough to end the pressed colour.
            Same(Tint * 2f, card.color);
            m.Release(off);

            // An overlay switches the card's highlight off as it is pressed; the finger leaves meanwhile.
            m.Press(on);
            m.card.enabled = false;
            m.Release(on);
            // While switched off, the card misses the release and keeps its pressed colour.
            Same(Tint * new Color(0.5f, 0.5f, 0.5f) * 2f, card.color);
            m.card.enabled = true;
            // Switching it on has to bring the colour up to date at once, without a frame in
            // between; otherwise the card would look pressed after the overlay closes.
            Same(Tint * 2f, card.color);

            m.card.btn.interactable = false;
            m.host.Step();
            Color disabled = Tint * new Color(0.25f, 0.25f, 0.25f) * 2f;
            m.Press(on);
            Same(disabled, card.color);
            m.Release(on);
            Same(disabled, card.color);
        }

        [Fact]
        public void A_menu_card_plays_its_hide_and_show_animations()
        {
            using var m = new Menu();
            Transform t = m.card.transform;
            // Switched off first, so that the check below proves hideButton turns the animator on
            // itself.
            m.card.anim.enabled = false;
            m.card.hideButton();
            Assert.True(m.card.anim.enabled);
            // The extra 0.05 seconds steps past the last key of the animation, so the scale is
            // read at its end value.
            m.host.StepSeconds(MenuCards.HideSeconds + 0.05);
            Assert.Equal(0f, t.localScale.X, 3);
            m.card.showButton();
            m.host.StepSeconds(MenuCards.ShowSeconds + 0.05);
            Assert.Equal(1f, t.localScale.X, 3);
            Assert.True(m.card.anim.IsInState("Idle"));
        }

        [Fact]
        public void Cool_button_pressed_then_dragged_off_ends_normal_and_released_over_ends_highlighted()
        {
            using var m = new Menu();
            Vector2 on = m.Centre(m.cool), off = new Vector2(5, 5);
            ColorBlock c = Menu.CoolColors;
            // The colour set as it is: no multiplier, and the button's own tint stays off its image.
            CoolShows(m, c.normalColor);
            // The drawn colour equals the set one, so no second tint from the base button is laid
            // over it.
            Same(m.coolImage.color, m.coolImage.drawColor);

            m.Press(on);
            CoolShows(m, c.pressedColor);
            m.Move(off);
            CoolShows(m, c.normalColor);
            m.Release(off);
            CoolShows(m, c.normalColor);
            Assert.False(m.cool.isOver);

            // With the mouse resting on it, a press released over it leaves it highlighted.
            m.host.engine.input.Pointer(on);
            m.host.Step();
            CoolShows(m, c.highlightedColor);
            m.Press(on);
            CoolShows(m, c.pressedColor);
            m.Release(on);
            CoolShows(m, c.highlightedColor);
            Assert.True(m.cool.isOver);
        }

        [Fact]
        public void A_disabled_cool_button_keeps_the_disabled_colour_on_hover_and_press_and_recovers_when_enabled()
        {
            using var m = new Menu();
            ColorBlock c = Menu.CoolColors;
            Vector2 on = m.Centre(m.cool);
            // Colours are compared after a frame, and hover, press and release must each leave the
            // disabled colour in place.
            m.cool.interactable = false;
            m.host.Step();
            CoolShows(m, c.disabledColor);

            m.host.engine.input.Pointer(on);
            m.host.Step();
            CoolShows(m, c.disabledColor);
            m.Press(on);
            CoolShows(m, c.disabledColor);
            m.Release(on);
            CoolShows(m, c.disabledColor);

            // The pointer is moved away in the same frame as the button is switched on; left in
            // place, it would give the highlighted colour.
            m.host.engine.input.Pointer(new Vector2(5, 5));
            m.cool.interactable = true;
            m.host.Step();
            CoolShows(m, c.normalColor);

            // Keyboard and gamepad selection shows like a hover.
            m.cool.Select();
            m.host.Step();
            // Green, the highlighted colour, and not the yellow that the colour block has for
            // selected.
            CoolShows(m, c.highlightedColor);
        }

        /// <summary>A selectable that shows its states itself.</summary>
        sealed class StateRecorder : Selectable
        {
            public readonly List<(SelectionState state, bool instant)> calls = new List<(SelectionState, bool)>();
            /// <summary>
            /// The base method is not called, so nothing tints the graphic for this selectable; the
            /// list is the whole effect.
            /// </summary>
            protected override void DoStateTransition(SelectionState state, bool instant) => calls.Add((state, instant));
        }

        [Fact]
        public void A_selectable_that_overrides_the_state_transition_hears_each_change_once_and_its_graphic_stays_untinted()
        {
            StateRecorder rec = null;
            Image img = null;
            using var dir = new TempDir();
            using var host = new HeadlessHost(new HostOptions { DataDirectory = dir.path }, e => e.RegisterScene("s", () =>
            {
                Transform root = SceneKit.Canvas("C", 0).transform;
                RectTransform rt = SceneKit.Rect("R", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
                img = SceneKit.Image(rt, null, Color.white);
                rec = rt.gameObject.AddComponent<StateRecorder>();
                rec.colors = Menu.CoolColors;
            }), "s");
            host.Boot();
            // Several frames pass without a change of state, and the list below must still hold
            // one entry for them.
            host.Step(3);
            Vector2 at = rec.rectTransform.GetScreenRect().center;
            host.engine.input.TouchBegin(1, at);
            host.Step();
            host.engine.input.TouchEnd(1, at);
            host.Step(2);
            rec.interactable = false;
            host.Step(2);
            // The first state is set instantly and the later ones are not. After the touch ends
            // the state is Normal and not highlighted, because no pointer rests on the graphic.
            Assert.Equal(new[]
            {
                (SelectionState.Normal, true),
                (SelectionState.Pressed, false),
                (SelectionState.Normal, false),
                (SelectionState.Disabled, false),
            }, rec.calls);
            // The colour block is set, so an image still drawn white shows that the tint was left
            // to the override.
            Same(Color.white, img.drawColor);
        }

        [Fact]
        public void Clear_data_deletes_every_value_of_both_stores_and_saves_them()
        {
            // Declared outside the block so that the copy outlives the Menu and its folder.
            using var saved = new TempDir();
            using (var m = new Menu())
            {
                // Values go into both stores and are saved first, so that clear has something on
                // disk to remove.
                Preferences.SetFloat("Music", 0.2f);
                Preferences.SetInt("TutorialShown", 1);
                EncryptedPreferences.SetInt("Score1", 900);
                Preferences.Save();
                new GameObject("Clear").AddComponent<clearData>().clear();
                Assert.False(Preferences.HasKey("Music"));
                Assert.False(EncryptedPreferences.HasKey("Score1"));
                // On disk too: the folder as it stands now, before shutting down saves anything more.
                SaveWriter.WaitIdle();
                // Copied while the host is still open. A copy made after closing could pass merely
                // because shutting down had saved the cleared stores.
                foreach (string f in Directory.GetFiles(m.dir.path)) File.Copy(f, Path.Combine(saved.path, Path.GetFileName(f)));
            }
            // The host is created but not booted: opening the stores is enough to read them, and
            // start-up gets no chance to write new values.
            using var host = ZappoloApp.CreateHeadless(new HostOptions { DataDirectory = saved.path });
            Assert.False(Preferences.HasKey("Music"));
            Assert.False(Preferences.HasKey("TutorialShown"));
            Assert.False(EncryptedPreferences.HasKey("Score1"));
        }

        [Theory]
        [InlineData("https://shop.example/zappolo", true)]
        [InlineData("http://shop.example/zappolo", true)]
        [InlineData("market://details?id=com.vorlostudio.zappolo", false)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("shop.example/zappolo", false)]
        [InlineData("", false)]
        public void The_shop_button_opens_only_a_web_address(string url, bool opens)
        {
            // The address comes in as a setting, through the delegate that Menu runs before it
            // builds the host.
            using var m = new Menu(o => o.Settings[ShopButton.ShopUrlKey] = url);
            new GameObject("Shop").AddComponent<ShopButton>().Shop();
            // A web address must be opened once and unchanged. Anything else opens nothing and
            // leaves an error in the log, so the refusal can be noticed.
            if (opens) Assert.Equal(new[] { url }, Application.openedUrls);
            else
            {
                Assert.Empty(Application.openedUrls);
                Assert.Contains(m.host.Log, l => l.StartsWith("Error: ShopButton", StringComparison.Ordinal));
            }
        }

        [Fact]
        public void The_shop_button_opens_the_packaged_shop_address_without_a_setting()
        {
            using var m = new Menu();
            new GameObject("Shop").AddComponent<ShopButton>().Shop();
            // With no setting the button falls back on its built-in address, which must be opened
            // once and be https.
            Assert.Single(Application.openedUrls);
            Assert.StartsWith("https://", Application.openedUrls[0]);
        }

        [Fact]
        public void More_games_logs_its_press_and_a_copied_label_takes_the_text_of_its_source()
        {
            using var m = new Menu();
            new GameObject("More").AddComponent<MoreGamesButton>().OnClick();
            Assert.Equal(new[] { "More games pressed" }, m.events);

            Transform root = SceneKit.Canvas("More Canvas", 1).transform;
            Text source = SceneKit.Label(SceneKit.Rect("Source", root, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)), "SETTINGS", 20, Color.white);
            // Starts with a different text from the source, so the match after one frame can come
            // only from the copying component.
            Text shadow = SceneKit.Label(SceneKit.Rect("Shadow", root, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)), "", 20, Color.black);
            shadow.gameObject.AddComponent<CopyTextValue>().toCopy = source;
            m.host.Step();
            Assert.Equal("SETTINGS", shadow.text);
        }

        [Fact]
        public void The_simple_settings_panel_covers_the_title_menu_and_gives_it_back()
        {
            using var m = new Menu();
            var menuButtons = new[] { m.card.btn, m.cool };
            var title = new GameObject("Title Menu").AddComponent<TitleMenu>();
            title.buttons = menuButtons;
            var menu = new GameObject("Panel");
            var fade = new GameObject("Fade");
            // Both start hidden, so that finding them active later is the work of showSettings.
            menu.SetActive(false);
            fade.SetActive(false);
            var panel = new GameObject("Simple Settings").AddComponent<SettingsMenu>();
            panel.menu = menu;
            panel.fade = fade;
            // The frame lets both components start, after which their static instances are set and
            // the first button in the title's list is selected.
            m.host.Step();
            Assert.Same(title, TitleMenu.instance);
            Assert.Same(panel, SettingsMenu.instance);
            Assert.Same(m.card.btn, EventSystem.currentSelected);

            title.showSettings();
            Assert.True(menu.activeSelf && fade.activeSelf);
            Assert.All(menuButtons, b => Assert.False(b.interactable));
            // Its own switches leave the menu as it is.
            panel.enableButtons();
            // The panel's enableButtons must not reach the title's buttons, or the menu could be
            // pressed from behind the open panel.
            Assert.All(menuButtons, b => Assert.False(b.interactable));

            panel.hide();
            Assert.False(menu.activeSelf || fade.activeSelf);
            // Closing the panel is what gives the title its buttons back, together with hiding the
            // menu and the fade.
            Assert.All(menuButtons, b => Assert.True(b.interactable));
        }
    }
}
