using System;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>Binds "call this operation by name" (animation events, delayed calls) to a delegate once.</summary>
    public static class MethodBinder
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        /// <summary>A parameterless method of the target, or null when it has none of that name.</summary>
        public static Action Bind(object target, string methodName)
        {
            if (target == null || string.IsNullOrEmpty(methodName)) return null;
            for (Type t = target.GetType(); t != null; t = t.BaseType)
            {
                MethodInfo m = t.GetMethod(methodName, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null) return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
            }
            return null;
        }

        /// <summary>A method taking one parameter of type T, or null.</summary>
        public static Action<T> Bind<T>(object target, string methodName)
        {
            if (target == null || string.IsNullOrEmpty(methodName)) return null;
            for (Type t = target.GetType(); t != null; t = t.BaseType)
            {
                MethodInfo m = t.GetMethod(methodName, Flags | BindingFlags.DeclaredOnly, null, new[] { typeof(T) }, null);
                if (m != null) return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, m);
            }
            return null;
        }
    }
}
