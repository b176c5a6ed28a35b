/*
 * Converts task definitions to and from a CSV in which a cell's position alone gives its meaning.
 * Reading goes through createTasksConfig, which splits the text, has Row fill one definition per
 * line by column index, and then repairs required task ids once all ids are known. Export does the
 * reverse through Cells. The indexes in Row, the order in Cells, ColumnNames and CELLS describe
 * the same layout and must change together. Lists inside a cell are joined with "_", and bad input
 * throws SheetImportException naming the place.
 */
using System.Globalization;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The task CSV: row 0 holds the version in its first cell, row 1 the column names, every later row
/// one definition of <see cref="CELLS"/> cells split at each comma (no quoting). An empty cell is a field not given.
/// </summary>
public static class TaskCsv
{
    /// <summary>
    /// Must equal the number of entries in ColumnNames and of cells that Cells returns, as a row of
    /// any other width is refused on reading.
    /// </summary>
    public const int CELLS = 56;

    /// <summary>
    /// Written as the second row by Export. Reading skips that row, so the names are not checked,
    /// and a column moved in the sheet would be read as whatever field belongs to its new position.
    /// </summary>
    public static readonly IReadOnlyList<string> ColumnNames =
    [
        "id", "icon", "title", "time", "probability_weight", "priority", "repeatable", "completed_tasks",
        "min_level", "max_level", "min_coins", "max_coins", "min_rockets", "max_rockets", "min_bombs", "max_bombs",
        "min_balls", "max_balls", "min_hammers", "max_hammers", "min_shurikens", "max_shurikens", "min_batteries", "max_batteries",
        "min_anvils", "max_anvils", "min_play_sessions", "max_play_sessions", "min_total_play_time", "max_total_play_time",
        "min_total_stars", "max_total_stars", "reach_level", "complete_3_stars_levels", "get_stars", "destroy_normal_pieces",
        "destroy_special_pieces", "use_powerups", "use_boosters", "use_booster_combinations", "defeat_boss", "open_star_chests",
        "open_level_chests", "complete_levels_with_hero", "use_superpowers", "free_moves", "levels_without_losing", "facebook_login",
        "prize_rockets", "prize_bombs", "prize_balls", "prize_hammers", "prize_shurikens", "prize_batteries", "prize_anvils", "prize_coins",
    ];

    /// <summary>The definitions of the CSV text; a missing text gives none. Throws <see cref="SheetImportException"/> on a malformed row.</summary>
    public static TasksConfigGO createTasksConfig(string? csv)
    {
        var config = new TasksConfigGO { tasks = new List<TaskConfigGO>() };
        if (csv is null) return config;
        var rows = csv.Split('\n');
        // Version row, name row and at least one definition are needed. With fewer, the config
        // comes back without tasks and the version cell is not read.
        if (rows.Length < 3) return config;
        config.version = Int(rows[0].Split(',')[0], 0, 0);
        for (int r = 2; r < rows.Length; r++)
        {
            // A line end after the last row would yield one more row with a single empty cell,
            // which the width check refuses.
            var c = rows[r].Split(',');
            // The message counts rows from one, as a spreadsheet shows them, while r counts from
            // zero.
            if (c.Length != CELLS) throw new SheetImportException($"tasks row {r + 1}: {c.Length} cells, {CELLS} wanted");
            for (int col = 0; col < c.Length; col++)
                if (c[col].Length > SheetTable.MaxCellLength)
                    throw new SheetImportException($"{SheetImportException.Where("tasks", r, col)}: {c[col].Length} characters, more than the {SheetTable.MaxCellLength} a cell may hold");
            config.tasks.Add(Row(c, r));
        }
        // Done after all rows are read, because a task may require one defined further down. Tasks
        // without an id are left out of the set.
        var ids = config.tasks.Select(t => t.id).OfType<string>().ToHashSet(StringComparer.Ordinal);
        foreach (var t in config.tasks)
            if (t.requirements.completedTasks is { } pieces) t.requirements.completedTasks = Rejoin(pieces, ids);
        return config;
    }

    /// <summary>
    /// Task ids hold "_" too ("first_win"), which the cell's split tears apart: pieces that together
    /// form a defined id are joined back, the longest first.
    /// </summary>
    private static List<string> Rejoin(List<string> pieces, HashSet<string> ids)
    {
        var result = new List<string>();
        // Example: with ids "first_win" and "daily", the cell "first_win_daily" arrives as first,
        // win, daily. All three joined are no id, the first two are, so "first_win" is added and i
        // moves to 2, where "daily" stands alone.
        for (int i = 0; i < pieces.Count;)
        {
            // When no joined run matches, the single piece is kept as it is, even if no task has
            // that id.
            int take = 1;
            for (int j = pieces.Count; j > i + 1; j--)
                if (ids.Contains(string.Join("_", pieces.Skip(i).Take(j - i))))
                {
                    take = j - i;
                    break;
                }
            result.Add(string.Join("_", pieces.Skip(i).Take(take)));
            i += take;
        }
        return result;
    }

    /// <summary>
    /// Builds one definition from a row whose width was already checked, so the fixed indexes are
    /// in range. r serves only to name the place in errors.
    /// </summary>
    private static TaskConfigGO Row(string[] c, int r)
    {
        var t = new TaskConfigGO();
        int I(int col) => Int(c[col], r, col);
        bool Given(int col) => c[col].Length > 0;
        // An empty cell never calls the setter, so the field keeps the value a new object gives
        // it; "0" does call it.
        void Set(int col, Action<int> set) { if (Given(col)) set(I(col)); }

        if (Given(0)) t.id = c[0];
        if (Given(1)) t.iconUrl = c[1];
        if (Given(2)) t.title = c[2];
        Set(3, v => t.completionTimeInMinutes = v);
        Set(4, v => t.probabilityWeight = v);
        Set(5, v => t.priority = v);
        // Only the exact text "1" means true; any other non-empty text means false, without an
        // error.
        if (Given(6)) t.repeatable = c[6] == "1";
        var q = t.requirements;
        if (Given(7)) q.completedTasks = c[7].Split('_').Select(s => Element(s, r, 7)).ToList();
        // Columns 8 to 31 hold twelve min and max pairs. Unlike the fields filled through Set, an
        // empty bound is stored as 0. Column 10, for instance, goes to bounds[2] and so to
        // minCoins.
        int[] bounds = new int[24];
        for (int i = 0; i < 24; i++) bounds[i] = Given(8 + i) ? I(8 + i) : 0;
        (q.minLevel, q.maxLevel, q.minCoins, q.maxCoins) = (bounds[0], bounds[1], bounds[2], bounds[3]);
        (q.minRockets, q.maxRockets, q.minBombs, q.maxBombs) = (bounds[4], bounds[5], bounds[6], bounds[7]);
        (q.minBalls, q.maxBalls, q.minHammers, q.maxHammers) = (bounds[8], bounds[9], bounds[10], bounds[11]);
        (q.minShurikens, q.maxShurikens, q.minBatteries, q.maxBatteries) = (bounds[12], bounds[13], bounds[14], bounds[15]);
        (q.minAnvils, q.maxAnvils, q.minPlaySessions, q.maxPlaySessions) = (bounds[16], bounds[17], bounds[18], bounds[19]);
        (q.minTotalPlayTime, q.maxTotalPlayTime, q.minTotalStars, q.maxTotalStars) = (bounds[20], bounds[21], bounds[22], bounds[23]);

        var o = t.objectives;
        Set(32, v => o.reachLevel = v);
        Set(33, v => o.complete3StarLevels = v);
        Set(34, v => o.getStars = v);
        if (Given(35))
        {
            // Created as soon as the cell is given, so the list is empty, not null, when the cell
            // holds only the "any piece" pair.
            o.destroyNormalPieces = new();
            foreach (var p in Groups(c[35], 2, r, 35))
            {
                int colour = Int(p[0], r, 35), amount = Int(p[1], r, 35);
                // Id 6 stands for any normal piece and goes to its own field: "0_5_6_10" asks for
                // 5 of piece 0 and 10 of any. A second pair with 6 replaces the first amount.
                if (colour == 6) o.destroyAnyNormalPieces = amount;
                else o.destroyNormalPieces.Add(new NormalPieceObjective { pieceId = colour, amount = amount });
            }
        }
        // The piece id stays text here; the power-up, booster and hero lists below parse theirs as
        // numbers.
        if (Given(36)) o.destroySpecialPieces = Groups(c[36], 2, r, 36).Select(p => new SpecialPieceObjective { pieceId = p[0], amount = Int(p[1], r, 36) }).ToList();
        if (Given(37)) o.usePowerups = Groups(c[37], 2, r, 37).Select(p => new PowerUpsObjective { powerupId = Int(p[0], r, 37), powerupAmount = Int(p[1], r, 37) }).ToList();
        if (Given(38)) o.useBoosters = Groups(c[38], 2, r, 38).Select(p => new BoostersObjective { boosterId = Int(p[0], r, 38), boosterAmount = Int(p[1], r, 38) }).ToList();
        // Groups of three here: two booster ids, then the amount.
        if (Given(39))
            o.useBoosterCombinations = Groups(c[39], 3, r, 39)
                .Select(p => new BoosterCombinationsObjective { booster1Id = Int(p[0], r, 39), booster2Id = Int(p[1], r, 39), boosterAmount = Int(p[2], r, 39) }).ToList();
        // The presence of the cell sets the flag, so "0" means boss 0 must be defeated and an
        // empty cell means no boss objective.
        if (Given(40))
        {
            o.defeatBoss = true;
            o.defeatBossId = I(40);
        }
        Set(41, v => o.openStarChests = v);
        Set(42, v => o.openLevelChests = v);
        if (Given(43)) o.completeLevelsWithHero = Groups(c[43], 2, r, 43).Select(p => new CompleteLevelWithHeroObjective { heroId = Int(p[0], r, 43), amount = Int(p[1], r, 43) }).ToList();
        Set(44, v => o.useSuperpowers = v);
        Set(45, v => o.freeMoves = v);
        Set(46, v => o.levelsWithoutLosing = v);
        if (Given(47)) o.facebookLogin = c[47] == "1";

        var w = t.rewards;
        Set(48, v => w.rockets = v);
        Set(49, v => w.bombs = v);
        Set(50, v => w.balls = v);
        Set(51, v => w.hammers = v);
        Set(52, v => w.shurikens = v);
        Set(53, v => w.batteries = v);
        Set(54, v => w.anvils = v);
        Set(55, v => w.coins = v);
        return t;
    }

    /// <summary>
    /// Cuts a flat "_" list into groups of a fixed size: "1_5_2_3" with size 2 gives (1, 5) and (2,
    /// 3). A list such as "1_5_2" fails instead of losing its last element.
    /// </summary>
    private static List<string[]> Groups(string cell, int size, int r, int col)
    {
        var parts = cell.Split('_').Select(s => Element(s, r, col)).ToArray();
        if (parts.Length % size != 0) throw new SheetImportException($"{SheetImportException.Where("tasks", r, col)}: {parts.Length} elements, a multiple of {size} wanted");
        return parts.Chunk(size).ToList();
    }

    /// <summary>
    /// Stops on an empty piece, as in "1__5" or a trailing "_", which would otherwise count as an
    /// element.
    /// </summary>
    private static string Element(string s, int r, int col)
        => s.Length > 0 ? s : throw new SheetImportException($"{SheetImportException.Where("tasks", r, col)}: a list with a missing element");

    /// <summary>
    /// Accepts a sign and surrounding white space. Empty text and values outside 32 bits fail, so
    /// optional cells must be tested with Given first.
    /// </summary>
    private static int Int(string text, int r, int col)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new SheetImportException($"{SheetImportException.Where("tasks", r, col)}: '{text.Trim()}' is not a whole number");

    /// <summary>The CSV text of the definitions, as the spreadsheet exports it (no line end after the last row).</summary>
    public static string Export(TasksConfigGO config)
    {
        // The version row is padded with empty cells to the full width, so it has as many commas
        // as the rows below.
        var rows = new List<string> { string.Join(",", [SheetNumbers.Text(config.version), .. Enumerable.Repeat("", CELLS - 1)]), string.Join(",", ColumnNames) };
        var ids = (config.tasks ?? []).Select(t => t.id).OfType<string>().ToHashSet(StringComparer.Ordinal);
        foreach (var t in config.tasks ?? [])
        {
            // Such an id would be split at "_" on reading, and Rejoin could not restore it without
            // a definition: "old_task" would come back as "old" and "task". An id without "_" is
            // written even if undefined.
            foreach (var id in t.requirements?.completedTasks ?? [])
                if (id.Contains('_') && !ids.Contains(id))
                    throw new SheetImportException($"task {t.id}: required task '{id}' holds '_' and is not defined, so the task sheet cannot hold it");
            rows.Add(string.Join(",", Cells(t)));
        }
        return string.Join("\n", rows);
    }

    /// <summary>
    /// Flattens one definition into cells in column order. Missing sections are replaced by new
    /// objects, so their cells hold those objects' defaults.
    /// </summary>
    private static string[] Cells(TaskConfigGO t)
    {
        var q = t.requirements ?? new TaskRequirements();
        var o = t.objectives ?? new TaskObjectives();
        var w = t.rewards ?? new TaskRewards();
        static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
        // Writes a list's fields one after the other, the form Groups takes apart. A null list and
        // an empty one both give an empty cell, so the two cannot be told apart after reading.
        static string L<T>(List<T>? list, Func<T, IEnumerable<object?>> parts)
            => list is null ? "" : string.Join("_", list.SelectMany(parts).Select(p => Convert.ToString(p, CultureInfo.InvariantCulture)));
        var normal = L(o.destroyNormalPieces, p => [p.pieceId, p.amount]);
        // Adds the "any piece" amount as a closing pair with id 6, which Row sends back to its own
        // field. An amount of 10 with no other pairs gives "6_10"; an amount of 0 is not written.
        if (o.destroyAnyNormalPieces != 0) normal = (normal.Length > 0 ? normal + "_" : "") + "6_" + N(o.destroyAnyNormalPieces);
        string[] cells =
        [
            t.id ?? "", t.iconUrl ?? "", t.title ?? "", N(t.completionTimeInMinutes), N(t.probabilityWeight), N(t.priority), t.repeatable ? "1" : "0",
            q.completedTasks is null ? "" : string.Join("_", q.completedTasks),
            N(q.minLevel), N(q.maxLevel), N(q.minCoins), N(q.maxCoins), N(q.minRockets), N(q.maxRockets), N(q.minBombs), N(q.maxBombs),
            N(q.minBalls), N(q.maxBalls), N(q.minHammers), N(q.maxHammers), N(q.minShurikens), N(q.maxShurikens), N(q.minBatteries), N(q.maxBatteries),
            N(q.minAnvils), N(q.maxAnvils), N(q.minPlaySessions), N(q.maxPlaySessions), N(q.minTotalPlayTime), N(q.maxTotalPlayTime),
            N(q.minTotalStars), N(q.maxTotalStars), N(o.reachLevel), N(o.complete3StarLevels), N(o.getStars), normal,
            L(o.destroySpecialPieces, p => [p.pieceId, p.amount]), L(o.usePowerups, p => [p.powerupId, p.powerupAmount]),
            L(o.useBoosters, p => [p.boosterId, p.boosterAmount]), L(o.useBoosterCombinations, p => [p.booster1Id, p.booster2Id, p.boosterAmount]),
            o.defeatBoss ? N(o.defeatBossId) : "", N(o.openStarChests), N(o.openLevelChests), L(o.completeLevelsWithHero, p => [p.heroId, p.amount]),
            N(o.useSuperpowers), N(o.freeMoves), N(o.levelsWithoutLosing), o.facebookLogin ? "1" : "0",
            N(w.rockets), N(w.bombs), N(w.balls), N(w.hammers), N(w.shurikens), N(w.batteries), N(w.anvils), N(w.coins),
        ];
        // Reading splits at each comma and line feed with no quoting, so either one inside a text
        // would shift the columns or break the row.
        foreach (var cell in cells)
            if (cell.AsSpan().IndexOfAny(",\n") >= 0) throw new SheetImportException($"task {t.id}: '{cell}' cannot be written to the task CSV (a comma or a line break)");
        return cells;
    }
}
