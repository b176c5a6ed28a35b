using System.Collections;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

// Purchases. One purchase sheet may wait for its answer at a time. Every purchase the store
// reports, asked for or not, is granted once, by its own product, after its consume succeeds:
// the ledger stores a token as consuming before the consume goes out and as done in the same save
// as the grant, so the start-up recovery can finish any purchase a stopped game left behind.
public sealed partial class IAPManager
{
    private sealed class Flow(string key, string sku, bool consumable, Action<int, IAPPurchaseGO?> callback)
    {
        public readonly string key = key;
        public readonly string sku = sku;
        public readonly bool consumable = consumable;
        public readonly Action<int, IAPPurchaseGO?> callback = callback;
    }

    private readonly PurchaseLedger ledger = new();
    private readonly HashSet<string> inProgress = new(StringComparer.Ordinal);
    private Flow? flow;
    private bool recovering;

    /// <summary>A purchase sheet is open or its purchase is being finished.</summary>
    public bool purchaseInFlight => flow is not null;

    /// <summary>
    /// Buys and consumes the key's product. The callback runs once: (0, purchase) with the prize
    /// already in the player record, (1, none) when cancelled, any other code with nothing granted.
    /// </summary>
    public void purchaseConsumable(string key, Action<int, IAPPurchaseGO?> callback) => Purchase(key, true, callback);

    /// <summary>Buys the key's product without consuming it; granted on 0.</summary>
    public void purchaseNonConsumable(string key, Action<int, IAPPurchaseGO?> callback) => Purchase(key, false, callback);

    private void Purchase(string key, bool consumable, Action<int, IAPPurchaseGO?> callback)
    {
        var sku = convertProductKey(key);
        if (sku is null || plugin is null)
        {
            callback(response_error, null);
            return;
        }
        if (flow is not null)
        {
            world.Log.Info($"store: {key} not started, a purchase is still waiting for its answer");
            callback(response_error, null);
            return;
        }
        var f = new Flow(key.Trim(), sku, consumable, callback);
        flow = f;
        plugin.purchaseProduct(sku, code =>
        {
            if (code == response_ok) return;
            if (ReferenceEquals(flow, f)) flow = null;
            callback(code, null);
        });
    }

    /// <summary>
    /// Recovery: finds the last owned purchase of the key's product, consumes it and grants it
    /// (a purchase already granted is only consumed); the callback says whether the consume went through.
    /// </summary>
    public void consumeProduct(string key, Action<bool> callback)
    {
        var sku = convertProductKey(key);
        if (sku is null || plugin is null)
        {
            callback(false);
            return;
        }
        plugin.queryPurchases(IAPPlugin.product_type_inapp, (code, owned) =>
        {
            var p = code == response_ok ? owned?.LastOrDefault(x => x.productId == sku) : null;
            if (p?.purchaseToken is null || inProgress.Contains(p.purchaseToken))
            {
                callback(false);
                return;
            }
            // A kept purchase is already in the record: consuming it frees the product for sale, with no second grant.
            if (ledger.Get(p.purchaseToken) is { state: PurchaseLedger.State.granted })
            {
                ConsumeOnly(p, callback);
                return;
            }
            Finish(p, consumable: true, (c, _) => callback(c == response_ok));
        });
    }

    /// <summary>Every purchase update of the store: the open sheet's answer, or purchases that come on their own.</summary>
    private void OnPurchasesUpdated(int code, List<IAPPurchaseGO>? purchases)
    {
        var f = flow;
        if (code != response_ok || purchases is null)
        {
            if (f is null)
            {
                world.Log.Info($"store: a purchase update ({code}) came with no purchase waiting");
                return;
            }
            flow = null;
            f.callback(code, null);
            return;
        }
        bool answered = false;
        foreach (var p in purchases)
        {
            if (f is not null && !answered && p.productId == f.sku)
            {
                answered = true;
                flow = null;
                Finish(p, f.consumable, f.callback);
            }
            else Finish(p, consumable: true, null);
        }
        if (f is not null && !answered && purchases.Count == 0)
        {
            flow = null;
            f.callback(response_error, null);
        }
    }

    /// <summary>Consumes (for a consumable) and grants one purchase unless its token was granted already.</summary>
    private void Finish(IAPPurchaseGO p, bool consumable, Action<int, IAPPurchaseGO?>? callback)
    {
        var token = p.purchaseToken;
        if (string.IsNullOrEmpty(token) || p.productId is null)
        {
            world.Log.Warning("store: a purchase without a token or product was not granted");
            callback?.Invoke(response_error, p);
            return;
        }
        if (inProgress.Contains(token))
        {
            world.Log.Info("store: a purchase reported again while it is being finished was left to the first report");
            callback?.Invoke(response_error, p);
            return;
        }
        var entry = ledger.Get(token);
        if (entry is { state: PurchaseLedger.State.done or PurchaseLedger.State.granted })
        {
            // Already in the player record: at most the consume is still owed (never for a kept purchase).
            if (consumable && entry.state == PurchaseLedger.State.done) ConsumeOnly(p);
            callback?.Invoke(response_ok, p);
            return;
        }
        if (!consumable)
        {
            Grant(p, PurchaseLedger.State.granted);
            callback?.Invoke(response_ok, p);
            return;
        }
        inProgress.Add(token);
        ledger.Set(p, PurchaseLedger.State.consuming);
        Prefs.Save();
        plugin!.consumeProduct(token, (code, _) =>
        {
            if (code != response_ok)
            {
                inProgress.Remove(token);
                ledger.Set(p, PurchaseLedger.State.owned);
                Prefs.Save();
                world.Log.Warning($"store: the consume of a {p.productId} purchase answered {code}; not granted, the purchase stays owned");
                callback?.Invoke(code, p);
                return;
            }
            GrantWhenRecordReady(p, () =>
            {
                inProgress.Remove(token);
                callback?.Invoke(response_ok, p);
            });
        });
    }

    private void ConsumeOnly(IAPPurchaseGO p, Action<bool>? consumed = null)
    {
        var token = p.purchaseToken!;
        inProgress.Add(token);
        plugin!.consumeProduct(token, (code, _) =>
        {
            inProgress.Remove(token);
            if (code != response_ok)
            {
                consumed?.Invoke(false);
                return;
            }
            ledger.Set(p, PurchaseLedger.State.done);
            Prefs.Save();
            consumed?.Invoke(true);
        });
    }

    /// <summary>A grant waits while the player record is being merged, which would replace it.</summary>
    private void GrantWhenRecordReady(IAPPurchaseGO p, Action then)
    {
        if (RecordReady())
        {
            Grant(p, PurchaseLedger.State.done);
            then();
            return;
        }
        StartCoroutine(GrantLater(p, then));
    }

    private static bool RecordReady() => PlayerDataManager.instance is { isReady: true, syncing: false };

    private IEnumerator GrantLater(IAPPurchaseGO p, Action then)
    {
        while (!RecordReady()) yield return null;
        Grant(p, PurchaseLedger.State.done);
        then();
    }

    /// <summary>
    /// The grant by the purchase's own product: the ledger entry, the outbox record and the player
    /// record go to disk in one save, so a stop at any point grants it exactly once.
    /// </summary>
    private void Grant(IAPPurchaseGO p, PurchaseLedger.State state)
    {
        var key = KeyOfSku(p.productId);
        if (key is null || PlayerDataManager.instance is not { } pdm)
        {
            world.Log.Error($"store: a purchase of {p.productId}, which is not on sale here, was not granted");
            ledger.Set(p, state);
            Prefs.Save();
            return;
        }
        var prize = prizesMap.TryGetValue(key, out var found) ? found : IAPProductPrizesGO.GetProductPrizes(p.productId) ?? new IAPProductPrizesGO(p.productId!);
        using (Prefs.Atomic())
        {
            ledger.Set(p, state);
            // The upload starts once this save is done.
            queue.Add(p, LoginManager.instance?.getUserId());
            pdm.productPurchased(key, prize, key == product_bundle_1);
        }
    }

    /// <summary>
    /// Finishes what an earlier run left: owned purchases are consumed and granted (only consumed
    /// when already granted), and a token still marked consuming that the store no longer owns was
    /// consumed there, so it is granted without a consume.
    /// </summary>
    private void RecoverPurchases()
    {
        if (recovering || plugin is null) return;
        recovering = true;
        plugin.queryPurchases(IAPPlugin.product_type_inapp, (code, owned) =>
        {
            recovering = false;
            if (code != response_ok || owned is null)
            {
                world.Log.Warning($"store: the owned purchases could not be read ({code}); they are finished after the next set-up");
                return;
            }
            var ownedTokens = new HashSet<string>(owned.Select(p => p.purchaseToken ?? ""), StringComparer.Ordinal);
            foreach (var p in owned)
            {
                if (p.purchaseToken is null || inProgress.Contains(p.purchaseToken)) continue;
                if (ledger.Get(p.purchaseToken) is { state: PurchaseLedger.State.granted }) continue;
                world.Log.Info($"store: finishing an owned purchase of {p.productId}");
                Finish(p, consumable: true, null);
            }
            foreach (var e in ledger.Entries.ToList())
            {
                if (ownedTokens.Contains(e.token) || inProgress.Contains(e.token) || e.purchase is null) continue;
                if (e.state == PurchaseLedger.State.consuming)
                {
                    world.Log.Info($"store: granting a consumed purchase of {e.purchase.productId} that was never granted");
                    inProgress.Add(e.token);
                    var purchase = e.purchase;
                    GrantWhenRecordReady(purchase, () => inProgress.Remove(purchase.purchaseToken!));
                }
                else if (e.state == PurchaseLedger.State.owned)
                {
                    // Consumed elsewhere, where it was granted; nothing is owed here.
                    ledger.Remove(e.token);
                    Prefs.Save();
                }
            }
        });
    }
}
