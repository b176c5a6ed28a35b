using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// What lifting an element above a tutorial's shade takes beyond the drawing order: while the screen
/// below is locked (its groups not interactable, its raycaster off), the lifted element must still
/// take the press the tutorial asks for. Its own raycaster finds it, and its own group keeps the
/// locked groups above it from switching its buttons off.
/// </summary>
internal static class TutorialLift
{
    public static void Presses(GameObject go, bool active)
    {
        var raycaster = go.GetComponent<GraphicRaycaster>() ?? go.AddComponent<GraphicRaycaster>();
        raycaster.enabled = true;
        var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = active;
    }
}
