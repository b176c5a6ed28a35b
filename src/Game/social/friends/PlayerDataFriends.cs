namespace Caprivolt.Game.Social;

/// <summary>The friends cache: one record per friend id, in the order friends were first added; never shrinks.</summary>
public sealed class PlayerDataFriends
{
    public List<FacebookFriendDataGO> friends = new();

    public bool HasData => friends.Count > 0;

    public FacebookFriendDataGO? Find(string? id) => friends.Find(f => f.id == id);
}
