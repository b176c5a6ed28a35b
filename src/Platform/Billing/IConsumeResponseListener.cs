namespace Caprivolt.Platform.Billing;

/// <summary>The answer to a consume. Called on the library's own thread.</summary>
public interface IConsumeResponseListener
{
    void onConsumeResponse(int responseCode, string purchaseToken);
}
