using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>
/// The level chest on the home page, in its least form: the chest and the level that opens it.
/// Opening it (the chests screen) is not there yet: the tap and unlocked callbacks are kept for it.
/// </summary>
public sealed class LevelChest : BaseBehaviour
{
    public const float UPDATE_DELAY = 0.3f;

    public Text? levelLabel;
    public RectTransform? chest;
    public Action? buttonCallback;
    public Action? unlockedCallback;

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    public void SetUnlockedCallback(Action? callback) => unlockedCallback = callback;

    protected override void Start() => ShowLevel();

    /// <summary>Re-reads the level; 0.3 s later the full chest runs the unlocked callback, else the label shows.</summary>
    public void LevelUpdate()
    {
        if (chest is not null)
        {
            chest.DOKill();
            chest.localScale = new System.Numerics.Vector3(1.1f, 1.1f, 1f);
            chest.DOScale(1f, UPDATE_DELAY).SetEase(Ease.OutBack);
        }
        world.Scheduler.Delay(UPDATE_DELAY, () =>
        {
            ShowLevel();
            if (IsFull()) unlockedCallback?.Invoke();
        }, this);
    }

    public void OpenChest() => ShowLevel();

    public void IdleAnimation() { }

    public void ChestTutorial(bool active) { }

    private void ShowLevel()
    {
        if (levelLabel is null) return;
        long at = PlayerDataManager.instance?.getLevelChestLevel() ?? 0;
        levelLabel.text = UiBuilder.Text("misc", "levelscreen.level", at);
    }

    private static bool IsFull()
    {
        var pdm = PlayerDataManager.instance;
        return pdm is not null && pdm.getLevel() > pdm.getLevelChestLevel();
    }
}
