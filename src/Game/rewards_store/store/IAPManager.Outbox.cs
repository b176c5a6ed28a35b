using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

// The purchases outbox: one record per granted purchase, uploaded to
// purchases/<user id>/purchase/<order id>, stored with the grant and retried every 10 s.
public sealed partial class IAPManager
{
    public const string collection = "purchases";
    public const string sub_collection = "purchase";
    public const string invalid_order_id_log = "NOT VALID PURCHASE ID FOR ANDROID!";

    private Outbox<IAPPurchaseGO>? outbox;

    /// <summary>The queue of the signed-in user, loaded on first use so a grant before the cycle begins is kept.</summary>
    public Outbox<IAPPurchaseGO> queue => outbox ??= new Outbox<IAPPurchaseGO>(
        QueueKey(), Write, () => LoginManager.instance?.getUserId(), p => p.orderId ?? "", Uploadable);

    /// <summary>The purchases not yet confirmed by the cloud, oldest first.</summary>
    public List<IAPPurchaseGO> unsavedPurchases => queue.Entries.Select(e => e.record).ToList();

    /// <summary>An upload is in flight.</summary>
    public bool occupied => queue.occupied;

    private static string QueueKey() => key_unsaved_list + (LoginManager.instance?.getUserId() ?? "");

    /// <summary>Restarts the upload cycle on the queue of the user signed in now.</summary>
    private void BeginCycle()
    {
        var uid = LoginManager.instance?.getUserId();
        if (string.IsNullOrEmpty(uid)) return;
        queue.Begin(this, key_unsaved_list + uid);
    }

    /// <summary>Only store order ids are uploaded; others are dropped from the queue.</summary>
    private bool Uploadable(IAPPurchaseGO p)
    {
        if (p.orderId is { Length: >= 3 } id && id.StartsWith("GPA", StringComparison.Ordinal)) return true;
        world.Log.Warning(invalid_order_id_log);
        return false;
    }

    public static string[] DocumentPath(string userId, IAPPurchaseGO p) => [collection, userId, sub_collection, p.orderId ?? ""];

    /// <summary>The cloud record; the level and play time are the player's at upload time.</summary>
    public static OrderedDictionary<string, object?> CloudRecord(IAPPurchaseGO p)
    {
        var pdm = PlayerDataManager.instance;
        return new OrderedDictionary<string, object?>
        {
            ["order_id"] = p.orderId,
            ["product_id"] = p.productId,
            ["purchase_time"] = DateTime.UnixEpoch.AddMilliseconds(p.purchaseTime),
            ["curr_level"] = pdm?.getLevel() ?? 0L,
            ["play_time_seconds"] = (int)(pdm?.getPlayerData().totalTimePlayed ?? 0),
        };
    }

    private static void Write(string userId, IAPPurchaseGO record, Action<bool, string?> done)
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            done(false, null);
            return;
        }
        fs.setData(CloudRecord(record), DocumentPath(userId, record), done);
    }
}
