namespace Caprivolt.Game;

/// <summary>Dynamic difficulty. Least form: no adjustment, ready when started.</summary>
public sealed class DynamicDifficultyManager : ReadyServiceManager<DynamicDifficultyManager>
{
    protected override void Start() => MarkReady();
}
