namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// What a task asks. 0, false or an empty or absent list means that kind is not asked; of every
/// list only the first item is used.
/// </summary>
public sealed class TaskObjectives
{
    public int reachLevel;
    public int complete3StarLevels;
    public int getStars;
    public List<NormalPieceObjective>? destroyNormalPieces;
    public List<SpecialPieceObjective>? destroySpecialPieces;
    public int destroyAnyNormalPieces;
    public List<PowerUpsObjective>? usePowerups;
    public List<BoostersObjective>? useBoosters;
    public List<BoosterCombinationsObjective>? useBoosterCombinations;
    public bool defeatBoss;
    public int defeatBossId;
    public int openStarChests;
    public int openLevelChests;
    public List<CompleteLevelWithHeroObjective>? completeLevelsWithHero;
    public int useSuperpowers;
    public int freeMoves;
    public int levelsWithoutLosing;
    public bool facebookLogin;
}
