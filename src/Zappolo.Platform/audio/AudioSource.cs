using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Plays clips into the mixer: one main clip (<see cref="Play"/>, optionally looping) and up to
    /// <see cref="MaxOneShots"/> one-shots layered over it. A source only sounds while it is enabled on an
    /// active object; disabling, deactivating or destroying it stops everything it plays.
    /// </summary>
    public class AudioSource : Behaviour
    {
        /// <summary>One-shots a source can layer at once; a further one replaces the one nearest its end.</summary>
        public const int MaxOneShots = 8;

        AudioClip _clip;
        float _volume = 1f;
        float _pitch = 1f;
        AudioVoice main;
        readonly AudioVoice[] oneShots = new AudioVoice[MaxOneShots];
        int oneShotCount;
        bool paused;
        bool autoPlayHandled;
        internal bool inMixer;

        /// <summary>Repeats the main clip until stopped.</summary>
        public bool loop;
        /// <summary>Silences the source; it keeps its place in the clip as if heard.</summary>
        public bool mute;
        /// <summary>Plays the clip when the source becomes active (checked again at Start, so a builder may set it after adding the source).</summary>
        public bool playOnAwake;
        /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is on (menu sounds over a paused game).</summary>
        public bool ignoreListenerPause;

        /// <summary>The main clip; changing it stops the main clip.</summary>
        public AudioClip clip
        {
            get => _clip;
            set
            {
                if (ReferenceEquals(_clip, value)) return;
                lock (AudioMixer.gate)
                {
                    _clip = value;
                    main.active = false;
                    main.position = 0;
                    main.clip = value;
                }
            }
        }

        /// <summary>0–1.</summary>
        public float volume
        {
            get => _volume;
            set => _volume = value > 0f ? (value < 1f ? value : 1f) : 0f;
        }

        /// <summary>Playback rate: 2 plays an octave up in half the time; 0 holds the place in silence (negative counts as 0).</summary>
        public float pitch
        {
            get => _pitch;
            set => _pitch = value > 0f && !float.IsInfinity(value) ? value : 0f;
        }

        /// <summary>True while the main clip or a one-shot plays and the source is not paused.</summary>
        public bool isPlaying => !paused && (main.active || oneShotCount > 0);

        /// <summary>Seconds into the main clip.</summary>
        public float time
        {
            get => _clip == null ? 0f : (float)(main.position / _clip.frequency);
            set
            {
                if (_clip == null) return;
                double t = value > 0f ? value : 0f;
                double end = _clip.samplesPerChannel;
                double pos = t * _clip.frequency;
                lock (AudioMixer.gate) main.position = pos < end ? pos : end;
            }
        }

        /// <summary>Plays the main clip from its start.</summary>
        public void Play()
        {
            autoPlayHandled = true;
            if (_clip == null) return;
            if (!isActiveAndEnabled) { Log.Warning("Cannot play a disabled audio source: " + name); return; }
            lock (AudioMixer.gate)
            {
                main.clip = _clip;
                main.position = 0;
                main.volumeScale = 1f;
                main.active = true;
                AudioMixer.voicesStarted++;
                paused = false;
                AudioMixer.Add(this);
            }
        }

        /// <summary>Stops the main clip (back to its start) and every one-shot.</summary>
        public void Stop()
        {
            autoPlayHandled = true;
            lock (AudioMixer.gate)
            {
                main.active = false;
                main.position = 0;
                for (int i = 0; i < oneShots.Length; i++) oneShots[i] = default;
                oneShotCount = 0;
                paused = false;
                AudioMixer.Remove(this);
            }
        }

        /// <summary>Holds everything the source plays where it is.</summary>
        public void Pause()
        {
            if (main.active || oneShotCount > 0) paused = true;
        }

        public void UnPause() { paused = false; }

        /// <summary>Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            if (clip == null) return;
            if (!isActiveAndEnabled) { Log.Warning("Cannot play a one-shot on a disabled audio source: " + name); return; }
            lock (AudioMixer.gate)
            {
                int slot = -1;
                double mostDone = -1;
                for (int i = 0; i < oneShots.Length; i++)
                {
                    if (!oneShots[i].active) { slot = i; break; }
                    double done = oneShots[i].clip.samplesPerChannel == 0 ? 1 : oneShots[i].position / oneShots[i].clip.samplesPerChannel;
                    if (done > mostDone) { mostDone = done; slot = i; }
                }
                if (!oneShots[slot].active) oneShotCount++;
                oneShots[slot] = new AudioVoice { clip = clip, position = 0, volumeScale = volumeScale > 0f ? volumeScale : 0f, active = true };
                AudioMixer.voicesStarted++;
                AudioMixer.Add(this);
            }
        }

        // ---- mixer side ------------------------------------------------------------------------------

        bool Held(bool listenerPaused) => paused || (listenerPaused && !ignoreListenerPause);

        /// <summary>Adds this source's sound to the buffer and moves on; false once nothing plays.</summary>
        internal bool MixInto(System.Span<float> stereo, int frames, bool listenerPaused)
        {
            if (Held(listenerPaused)) return main.active || oneShotCount > 0;
            float gain = mute ? 0f : _volume;
            if (main.active) AudioMixer.MixVoice(ref main, loop, gain, _pitch, stereo, frames);
            for (int i = 0; i < oneShots.Length; i++)
            {
                if (!oneShots[i].active) continue;
                AudioMixer.MixVoice(ref oneShots[i], false, gain * oneShots[i].volumeScale, _pitch, stereo, frames);
                if (!oneShots[i].active) { oneShots[i].clip = null; oneShotCount--; }
            }
            return main.active || oneShotCount > 0;
        }

        /// <summary>Moves on by real seconds without a sound (no audio device); false once nothing plays.</summary>
        internal bool Advance(double seconds, bool listenerPaused)
        {
            if (Held(listenerPaused)) return main.active || oneShotCount > 0;
            if (main.active) AudioMixer.AdvanceVoice(ref main, loop, seconds * main.clip.frequency * _pitch);
            for (int i = 0; i < oneShots.Length; i++)
            {
                if (!oneShots[i].active) continue;
                AudioMixer.AdvanceVoice(ref oneShots[i], false, seconds * oneShots[i].clip.frequency * _pitch);
                if (!oneShots[i].active) { oneShots[i].clip = null; oneShotCount--; }
            }
            return main.active || oneShotCount > 0;
        }

        // ---- life cycle ------------------------------------------------------------------------------

        protected override void OnEnable()
        {
            autoPlayHandled = false;
            if (playOnAwake && _clip != null) Play();
        }

        protected override void Start()
        {
            if (!autoPlayHandled && playOnAwake && _clip != null) Play();
        }

        protected override void OnDisable() { Stop(); }

        protected override void OnDestroy() { Stop(); }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            var s = (AudioSource)source;
            _clip = s._clip;
            main.clip = s._clip;
            _volume = s._volume;
            _pitch = s._pitch;
            loop = s.loop;
            mute = s.mute;
            playOnAwake = s.playOnAwake;
            ignoreListenerPause = s.ignoreListenerPause;
        }
    }
}
