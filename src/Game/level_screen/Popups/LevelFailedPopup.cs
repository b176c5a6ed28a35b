using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level-lost popup: three booster toggles for the retry (a toggle with no stock asks to buy
/// some), the retry (the level again, or the no-lives flow without a life) and the way back to the menu.
/// </summary>
public sealed class LevelFailedPopup : RetryPopup
{
    public Text? title;
    public readonly Text?[] boosterCounts = new Text?[3];
    public readonly Image?[] boosterMarks = new Image?[3];
    public readonly Image?[] boosterLocks = new Image?[3];
    public readonly bool[] selected = new bool[3];
    private Action<int>? buyBoosterCallback;

    public void Init(int level, Action<int>? buyBooster, Action? noLives)
    {
        this.level = level;
        buyBoosterCallback = buyBooster;
        noLivesCallback = noLives;
        if (title is not null) title.text = LevelPopupParts.Text("levelfailedpopup.title", level);
        Refresh();
    }

    public long Count(int boosterId) => PlayerDataManager.instance?.getBoosterAmount(boosterId) ?? 0;

    private bool Unlocked(int boosterId) => PlayerDataManager.instance?.isBoosterUnlocked(boosterId) ?? false;

    /// <summary>A booster toggle: with stock it is chosen for the retry or dropped; without stock the buy popup is asked for.</summary>
    public void OnBoosterToggle(int boosterId)
    {
        if (boosterId is < 0 or > 2 || !Unlocked(boosterId)) return;
        if (Count(boosterId) <= 0)
        {
            selected[boosterId] = false;
            buyBoosterCallback?.Invoke(boosterId);
        }
        else selected[boosterId] = !selected[boosterId];
        Refresh();
    }

    /// <summary>Bought boosters: the player record and the popup's count.</summary>
    public void AddBooster(int boosterId, int amount)
    {
        PlayerDataManager.instance?.addBoosters(boosterId, amount);
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < 3; i++)
        {
            if (boosterCounts[i] is { } t) t.text = Unlocked(i) ? LevelPopupParts.Number(Count(i)) : "";
            if (boosterLocks[i] is { } l) l.enabled = !Unlocked(i);
            if (boosterMarks[i] is { } m) m.enabled = selected[i];
        }
    }

    /// <summary>The chosen boosters that are still in stock go along.</summary>
    protected override void PrepareRetry(LevelLoadParams p)
    {
        p.rocketBooster = selected[0] && Count(0) > 0;
        p.bombBooster = selected[1] && Count(1) > 0;
        p.ballBooster = selected[2] && Count(2) > 0;
    }
}
