/*
 * Starts with a sync and runs the rest from its answer: startTest registers OnSync and triggers
 * the login step, and OnSync starts the coroutine that plays the wins and then the losses. The
 * seriesStarted flag keeps later syncs from starting that series again. A failed sync is reported
 * but does not stop the run.
 */
using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Syncs the record, then wins five drawn levels and loses five, 2 s apart.</summary>
public sealed class PlayerDataManagerTest : BaseBehaviour, ISelfTest
{
    public const float wait = 2f;

    public Action? returnAction;
    public Action<string>? textQueueAction;

    private bool seriesStarted;

    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        this.returnAction = returnAction;
        this.textQueueAction = textQueueAction;
        // Cleared before the listener is registered, so a repeated startTest can run the series
        // again.
        seriesStarted = false;
        Say("Starting Player Data Manager Test\n");
        Say("Syncing Player Data\n");
        var pdm = PlayerDataManager.instance;
        if (pdm is null)
        {
            // With no manager the run continues as after a failed sync: the ten calls are skipped,
            // but their lines and waits remain, and returnAction still comes after about 20 s.
            OnSync(false);
            return;
        }
        // Registered before loginFinished, so an answer given during that call is not missed.
        pdm.registerSyncListener(OnSync);
        var login = LoginManager.instance;
        pdm.loginFinished(login?.isAnonymousLoggedIn() ?? false, login?.isFacebookLoggedIn() ?? false);
    }

    private void Say(string text) => textQueueAction?.Invoke(text);

    private void OnSync(bool ok)
    {
        // The listener stays registered and is called again by later syncs; the series (and the
        // rest of the chain after it) runs once.
        if (seriesStarted || textQueueAction is null) return;
        seriesStarted = true;
        Say("Sync Data Result: " + SelfTestText.Flag(ok) + "\n");
        StartCoroutine(test());
    }

    /// <summary>
    /// Yielding the inner routines runs them one after the other, so returnAction comes only after
    /// the last loss and its wait.
    /// </summary>
    private IEnumerator test()
    {
        yield return levelCompleteTests();
        yield return levelFailedTests();
        Say("Player Data Manager Test ended :)\n");
        returnAction?.Invoke();
    }

    private IEnumerator levelCompleteTests()
    {
        var rnd = world.Random;
        for (int k = 1; k <= 5; k++)
        {
            // The upper bound is exclusive: levels 1 to 99, scores 10000 to 39999, stars 1 to 3.
            // The same star count is passed for both star arguments below.
            int level = rnd.Range(1, 100);
            int score = rnd.Range(10000, 40000);
            int stars = rnd.Range(1, 4);
            int freeMoves = rnd.Range(0, 10);
            int attempts = rnd.Range(0, 10);
            Say($"Testing Level Complete {k}: {level} {score} {stars} {freeMoves} {attempts}\n");
            PlayerDataManager.instance?.levelComplete(level, score, stars, stars, freeMoves, attempts, false);
            yield return new WaitForSeconds(wait);
        }
    }

    private IEnumerator levelFailedTests()
    {
        for (int k = 1; k <= 5; k++)
        {
            // Unlike the wins, the draw starts at 0, so level 0 can be reported as failed.
            int level = world.Random.Range(0, 100);
            Say($"Testing Level Failed {k}: {level}\n");
            PlayerDataManager.instance?.levelFailed(level);
            yield return new WaitForSeconds(wait);
        }
    }
}
