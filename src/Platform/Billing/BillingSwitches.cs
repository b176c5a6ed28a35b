/*
 * Turns the loosely typed switches into checked values for one billing call. From takes each
 * switch from the file's map if it holds a usable value there, else from the options, and replaces
 * or ignores text it cannot understand after a warning. The result is a snapshot: later changes to
 * the options or the file show only in the next one. LocalBilling makes one per call and hands it
 * on to the delayed answer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Caprivolt.Platform.Billing;

/// <summary>What the sheet does with a launch.</summary>
internal enum SheetMode { Ask, Buy, Cancel, Fail, Pending }

/// <summary>The switches in force for one call: the options, overridden by the data folder's billing.json.</summary>
internal sealed record BillingSwitches(
    int? setup,
    float? disconnectAfter,
    string query,
    IReadOnlySet<string> missing,
    int? launch,
    SheetMode sheet,
    int sheetFailCode,
    float pendingSeconds,
    int? consume,
    int answerDelayFrames,
    string orderIds)
{
    /// <summary>
    /// The keys LocalBilling accepts from billing.json, compared with exact case. A switch read in
    /// From but not listed here would be dropped from the file with a warning.
    /// </summary>
    public static readonly string[] Names =
        ["setup", "disconnectAfter", "query", "missing", "launch", "sheet", "pendingSeconds", "consume", "answerDelayFrames", "orderIds"];

    /// <summary>Reads the switches; a value that means nothing is logged through <paramref name="warn"/> and its default used.</summary>
    public static BillingSwitches From(BillingOptions o, IReadOnlyDictionary<string, JsonNode?>? file, Action<string> warn)
    {
        // A JSON null, object or array in the file counts as not set here, and the option's text
        // is used.
        string Text(string name, string fromOptions)
            => file is not null && file.TryGetValue(name, out var n) && n is JsonValue v ? ValueText(v) : fromOptions;

        // Null stands for the special word, so callers test for null to find "never" or "throw".
        // With the word "never", " Never " gives null, "6" gives 6, and "abc" warns and gives the
        // fallback, not the option's value.
        int? CodeOr(string name, string fromOptions, string word, int fallback)
        {
            var t = Text(name, fromOptions).Trim();
            if (string.Equals(t, word, StringComparison.OrdinalIgnoreCase)) return null;
            if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) return c;
            warn($"billing switch {name} = '{t}' is neither a response code nor \"{word}\"; {fallback} used");
            return fallback;
        }

        // Negative, infinite and non-numeric file values are refused and the option kept. A JSON
        // null also means the option, so the file cannot switch off a delay set there.
        float? Seconds(string name, float? fromOptions)
        {
            if (file is null || !file.TryGetValue(name, out var n) || n is null) return fromOptions;
            var t = n is JsonValue v ? ValueText(v) : n.ToJsonString();
            if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)) return s;
            warn($"billing switch {name} = '{t}' is not a number of seconds; ignored");
            return fromOptions;
        }

        int? setup = CodeOr("setup", o.setup, "never", 0);
        var disconnect = Seconds("disconnectAfter", o.disconnectAfter);

        var query = Text("query", o.query).Trim().ToLowerInvariant();
        if (query is not ("ok" or "fail" or "never" or "empty" or "missing"))
        {
            warn($"billing switch query = '{query}' is not ok, fail, never, empty or missing; ok used");
            query = "ok";
        }
        // A list in the file replaces the options' list instead of adding to it.
        var missing = new HashSet<string>(o.missing, StringComparer.Ordinal);
        if (file is not null && file.TryGetValue("missing", out var m) && m is not null)
        {
            missing.Clear();
            if (m is JsonArray a)
            {
                foreach (var item in a)
                    if (item is JsonValue iv) missing.Add(ValueText(iv));
            }
            else warn("billing switch missing is not a list of SKUs; ignored");
        }

        int? launch = CodeOr("launch", o.launch, "throw", 0);

        var sheetText = Text("sheet", o.sheet).Trim().ToLowerInvariant();
        var sheet = SheetMode.Ask;
        // Read only in Fail mode; the other modes carry it along unused.
        int failCode = BillingResponseCode.ERROR;
        switch (sheetText)
        {
            case "ask": break;
            case "buy": sheet = SheetMode.Buy; break;
            case "cancel": sheet = SheetMode.Cancel; break;
            case "pending": sheet = SheetMode.Pending; break;
            default:
                // "fail:6" is cut after its five-character prefix and gives code 6; "fail:x" does
                // not parse and falls to the warning, leaving Ask.
                if (sheetText.StartsWith("fail:", StringComparison.Ordinal)
                    && int.TryParse(sheetText.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fc))
                {
                    sheet = SheetMode.Fail;
                    failCode = fc;
                }
                else warn($"billing switch sheet = '{sheetText}' is not ask, buy, cancel, fail:N or pending; ask used");
                break;
        }

        float pending = Seconds("pendingSeconds", o.pendingSeconds) ?? 5f;
        int? consume = CodeOr("consume", o.consume, "never", 0);

        int delay = o.answerDelayFrames;
        if (file is not null && file.TryGetValue("answerDelayFrames", out var d) && d is JsonValue dv)
        {
            if (int.TryParse(ValueText(dv), NumberStyles.Integer, CultureInfo.InvariantCulture, out var df)) delay = df;
            else warn($"billing switch answerDelayFrames = '{ValueText(dv)}' is not a whole number; ignored");
        }

        // Matching ignores case, but the result is one of three exact spellings, because
        // NewPurchase compares them literally.
        var orders = Text("orderIds", o.orderIds).Trim();
        orders = orders.ToLowerInvariant() switch
        {
            "gpa" => "GPA",
            "other" => "other",
            "none" => "none",
            _ => Warned(warn, $"billing switch orderIds = '{orders}' is not GPA, other or none; GPA used", "GPA"),
        };

        // A delay of 0 or less becomes 1, so an answer is never due in the frame of its own call.
        return new BillingSwitches(setup, disconnect, query, missing, launch, sheet, failCode, pending, consume, Math.Max(1, delay), orders);
    }

    /// <summary>
    /// Lets a switch expression arm log and still yield a value.
    /// </summary>
    private static string Warned(Action<string> warn, string message, string value)
    {
        warn(message);
        return value;
    }

    /// <summary>
    /// Gives a string without its quotes and other values as JSON text, so 3 and "3" in the file
    /// mean the same.
    /// </summary>
    private static string ValueText(JsonValue v)
        => v.TryGetValue<string>(out var s) ? s : v.ToJsonString();

    /// <summary>True when <paramref name="sku"/> is named in <see cref="missing"/>, whole or by its last part.</summary>
    public bool IsMissing(string sku)
    {
        // For "shop.pack.coins6" the whole name is tried first, then "coins6". Case must match.
        if (missing.Contains(sku)) return true;
        int dot = sku.LastIndexOf('.');
        return dot >= 0 && missing.Contains(sku[(dot + 1)..]);
    }
}
