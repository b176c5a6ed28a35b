using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>Why to join a team, for a player in none; its reward line goes once the team reward is paid.</summary>
public sealed class JoinTab : TeamPage
{
    public GameObject? joinView;

    protected override void OnEnable()
    {
        if (PlayerDataManager.instance?.IsTeamJoinRewardClaimed() == true) joinView?.transform.Find("List/item 4")?.gameObject.SetActive(false);
    }
}
