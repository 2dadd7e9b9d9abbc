namespace Zappolo.Server
{
    /// <summary>A player's achievement: progress in percent (100 = unlocked) and the steps added so far.</summary>
    public sealed record AchievementRecord(string Id, double Progress, long Steps, long UpdatedMs);
}
