using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Runs a whole Facebook login from a screen: the connecting popup, the login, the wait for the
/// data sync, then the connected popup (whose button reloads the menu) or the disconnected one.
/// </summary>
public sealed class FacebookLoginButton : BaseBehaviour
{
    public const float SYNC_CHECK_SECONDS = 0.25f;

    public string facebookLoginPopup = FacebookLoginPopup.TEMPLATE;
    public GameObject? connectingPopup;

    private FacebookLoginPopup NewPopup() => world.Templates.Instantiate(facebookLoginPopup).GetComponent<FacebookLoginPopup>()!;

    public void OnButtonClicked()
    {
        var popup = NewPopup();
        connectingPopup = popup.gameObject;
        popup.InitConnecting();
        var login = LoginManager.instance;
        if (login is null)
        {
            world.Log.Warning("FacebookLoginButton: no login manager; login not possible");
            LoginEnded(false);
            return;
        }
        bool heard = false;
        login.registerUILoginListener((_, facebook) =>
        {
            // A button gone with its scene meanwhile has nowhere to show the outcome.
            if (heard || this == null) return;
            heard = true;
            LoginEnded(facebook);
        });
        login.facebookLogin();
    }

    private void LoginEnded(bool facebookLoggedIn)
    {
        if (facebookLoggedIn)
        {
            StartCoroutine(WaitForSync());
            return;
        }
        if (connectingPopup != null) Destroy(connectingPopup);
        connectingPopup = null;
        var popup = NewPopup();
        popup.InitDisconnected(() => Destroy(popup.gameObject));
        popup.gameObject.SetActive(true);
    }

    private IEnumerator WaitForSync()
    {
        while (!(LoginManager.instance?.LoginSyncCompleted() ?? true)) yield return new WaitForSeconds(SYNC_CHECK_SECONDS);
        if (connectingPopup != null) Destroy(connectingPopup);
        connectingPopup = null;
        GameLoadManager.instance?.SyncStarted();
        var popup = NewPopup();
        popup.InitConnected(() => GameLoadManager.instance?.ReloadMainScreenAfterSync());
        popup.gameObject.SetActive(true);
    }
}
