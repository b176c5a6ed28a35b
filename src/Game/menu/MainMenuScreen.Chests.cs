using System.Collections;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

// The chests open in their own scene on top of the menu: a tap fades the screen, the chests scene
// comes in, and when the player leaves it the menu returns and flies the three prizes home.
public sealed partial class MainMenuScreen
{
    public const float CHEST_FADE_TIME = 0.3f;

    public GameObject? chestTransition;

    /// <summary>A chest is being opened (from the tap until the menu's input returns).</summary>
    public bool chestOpening { get; private set; }

    public void StarsChestGOCallback() => OpenChestsScreen(ChestsScreen.Type.Stars);

    public void LevelChestGOCallback() => OpenChestsScreen(ChestsScreen.Type.Level);

    public void OpenChestsScreen(ChestsScreen.Type type)
    {
        // A second tap while the screen fades must not load a second chests scene.
        if (chestOpening) return;
        chestOpening = true;
        var tutorials = menuScreenTutorialManager;
        if (type == ChestsScreen.Type.Stars)
        {
            if (tutorials?.InStarsChestTutorial() == true) tutorials.TutorialAction();
            starsChestScript?.ChestTutorial(false);
        }
        else
        {
            if (tutorials?.InLevelChestTutorial() == true) tutorials.TutorialAction();
            levelChestScript?.ChestTutorial(false);
        }
        var overlay = ChestOverlay();
        overlay.SetActive(true);
        var group = UiFx.Group(overlay);
        group.alpha = 0f;
        group.blocksRaycasts = true;
        UiFx.Fade(group, 1f, CHEST_FADE_TIME, () => StartCoroutine(type == ChestsScreen.Type.Stars ? StarsChestScene() : LevelChestScene()));
    }

    private GameObject ChestOverlay()
    {
        if (chestTransition) return chestTransition!;
        var go = UiBuilder.Canvas("Chest Transition", MenuTemplates.POPUP_SORTING_ORDER - 1);
        UiFx.RenderThroughMainCamera(go);
        UiBuilder.Picture(UiBuilder.Stretch(go.transform, "Shade"), "core/white", MenuUi.DeepNavy).raycastTarget = true;
        chestTransition = go;
        return go;
    }

    public IEnumerator StarsChestScene() => ChestScene(ChestsScreen.Type.Stars);

    public IEnumerator LevelChestScene() => ChestScene(ChestsScreen.Type.Level);

    private IEnumerator ChestScene(ChestsScreen.Type type)
    {
        SetHudInteractable(false);
        world.Scenes.LoadScene(GameScenes.ChestsScene, Engine.Scenes.LoadSceneMode.Additive);
        while (!ChestsScreen.isReady) yield return null;
        var screen = ChestsScreen.instance!;
        screen.openCallback = type == ChestsScreen.Type.Stars ? () => starsChestScript?.OpenChest() : () => levelChestScript?.OpenChest();
        screen.finishedCallback = (a, b, c) => ChestFinished(type, a, b, c);
        screen.Init(type);
        gameObject.SetActive(false);
    }

    private void ChestFinished(ChestsScreen.Type type, int first, int second, int third)
    {
        gameObject.SetActive(true);
        playPopupHUD?.GetComponent<PlayScreenHUD>()?.ReloadBoosters();
        if (type == ChestsScreen.Type.Stars) starsChestScript?.StarsUpdated();
        else levelChestScript?.LevelUpdate();
        world.Scenes.UnloadSceneAsync(GameScenes.ChestsScene);
        var overlay = chestTransition!;
        UiFx.Fade(UiFx.Group(overlay), 0f, CHEST_FADE_TIME, () =>
        {
            overlay.SetActive(false);
            ItemsRewardAnimation(first, second, third);
            SetHudInteractable(true);
            chestOpening = false;
        });
    }

    public void StarsChestUnlockedCallback()
    {
        var tutorials = menuScreenTutorialManager;
        if (tutorials?.CheckStarsChestTutorial() == true) tutorials.SetStarsChestTutorialCallback(() => starsChestScript?.ChestTutorial(true));
    }

    public void LevelChestUnlockedCallback()
    {
        var tutorials = menuScreenTutorialManager;
        if (tutorials?.CheckLevelChestTutorial() == true) tutorials.SetLevelChestTutorialCallback(() => levelChestScript?.ChestTutorial(true));
        // The widget reports a full chest as the menu starts, behind the loading screen: the
        // queue then waits for the screen's own start, which checks it anyway.
        if (screenInitialised) CheckPendingPopups();
    }
}
