using System;
using System.Collections.Generic;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>Finds every [LiveInstance] static and [ResetStatics] method of the project's assemblies and clears them.</summary>
    internal static class StaticsReset
    {
        static List<FieldInfo> fields;
        static List<PropertyInfo> props;
        static List<MethodInfo> methods;
        static readonly HashSet<string> scanned = new HashSet<string>();

        internal static void ResetAll()
        {
            Scan();
            foreach (var f in fields)
            {
                try { f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: could not reset " + f.DeclaringType?.Name + "." + f.Name + ": " + e.Message); }
            }
            foreach (var p in props)
            {
                try { p.SetValue(null, p.PropertyType.IsValueType ? Activator.CreateInstance(p.PropertyType) : null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: could not reset " + p.DeclaringType?.Name + "." + p.Name + ": " + e.Message); }
            }
            foreach (var m in methods)
            {
                try { m.Invoke(null, null); }
                catch (Exception e) { Console.Error.WriteLine("Warning: reset of " + m.DeclaringType?.Name + " failed: " + e.InnerException?.Message); }
            }
        }

        static void Scan()
        {
            fields ??= new List<FieldInfo>();
            props ??= new List<PropertyInfo>();
            methods ??= new List<MethodInfo>();
            const BindingFlags F = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                string n = a.GetName().Name ?? "";
                if (!n.StartsWith("Zappolo", StringComparison.Ordinal) || !scanned.Add(n)) continue;
                Type[] types;
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null); }
                foreach (Type t in types)
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (FieldInfo f in t.GetFields(F))
                        if (f.IsDefined(typeof(LiveInstanceAttribute), false) && !f.IsInitOnly && !f.IsLiteral) fields.Add(f);
                    foreach (PropertyInfo p in t.GetProperties(F))
                        if (p.IsDefined(typeof(LiveInstanceAttribute), false) && p.CanWrite) props.Add(p);
                    foreach (MethodInfo m in t.GetMethods(F))
                        if (m.IsDefined(typeof(ResetStaticsAttribute), false) && m.GetParameters().Length == 0) methods.Add(m);
                }
            }
        }
    }
}
