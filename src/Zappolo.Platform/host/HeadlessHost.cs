using System;
using System.Collections.Generic;
using System.Numerics;

namespace Zappolo.Platform
{
    /// <summary>
    /// Runs the engine without a window: deterministic frames of <see cref="HostOptions.FrameSeconds"/>,
    /// scripted taps, keys and clicks, no audio device. Tests and benchmarks drive the game through it.
    /// </summary>
    public sealed class HeadlessHost : IDisposable
    {
        public readonly Engine engine;
        readonly Action renderHeadless;
        int nextFinger = 100;
        bool disposed;

        /// <param name="register">Registers the game (its scenes, start-up operations, first scene) on the engine.</param>
        /// <param name="firstScene">The scene <see cref="Boot"/> loads instead of the registered first scene.</param>
        public HeadlessHost(HostOptions options, Action<Engine> register, string firstScene = null)
        {
            if (options == null) throw new ArgumentNullException(nameof(options));
            options.Headless = true;
            engine = new Engine(options);
            // No sound device headless: sources advance with the frames.
            AudioMixer.deviceAttached = false;
            renderHeadless = RenderHeadless;
            engine.SetPlatform(RuntimePlatform.Headless);
            register?.Invoke(engine);
            if (firstScene != null) engine.SetFirstScene(firstScene);
        }

        public HostOptions options => engine.options;

        /// <summary>Runs the start-up operations and loads the first scene.</summary>
        public HeadlessHost Boot()
        {
            engine.Boot();
            return this;
        }

        /// <summary>Loads a scene at once, without the wipe.</summary>
        public void LoadScene(string name) => engine.LoadSceneNow(name);

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                if (engine.isQuitRequested) return;
                engine.Frame(options.FrameSeconds, renderHeadless);
            }
        }

        /// <summary>Steps as many frames as fit in the given seconds (at least one).</summary>
        public void StepSeconds(double seconds)
        {
            int frames = Math.Max(1, (int)Math.Round(seconds / options.FrameSeconds));
            Step(frames);
        }

        /// <summary>The renderer used headless (counts what would be drawn); null draws nothing.</summary>
        public IRenderBackend renderer { get; set; }

        void RenderHeadless()
        {
            if (renderer != null) RenderPipeline.Render(renderer);
        }

        /// <summary>A touch that begins in the next frame and ends in the one after, over no UI element.</summary>
        public void Tap()
        {
            int id = nextFinger++;
            engine.input.TouchBeginAvoidingUI(id, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            engine.input.TouchEnd(id, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        }

        /// <summary>A touch at a screen point in pixels (origin top-left), beginning in the next frame.</summary>
        public void Tap(float x, float y)
        {
            int id = nextFinger++;
            engine.input.TouchBegin(id, new Vector2(x, y));
            engine.input.TouchEnd(id, new Vector2(x, y));
        }

        /// <summary>A key press and release: "Space", "Escape", "Return", "UpArrow", … or any <see cref="KeyCode"/> name.</summary>
        public void PressKey(string key)
        {
            if (!Enum.TryParse(key, true, out KeyCode k) || k == KeyCode.None || k == KeyCode.Count)
            {
                if (string.Equals(key, "Enter", StringComparison.OrdinalIgnoreCase)) k = KeyCode.Return;
                else if (string.Equals(key, "Back", StringComparison.OrdinalIgnoreCase)) k = KeyCode.Escape;
                else throw new ArgumentException("Unknown key: " + key);
            }
            engine.input.KeyDown(k);
            engine.input.KeyUp(k);
        }

        /// <summary>Types text: its characters arrive in <see cref="Input.inputString"/> in the next frame.</summary>
        public void Type(string text)
        {
            if (text == null) return;
            foreach (char c in text) engine.input.Character(c);
        }

        public void PressButton(GamepadButton b)
        {
            engine.input.ButtonDown(b);
            engine.input.ButtonUp(b);
        }

        /// <summary>
        /// Presses and releases the button on the named active object in the next frame.
        /// Throws when the object is missing, inactive, has no button or the button is not interactable.
        /// </summary>
        public void Click(string objectName)
        {
            GameObject go = engine.FindObject(objectName);
            if (go == null)
            {
                GameObject hidden = engine.FindObjectIncludingInactive(objectName);
                throw new InvalidOperationException(hidden == null
                    ? "Click: no object named '" + objectName + "' in the loaded scenes"
                    : "Click: '" + objectName + "' is inactive");
            }
            Selectable s = go.GetComponent<Selectable>();
            if (s == null) throw new InvalidOperationException("Click: '" + objectName + "' has no button");
            if (!s.IsInteractable()) throw new InvalidOperationException("Click: the button '" + objectName + "' is not interactable");
            EventSystem.QueueClick(s);
        }

        public void SetApplicationPaused(bool paused) => engine.SetApplicationPaused(paused);

        public void Quit() => engine.Quit();

        public string ActiveScene => engine.activeSceneName;

        /// <summary>Every log line since the host started: "Info: …", "Warning: …", "Error: …".</summary>
        public IReadOnlyList<string> Log => Platform.Log.Lines;

        public T Find<T>() where T : class => engine.Find<T>();
        public GameObject FindObject(string name) => engine.FindObject(name);

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            engine.Dispose();
        }
    }
}
