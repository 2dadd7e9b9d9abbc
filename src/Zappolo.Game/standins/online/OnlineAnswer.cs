namespace Zappolo.Standins
{
    /// <summary>How one exchange with the online service ended: its status (0 when no answer came), body and, when it failed, why.</summary>
    internal sealed class OnlineAnswer
    {
        public int status;
        public string body = "";
        public string error;

        public bool ok => status >= 200 && status < 300;
        /// <summary>No answer, a time-out, a server fault or a rate limit: worth trying again later.</summary>
        public bool transient => status == 0 || status == 408 || status == 429 || status >= 500;
    }
}
