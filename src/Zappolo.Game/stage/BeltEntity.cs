using System.Collections.Generic;
using Zappolo.Platform;

namespace Zappolo
{
    /// <summary>
    /// The conveyor's moving parts: wheel and stripe animators play at rates that follow the belt speed,
    /// and their "Direction" parameter flips while the belt runs backwards after a mistake.
    /// </summary>
    public class BeltEntity : Behaviour
    {
        public const string DIRECTION = "Direction";
        // A wheel clip of one turn plays at speed / WHEEL_DIVISOR; a stripe clip at speed × 79 / 80.
        public const float WHEEL_DIVISOR = 7.333333f;

        /// <summary>The belt speed last given to <see cref="setSpeed"/>.</summary>
        public float speed = 1f;
        public List<Animator> wheels = new List<Animator>();
        public List<Animator> stripes = new List<Animator>();

        public void setSpeed(float inSpeed)
        {
            speed = inSpeed;
            Apply(speed / WHEEL_DIVISOR, speed * 79f / 80f);
        }

        /// <summary>Toggles the direction of every wheel and stripe; two calls bring it back.</summary>
        public void reverse()
        {
            // The first wheel carries the belt's direction; a belt without wheels reads its first stripe.
            Animator first = wheels.Count > 0 ? wheels[0] : stripes.Count > 0 ? stripes[0] : null;
            if (first == null) return;
            float direction = first.GetFloat(DIRECTION) >= 0f ? -1f : 1f;
            SetDirection(wheels, direction);
            SetDirection(stripes, direction);
        }

        public void pause() => Apply(0f, 0f);

        public void unpause() => Apply(speed / WHEEL_DIVISOR, speed * 79f / 80f);

        void Apply(float wheelRate, float stripeRate)
        {
            for (int i = 0; i < wheels.Count; i++) if (wheels[i]) wheels[i].speed = wheelRate;
            for (int i = 0; i < stripes.Count; i++) if (stripes[i]) stripes[i].speed = stripeRate;
        }

        static void SetDirection(List<Animator> list, float direction)
        {
            for (int i = 0; i < list.Count; i++)
            {
                Animator a = list[i];
                if (!a) continue;
                a.SetFloat(DIRECTION, direction);
                MachineAnimations.FollowDirection(a, direction);
            }
        }
    }
}
