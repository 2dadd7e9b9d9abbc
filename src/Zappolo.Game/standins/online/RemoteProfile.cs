namespace Zappolo.Standins
{
    /// <summary>A player's id and display name as the online service shows them.</summary>
    public sealed class RemoteProfile : IUserProfile
    {
        public RemoteProfile(string id, string userName)
        {
            this.id = id;
            this.userName = userName;
        }

        public string id { get; }
        public string userName { get; }
    }
}
