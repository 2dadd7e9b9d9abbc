namespace Zappolo.Standins
{
    /// <summary>A board entry that carries its player's display name, so the service's own view needs no second query.</summary>
    public interface INamedScore : IScore
    {
        string userName { get; }
    }
}
