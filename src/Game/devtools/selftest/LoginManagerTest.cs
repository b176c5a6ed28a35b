/*
 * Reads the sign-in state once and reports it within the call, with no waiting. A missing manager
 * gives the same lines as a player signed in neither way, with an empty user id.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Prints the sign-in flags and the user id.</summary>
public sealed class LoginManagerTest : BaseBehaviour, ISelfTest
{
    public void startTest(Action returnAction, Action<string> textQueueAction)
    {
        var login = LoginManager.instance;
        textQueueAction("Starting Login Manager Test\n");
        textQueueAction("Is Anonymous Logged In: " + SelfTestText.Flag(login?.isAnonymousLoggedIn() ?? false) + "\n");
        textQueueAction("Is Facebook Logged In: " + SelfTestText.Flag(login?.isFacebookLoggedIn() ?? false) + "\n");
        textQueueAction("User Login ID: " + (login?.getUserId() ?? "") + "\n");
        textQueueAction("Login Manager Test Ended :)\n");
        returnAction();
    }
}
