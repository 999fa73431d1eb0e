namespace Bombard.Analytics;

/// <summary>The user profile the analytics service keeps for the player.</summary>
public sealed class AnalyticsProfile(string accountId)
{
    public string AccountId { get; } = accountId;
    public string Name { get; set; } = "";
}
