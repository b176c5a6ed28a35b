/*
 * Plays one long coroutine against the task manager: refresh, list, claim, then ten groups of five
 * progress events. Each call is followed by a line and a pause, so a full run takes about 56 s:
 * one pause after the refresh, five for the claims and fifty for the events. The lines say that a
 * call was made, not what it did, because no result is checked. The events come after the claims,
 * so progress made here is not claimed in the same run.
 */
using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Drives the task manager through every progress event, one step a second, and claims five
/// drawn tasks. It is the last of the chain and calls no finished callback.
/// </summary>
public sealed class PlayerTasksManagerTest : SteppedSelfTest
{
    public const float wait = 1f;

    /// <summary>
    /// Each of these four lists has five entries, one per step; a repeated entry such as "Bomb" or
    /// "anvil" sends the same event again and keeps the group at five.
    /// </summary>
    private static readonly string[] specialPieces = { "moneybag", "crystal", "bubble_soap", "toxic", "pizza" };
    private static readonly string[] boosters = { "Bomb", "Horizontal_Rocket", "Vertical_Rocket", "Ball", "Bomb" };
    private static readonly int[] combinations = { 1, 5, 4, 2, 6 };
    private static readonly string[] powerUps = { "anvil", "battery", "shuriken", "hammer", "anvil" };

    public List<TaskGO>? tasks;

    /// <summary>
    /// Looked up anew at each use, so the test holds no reference to a manager that has gone; a
    /// null one makes the call a no-op.
    /// </summary>
    private static PlayerTasksManager? M => PlayerTasksManager.instance;

    /// <summary>
    /// The upper bound is exclusive: Draw(0, 6) gives 0 to 5.
    /// </summary>
    private int Draw(int min, int max) => world.Random.Range(min, max);

    protected override IEnumerator test()
    {
        Say("Player Tasks Manager Test Start\n");
        M?.refreshTasks();
        Say("Tasks refreshed successfully :)\n");
        yield return new WaitForSeconds(wait);

        // Taken once after the refresh; the claims below draw from this list even if the manager's
        // own changes. A missing manager gives an empty list, which ends the test before the
        // events.
        tasks = M?.getTasks() ?? new List<TaskGO>();
        Say("Tasks Obtained successfully: " + tasks.Count + "\n");
        // With no task there is nothing to claim: the test ends here.
        if (tasks.Count == 0) yield break;
        // The texts are dropped; the loop only exercises the lookup for each task id.
        foreach (var t in tasks) M?.getTranslation(t.id);
        Say("Tasks translations obtained successfully\n");
        for (int k = 1; k <= 5; k++)
        {
            // Drawn with repeats, so one task may be claimed several times and another not at all.
            M?.claimReward(tasks[Draw(0, tasks.Count)].id);
            Say($"Task {k} claimed successfully\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            // Draw(0, 2) gives 0 or 1, so comparing with 1 makes an even chance of true.
            M?.levelComplete(Draw(0, 100), Draw(0, 3), Draw(10000, 40000), Draw(0, 8), Draw(0, 2) == 1, Draw(0, 8), Draw(0, 10));
            Say("Task Level Complete Processed\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            M?.levelFailed();
            Say("Task Level Failed Processed\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            M?.normalPieceDestroyed(Draw(0, 6));
            Say("Task Normal Piece Destroyed\n");
            yield return new WaitForSeconds(wait);
        }
        foreach (var id in specialPieces)
        {
            M?.specialPieceDestroyed(id);
            Say("Task Special Piece Destroyed\n");
            yield return new WaitForSeconds(wait);
        }
        foreach (var id in boosters)
        {
            M?.boosterUsed(id);
            Say("Task Booster Used\n");
            yield return new WaitForSeconds(wait);
        }
        foreach (var id in combinations)
        {
            M?.boosterCombinationUsed(id);
            Say("Task Booster Combination Used\n");
            yield return new WaitForSeconds(wait);
        }
        foreach (var id in powerUps)
        {
            M?.powerUpUsed(id);
            Say("Task Power Up Used\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            M?.starChestOpen();
            Say("Task Star Chest Opened\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            M?.levelChestOpen();
            Say("Task Level Chest Opened\n");
            yield return new WaitForSeconds(wait);
        }
        for (int k = 0; k < 5; k++)
        {
            // Draws 0 to 7.
            M?.superpowerUsed(Draw(0, 8));
            Say("Task Superpower Used\n");
            yield return new WaitForSeconds(wait);
        }
        Say("Player Tasks Manager Test Finished :)\n");
    }
}
