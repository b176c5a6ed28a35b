using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The icons' sorting switch: their own canvas over the tutorial overlay, else their second child's.</summary>
internal static class RouletteHudSorting
{
    public static void Set(GameObject icon, bool active, int order)
    {
        var own = icon.GetComponent<Canvas>() ?? icon.AddComponent<Canvas>();
        own.overrideSorting = active;
        TutorialLift.Presses(icon, active);
        if (active) own.sortingOrder = order;
        if (icon.transform.childCount < 2) return;
        var second = icon.transform.GetChild(1).gameObject;
        var canvas = second.GetComponent<Canvas>() ?? second.AddComponent<Canvas>();
        canvas.overrideSorting = !active;
    }
}
