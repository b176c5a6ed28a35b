namespace Caprivolt.Game.Social;

/// <summary>The cached record of one friend: scores per level, totals, team and picture date.</summary>
public sealed class FacebookFriendDataGO
{
    public string? id;

    /// <summary>Score per level, index = level − 1; −1 marks a skipped level.</summary>
    public List<long> levelScores = new();

    /// <summary>The friend's last push of their record; year 1 when their document has none.</summary>
    public DateTime updateTime;

    public int priority;
    public string? name;
    public int totalStars;
    public string? teamID;
    public string? teamName;
    public string? teamIcon;

    /// <summary>When the picture was last fetched; year 1 until the first fetch.</summary>
    public DateTime faceimg;
}
