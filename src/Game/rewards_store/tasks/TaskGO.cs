namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The player's current task of one slot. A target field above 0 (or a set flag) marks a kind the
/// task asks for. The window dates are local wall-clock values without a zone.
/// </summary>
public sealed class TaskGO
{
    /// <summary>The reward was claimed, or the popup closed a task whose window ran out.</summary>
    public const int status_closed = 0;

    /// <summary>The popup's countdown ended before the target was reached; closed at its next list refresh.</summary>
    public const int status_timeout = 1;

    public const int status_open = 2;

    /// <summary>Target reached, reward not yet claimed.</summary>
    public const int status_completed = 3;

    public string? id;
    public bool isNew;
    public int status;
    public DateTime startDate;
    public DateTime endDate;
    public int currProgress;
    public int maxProgress;

    public int reachLevel;
    public int complete3StarLevels;
    public int obtainStars;

    public bool destroyNormalPiece;

    /// <summary>The colour 0-5, or 6 for any colour.</summary>
    public int destroyNormalPieceId;
    public int destroyNormalPieceAmount;

    public bool destroySpecialPiece;
    public string? destroySpecialPieceId;
    public int destroySpecialPieceAmount;

    public int useHammers;
    public int useShurikens;
    public int useBatteries;
    public int useAnvils;

    public int useRockets;
    public int useBombs;
    public int useBalls;

    public int useRocketsRocketsCombo;
    public int useRocketsBombsCombo;
    public int useRocketsBallsCombo;
    public int useBombsBombsCombo;
    public int useBombsBallsCombo;
    public int useBallsBallsCombo;

    public bool defeatBoss;
    public int defeatBossId;

    public long openStarChests;
    public long openLevelChests;

    public bool completeLevelsWithHero;
    public long completeLevelsWithHeroId;
    public long completeLevelsWithHeroAmount;

    public int useSuperpowers;
    public int freeMoves;
    public int levelsWithoutLosing;
    public bool facebookLogin;
}
