using System;

namespace Zappolo.Platform
{
    /// <summary>
    /// Marks a static field that points at a live scene instance (a singleton set when its component
    /// is created). The host clears every such field when it is disposed, so that a second host in the
    /// same process starts from nothing.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
    public sealed class LiveInstanceAttribute : Attribute { }

    /// <summary>
    /// Marks a static method with no parameters that the host calls when it is disposed, for classes
    /// whose static state is more than a field (events, caches).
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
    public sealed class ResetStaticsAttribute : Attribute { }
}
