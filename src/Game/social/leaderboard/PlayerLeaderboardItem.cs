/*
 * Fills one leaderboard card from plain values. PlayersTab instantiates the card, calls Init with
 * a row's data, and calls setPlayerCard as well when the row belongs to the current player. Init
 * spreads team and region over two labels, and leaves place and icon display to LeaderboardCards.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>One card of the world or regional leaderboard: place, name, team or region, and stars.</summary>
public sealed class PlayerLeaderboardItem : BaseBehaviour
{
    public Text? playerName, teamName, playerRegion, starsLabel;
    public Image? teamIcon, placeIcon;
    public Text? placeText;
    public Sprite? firstPlaceIcon, secondPlaceIcon, thirdPlaceIcon, meBackground;

    /// <summary>
    /// The region label is the one that always shows. With a region, the team label holds the team
    /// or the no-team text; without one, the region label takes over that text and the team label
    /// is hidden. So team "Foxes" with no region shows one line, "Foxes", in playerRegion.
    /// </summary>
    public void Init(int place, string? name, int score, string? team, string? icon, string? region)
    {
        if (playerName is not null) playerName.text = (name ?? "").ToUpperInvariant();
        bool hasRegion = !string.IsNullOrEmpty(region);
        if (string.IsNullOrEmpty(team))
        {
            if (hasRegion)
            {
                Show(teamName, LeaderboardCards.NoTeam());
                Show(playerRegion, region!);
            }
            else
            {
                Show(playerRegion, LeaderboardCards.NoTeam());
                teamName?.gameObject.SetActive(false);
            }
            // Hides the icon's parent, so whatever surrounds the icon goes with it.
            teamIcon?.transform.parent?.gameObject.SetActive(false);
        }
        else
        {
            var trimmed = team.Trim();
            LeaderboardCards.ShowTeamIcon(teamIcon, icon);
            if (hasRegion)
            {
                Show(teamName, trimmed);
                Show(playerRegion, region!);
            }
            else
            {
                Show(playerRegion, trimmed);
                teamName?.gameObject.SetActive(false);
            }
        }
        LeaderboardCards.ShowPlace(place, placeIcon, placeText, firstPlaceIcon, secondPlaceIcon, thirdPlaceIcon);
        if (starsLabel is not null) starsLabel.text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the label on as well as setting its text, since it may be inactive in the template
    /// or after an earlier Init.
    /// </summary>
    private static void Show(Text? label, string text)
    {
        if (label is null) return;
        label.gameObject.SetActive(true);
        label.text = text;
    }

    public void setPlayerCard() => LeaderboardCards.MarkOwnCard(transform, meBackground);
}
