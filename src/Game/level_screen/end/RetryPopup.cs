using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A level-end popup with a hero carousel, a retry and a way back to the menu. Retry takes the
/// level and the hero in the carousel's middle along (also when it finds no life and asks for the
/// no-lives flow instead, whose reload then plays the same level with that hero); otherwise it
/// reloads the level, once. Close goes back to the menu with the level choice as it was.
/// </summary>
public abstract class RetryPopup : PopupTransitions
{
    public int level;
    public HeroCarousel? carousel;
    protected Action? noLivesCallback;
    private bool answered;
    private int selectedLevelBefore = -1;

    /// <summary>Stores the level, the answer to a retry without lives and the level choice to restore on Close.</summary>
    protected void InitRetry(int level, Action? noLives)
    {
        this.level = level;
        noLivesCallback = noLives;
        selectedLevelBefore = LevelLoadParams.instance?.selectedLevel ?? -1;
    }

    protected override void Start()
    {
        carousel?.Setup();
        InitPopup();
        FadeIn();
        carousel?.ConnectSelector();
    }

    public void OnRetryButton()
    {
        if (answered) return;
        var p = LevelLoadParams.Ensure();
        p.selectedLevel = level;
        if (carousel is not null && carousel.currentUnlocked) PlayerDataManager.instance?.setCurrHero(carousel.currentHero);
        PrepareRetry(p);
        var pdm = PlayerDataManager.instance;
        if (pdm is not null && pdm.getLives() <= 0 && !pdm.hasInfiniteLives())
        {
            noLivesCallback?.Invoke();
            return;
        }
        answered = true;
        GameLoadManager.instance?.ReloadGameScreen();
    }

    /// <summary>What the retry takes along besides the level and the hero.</summary>
    protected virtual void PrepareRetry(LevelLoadParams p) { }

    public void OnCloseButton()
    {
        if (answered) return;
        answered = true;
        CommonSoundsManager.instance?.popupCloseButtonPressed();
        if (LevelLoadParams.instance is { } p) p.selectedLevel = selectedLevelBefore;
        GameLoadManager.instance?.ReturnToMainScreen();
    }
}
