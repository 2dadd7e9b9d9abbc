using System;

namespace Zappolo.Server
{
    /// <summary>A request refused before anything changed; the handler's caller answers it with its status and text.</summary>
    public sealed class RequestRejected : Exception
    {
        public readonly int Status;

        public RequestRejected(int status, string detail) : base(detail) { Status = status; }
    }
}
