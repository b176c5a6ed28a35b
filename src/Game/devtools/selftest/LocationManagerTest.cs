/*
 * Reports in a single synchronous call, finishing before startTest returns; a missing manager or a
 * null location prints as an empty name.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Prints the stored location name.</summary>
public sealed class LocationManagerTest : BaseBehaviour, ISelfTest
{
    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        textQueueAction("Starting Location Manager Test\n");
        textQueueAction("Location found: " + (LocationManager.instance?.getLocation() ?? "") + "\n");
        textQueueAction("Localtion Manager Test Finished :)\n");
        returnAction();
    }
}
