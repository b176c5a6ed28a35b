using Caprivolt.Game.Core;
using Newtonsoft.Json;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Where each store purchase stands on this device, by purchase token, so a purchase is granted
/// once however often the store reports it and whenever the game stops: a token is stored as
/// consuming before its consume goes out, and as granted in the same save as the grant itself.
/// </summary>
internal sealed class PurchaseLedger
{
    public const string key = "key_iap_purchase_tokens";

    /// <summary>Finished tokens kept to recognise a purchase reported again; older ones are forgotten.</summary>
    public const int KeptFinished = 200;

    public enum State
    {
        /// <summary>The consume went out and its answer was not seen: not granted yet.</summary>
        consuming,
        /// <summary>The consume was refused: still owned in the store, not granted.</summary>
        owned,
        /// <summary>Granted and kept unconsumed (a non-consumable).</summary>
        granted,
        /// <summary>Consumed and granted.</summary>
        done,
    }

    public sealed class Entry
    {
        public string token = "";
        public State state;
        public IAPPurchaseGO? purchase;
    }

    private readonly List<Entry> entries = new();
    private bool loaded;

    public Entry? Get(string token)
    {
        Load();
        return entries.Find(e => e.token == token);
    }

    public IReadOnlyList<Entry> Entries
    {
        get
        {
            Load();
            return entries;
        }
    }

    /// <summary>Records where a token stands and puts the ledger in the store; the caller saves.</summary>
    public void Set(IAPPurchaseGO purchase, State state)
    {
        Load();
        var token = purchase.purchaseToken ?? "";
        var e = entries.Find(x => x.token == token);
        if (e is null)
        {
            e = new Entry { token = token };
            entries.Add(e);
        }
        else
        {
            // The latest change goes last, so the oldest finished tokens are the first forgotten.
            entries.Remove(e);
            entries.Add(e);
        }
        e.state = state;
        e.purchase = purchase;
        int finished = entries.Count(x => x.state == State.done);
        for (int i = 0; i < entries.Count && finished > KeptFinished; i++)
        {
            if (entries[i].state != State.done) continue;
            entries.RemoveAt(i--);
            finished--;
        }
        Put();
    }

    public void Remove(string token)
    {
        Load();
        if (entries.RemoveAll(e => e.token == token) > 0) Put();
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!Prefs.HasKey(key)) return;
        var text = Prefs.GetString(key);
        try
        {
            var list = JsonConvert.DeserializeObject<List<Entry>>(text);
            if (list is not null) entries.AddRange(list.Where(e => !string.IsNullOrEmpty(e.token)));
        }
        catch (JsonException e)
        {
            // The tokens are kept aside rather than lost: a purchase in them may still need its grant.
            Engine.World.CurrentOrNull?.Log.Error($"store: the purchase ledger cannot be read ({e.Message}); kept aside as '{key}.unreadable'");
            Prefs.SetString(key + ".unreadable", text);
            Prefs.Save();
        }
    }

    private void Put() => Prefs.SetString(key, JsonConvert.SerializeObject(entries, new Newtonsoft.Json.Converters.StringEnumConverter()));
}
