/*
 * A coroutine that holds the test scene back until the managers are ready, polling them through
 * Until in a fixed order. The sign-in flags can be read only once LoginManager is up, and are then
 * passed to the managers that need them. There is no time limit: a manager that never becomes
 * ready keeps finishAction from being called.
 */
using System.Collections;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The test scene's own start-up gate: waits for each service manager in turn, one frame per
/// check, and hands the sign-in state over as the game's gate does.
/// </summary>
public sealed class ManagersLoadTest : BaseBehaviour
{
    public Text? inputField;

    private void Append(string text)
    {
        if (inputField is not null) inputField.text += text;
    }

    /// <summary>
    /// Checks before it yields, so a manager that is already up passes without waiting here.
    /// </summary>
    private static IEnumerator Until(Func<bool> ready)
    {
        while (!ready()) yield return null;
    }

    public IEnumerator startTest(Action finishAction)
    {
        Append("Starting Managers Load Test\n");
        yield return Until(() => FirebaseManager.IsInstanceReady);
        yield return Until(() => Firestore.IsInstanceReady);
        yield return Until(() => LocaleManager.IsInstanceReady);
        yield return Until(() => LocationManager.IsInstanceReady);
        yield return Until(() => FacebookManager.IsInstanceReady);
        yield return Until(() => LoginManager.IsInstanceReady);
        // Read once and reused for each handover below, so a change of sign-in during the later
        // waits is not passed on.
        bool anonymous = LoginManager.instance!.isAnonymousLoggedIn();
        bool facebook = LoginManager.instance!.isFacebookLoggedIn();
        yield return Until(() => CompletedLevelsManager.IsInstanceReady);
        // Handed over before waiting for this manager to be ready, as with PlayerTasksManager
        // below, while the other managers get the flags after their wait. Here the instance may
        // still be null, and then the handover is skipped.
        PlayerDataManager.instance?.loginFinished(anonymous, facebook);
        yield return Until(() => PlayerDataManager.IsInstanceReady);
        yield return Until(() => IAPManager.IsInstanceReady);
        IAPManager.instance!.loggedIn(anonymous, facebook);
        PlayerTasksManager.instance?.loginCallback(anonymous, facebook);
        yield return Until(() => PlayerTasksManager.IsInstanceReady);
        yield return Until(() => DailyRewardManager.IsInstanceReady);
        DailyRewardManager.instance!.loginCallback(anonymous, facebook);
        yield return Until(() => StarChestManager.IsInstanceReady);
        StarChestManager.instance!.loginCallback(anonymous, facebook);
        yield return Until(() => LevelChestManager.IsInstanceReady);
        LevelChestManager.instance!.loginCallback(anonymous, facebook);
        yield return Until(() => LocaleFileDownloader.IsInstanceReady);
        // Only registers the listener; finishAction does not wait for it. The managers are looked
        // up when it fires, not now.
        FacebookManager.instance?.registerFacebookStartListener(() =>
        {
            CompletedLevelsManager.instance?.facebookStarted();
            PlayerDataManager.instance?.facebookStarted();
        });
        Append("Managers Load Test finished :)\n");
        finishAction();
    }
}
