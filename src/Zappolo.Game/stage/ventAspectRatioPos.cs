using System.Numerics;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// Fits the two wall vents to the screen: on a wide screen only the top one shows, moved up a little;
    /// otherwise both show and pump in counter-phase.
    /// </summary>
    public class ventAspectRatioPos : Behaviour
    {
        public enum WhichVent { top = 0, bottom = 1 }

        public const float WIDE_ASPECT = 1.6f;
        public const string VENT_STATE = "vent";

        /// <summary>The vent's transform.</summary>
        public Transform t;
        /// <summary>The top vent's animator.</summary>
        public Animator topAnimator;
        public WhichVent ventType;

        protected override void Awake()
        {
            Transform own = t ? t : transform;
            float aspect = Screen.aspect;
            if (aspect > WIDE_ASPECT)
            {
                if (ventType == WhichVent.bottom) gameObject.SetActive(false);
                else own.localPosition += new Vector3(0f, 25f, 0f);
                return;
            }
            if (ventType != WhichVent.bottom) return;
            Animator a = GetComponent<Animator>();
            if (a) a.Play(VENT_STATE, 0, 0.5f);
            if (topAnimator) topAnimator.Play(VENT_STATE, 0, 0f);
        }
    }
}
