namespace Caprivolt.Game.Core;

/// <summary>
/// One won level as uploaded to completed_levels/&lt;user id&gt;/level/&lt;level&gt;. Queued locally
/// as a JSON object under its field names, in this order.
/// </summary>
public sealed class CompletedLevelGO
{
    public static readonly string key_level = "level";
    public static readonly string key_score = "score";
    public static readonly string key_stars = "stars";
    public static readonly string key_freeMoves = "freeMoves";
    public static readonly string key_attempts = "attempts";
    public static readonly string key_date = "date";

    public int level;
    public long score;
    public int stars;

    /// <summary>Moves left at the win.</summary>
    public int freeMoves;

    public int attempts;

    /// <summary>Server time (UTC) of the win.</summary>
    public DateTime date;

    public CompletedLevelGO() { }

    public CompletedLevelGO(int level, long score, int stars, int freeMoves, int attempts, DateTime date)
    {
        this.level = level;
        this.score = score;
        this.stars = stars;
        this.freeMoves = freeMoves;
        this.attempts = attempts;
        this.date = date;
    }

    /// <summary>The cloud form: level (32-bit), score (64-bit), stars, freeMoves, attempts (32-bit), date.</summary>
    public OrderedDictionary<string, object?> convertToDictionary() => new()
    {
        [key_level] = level,
        [key_score] = score,
        [key_stars] = stars,
        [key_freeMoves] = freeMoves,
        [key_attempts] = attempts,
        [key_date] = date,
    };

    /// <summary>A record from a cloud field map; integers may come back 64 bits wide, absent or ill-kinded keys keep the defaults.</summary>
    public static CompletedLevelGO getFromDictionary(IDictionary<string, object?> map)
    {
        var r = new CompletedLevelGO();
        if (map.TryGetValue(key_level, out var v) && PlayerDataLists.TryLong(v, out var l)) r.level = (int)l;
        if (map.TryGetValue(key_score, out v) && PlayerDataLists.TryLong(v, out l)) r.score = l;
        if (map.TryGetValue(key_stars, out v) && PlayerDataLists.TryLong(v, out l)) r.stars = (int)l;
        if (map.TryGetValue(key_freeMoves, out v) && PlayerDataLists.TryLong(v, out l)) r.freeMoves = (int)l;
        if (map.TryGetValue(key_attempts, out v) && PlayerDataLists.TryLong(v, out l)) r.attempts = (int)l;
        if (map.TryGetValue(key_date, out v) && v is DateTime d) r.date = d;
        return r;
    }
}
