namespace Zappolo.Server
{
    /// <summary>A player as the store keeps them (the token's hash stays inside the store).</summary>
    public sealed record PlayerRecord(long Id, string Name);
}
