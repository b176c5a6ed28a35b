namespace Caprivolt.Game.Core;

/// <summary>A Facebook friend who plays: the friend's Facebook user id (also that player's user id in the cloud database) and name.</summary>
public sealed class FacebookFriend
{
    public string id;
    public string name;

    public FacebookFriend(string id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public override string ToString() => $"{name} ({id})";
}
