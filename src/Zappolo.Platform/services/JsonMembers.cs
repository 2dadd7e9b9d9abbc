/*
 * Finds by reflection which members of a type take part in JSON mapping, and keeps the result per
 * type. Of answers from the cache or builds the entry, whose constructor passes fields and then
 * properties to Add. Add fills two views of the same members: ordered, which the emitter walks,
 * and byName, which the reader searches. Entries are shared after the lock is released, so they
 * must not be altered once built.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Zappolo.Platform
{
    /// <summary>
    /// The members the JSON mapping reads and writes on a type: public instance fields that are not
    /// read-only or [NonSerialized], and public properties with a public getter and setter. Cached.
    /// </summary>
    internal sealed class JsonMembers
    {
        /// <summary>
        /// One of field and property is set and the other is null; Get and Set choose by that.
        /// </summary>
        internal readonly struct Member
        {
            internal readonly string name;
            internal readonly Type type;
            readonly FieldInfo field;
            readonly PropertyInfo property;

            internal Member(FieldInfo f) { name = f.Name; type = f.FieldType; field = f; property = null; }
            internal Member(PropertyInfo p) { name = p.Name; type = p.PropertyType; field = null; property = p; }

            internal object Get(object target) => field != null ? field.GetValue(target) : property.GetValue(target);

            /// <summary>
            /// A struct target must arrive boxed: reflection then changes that box in place. What a
            /// property setter throws comes out wrapped in TargetInvocationException, which
            /// JsonReader unwraps.
            /// </summary>
            internal void Set(object target, object value)
            {
                if (field != null) field.SetValue(target, value);
                else property.SetValue(target, value);
            }
        }

        static readonly Dictionary<Type, JsonMembers> cache = new Dictionary<Type, JsonMembers>();

        internal readonly List<Member> ordered = new List<Member>();
        /// <summary>
        /// Ordinal comparison makes JSON names case-sensitive.
        /// </summary>
        readonly Dictionary<string, Member> byName = new Dictionary<string, Member>(StringComparer.Ordinal);

        internal static JsonMembers Of(Type t)
        {
            // Building inside the lock means threads asking for the same new type share one entry.
            lock (cache)
            {
                if (!cache.TryGetValue(t, out JsonMembers m))
                {
                    m = new JsonMembers(t);
                    cache[t] = m;
                }
                return m;
            }
        }

        JsonMembers(Type t)
        {
            const BindingFlags F = BindingFlags.Public | BindingFlags.Instance;
            foreach (FieldInfo f in t.GetFields(F))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                Add(new Member(f));
            }
            foreach (PropertyInfo p in t.GetProperties(F))
            {
                // Indexers need arguments, which Get and Set do not pass.
                if (p.GetIndexParameters().Length != 0) continue;
                // Without an argument these calls return public accessors alone, so a property
                // with a private setter is left out.
                if (p.GetGetMethod() == null || p.GetSetMethod() == null) continue;
                Add(new Member(p));
            }
        }

        /// <summary>
        /// The first member of a name wins; since fields are added first, a field beats a property
        /// of the same name.
        /// </summary>
        void Add(Member m)
        {
            // A member hidden by a derived one with the same name is not mapped twice.
            if (byName.ContainsKey(m.name)) return;
            byName[m.name] = m;
            ordered.Add(m);
        }

        internal bool TryGet(string name, out Member m) => byName.TryGetValue(name, out m);
    }
}
