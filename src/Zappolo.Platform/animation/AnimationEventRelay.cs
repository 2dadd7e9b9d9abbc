using System;
using System.Collections.Generic;

namespace Zappolo.Platform
{
    /// <summary>
    /// Lets an animation on one object call a method on a behaviour elsewhere: give the clip an event
    /// "Forward" with the method's name as its argument and put this relay next to the animator.
    /// </summary>
    public sealed class AnimationEventRelay : Behaviour
    {
        /// <summary>The behaviour whose methods are called.</summary>
        public Behaviour target;

        // Bound once per method name and target.
        readonly Dictionary<string, Action> bound = new Dictionary<string, Action>(StringComparer.Ordinal);
        Behaviour boundTarget;

        /// <summary>Calls the target's parameterless method of that name.</summary>
        public void Forward(string methodName)
        {
            if (target is null || target.destroyed || string.IsNullOrEmpty(methodName)) return;
            if (!ReferenceEquals(boundTarget, target)) { bound.Clear(); boundTarget = target; }
            if (!bound.TryGetValue(methodName, out Action a))
            {
                a = MethodBinder.Bind(target, methodName);
                if (a == null) Log.Warning("Relay on " + name + ": " + target.GetType().Name + " has no method " + methodName);
                bound[methodName] = a;
            }
            a?.Invoke();
        }

        internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
        {
            base.CopyFrom(source, map);
            Behaviour t = ((AnimationEventRelay)source).target;
            // A target inside the copied tree becomes the copy's own.
            target = t is not null && map.TryGetValue(t, out EngineObject m) ? (Behaviour)m : t;
        }
    }
}
