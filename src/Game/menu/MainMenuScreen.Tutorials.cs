using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

// The menu's parts registered in the menu tutorials, and the presses that answer them.
public sealed partial class MainMenuScreen
{
    /// <summary>Registers the daily reward, user name and Play tutorials that this visit owes, and the menu's focus switch.</summary>
    public void CheckMenuTutorials()
    {
        var m = menuScreenTutorialManager;
        if (m is null) return;
        if (m.CheckDailyRewardTutorial()) m.SetDailyRewardTutorialCallback(() => DailyRewardIcon()?.SetSortingOverride(true));
        if (m.ChechUsernameTutorial()) m.SetUsernameTutorialCallback(OpenUsernameTutorial);
        if (m.CheckPlayButtonTutorial()) m.SetPlayButtonTutorialCallback(() => levelSelectorHud?.PlayButtonTutorial(true));
        m.SetScreenFocusCallback(focused => SetHudInteractable(!focused));
    }

    private void OpenUsernameTutorial()
    {
        var go = world.Templates.Instantiate(USERNAME_POPUP);
        go.SetActive(true);
        var popup = go.GetComponent<UsernameSettingsPopup>()!;
        popup.SetTutorialPopup();
        popup.fadeOutCallback = () =>
        {
            menuScreenTutorialManager?.TutorialAction();
            go.SetActive(false);
            Destroy(go);
            if (!HasPendingPopups()) SetHudInteractable(true);
            CheckPendingPopups();
        };
    }

    /// <summary>The daily reward icon was pressed: during its tutorial the icon drops back and the tutorial ends.</summary>
    public void DailyRewardIconPressed()
    {
        var m = menuScreenTutorialManager;
        if (m is null || !m.InDailyRewardTutorial()) return;
        DailyRewardIcon()?.SetSortingOverride(false);
        m.TutorialAction();
    }

    private DailyRewardHud? DailyRewardIcon() => GetComponentInChildren<RouletteMenuIcons>(true)?.dailyRewardHud;
}
