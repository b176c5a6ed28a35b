namespace Caprivolt.Platform.Billing;

/// <summary>
/// Switches of the local billing store, so tests reach every path of the game's purchases. The
/// data folder's billing.json may set any of them under the same names; a value there wins over
/// the one here. Both are read at each call, so a switch may change while the game runs.
/// </summary>
public sealed class BillingOptions
{
    /// <summary>The set-up answer: a response code, or "never".</summary>
    public string setup { get; set; } = "0";

    /// <summary>Seconds after each successful set-up at which the connection drops; null keeps it.</summary>
    public float? disconnectAfter { get; set; }

    /// <summary>Product queries: "ok", "fail" (code 6), "never", "empty" (an OK answer with no product) or "missing" (without <see cref="missing"/>).</summary>
    public string query { get; set; } = "ok";

    /// <summary>SKUs (whole or their last part, "coins6") a "missing" query leaves out.</summary>
    public List<string> missing { get; set; } = new();

    /// <summary>What opening the sheet returns: a response code, or "throw" (the library fails inside the call).</summary>
    public string launch { get; set; } = "0";

    /// <summary>
    /// The sheet: "ask" (shown, the player presses Buy or Cancel), "buy", "cancel", "fail:N" (an
    /// update with code N) or "pending" (the purchase arrives <see cref="pendingSeconds"/> later as
    /// an update of its own).
    /// </summary>
    public string sheet { get; set; } = "ask";

    public float pendingSeconds { get; set; } = 5f;

    /// <summary>The consume answer: a response code, or "never" (taken and never answered; nothing consumed).</summary>
    public string consume { get; set; } = "0";

    /// <summary>Frames between a call and its answer, at least 1.</summary>
    public int answerDelayFrames { get; set; } = 1;

    /// <summary>Order ids of new purchases: "GPA" ("GPA.…"), "other" or "none" (no order id).</summary>
    public string orderIds { get; set; } = "GPA";

    /// <summary>The store's clock, stamped on purchases.</summary>
    public Func<DateTime> utcNow { get; set; } = () => DateTime.UtcNow;
}
