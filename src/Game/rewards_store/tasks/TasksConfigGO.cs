namespace Caprivolt.Game.RewardsStore;

/// <summary>The task definitions file: a version and the ordered definitions.</summary>
public sealed class TasksConfigGO
{
    /// <summary>A stored task state made from a lower version is started afresh.</summary>
    public int version;

    /// <summary>Searches and draws walk the list in order.</summary>
    public List<TaskConfigGO>? tasks;
}
