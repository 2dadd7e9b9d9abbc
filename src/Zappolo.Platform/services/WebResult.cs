namespace Zappolo.Platform
{
    /// <summary>How a <see cref="WebRequest"/> ended.</summary>
    public enum WebResult
    {
        InProgress,
        Success,
        /// <summary>No answer: refused address, name not found, connection refused or reset.</summary>
        ConnectionError,
        /// <summary>The server answered with an error status (400 or above); the body is in text.</summary>
        ProtocolError,
        /// <summary>The whole exchange, body included, did not finish within the time-out.</summary>
        Timeout,
        /// <summary>Stopped by <see cref="WebRequest.Abort"/>.</summary>
        Cancelled,
    }
}
