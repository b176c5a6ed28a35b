namespace Caprivolt.Game.RewardsStore;

/// <summary>One task definition: when it may be offered, what it asks and what it pays.</summary>
public sealed class TaskConfigGO
{
    public string? id;

    /// <summary>Name of the icon picture among the popup's task pictures.</summary>
    public string? iconUrl;

    /// <summary>Text key in the table "super_tasks"; the text may hold {0}.</summary>
    public string? title;

    /// <summary>Length of the task's window, and the slot it belongs to.</summary>
    public int completionTimeInMinutes;

    public int probabilityWeight;

    /// <summary>1: offered ahead of the weighted draw until completed once.</summary>
    public int priority;

    public bool repeatable;

    public TaskRequirements requirements = new();

    public TaskObjectives objectives = new();

    public TaskRewards rewards = new();
}
