using Caprivolt.Engine;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's tutorial sequencer in its least form: no menu or pre-level tutorial is ever due,
/// so every question answers "none" and every action does nothing.
/// </summary>
public sealed class MenuScreenTutorialManager : MonoBehaviour
{
    public Action? boostersTutorialCallback;
    public Action? playscreenTutorialCallback;

    public bool CheckBoostersTutorial() => false;

    public bool CheckPlayScreenButtonTutorial() => false;

    public bool HasPendingMenuTutorial() => false;

    public bool HasPendingPlayscreenTutorial() => false;

    public bool HasActiveTutorial() => false;

    public bool InPlayButtonTutorial() => false;

    public Action? GetMenuTutorial() => null;

    public Action? GetPlayscreenTutorial() => null;

    public void TutorialAction() { }

    public bool CheckStarsChestTutorial() => false;

    public bool CheckLevelChestTutorial() => false;

    public bool InStarsChestTutorial() => false;

    public bool InLevelChestTutorial() => false;

    public void SetStarsChestTutorialCallback(Action? callback) { }

    public void SetLevelChestTutorialCallback(Action? callback) { }
}
