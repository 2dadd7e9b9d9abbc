using System;
using System.Collections;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// A button's click: wire the button's onClick to <see cref="Play"/>. The object outlives a scene
    /// change just long enough for a click that loads another scene to be heard to its end, then removes
    /// itself; the new scene brings its own.
    /// </summary>
    public class PlayButtonSound : Behaviour
    {
        public const string VolumeKey = "SFX";
        public const float DefaultVolume = 0.5f;

        /// <summary>Plays the click; set by the scene builder.</summary>
        public AudioSource SFX;
        public float minPitch = 0.8f;
        public float maxPitch = 2.0f;

        Action<Scene, Scene> sceneChanged;
        bool listening;

        protected override void Start()
        {
            DontDestroyOnLoad(gameObject);
            sceneChanged ??= OnSceneChanged;
            SceneManager.activeSceneChanged += sceneChanged;
            listening = true;
        }

        /// <summary>Restarts the click at the "SFX" volume and a fresh random pitch.</summary>
        public void Play()
        {
            // Drawn even while the click is still being rendered, so the shared random sequence does not
            // depend on how fast the sounds were made.
            float pitch = RandomSource.Range(minPitch, maxPitch);
            if (!SFX) return;
            if (SFX.clip == null) SFX.clip = GameSounds.click;
            SFX.volume = Preferences.GetFloat(VolumeKey, DefaultVolume);
            SFX.pitch = pitch;
            SFX.Play();
        }

        void OnSceneChanged(Scene from, Scene to)
        {
            StopListening();
            StartCoroutine(RemoveWhenSilent());
        }

        IEnumerator RemoveWhenSilent()
        {
            var endOfFrame = new WaitForEndOfFrame();
            while (true)
            {
                yield return endOfFrame;
                if (!SFX || !SFX.isPlaying) break;
            }
            Destroy(gameObject);
        }

        void StopListening()
        {
            if (!listening) return;
            listening = false;
            SceneManager.activeSceneChanged -= sceneChanged;
        }

        protected override void OnDestroy()
        {
            StopListening();
        }
    }
}
