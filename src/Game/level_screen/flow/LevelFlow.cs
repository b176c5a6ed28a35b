using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// One of the level screen's flows, on the level controller's object: it listens to what the
/// controller reports and opens the screen's popups and displays; their answers go back to the controller.
/// </summary>
public abstract class LevelFlow : BaseBehaviour
{
    private GameScript? controller;

    protected GameScript gs => controller ??= GetComponent<GameScript>()
        ?? throw new InvalidOperationException(GetType().Name + " sits beside no level controller");

    protected T Flow<T>() where T : LevelFlow => GetComponent<T>() ?? throw new InvalidOperationException("the level screen has no " + typeof(T).Name);

    protected static void Hide(GameObject? go) => GameScript.Hide(go);

    protected void EnsureLevelTemplates() => LevelPopupTemplates.Ensure(world.Templates);

    protected TopDisplay? TopDisplayInUse => gs.TopDisplayInUse;
}
