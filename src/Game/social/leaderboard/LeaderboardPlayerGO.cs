namespace Caprivolt.Game.Social;

/// <summary>One row of a world or regional leaderboard.</summary>
public sealed class LeaderboardPlayerGO
{
    public string? playerId;
    public string? playerName;
    public long playerRank;
    public long totalStars;
    public string? teamName;
    public string? teamIcon;

    /// <summary>Null when the document has no "locations".</summary>
    public string? playerRegion;
}
