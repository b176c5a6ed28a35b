using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>Lifts a chest widget's canvases above the menu tutorial's overlay and puts them back.</summary>
internal static class ChestCanvases
{
    public static void Lift(GameObject go, bool active, int activeOrder, int idleOrder, bool overrideWhenActive)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is null) return;
        if (overrideWhenActive)
        {
            canvas.overrideSorting = active;
            TutorialLift.Presses(go, active);
        }
        canvas.sortingOrder = active ? activeOrder : idleOrder;
    }
}
