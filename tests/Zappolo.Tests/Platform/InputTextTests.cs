/*
 * Feeds typed characters into a host and compares what the global input string and the string
 * asked for by a canvas deliver, with and without a modal window.
 */
using System.Collections.Generic;
using Xunit;
using Zappolo.Platform;

namespace Zappolo.Tests.Platform
{
    [Collection("engine")]
    public class InputTextTests
    {
        sealed class Typist : Behaviour
        {
            public Canvas own;
            public readonly List<string> game = new List<string>();
            public readonly List<string> window = new List<string>();

            protected override void Update()
            {
                // Both views are sampled in the same frame; empty strings are skipped, so each
                // list entry stands for one frame that had text.
                if (Input.inputString.Length > 0) game.Add(Input.inputString);
                string mine = Input.GetInputStringFor(own);
                if (mine.Length > 0) window.Add(mine);
            }
        }

        [Fact]
        public void Typed_characters_arrive_in_order_in_the_next_frame_and_only_the_modal_window_sees_them()
        {
            Canvas modal = null;
            Typist typist = null;
            using var ui = new UiFixture(() =>
            {
                modal = UiFixture.MakeCanvas("Window", 10);
                typist = new GameObject("Typist").AddComponent<Typist>();
                typist.own = modal;
            });
            ui.host.Type("Zoë 1");
            // The newline is left out of the text: both lists later hold exactly "Zoë 1".
            ui.host.engine.input.Character('\n');
            Assert.Empty(typist.game);
            ui.host.Step();
            // A second frame shows that text lasts for one frame only; otherwise each list would
            // hold it twice.
            ui.host.Step();
            Assert.Equal(new[] { "Zoë 1" }, typist.game);
            Assert.Equal(new[] { "Zoë 1" }, typist.window);

            EventSystem.modal = modal;
            ui.host.Type("ab");
            ui.host.Step(2);
            Assert.Equal(new[] { "Zoë 1" }, typist.game);
            Assert.Equal(new[] { "Zoë 1", "ab" }, typist.window);
        }
    }
}
