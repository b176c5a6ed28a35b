namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The local stand-in for the outside server that writes the read-only leaderboard documents:
/// reading leaderboards_sp/World or leaderboards_sp/&lt;location&gt; first builds that document from
/// the players/* documents of the same file (the best players by "totalStars", ties by id) and
/// stores it, so two games on one file see each other's ranks.
/// </summary>
public static class LeaderboardDocuments
{
    public const string Collection = "leaderboards_sp";
    public const string World = "World";
    public const int Size = 200;

    public static bool IsLeaderboard(string path) => CloudPath.Parent(path) == Collection;

    /// <summary>Builds and stores the document at <paramref name="path"/> from the players in the database.</summary>
    public static void Refresh(CloudDatabase db, string path)
    {
        var region = CloudPath.LastSegment(path);
        var players = db.List("players")
            .Select(p => (p.id, doc: p.doc, stars: p.doc.Get("totalStars") is { IsNumber: true } s ? (long)s.AsDouble : 0L))
            .Where(p => region == World || p.doc.Get("location") is { Kind: CloudValueKind.Text } l && l.TextValue == region)
            .OrderByDescending(p => p.stars).ThenBy(p => p.id, StringComparer.Ordinal)
            .Take(Size)
            .ToList();
        string TextOf(CloudDocument d, string key) => d.Get(key) is { Kind: CloudValueKind.Text } v ? v.TextValue! : "";
        var doc = new CloudDocument();
        doc.Set("playerIds", CloudValue.Array(players.Select(p => CloudValue.Text(p.id))));
        doc.Set("names", CloudValue.Array(players.Select(p => CloudValue.Text(TextOf(p.doc, "name")))));
        doc.Set("ranks", CloudValue.Array(players.Select((_, i) => CloudValue.Integer(i + 1))));
        doc.Set("levels", CloudValue.Array(players.Select(p => CloudValue.Integer(p.doc.Get("currLevel") is { IsNumber: true } l ? (long)l.AsDouble : 1))));
        doc.Set("totalStars", CloudValue.Array(players.Select(p => CloudValue.Integer(p.stars))));
        doc.Set("locations", CloudValue.Array(players.Select(p => CloudValue.Text(TextOf(p.doc, "location")))));
        doc.Set("teamNames", CloudValue.Array(players.Select(p => CloudValue.Text(TextOf(p.doc, "teamName")))));
        doc.Set("teamIcons", CloudValue.Array(players.Select(p => CloudValue.Text(TextOf(p.doc, "teamIcon")))));
        db.Set(path, doc);
    }
}
