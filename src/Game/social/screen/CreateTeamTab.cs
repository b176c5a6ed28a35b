/*
 * Collects the settings of a new team, checks them and asks TeamsManager to create it. Awake
 * prepares the icon, the text limits, the level choices and the price display; the selectors and
 * input fields then hold the player's choices, while iconID holds the icon. OnCreateButtonClicked
 * reads them, and the manager's answer charges the coins if the team is a paid one and then
 * invokes teamJoinCallback. The creating flag spans the time from request to answer.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The team creation page: name, description, icon, open or closed, and the level a member needs
/// (0 and every 50 up to the player's level). A first team is free (its price hidden); later ones
/// cost 100 coins, charged only once the cloud has the team.
/// </summary>
public sealed class CreateTeamTab : TeamPage
{
    public const int MIN_CHARS = 3;
    public const int NAME_LIMIT = 24;
    public const int DESCRIPTION_LIMIT = 150;
    public const int LEVEL_STEP = 50;
    public const long TEAM_PRICE = 100;
    public const float TABLET_SCALE = 0.7f;
    public const float TABLET_WIDTH = 1543f;
    public const float TABLET_OFFSET = 200f;

    public string teamIconPicker = TeamTemplates.TEAM_ICON_PICKER;
    public Button? createButton;
    public HorizontalSelector? teamTypeSelector;
    public HorizontalSelector? requiredLevelSelector;
    public InputField? nameText;
    public InputField? descriptionText;
    public Image? iconImage;
    public string iconID = TeamsManager.IconId(0);
    /// <summary>
    /// Set while a request is under way, so that a second press cannot create or charge for another
    /// team; the answer clears it, whether it succeeded or not.
    /// </summary>
    private bool creating;

    protected override void Awake()
    {
        if (GameParams.TABLET_LAYOUT) TeamTabletLayout.Apply(transform, TABLET_SCALE, TABLET_WIDTH, TABLET_OFFSET);
        SetIcon(0);
        if (nameText is not null) nameText.characterLimit = NAME_LIMIT;
        if (descriptionText is not null) descriptionText.characterLimit = DESCRIPTION_LIMIT;
        AddLevelChoices(PlayerDataManager.instance?.getLevel() ?? 0);
        // The same flag decides in OnCreateButtonClicked whether the team is paid, so display and
        // charge follow one rule. Without player data the price is hidden as well.
        if (PlayerDataManager.instance?.IsTeamJoinRewardClaimed() != true) ShowPrice(false);
    }

    /// <summary>The required levels a player of <paramref name="level"/> may ask for: 0, then every 50 not above it.</summary>
    public static List<long> LevelChoices(long level)
    {
        var list = new List<long> { 0 };
        // Level 120 gives 0, 50 and 100; level 50 gives 0 and 50; level 49 gives just 0.
        for (long v = LEVEL_STEP; v <= level; v += LEVEL_STEP) list.Add(v);
        return list;
    }

    private void AddLevelChoices(long level)
    {
        var items = requiredLevelSelector?.listParent;
        if (items is null || items.childCount == 0) return;
        var first = items.GetChild(0).gameObject;
        // The selector's existing first item stands for level 0, so copies are made from the
        // second value on. They start inactive, and Init runs after they have been added.
        foreach (var v in LevelChoices(level).Skip(1))
        {
            var copy = Instantiate(first, items);
            if (copy.GetComponentInChildren<Text>(true) is { } t) t.text = v.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
        }
        requiredLevelSelector!.Init();
    }

    private void ShowPrice(bool on)
    {
        if (createButton is null) return;
        // Children 1 and 2 of the button carry the price and child 0 the label; the bound on
        // childCount lets a button with fewer children pass.
        for (int i = 1; i <= 2 && i < createButton.transform.childCount; i++) createButton.transform.GetChild(i).gameObject.SetActive(on);
        // Without the price the label takes the middle of the button.
        if (createButton.transform.childCount > 0 && createButton.transform.GetChild(0) is RectTransform label && !on) label.offsetMax = new System.Numerics.Vector2(-label.offsetMin.X, label.offsetMax.Y);
    }

    public void SetTeamCreatedCallback(Action? callback) => teamJoinCallback = callback;

    public void OnCreateButtonClicked()
    {
        if (creating) return;
        var name = nameText?.text ?? "";
        var description = descriptionText?.text ?? "";
        if (name.Length < MIN_CHARS || name.Trim().Length == 0)
        {
            TeamTexts.Show("team.message.team_name_chars", MIN_CHARS);
            return;
        }
        if (description.Length < MIN_CHARS)
        {
            TeamTexts.Show("team.message.team_description_chars", MIN_CHARS);
            return;
        }
        // Other players see both texts, and '$' separates the fields of the teams' names cache.
        if (name.Contains('$') || !CurseWordsManager.isValid(name) || !CurseWordsManager.isValid(description))
        {
            TeamTexts.Show("team.message.team_name_validation");
            return;
        }
        var player = PlayerDataManager.instance;
        // Decided before the request and captured by its answer, so the charge matches the check
        // made here even if the player data changes meanwhile.
        bool paid = player?.IsTeamJoinRewardClaimed() == true;
        // Exactly 100 coins are enough; 99 are refused.
        if (paid && player!.getCoins() < TEAM_PRICE)
        {
            TeamTexts.Show("team.message.team_create_coins");
            return;
        }
        var manager = TeamsManager.instance;
        if (manager is null) return;
        // Follows the order of the selector's items: 0 is open, 1 is closed. Another index or a
        // missing selector gives an empty type.
        string type = teamTypeSelector?.GetSelectedIndex() switch { 0 => TeamGO.TEAM_OPEN, 1 => TeamGO.TEAM_CLOSED, _ => "" };
        // A missing or unreadable item leaves requiredLevel at 0. The invariant culture matches
        // the way AddLevelChoices writes the numbers.
        int.TryParse(requiredLevelSelector?.GetSelectedItem(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var requiredLevel);
        creating = true;
        manager.CreateNewTeam(name.Trim(), description, iconID, requiredLevel, type, ok =>
        {
            creating = false;
            if (!ok)
            {
                TeamTexts.Show("team.message.team_leave_error");
                return;
            }
            if (paid)
            {
                PlayerDataManager.instance?.coinsConsumed(TEAM_PRICE, TeamTab.TABLE, "team_creation");
                // The menu's coin counter shows the price paid.
                Menu.MainMenuScreen.instance?.RefreshCoins();
            }
            teamJoinCallback?.Invoke();
        });
    }

    public void OnExploreIconButtonClicked()
    {
        var go = world.Templates.Instantiate(teamIconPicker);
        var picker = go.GetComponent<TeamIconPicker>()!;
        picker.SetButtonCallback(SetIcon);
        picker.SetOnFinishedCallback(() =>
        {
            // Hides the picker without depending on when Destroy takes effect.
            go.SetActive(false);
            Destroy(go);
        });
    }

    private void SetIcon(int n)
    {
        // Stored before the image check, so the choice counts even without an image to show it.
        iconID = TeamsManager.IconId(n);
        if (iconImage is null) return;
        iconImage.sprite = TeamTexts.Icon(iconID);
        iconImage.SetNativeSize();
    }
}
