using System.Collections;
using Caprivolt.Engine;

namespace Caprivolt.Game.Menu;

// Opening a chest: the chests screen is loaded over the menu, which hides until the prizes are claimed.
public sealed partial class MainMenuScreen
{
    /// <summary>Whether the chests screen is loading or shown.</summary>
    public bool chestsScreenOpen { get; private set; }

    public void OpenChestsScreen(ChestsScreen.Type type)
    {
        if (chestsScreenOpen) return;
        chestsScreenOpen = true;
        popupActive = true;
        SetHudInteractable(false);
        world.Scenes.LoadScene(GameScenes.ChestsScene, Engine.Scenes.LoadSceneMode.Additive);
        StartCoroutine(ShowChestsScreen(type));
    }

    private IEnumerator ShowChestsScreen(ChestsScreen.Type type)
    {
        while (!ChestsScreen.isReady) yield return null;
        var screen = ChestsScreen.instance!;
        screen.Init(type);
        screen.openCallback = type == ChestsScreen.Type.Level ? () => levelChestScript?.OpenChest() : () => starsChestScript?.OpenChest();
        screen.finishedCallback = (a, b, c) => ChestsScreenFinished(type, a, b, c);
        gameObject.SetActive(false);
    }

    private void ChestsScreenFinished(ChestsScreen.Type type, int prize0, int prize1, int prize2)
    {
        gameObject.SetActive(true);
        playPopupHUD?.GetComponent<PlayScreenHUD>()?.ReloadBoosters();
        if (type == ChestsScreen.Type.Level) levelChestScript?.LevelUpdate();
        else starsChestScript?.StarsUpdated();
        world.Scenes.UnloadScene(GameScenes.ChestsScene);
        chestsScreenOpen = false;
        popupActive = false;
        SetHudInteractable(true);
        foreach (var prize in new[] { prize0, prize1, prize2 }) ItemsRewardAnimation(prize);
        CheckPendingPopups();
    }
}
