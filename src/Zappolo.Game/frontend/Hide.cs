using System.Collections;
using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Slides an element down and away on fixed steps. It moves by whole units only, so it stands still
    /// for the first few steps and then falls ever faster (the speed grows by 1 + 10 × the step length
    /// each step); once it is at or below <see cref="offScreenY"/> it switches itself off.
    /// </summary>
    public class Hide : Behaviour
    {
        static readonly WaitForFixedUpdate NextStep = new WaitForFixedUpdate();

        /// <summary>The local y at or below which the element counts as gone.</summary>
        public float offScreenY;
        /// <summary>The element's rectangle, taken when the slide starts.</summary>
        public RectTransform rt;

        Coroutine sliding;

        /// <summary>Starts the slide; a second call starts it over rather than running two at once.</summary>
        public void hide()
        {
            rt = GetComponent<RectTransform>();
            if (sliding != null) StopCoroutine(sliding);
            sliding = StartCoroutine(Slide());
        }

        IEnumerator Slide()
        {
            Transform t = rt ? rt : transform;
            float speed = 1f;
            while (true)
            {
                Vector3 p = t.localPosition;
                if (p.Y <= offScreenY)
                {
                    sliding = null;
                    gameObject.SetActive(false);
                    yield break;
                }
                float step = Time.fixedDeltaTime;
                t.localPosition = new Vector3(p.X, p.Y - (int)(speed * step * 20f), p.Z);
                speed *= 1f + step * 10f;
                yield return NextStep;
            }
        }
    }
}
