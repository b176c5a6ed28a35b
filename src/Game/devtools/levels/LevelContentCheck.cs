using Caprivolt.Game.Board;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// What a level file must hold, for the level tool and the shipped-data tests: everything the loader
/// checks (<see cref="LevelFileCheck"/>, every problem listed), then larger pieces with their covered
/// cells and objectives the board can meet (the pieces they count are on the board, in its hidden
/// rows, come with the refill or from a container).
/// </summary>
public static class LevelContentCheck
{
    /// <summary>Pieces that take four cells, anchored at their lower-left cell.</summary>
    public static bool IsTwoByTwo(string id)
        => id is Piece.PIZZA or Piece.BIRD_CAGE or Piece.GIANT_MONEY_BAG or Piece.DISCO_BALL || VillainPiece.VillainNumber(id) >= 0;

    /// <summary>Every special id a board cell may hold.</summary>
    public static bool IsBoardId(string id) => LevelFileCheck.IsBoardId(id);

    /// <summary>The problems of <paramref name="level"/> (empty when it is sound). <paramref name="levelNumber"/> above 0 also checks it against the battle-level table.</summary>
    public static List<string> Check(LevelGO level, IReadOnlyList<SpecialPieceGO> specialCatalogue, IReadOnlyList<PieceGO> normalCatalogue, int levelNumber = 0)
    {
        var problems = LevelFileCheck.Problems(level, specialCatalogue).Select(p => p.ToString()).ToList();
        if (LevelFileCheck.Shape(level) is not null) return problems;
        var catalogue = new HashSet<string>(specialCatalogue.Where(s => s.id is not null).Select(s => s.id!.ToLowerInvariant()));
        var colours = Enumerable.Range(0, 6).Where(c => level.GetColorWeight(c) > 0f).ToHashSet();
        foreach (var c in colours.Where(c => !normalCatalogue.Any(p => p.id == c)).Order()) problems.Add($"colour {c} has no entry in the normal catalogue");
        if (colours.Count < 2) problems.Add("fewer than two colours: every refill would match");

        var board = level.boards![0];
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var villains = new List<string>();
        int overlays = 0;
        CheckCells(board, colours, counts, villains, ref overlays, problems);

        if (villains.Count > 1) problems.Add("more than one villain: " + string.Join(", ", villains));
        if (levelNumber > 0 && LevelLoadParams.IsBattleLevel(levelNumber) != (villains.Count > 0))
            problems.Add(villains.Count > 0 ? $"level {levelNumber} holds a villain but is not a battle level" : $"battle level {levelNumber} holds no villain");

        CheckObjectives(level, colours, catalogue, counts, villains, overlays, problems);
        return problems;
    }

    private static void CheckCells(BoardGO b, HashSet<int> colours, Dictionary<string, int> counts,
        List<string> villains, ref int overlays, List<string> problems)
    {
        for (int x = 0; x < b.width; x++)
        {
            for (int y = 0; y < b.height; y++)
            {
                var c = b.GetCell(x, y);
                if (c is null) continue;
                bool hidden = y >= b.visibleHeight;
                string at = $"{x},{y}";
                if (c.overlayId == Piece.BUBBLE_SOAP && !hidden && c.active) overlays++;
                bool special = hidden ? c.specialPieceId is not null : c.specialPiece;
                if (!hidden && !c.active) continue;
                if (special)
                {
                    var id = (c.specialPieceId ?? "").ToLowerInvariant();
                    // Ids the loader refuses are listed already.
                    if (id.Length == 0 || !IsBoardId(id)) continue;
                    if (c.specialPieceReserved) continue;
                    counts[id] = counts.GetValueOrDefault(id) + 1;
                    if (VillainPiece.VillainNumber(id) >= 0)
                    {
                        if (hidden) problems.Add($"{at}: villain '{id}' in a hidden row");
                        else villains.Add(id);
                    }
                    if (IsTwoByTwo(id)) CheckCovered(b, x, y, id, hidden, problems);
                    CheckColourKeyed(b, c, id, colours, at, problems);
                }
                else if (c.normalPiece || hidden)
                {
                    int n = c.normalPieceId;
                    if (n is < 0 or > 15) continue;
                    if (n is <= 5 && !colours.Contains(n)) problems.Add($"{at}: colour {n} is not a colour of the level");
                    else if (n is >= 10 && !colours.Contains(n - 10)) problems.Add($"{at}: ball of colour {n - 10} is not a colour of the level");
                    if (!hidden && c.specialPieceReserved) problems.Add($"{at}: reserved cell without a special piece");
                }
            }
        }
    }

    /// <summary>A four-cell piece needs the cells above, right and above-right reserved for it, inside the same part of the board.</summary>
    private static void CheckCovered(BoardGO b, int x, int y, string id, bool hidden, List<string> problems)
    {
        int top = hidden ? b.height : b.visibleHeight;
        if (x + 1 >= b.width || y + 1 >= top)
        {
            problems.Add($"{x},{y}: '{id}' reaches past the board");
            return;
        }
        foreach (var (nx, ny) in new[] { (x, y + 1), (x + 1, y + 1), (x + 1, y) })
        {
            var n = b.GetCell(nx, ny);
            bool reserved = n is not null && n.specialPieceReserved && (hidden ? n.specialPieceId is not null : n.specialPiece && n.active)
                            && string.Equals(n.specialPieceId, id, StringComparison.OrdinalIgnoreCase);
            if (!reserved) problems.Add($"{nx},{ny}: not reserved for the '{id}' at {x},{y}");
        }
    }

    /// <summary>Pieces that only a group of their own colour clears by touch must have that colour on the board.</summary>
    private static void CheckColourKeyed(BoardGO b, CellGO c, string id, HashSet<int> colours, string at, List<string> problems)
    {
        if (id == Piece.DISCO_FLOOR)
        {
            var seq = b.colorSequence;
            if (seq is not { Length: > 0 }) { problems.Add($"{at}: led floor on a board without a colour sequence"); return; }
            if (c.startingColorSequenceIndex < 0 || c.startingColorSequenceIndex >= seq.Length) problems.Add($"{at}: led floor starts outside the colour sequence");
            foreach (var s in seq)
                if (!colours.Contains(s)) problems.Add($"{at}: colour sequence holds colour {s}, not a colour of the level");
            return;
        }
        int keyed = -1;
        if (id.Length == 9 && id.StartsWith("crystal_", StringComparison.Ordinal)) keyed = id[8] - '0';
        else if (id.Length == 10 && id.StartsWith("icecream_", StringComparison.Ordinal)) keyed = id[9] - '0';
        if (keyed >= 0 && !colours.Contains(keyed)) problems.Add($"{at}: '{id}' needs colour {keyed}, which the level does not draw");
    }

    private static void CheckObjectives(LevelGO level, HashSet<int> colours, HashSet<string> catalogue, Dictionary<string, int> counts,
        List<string> villains, int overlays, List<string> problems)
    {
        var objectives = level.objectives ?? Array.Empty<ObjectiveGO>();
        var families = new Dictionary<string, (int objectives, int amount)>();
        foreach (var o in objectives)
        {
            if (o is null || o.normalPiece == o.specialPiece) continue;
            if (o.normalPiece)
            {
                if (!colours.Contains(o.normalPieceId)) problems.Add($"objective colour {o.normalPieceId} is never drawn");
                continue;
            }
            var id = (o.specialPieceId ?? "").ToLowerInvariant();
            string? family = ObjectivesManager.IsCrystalId(id) ? "crystal" : ObjectivesManager.IsIcecreamId(id) ? "icecream" : null;
            if (family is not null)
            {
                var f = families.GetValueOrDefault(family);
                families[family] = (f.objectives + 1, f.amount + o.amount);
            }
            if (id is Piece.MULTICOLOR_CRYSTAL or Piece.MULTICOLOR_ICECREAM) continue;
            if (!catalogue.Contains(id)) continue;
            var problem = Unreachable(id, o.amount, counts, villains, overlays);
            if (problem is not null) problems.Add(problem);
        }
        foreach (var (family, (n, amount)) in families)
        {
            int have = counts.Where(kv => family == "crystal" ? ObjectivesManager.IsCrystalId(kv.Key) : ObjectivesManager.IsIcecreamId(kv.Key)).Sum(kv => kv.Value);
            if (n >= 2 && have < amount) problems.Add($"objectives ask for {amount} of the {family} family, the board holds {have}");
        }
    }

    /// <summary>Why an objective of <paramref name="amount"/> pieces <paramref name="id"/> cannot be met, or null.</summary>
    private static string? Unreachable(string id, int amount, Dictionary<string, int> counts, List<string> villains, int overlays)
    {
        int have = counts.GetValueOrDefault(id);
        switch (id)
        {
            case Piece.CARDS:
                return have > 0 ? null : "objective 'card' without a card container";
            case Piece.SOAP_DISPENSER:
                return "objective 'soap_dispenser': a container is never destroyed";
            case Piece.BUBBLE_SOAP:
                // A broken soap raises the objective by the bubbles it spreads, so only the bubbles the
                // board starts with (or a dispenser's, which raise nothing) can bring it down.
                if (counts.GetValueOrDefault(Piece.SOAP_DISPENSER) > 0) return null;
                return overlays >= amount ? null : $"objective asks for {amount} bubble soap, the board starts with {overlays} and a soap's bubbles raise the count";
            case Piece.TOXICITY:
                // Each spread raises the objective by one, so the toxic pieces the board starts with must cover it.
                return have >= amount ? null : $"objective asks for {amount} 'toxic', the board starts with {have} and each spread raises the count";
        }
        if (VillainPiece.VillainNumber(id) >= 0)
            return villains.Contains(id) ? null : $"objective villain '{id}' is not on the board";
        return have >= amount ? null : $"objective asks for {amount} '{id}', the board holds {have}";
    }
}
