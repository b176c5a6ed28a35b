namespace Caprivolt.Platform.Billing;

/// <summary>The connection's answers. Called on the library's own thread, never the game's main thread.</summary>
public interface IBillingClientStateListener
{
    void onBillingSetupFinished(int responseCode);

    void onBillingServiceDisconnected();
}
