namespace Caprivolt.Platform.Billing;

/// <summary>The answer to a product query. Called on the library's own thread. The list is null unless the code is OK.</summary>
public interface ISkuDetailsResponseListener
{
    void onSkuDetailsResponse(int responseCode, IReadOnlyList<SkuDetails>? skuDetailsList);
}
