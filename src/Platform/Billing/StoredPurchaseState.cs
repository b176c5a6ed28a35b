namespace Caprivolt.Platform.Billing;

public enum StoredPurchaseState
{
    /// <summary>Paid, not yet completed by the store; it arrives later as an update.</summary>
    Pending,
    /// <summary>Paid and owned: a new sheet for its product answers "already owned" until it is consumed.</summary>
    Owned,
    Consumed,
}
