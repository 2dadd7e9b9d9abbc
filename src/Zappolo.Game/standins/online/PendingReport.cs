namespace Zappolo.Standins
{
    /// <summary>A score report that waits on disk until the service acknowledges it; its key makes a resend count once.</summary>
    internal sealed class PendingReport
    {
        public long player;
        public string board = "";
        public long score;
        public string key = "";
    }
}
