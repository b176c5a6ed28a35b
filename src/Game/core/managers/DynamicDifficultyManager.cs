namespace Caprivolt.Game;

/// <summary>Dynamic difficulty. Least form: no adjustment, ready when started; counts nothing.</summary>
public sealed class DynamicDifficultyManager : ReadyServiceManager<DynamicDifficultyManager>
{
    /// <summary>Attempts of the level being played, handed to the player record when a new level is won.</summary>
    public int currentAttemtpsValue;

    protected override void Start() => MarkReady();

    /// <summary>A new level was won: the attempt count starts again.</summary>
    public void LevelCompleted()
    {
        ManagerTrace.Call("DynamicDifficultyManager.LevelCompleted()");
        currentAttemtpsValue = 0;
    }
}
