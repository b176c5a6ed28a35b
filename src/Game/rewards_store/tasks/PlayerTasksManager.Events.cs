namespace Caprivolt.Game.RewardsStore;

// The progress side: what the level controller, the chest managers and the sync report, and how
// each open task advances and completes. The in-level and chest events only stamp; their progress
// reaches the stored copies with the next save of any kind, the next refresh (the menu's start),
// or when the app is paused or quits.
public sealed partial class PlayerTasksManager
{
    public const string booster_horizontal_rocket = "Horizontal_Rocket";
    public const string booster_vertical_rocket = "Vertical_Rocket";
    public const string booster_bomb = "Bomb";
    public const string booster_ball = "Ball";

    private bool Active => Enabled && tasks is not null;

    private static readonly OrderedDictionary<int, TaskGO?> NoSlots = new();

    /// <summary>The slots to walk; an empty map before the first draw (no allocation per event).</summary>
    private OrderedDictionary<int, TaskGO?> Slots => tasks?.currTasks ?? NoSlots;

    /// <summary>Sets the status and counts the completion of the task's id once.</summary>
    private void Complete(TaskGO t)
    {
        t.status = TaskGO.status_completed;
        addCompletedTask(t.id);
    }

    /// <summary>Adds 1 to the completion count of <paramref name="id"/>; the map is made when absent.</summary>
    public void addCompletedTask(string? id)
    {
        if (tasks is null || id is null) return;
        tasks.completedTasks ??= new Dictionary<string, int>();
        tasks.completedTasks[id] = tasks.completedTasks.TryGetValue(id, out var n) ? n + 1 : 1;
    }

    private static bool Reached(TaskGO t) => t.currProgress >= t.maxProgress;

    private enum ProgressEvent { SpecialPiece, Booster, Combination, Powerup, Superpower, StarChest, LevelChest }

    /// <summary>
    /// Applies the event's increment to every open task, completes each open task that has now
    /// reached its target (matched or not), clears its new flag and stamps without saving. No
    /// closure: the per-piece events come many times a frame.
    /// </summary>
    private void StepAll(ProgressEvent e, string? text = null, int number = 0)
    {
        if (!Active) return;
        foreach (var t in Slots.Values)
        {
            if (t is not { status: TaskGO.status_open }) continue;
            t.currProgress += Increment(t, e, text, number);
            if (Reached(t)) Complete(t);
            t.isNew = false;
        }
        StampUnsaved();
    }

    private static int Increment(TaskGO t, ProgressEvent e, string? text, int number) => e switch
    {
        ProgressEvent.SpecialPiece => t.destroySpecialPiece && t.destroySpecialPieceId == text ? 1 : BoosterIncrement(t, text),
        ProgressEvent.Booster => BoosterIncrement(t, text),
        ProgressEvent.Combination => CombinationIncrement(t, number),
        ProgressEvent.Powerup => PowerupIncrement(t, text),
        ProgressEvent.Superpower => t.useSuperpowers >= 1 ? 1 : 0,
        ProgressEvent.StarChest => t.openStarChests >= 1 ? 1 : 0,
        ProgressEvent.LevelChest => t.openLevelChests >= 1 ? 1 : 0,
        _ => 0,
    };

    private void StampUnsaved()
    {
        Stamp();
        hasUnsavedProgress = true;
    }

    // ---- level results ------------------------------------------------------------------------

    /// <summary>A won level: every check in order; a task completed by one still takes the later ones and is counted once.</summary>
    public void levelComplete(int level, int stars, long score, int heroId, bool battleLevel, int villainId, int spareMoves)
    {
        if (!Active) return;
        foreach (var t in Slots.Values)
        {
            if (t is not { status: TaskGO.status_open }) continue;
            bool done = false;
            if (t.reachLevel >= 1)
            {
                t.currProgress = level + 1;
                done |= Reached(t);
            }
            if (stars == 3 && t.complete3StarLevels >= 1)
            {
                t.currProgress++;
                done |= Reached(t);
            }
            if (t.obtainStars >= 1)
            {
                t.currProgress += stars;
                done |= Reached(t);
            }
            if (t.defeatBoss && battleLevel && villainId == t.defeatBossId)
            {
                t.currProgress = 1;
                done = true;
            }
            if (t.completeLevelsWithHero && t.completeLevelsWithHeroId == heroId)
            {
                t.currProgress++;
                done |= Reached(t);
            }
            if (spareMoves >= 1 && t.freeMoves >= 1)
            {
                t.currProgress += spareMoves;
                done |= Reached(t);
            }
            if (t.levelsWithoutLosing >= 1)
            {
                t.currProgress++;
                done |= Reached(t);
            }
            if (done) Complete(t);
            t.isNew = false;
        }
        Stamp();
        SaveBoth();
    }

    /// <summary>A lost or quit level: wins-in-a-row tasks start again.</summary>
    public void levelFailed()
    {
        if (!Active) return;
        foreach (var t in Slots.Values)
        {
            if (t is not { status: TaskGO.status_open }) continue;
            if (t.levelsWithoutLosing >= 1) t.currProgress = 0;
            t.isNew = false;
        }
        Stamp();
        SaveBoth();
    }

    /// <summary>The level's lost flow begins: both copies are written, nothing stamped.</summary>
    public void saveTasks()
    {
        if (!Active) return;
        SaveBoth();
    }

    // ---- in-level events --------------------------------------------------------------------------

    /// <summary>A normal piece of colour 0-5 destroyed; only a task that counts it is tested for completion.</summary>
    public void normalPieceDestroyed(int colour)
    {
        if (!Active) return;
        foreach (var t in Slots.Values)
        {
            if (t is not { status: TaskGO.status_open }) continue;
            if (t.destroyNormalPiece && (t.destroyNormalPieceId == colour || t.destroyNormalPieceId == 6))
            {
                t.currProgress++;
                if (Reached(t)) Complete(t);
            }
            t.isNew = false;
        }
        StampUnsaved();
    }

    /// <summary>A special piece destroyed, by its id; a booster piece also counts for the booster-use tasks.</summary>
    public void specialPieceDestroyed(string? id) => StepAll(ProgressEvent.SpecialPiece, id);

    /// <summary>A booster piece fired: "Horizontal_Rocket", "Vertical_Rocket", "Bomb" or "Ball".</summary>
    public void boosterUsed(string? id) => StepAll(ProgressEvent.Booster, id);

    private static int BoosterIncrement(TaskGO t, string? id) => id switch
    {
        booster_horizontal_rocket or booster_vertical_rocket when t.useRockets >= 1 => 1,
        booster_bomb when t.useBombs >= 1 => 1,
        booster_ball when t.useBalls >= 1 => 1,
        _ => 0,
    };

    /// <summary>A combination by the board's id: 1 rocket+rocket, 2 bomb+bomb, 3 ball+ball, 4 rocket+bomb, 5 rocket+ball, 6 bomb+ball.</summary>
    public void boosterCombinationUsed(int combinationId) => StepAll(ProgressEvent.Combination, number: combinationId);

    private static int CombinationIncrement(TaskGO t, int combinationId) => combinationId switch
    {
        1 => t.useRocketsRocketsCombo >= 1 ? 1 : t.useRockets >= 1 ? 2 : 0,
        2 => t.useBombsBombsCombo >= 1 ? 1 : t.useBombs >= 1 ? 2 : 0,
        3 => t.useBallsBallsCombo >= 1 ? 1 : 0,
        4 => t.useRocketsBombsCombo >= 1 || t.useRockets >= 1 || t.useBombs >= 1 ? 1 : 0,
        5 => t.useRocketsBallsCombo >= 1 || t.useRockets >= 1 || t.useBalls >= 1 ? 1 : 0,
        6 => t.useBombsBallsCombo >= 1 || t.useBombs >= 1 || t.useBalls >= 1 ? 1 : 0,
        _ => 0,
    };

    /// <summary>A powerup used by name: "hammer", "shuriken", "battery" or "anvil".</summary>
    public void powerUpUsed(string? name) => StepAll(ProgressEvent.Powerup, name);

    private static int PowerupIncrement(TaskGO t, string? name) => name switch
    {
        "hammer" when t.useHammers >= 1 => 1,
        "shuriken" when t.useShurikens >= 1 => 1,
        "battery" when t.useBatteries >= 1 => 1,
        "anvil" when t.useAnvils >= 1 => 1,
        _ => 0,
    };

    /// <summary>The hero's superpower fired (the hero id is not used).</summary>
    public void superpowerUsed(int heroId) => StepAll(ProgressEvent.Superpower);

    // ---- chests and sign-in ---------------------------------------------------------------------

    public void starChestOpen() => StepAll(ProgressEvent.StarChest);

    public void levelChestOpen() => StepAll(ProgressEvent.LevelChest);

    /// <summary>Run by the sync while the Facebook sign-in holds: an open task asking for it completes. No stamp, no save.</summary>
    public void processFacebookLogin(TaskGO t)
    {
        if (!Enabled || t is not { status: TaskGO.status_open, facebookLogin: true }) return;
        t.currProgress = t.maxProgress;
        Complete(t);
    }
}
