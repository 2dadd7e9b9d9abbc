namespace Zappolo.Server
{
    /// <summary>One analytics event: its id (unique however often it is sent), its name and its whole line.</summary>
    public sealed record EventRecord(string Id, string Name, string Body);
}
