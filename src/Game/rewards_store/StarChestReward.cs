namespace Caprivolt.Game.RewardsStore;

/// <summary>One opened star chest as uploaded to star_chests/&lt;user id&gt;/chest/&lt;id&gt;.</summary>
public sealed class StarChestReward : ChestReward
{
    public static StarChestReward createFromDictionary(IDictionary<string, object?> map)
    {
        var r = new StarChestReward();
        r.ReadFrom(map);
        return r;
    }
}
