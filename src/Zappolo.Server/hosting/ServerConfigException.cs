using System;

namespace Zappolo.Server
{
    /// <summary>A setting the server cannot start with; its message names the setting.</summary>
    public sealed class ServerConfigException : Exception
    {
        public ServerConfigException(string message) : base(message) { }
    }
}
