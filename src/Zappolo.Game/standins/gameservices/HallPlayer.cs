namespace Zappolo.Standins
{
    /// <summary>A player of this machine as the service keeps them: its row number, the id others see and the display name.</summary>
    public sealed class HallPlayer : IUserProfile
    {
        public readonly long pid;
        public string id { get; }
        public string userName { get; }

        public HallPlayer(long pid, string id, string userName)
        {
            this.pid = pid;
            this.id = id ?? "";
            this.userName = userName ?? "";
        }
    }
}
