/*
 * Runs the two guided steps of the pre-level screen. BuildPlayscreenTutorials, called from Init,
 * only registers start callbacks with the tutorial manager; CheckPendingTutorials invokes a
 * pending one when the screen is enabled. Each start blocks hero scrolling, sets tutorialActive
 * and lifts its target with an overriding canvas. While that flag is set, SetHudInteractable
 * changes nothing, so the starts set the controls they need by hand.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

// The pre-level screen's tutorials: the boosters popup at level 7 and the Play pointer at level 6.
public sealed partial class PlayScreenHUD
{
    /// <summary>The lifted Play button: above the pointer overlay (14), under its pointer (16).</summary>
    public const int PLAY_TUTORIAL_SORTING_ORDER = 15;
    public const int BOOSTERS_TUTORIAL_SORTING_ORDER = 16;
    public static readonly Color AddBoostersTextIdle = Color.FromHex("#4D457F");

    private void BuildPlayscreenTutorials()
    {
        var m = menuScreenTutorialManager;
        if (m is null) return;
        if (m.CheckBoostersTutorial()) m.SetBoostersTutorialCallback(BoostersTutorialStart);
        if (m.CheckPlayScreenButtonTutorial()) m.SetPlayScreenButtonTutorialCallback(PlayButtonTutorialStart);
    }

    private void BoostersTutorialStart()
    {
        // Init left the group disabled, and SetHudInteractable cannot enable it during the
        // tutorial.
        if (Find(BOOSTERS)?.GetComponent<CanvasGroup>() is { } boosters) boosters.interactable = true;
        heroScroll?.DisableDrag(true);
        if (scrollView is not null) scrollView.enabled = false;
        if (playButton is not null) playButton.interactable = false;
        MenuTutorialTemplates.Register(world.Templates);
        boosterTutorialPopup = world.Templates.Instantiate(MenuTutorialTemplates.PreLevel7Tutorial, null);
        var script = boosterTutorialPopup.GetComponent<MenuTutorialScript>()!;
        script.Init();
        script.SetFinishedCallback(BoostersTutorialEnd);
        BoostersTutorial(true);
    }

    private void BoostersTutorialEnd()
    {
        menuScreenTutorialManager?.TutorialAction();
        // Comes before the Destroy because it still switches the popup off.
        BoostersTutorial(false);
        heroScroll?.DisableDrag(false);
        if (scrollView is not null) scrollView.enabled = true;
        if (boosterTutorialPopup) Destroy(boosterTutorialPopup!);
        // Cleared because the ?. in BoostersTutorial tests only for null and would still call into
        // a destroyed popup.
        boosterTutorialPopup = null;
    }

    public void BoostersTutorial(bool active)
    {
        boosterTutorialPopup?.SetActive(active);
        // Set before the call below. With true, that call returns at once; with false, it runs in
        // full and gives the controls back, Play only for an unlocked hero.
        tutorialActive = active;
        SetHudInteractable(!active);
        if (facebookLoginButton is not null) facebookLoginButton.interactable = !active;
        if (Find(BOOSTERS) is { } panel)
        {
            var canvas = panel.GetComponent<Canvas>() ?? panel.AddComponent<Canvas>();
            if (panel.GetComponent<GraphicRaycaster>() is null) panel.AddComponent<GraphicRaycaster>();
            canvas.overrideSorting = active;
            canvas.sortingOrder = active ? BOOSTERS_TUTORIAL_SORTING_ORDER : 0;
        }
        Find(ADD_BOOSTERS_TEXT)?.GetComponent<Text>()?.DOColor(active ? Color.white : AddBoostersTextIdle, 0.3f);
    }

    private void PlayButtonTutorialStart()
    {
        heroScroll?.DisableDrag(true);
        if (scrollView is not null) scrollView.enabled = false;
        tutorialActive = true;
        if (leftButton is not null) leftButton.interactable = false;
        if (rightButton is not null) rightButton.interactable = false;
        if (facebookLoginButton is not null) facebookLoginButton.interactable = false;
        // Enabled whatever hero is chosen; PlayButtonPressed still refuses a locked one.
        if (playButton is not null) playButton.interactable = true;
        world.Scheduler.Delay(0.1f, () =>
        {
            // Checked again, since the lift happens a tenth of a second later.
            if (playButton is null) return;
            var go = playButton.gameObject;
            var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
            if (go.GetComponent<GraphicRaycaster>() is null) go.AddComponent<GraphicRaycaster>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = PLAY_TUTORIAL_SORTING_ORDER;
        }, this);
    }
}
