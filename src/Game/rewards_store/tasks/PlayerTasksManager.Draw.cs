using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

// The refresh of the slots: which definition is drawn into a slot and where its window lies on
// the local calendar.
public sealed partial class PlayerTasksManager
{
    /// <summary>A refresh was asked while the server time was unknown; it runs when the time arrives.</summary>
    private bool refreshPending;

    /// <summary>
    /// Refreshes every slot, in ascending length, on the server clock in local time; stamps and saves
    /// when any slot changed. Without the server time no window is drawn (the device clock can be set
    /// by the player); the refresh then waits for the time. Progress not yet stored is saved either way.
    /// </summary>
    public void refreshTasks()
    {
        if (!Enabled || tasks is null) return;
        if (!isAvailable())
        {
            refreshPending = !syncing;
            SaveUnsavedProgress();
            return;
        }
        refreshPending = false;
        var now = LocalNow();
        bool changed = false;
        foreach (var slot in taskTimes) changed |= refreshTask(slot, now);
        if (changed)
        {
            Stamp();
            SaveBoth();
        }
        else SaveUnsavedProgress();
    }

    private void OnServerTime(bool known)
    {
        if (known && refreshPending) refreshTasks();
    }

    /// <summary>The server clock as a local wall-clock value (no zone).</summary>
    private DateTime LocalNow() => DateTime.SpecifyKind(Clock.ToLocal(Clock.UtcNow), DateTimeKind.Unspecified);

    /// <summary>
    /// Refreshes one slot: an empty slot, or an open or closed task whose window ended strictly before
    /// <paramref name="now"/>, gets a new draw. True when a new task was put in the slot.
    /// </summary>
    public bool refreshTask(int slot, DateTime now)
    {
        if (tasks is null) return false;
        tasks.currTasks ??= new OrderedDictionary<int, TaskGO?>();
        if (!tasks.currTasks.TryGetValue(slot, out var task) || task is null) return createNewTask(slot, now);
        bool over = task.endDate < now;
        if (over && task.status is TaskGO.status_open or TaskGO.status_closed) return createNewTask(slot, now);
        return false;
    }

    /// <summary>Draws a definition for the slot and puts a new task in it; false when nothing could be drawn.</summary>
    public bool createNewTask(int slot, DateTime now)
    {
        if (tasks is null) return false;
        if (Window(slot, now) is not { } window) return false;
        var (start, end) = window;
        var player = PlayerDataManager.instance?.playerData ?? new PlayerDataGO();
        var eligible = new List<TaskConfigGO>();
        foreach (var c in tasksConfig.tasks ?? [])
            if (IsEligible(c, slot, player)) eligible.Add(c);
        var chosen = Choose(eligible);
        if (chosen is null) return false;

        var task = new TaskGO
        {
            id = chosen.id,
            isNew = true,
            status = TaskGO.status_open,
            currProgress = 0,
            startDate = start,
            endDate = end,
        };
        SetTargets(task, chosen.objectives, player.currLevel);
        tasks.currTasks ??= new OrderedDictionary<int, TaskGO?>();
        tasks.currTasks[slot] = task;
        return true;
    }

    private int CompletionCount(string? id)
        => id is not null && tasks?.completedTasks is { } done && done.TryGetValue(id, out var n) ? n : 0;

    private bool IsEligible(TaskConfigGO c, int slot, PlayerDataGO p)
    {
        if (c.completionTimeInMinutes != slot) return false;
        if (!c.repeatable && CompletionCount(c.id) > 0) return false;
        var r = c.requirements;
        if (!Within(p.currLevel, r.minLevel, r.maxLevel)
            || !Within(p.coins, r.minCoins, r.maxCoins)
            || !Within(p.booster1, r.minRockets, r.maxRockets)
            || !Within(p.booster2, r.minBombs, r.maxBombs)
            || !Within(p.booster3, r.minBalls, r.maxBalls)
            || !Within(p.powerup1, r.minHammers, r.maxHammers)
            || !Within(p.powerup2, r.minShurikens, r.maxShurikens)
            || !Within(p.powerup3, r.minBatteries, r.maxBatteries)
            || !Within(p.powerup4, r.minAnvils, r.maxAnvils)
            || !Within(p.sessions, r.minPlaySessions, r.maxPlaySessions)
            || !Within(p.totalTimePlayed, r.minTotalPlayTime, r.maxTotalPlayTime)
            || !Within(p.totalStars, r.minTotalStars, r.maxTotalStars))
            return false;
        if (r.completedTasks is { } needed)
            foreach (var id in needed)
                if (CompletionCount(id) < 1) return false;
        return true;
    }

    /// <summary>Bounds of 0 or less are no bounds.</summary>
    private static bool Within(double value, long min, long max)
        => (min <= 0 || value >= min) && (max <= 0 || value <= max);

    /// <summary>The last never-completed priority-1 candidate, else a weighted draw; null when nothing comes out.</summary>
    private TaskConfigGO? Choose(List<TaskConfigGO> eligible)
    {
        if (eligible.Count == 0) return null;
        TaskConfigGO? preferred = null;
        foreach (var c in eligible)
            if (c.priority == 1 && CompletionCount(c.id) <= 0) preferred = c;
        if (preferred is not null) return preferred;

        // A negative weight in the file counts as 0, so the walk below always lands on a definition.
        long sum = 0;
        foreach (var c in eligible) sum += Math.Max(0, c.probabilityWeight);
        if (sum <= 0) return null;
        long r = DrawValue(sum);
        long t = 0;
        foreach (var c in eligible)
        {
            long w = Math.Max(0, c.probabilityWeight);
            if (t <= r && r < t + w) return c;
            t += w;
        }
        return null;
    }

    private long DrawValue(long n)
    {
        if (drawValue is not null) return Math.Clamp(drawValue(n), 0, n - 1);
        if (n <= int.MaxValue) return world.Random.Range(0, (int)n);
        return Math.Min(n - 1, (long)(world.Random.value * n));
    }

    /// <summary>
    /// The window of a task of <paramref name="slot"/> minutes drawn at local time <paramref name="now"/>;
    /// null on a Thursday for the three-day slot, which belongs to no block.
    /// </summary>
    public static (DateTime start, DateTime end)? Window(int slot, DateTime now)
    {
        var b = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Unspecified);
        var minutes = TimeSpan.FromMinutes(b.Minute);
        switch (slot)
        {
            case 0: return (b, b.AddYears(100));
            case 5: { var s = b - TimeSpan.FromMinutes(b.Minute % 5); return (s, s.AddMinutes(5)); }
            case 60: { var s = b - minutes; return (s, s.AddHours(1)); }
            case 180: { var s = b - TimeSpan.FromHours(b.Hour % 3) - minutes; return (s, s.AddHours(3)); }
            case 360: { var s = b - TimeSpan.FromHours(b.Hour % 6) - minutes; return (s, s.AddHours(6)); }
            case 720: { var s = b - TimeSpan.FromHours(b.Hour % 12) - minutes; return (s, s.AddHours(12)); }
            case 1440: { var s = b.Date; return (s, s.AddDays(1)); }
            case 4320:
            {
                int back = b.DayOfWeek switch
                {
                    DayOfWeek.Monday or DayOfWeek.Friday => 0,
                    DayOfWeek.Tuesday or DayOfWeek.Saturday => 1,
                    DayOfWeek.Wednesday or DayOfWeek.Sunday => 2,
                    _ => -1,
                };
                if (back < 0) return null;
                var s = b.Date.AddDays(-back);
                return (s, s.AddDays(3));
            }
            case 10080: { var s = b.Date.AddDays(-(((int)b.DayOfWeek + 6) % 7)); return (s, s.AddDays(7)); }
            default: return (b, DateTime.MinValue);
        }
    }

    /// <summary>
    /// Copies the objectives into the task in their fixed order; each kind present sets its fields and
    /// the target, so the last kind present gives the target. Only the first item of a list counts.
    /// </summary>
    public static void SetTargets(TaskGO t, TaskObjectives o, long currentLevel)
    {
        if (o.reachLevel >= 1)
        {
            t.reachLevel = o.reachLevel;
            t.maxProgress = o.reachLevel;
            t.currProgress = (int)Math.Clamp(currentLevel, int.MinValue, int.MaxValue);
        }
        if (o.complete3StarLevels >= 1) t.maxProgress = t.complete3StarLevels = o.complete3StarLevels;
        if (o.getStars >= 1) t.maxProgress = t.obtainStars = o.getStars;
        if (o.destroyNormalPieces is [var normal, ..])
        {
            t.destroyNormalPiece = true;
            t.destroyNormalPieceId = normal.pieceId;
            t.maxProgress = t.destroyNormalPieceAmount = normal.amount;
        }
        if (o.destroySpecialPieces is [var special, ..])
        {
            t.destroySpecialPiece = true;
            t.destroySpecialPieceId = special.pieceId;
            t.maxProgress = t.destroySpecialPieceAmount = special.amount;
        }
        if (o.destroyAnyNormalPieces >= 1)
        {
            t.destroyNormalPiece = true;
            t.destroyNormalPieceId = 6;
            t.maxProgress = t.destroyNormalPieceAmount = o.destroyAnyNormalPieces;
        }
        if (o.usePowerups is [var powerup, ..])
        {
            int n = powerup.powerupAmount;
            switch (powerup.powerupId)
            {
                case 0: t.useHammers = n; break;
                case 1: t.useShurikens = n; break;
                case 2: t.useBatteries = n; break;
                case 3: t.useAnvils = n; break;
            }
            t.maxProgress = n;
        }
        if (o.useBoosters is [var booster, ..])
        {
            int n = booster.boosterAmount;
            switch (booster.boosterId)
            {
                case 0: t.useRockets = n; break;
                case 1: t.useBombs = n; break;
                case 2: t.useBalls = n; break;
            }
            t.maxProgress = n;
        }
        if (o.useBoosterCombinations is [var combo, ..])
        {
            int n = combo.boosterAmount;
            int a = Math.Min(combo.booster1Id, combo.booster2Id), b = Math.Max(combo.booster1Id, combo.booster2Id);
            switch ((a, b))
            {
                case (0, 0): t.useRocketsRocketsCombo = n; break;
                case (0, 1): t.useRocketsBombsCombo = n; break;
                case (0, 2): t.useRocketsBallsCombo = n; break;
                case (1, 1): t.useBombsBombsCombo = n; break;
                case (1, 2): t.useBombsBallsCombo = n; break;
                case (2, 2): t.useBallsBallsCombo = n; break;
            }
            t.maxProgress = n;
        }
        if (o.defeatBoss)
        {
            t.defeatBoss = true;
            t.defeatBossId = o.defeatBossId;
            t.maxProgress = 1;
        }
        if (o.openStarChests >= 1) t.maxProgress = (int)(t.openStarChests = o.openStarChests);
        if (o.openLevelChests >= 1) t.maxProgress = (int)(t.openLevelChests = o.openLevelChests);
        if (o.completeLevelsWithHero is [var hero, ..])
        {
            t.completeLevelsWithHero = true;
            t.completeLevelsWithHeroId = hero.heroId;
            t.completeLevelsWithHeroAmount = hero.amount;
            t.maxProgress = hero.amount;
        }
        if (o.useSuperpowers >= 1) t.maxProgress = t.useSuperpowers = o.useSuperpowers;
        if (o.freeMoves >= 1) t.maxProgress = t.freeMoves = o.freeMoves;
        if (o.levelsWithoutLosing >= 1) t.maxProgress = t.levelsWithoutLosing = o.levelsWithoutLosing;
        if (o.facebookLogin)
        {
            t.facebookLogin = true;
            t.maxProgress = 1;
        }
    }
}
