using System;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Shakes the camera on game time (so it freezes while paused): each frame of a shake puts the
    /// camera at a fresh random point within <see cref="shakeAmount"/> of its rest position. A zap
    /// shakes briefly with the combo; a lost life shakes longer. The jitter uses a generator of its
    /// own, so shaking never shifts the draws of the shared random source that the level patterns use.
    /// </summary>
    public class CameraShake : Behaviour
    {
        /// <summary>What is shaken; the component's own transform when not set.</summary>
        public Transform camTransform;
        /// <summary>Shake time left, seconds.</summary>
        public float shakeDuration = 0f;
        /// <summary>Radius of the shake, scene units.</summary>
        public float shakeAmount = 0.7f;
        /// <summary>How fast the shake runs down relative to game time.</summary>
        public float decreaseFactor = 1f;
        /// <summary>The rest position, taken when enabled.</summary>
        public Vector3 originalPos;

        /// <summary>How far the camera actually moves, as a part of <see cref="shakeAmount"/>: less with reduced motion.</summary>
        public float motionScale = 1f;
        public const float ReducedMotionScale = 0.2f;

        readonly Random jitter = new Random(7919);

        protected override void Awake()
        {
            if (camTransform == null) camTransform = transform;
            if (ComfortSettings.ReducedMotion) motionScale = ReducedMotionScale;
        }

        protected override void OnEnable()
        {
            if (camTransform) originalPos = camTransform.localPosition;
        }

        /// <summary>A zap's shake: intensity 1–10 gives a radius of 0.3 per step for 0.1 s; anything else changes nothing.</summary>
        public void Shake(int intensity)
        {
            if (intensity < 1 || intensity > 10) return;
            shakeAmount = 0.3f * intensity;
            shakeDuration = 0.1f;
        }

        /// <summary>The lost life's shake.</summary>
        public void ShakeLose()
        {
            shakeDuration = 0.75f;
            shakeAmount = 1.5f;
        }

        protected override void Update()
        {
            if (!camTransform) return;
            if (shakeDuration > 0f)
            {
                // No game time this frame (paused): the shake holds where it is instead of jittering
                // on behind the pause panel, and goes on when the clock does.
                if (Time.deltaTime <= 0f) return;
                camTransform.localPosition = originalPos + InsideUnitSphere() * (shakeAmount * motionScale);
                shakeDuration -= Time.deltaTime * decreaseFactor;
            }
            else
            {
                shakeDuration = 0f;
                camTransform.localPosition = originalPos;
            }
        }

        Vector3 InsideUnitSphere()
        {
            while (true)
            {
                var p = new Vector3((float)(jitter.NextDouble() * 2 - 1), (float)(jitter.NextDouble() * 2 - 1), (float)(jitter.NextDouble() * 2 - 1));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
