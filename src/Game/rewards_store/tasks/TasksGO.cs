namespace Caprivolt.Game.RewardsStore;

/// <summary>The player's task state: one current task per slot and the completion counts.</summary>
public sealed class TasksGO
{
    /// <summary>Change counter; decides between the local and the cloud copy.</summary>
    public long dataStamp;

    /// <summary>Version of the definitions the state was made from.</summary>
    public int version;

    /// <summary>How many times each task id has been completed (counted when the target is reached).</summary>
    public Dictionary<string, int>? completedTasks;

    /// <summary>The current task of each slot, by window length in minutes, in the order slots were first filled.</summary>
    public OrderedDictionary<int, TaskGO?>? currTasks;
}
