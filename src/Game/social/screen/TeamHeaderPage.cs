/*
 * Fills the header's icon, name and member count on Reload, preferring the current team's record
 * and falling back to the icon and name in the player's own data.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>The player's team at a glance: icon, name in capitals and member count.</summary>
public sealed class TeamHeaderPage : TeamPage
{
    public Image? teamIcon;
    public Text? nameLabel;
    public Text? membersLabel;

    public override void Reload(bool inTeam)
    {
        if (!inTeam) return;
        var team = TeamsManager.instance?.CurrentTeam();
        if (teamIcon is not null)
        {
            teamIcon.sprite = TeamTexts.Icon(team?.icon ?? PlayerDataManager.instance?.playerData.teamIcon);
            teamIcon.SetNativeSize();
        }
        if (nameLabel is not null) nameLabel.text = (team?.name ?? PlayerDataManager.instance?.playerData.teamName ?? "").ToUpperInvariant();
        // With no team record or no member list the count is 1, the player alone.
        if (membersLabel is not null) membersLabel.text = TeamTexts.Members(team?.teamPlayersIDs?.Count ?? 1);
    }
}
