namespace Caprivolt.Game.Social;

/// <summary>A request to join a team: the requester's own record of it, or a row of the leader's list.</summary>
public sealed class JoinRequestGO
{
    public const string STATUS_PENDING = "pending";
    public const string STATUS_ACCEPTED = "accepted";
    public const string STATUS_REJECTED = "rejected";

    public static readonly string key_date = "date";
    public static readonly string key_status = "status";
    public static readonly string key_player_name = "player_name";

    public string? playerID;
    public string? playerName;
    public DateTime date;
    public string? status;
    public string? teamID;
}
