using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The menu's daily roulette icon: shown while today's spin is open; one press opens the popup.</summary>
public sealed class DailyRewardHud : BaseBehaviour
{
    public const int SORTING_ORDER = 7;

    public Action? clickedCallback;

    public void Init(Action? clickedCallback) => this.clickedCallback = clickedCallback;

    protected override void Start()
    {
        if (GameParams.TABLET_LAYOUT) transform.localScale = new Vector3(0.8f, 0.8f, 1f);
    }

    /// <summary>Lifts the icon above the menu tutorial's overlay, or lowers it back.</summary>
    public void SetSortingOverride(bool active) => RouletteHudSorting.Set(gameObject, active, SORTING_ORDER);

    public void ButtonClicked()
    {
        var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (!group.interactable) return;
        world.Log.Info("button clicked");
        group.interactable = false;
        clickedCallback?.Invoke();
    }
}
