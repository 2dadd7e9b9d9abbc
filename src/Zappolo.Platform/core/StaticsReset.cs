/*
 * Puts marked static members back to default values through reflection. Add extends the list of
 * assemblies, ResetAll walks that list, and Reset clears one assembly from the member lists that
 * Scan builds on first use and then keeps. Within an assembly the fields go first, then the
 * properties, then the reset methods, so those methods run on statics that are already cleared.
 * One lock guards both the list and the cache.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>
    /// Clears every [LiveInstance] static and runs every [ResetStatics] method of the engine's own assembly
    /// and of the assemblies a game has asked for (<see cref="Engine.ResetStaticsOf"/>). Statics belong to
    /// the process, so the list does too: once asked for, an assembly is cleared by every later engine.
    /// </summary>
    internal static class StaticsReset
    {
        sealed class Members
        {
            public readonly List<FieldInfo> fields = new List<FieldInfo>();
            public readonly List<PropertyInfo> props = new List<PropertyInfo>();
            public readonly List<MethodInfo> methods = new List<MethodInfo>();
        }

        static readonly object gate = new object();
        static readonly List<Assembly> assemblies = new List<Assembly> { typeof(StaticsReset).Assembly };
        static readonly Dictionary<Assembly, Members> scanned = new Dictionary<Assembly, Members>();

        /// <summary>Adds an assembly to the ones cleared; true when it was not among them yet.</summary>
        internal static bool Add(Assembly assembly)
        {
            lock (gate)
            {
                if (assemblies.Contains(assembly)) return false;
                assemblies.Add(assembly);
                return true;
            }
        }

        internal static void ResetAll()
        {
            lock (gate)
            {
                // An index loop, because a reset method may call Add on this same thread (the lock
                // is re-entrant): the new assembly is then reached in this pass, where a foreach
                // would throw on the changed list.
                for (int i = 0; i < assemblies.Count; i++) Reset(assemblies[i]);
            }
        }

        internal static void Reset(Assembly assembly)
        {
            Members m;
            lock (gate) m = Scan(assembly);
            foreach (var f in m.fields)
            {
                // Gives null or a default-constructed value and does not rerun the initializer, so
                // a static that must restart at something else needs a reset method, as Screen has
                // for its 1280 by 720.
                try { f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: could not reset " + f.DeclaringType?.Name + "." + f.Name + ": " + e.Message); }
            }
            foreach (var p in m.props)
            {
                try { p.SetValue(null, p.PropertyType.IsValueType ? Activator.CreateInstance(p.PropertyType) : null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: could not reset " + p.DeclaringType?.Name + "." + p.Name + ": " + e.Message); }
            }
            foreach (var r in m.methods)
            {
                // Invoke wraps whatever the method threw, so the real message sits in
                // InnerException; the remaining methods still run.
                try { r.Invoke(null, null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: reset of " + r.DeclaringType?.Name + " failed: " + e.InnerException?.Message); }
            }
        }

        /// <summary>
        /// Call with the gate held, since it writes the cache.
        /// </summary>
        static Members Scan(Assembly a)
        {
            if (scanned.TryGetValue(a, out Members found)) return found;
            var m = new Members();
            const BindingFlags F = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            Type[] types;
            // When some types cannot load, the exception still carries the others, with null in
            // place of each failure.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null); }
            foreach (Type t in types)
            {
                // An open generic type has no single set of statics to write to.
                if (t.ContainsGenericParameters) continue;
                foreach (FieldInfo f in t.GetFields(F))
                    if (f.IsDefined(typeof(LiveInstanceAttribute), false) && !f.IsInitOnly && !f.IsLiteral) m.fields.Add(f);
                foreach (PropertyInfo p in t.GetProperties(F))
                    if (p.IsDefined(typeof(LiveInstanceAttribute), false) && p.CanWrite) m.props.Add(p);
                foreach (MethodInfo r in t.GetMethods(F))
                    if (r.IsDefined(typeof(ResetStaticsAttribute), false) && r.GetParameters().Length == 0) m.methods.Add(r);
            }
            scanned.Add(a, m);
            return m;
        }
    }
}
