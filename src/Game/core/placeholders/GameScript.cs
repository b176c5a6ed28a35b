using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// The level controller; this placeholder shows a labelled level screen until the board is built.
/// It opens and destroys the entry transition when the scene switcher starts the level.
/// </summary>
public sealed class GameScript : MonoBehaviour
{
    public static GameScript? instance => Singletons.Get<GameScript>();

    public bool levelStarted { get; private set; }

    protected override void Awake() => Singletons.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Singletons.Get<GameScript>(), this)) Singletons.Set<GameScript>(null);
    }

    public void StartLevel()
    {
        levelStarted = true;
        ManagerTrace.Call("GameScript.StartLevel()");
        if (BattleScreenTransition.instance is { } battle)
            battle.ExitTransition(() => Destroy(battle.gameObject));
        if (GameScreenTransitions.instance is { } normal)
            normal.ExitTransition(() => Destroy(normal.gameObject));
    }

    /// <summary>The placeholder's back button.</summary>
    public void OnBack() => GameLoadManager.instance?.ReturnToMainScreen();
}
