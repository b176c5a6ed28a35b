/*
 * Reports the server clock through the text callback and calls the return action within the same
 * call, so the next self-test starts before startTest returns.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Prints whether the server clock is known and its reading.</summary>
public sealed class ServerTimeManagerTest : BaseBehaviour, ISelfTest
{
    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        var fs = Firestore.instance;
        textQueueAction("Starting Server Time Manager Test\n");
        textQueueAction("Server Time Obtained: " + SelfTestText.Flag(fs?.serverTimeAvailable ?? false) + "\n");
        // Without a Firestore instance the date comes from the game clock's UTC.
        textQueueAction("Server Time: " + SelfTestText.Date(fs?.getDateTime() ?? GameClock.For(world).UtcNow) + "\n");
        textQueueAction("Server Time Manager Test ended :)\n");
        returnAction();
    }
}
