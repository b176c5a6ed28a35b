using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The leaderboard page: starts the world, region and friends lists once, and switches between
/// the friends section (1) and the players section (2) with the two buttons at its top.
/// </summary>
public sealed class LeaderboardTab : BaseBehaviour
{
    public PlayersTab? worldPlayersTab, RegionPlayersTab;
    public FriendsView? friendsView;

    public GameObject? friendsSection, playersSection;
    public Image? friendsButton, playersButton;
    public Sprite? activeButton, inactiveButton;
    public int section = 1;

    protected override void Start()
    {
        worldPlayersTab?.Init();
        RegionPlayersTab?.Init();
        friendsView?.Init();
        ShowSection(section);
    }

    protected override void OnEnable()
    {
        // Not while the region panel is the one shown: both would draw over each other.
        if (worldPlayersTab is { dataReady: true } && RegionPlayersTab is not { gameObject.activeSelf: true })
            worldPlayersTab.gameObject.SetActive(true);
    }

    public void ShowSection(int id)
    {
        section = id;
        friendsSection?.SetActive(id == 1);
        playersSection?.SetActive(id == 2);
        if (friendsButton is not null && (id == 1 ? activeButton : inactiveButton) is { } f) friendsButton.sprite = f;
        if (playersButton is not null && (id == 2 ? activeButton : inactiveButton) is { } p) playersButton.sprite = p;
    }
}
