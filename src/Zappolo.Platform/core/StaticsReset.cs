using System;
using System.Collections.Generic;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Zappolo.Platform
{
    /// <summary>
    /// Clears every [LiveInstance] static and runs every [ResetStatics] method of the engine's own assembly
    /// and of the assemblies a game has asked for (<see cref="Engine.ResetStaticsOf"/>). Statics belong to
    /// the process, so the list does too: once asked for, an assembly is cleared by every later engine.
    /// </summary>
    internal static class StaticsReset
    {
        internal sealed class Members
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
        /// Finds the marked members from the assembly's metadata, so only the types that have one are
        /// loaded (walking every type of the game by reflection cost tens of milliseconds at each start).
        /// </summary>
        static Members Scan(Assembly a)
        {
            if (scanned.TryGetValue(a, out Members found)) return found;
            Members m = ScanMetadata(a) ?? ScanTypes(a);
            scanned.Add(a, m);
            return m;
        }

        /// <summary>The marked members by their metadata, in the order the types declare them; null without metadata.</summary>
        internal static unsafe Members ScanMetadata(Assembly a)
        {
            if (!a.TryGetRawMetadata(out byte* blob, out int length)) return null;
            var reader = new MetadataReader(blob, length);
            var fields = new List<int>();
            var props = new List<int>();
            var methods = new List<int>();
            foreach (CustomAttributeHandle h in reader.CustomAttributes)
            {
                CustomAttribute attribute = reader.GetCustomAttribute(h);
                bool live = IsAttribute(reader, attribute, typeof(LiveInstanceAttribute));
                if (!live && !IsAttribute(reader, attribute, typeof(ResetStaticsAttribute))) continue;
                EntityHandle parent = attribute.Parent;
                if (live && parent.Kind == HandleKind.FieldDefinition) fields.Add(MetadataTokens.GetToken(parent));
                else if (live && parent.Kind == HandleKind.PropertyDefinition) props.Add(MetadataTokens.GetToken(parent));
                else if (!live && parent.Kind == HandleKind.MethodDefinition) methods.Add(MetadataTokens.GetToken(parent));
            }
            // Tokens follow the declaring types' order, as a walk of the types would find them.
            fields.Sort();
            props.Sort();
            methods.Sort();
            var m = new Members();
            Module module = a.ManifestModule;
            foreach (int token in fields)
            {
                FieldInfo f = module.ResolveField(token);
                if (f.IsStatic && !f.IsInitOnly && !f.IsLiteral && !f.DeclaringType.ContainsGenericParameters) m.fields.Add(f);
            }
            foreach (int token in props)
            {
                PropertyDefinition def = reader.GetPropertyDefinition((PropertyDefinitionHandle)MetadataTokens.EntityHandle(token));
                PropertyAccessors accessors = def.GetAccessors();
                MethodDefinitionHandle any = !accessors.Getter.IsNil ? accessors.Getter : accessors.Setter;
                if (any.IsNil) continue;
                MethodBase accessor = module.ResolveMethod(MetadataTokens.GetToken(any));
                if (!accessor.IsStatic || accessor.DeclaringType.ContainsGenericParameters) continue;
                const BindingFlags F = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                PropertyInfo p = accessor.DeclaringType.GetProperty(reader.GetString(def.Name), F);
                if (p != null && p.CanWrite) m.props.Add(p);
            }
            foreach (int token in methods)
            {
                MethodBase r = module.ResolveMethod(token);
                if (r is MethodInfo mi && mi.IsStatic && !mi.DeclaringType.ContainsGenericParameters && !mi.ContainsGenericParameters && mi.GetParameters().Length == 0) m.methods.Add(mi);
            }
            return m;
        }

        /// <summary>Whether the attribute is of this type (one of the engine's, so named in its own assembly).</summary>
        static bool IsAttribute(MetadataReader reader, CustomAttribute attribute, Type type)
        {
            EntityHandle ctor = attribute.Constructor;
            StringHandle name, ns;
            if (ctor.Kind == HandleKind.MethodDefinition)
            {
                TypeDefinition t = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType());
                name = t.Name; ns = t.Namespace;
            }
            else if (ctor.Kind == HandleKind.MemberReference)
            {
                EntityHandle parent = reader.GetMemberReference((MemberReferenceHandle)ctor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                TypeReference t = reader.GetTypeReference((TypeReferenceHandle)parent);
                name = t.Name; ns = t.Namespace;
            }
            else return false;
            return reader.StringComparer.Equals(name, type.Name) && reader.StringComparer.Equals(ns, type.Namespace);
        }

        /// <summary>The same by reflection over every type, for an assembly without readable metadata.</summary>
        internal static Members ScanTypes(Assembly a)
        {
            var m = new Members();
            const BindingFlags F = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null); }
            foreach (Type t in types)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (FieldInfo f in t.GetFields(F))
                    if (f.IsDefined(typeof(LiveInstanceAttribute), false) && !f.IsInitOnly && !f.IsLiteral) m.fields.Add(f);
                foreach (PropertyInfo p in t.GetProperties(F))
                    if (p.IsDefined(typeof(LiveInstanceAttribute), false) && p.CanWrite) m.props.Add(p);
                foreach (MethodInfo r in t.GetMethods(F))
                    if (r.IsDefined(typeof(ResetStaticsAttribute), false) && r.GetParameters().Length == 0) m.methods.Add(r);
            }
            return m;
        }
    }
}
