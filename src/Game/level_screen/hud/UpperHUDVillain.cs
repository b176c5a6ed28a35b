using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The top bar of a battle level: the shared moves panel and hero corner, and in place of the
/// objectives the villain figure with four energy cells and a stun mark. Each hit on the villain
/// takes a cell and makes the villain react; the last one stuns it. The superpower charges as on
/// the normal bar, except that a charge counts at once and the ready callback comes from the
/// button's refresh; the score catches up in 2 s and the bar drains at twice the last speed.
/// </summary>
public sealed class UpperHUDVillain : TopDisplay
{
    public const int VILLAIN_ENERGY = 4;
    public const float SCORE_CATCH_UP = 2f;
    public const float VILLAIN_0_FIGURE_Y = 50f;

    public const string VILLAIN_PANEL = "main_panel/villain_panel";
    public const string VILLAIN_FIGURE = VILLAIN_PANEL + "/root/villain";
    public const string ENERGY_CELLS = VILLAIN_PANEL + "/root/villain_battery_panel";
    public const string STUN = VILLAIN_PANEL + "/root/stun";
    public const string HIT_EFFECT = VILLAIN_PANEL + "/root/particles";

    public GameObject? villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4, villainStun, villainHitParticles;
    public SkeletonGraphic? villainFigure;
    public VillainAnim? villainAnim;
    public int villainID = -1;

    public int villainEnergy { get; private set; } = VILLAIN_ENERGY;

    /// <summary>The hero figure of the corner (shared with the normal bar).</summary>
    public FigurePlayer? heroFigure => superheroSG;

    protected override float ScoreCatchUp => SCORE_CATCH_UP;
    protected override float DrainSpeedFactor => 2f;
    protected override bool ChargesAtOnce => true;

    public void Init(LevelGO level, int superpowersCounter, int heroID, int villainId, Action? superpowerButtonCallback, Action? superpowerReadyCallback)
    {
        BindLevel(level, superpowersCounter, heroID, superpowerButtonCallback, superpowerReadyCallback);
        villainID = villainId;
        // The counter comes back with the reset, a second later.
        transform.Find(SUPERPOWER_BUTTON + "/counter")?.gameObject.SetActive(false);
        updateSuperpowersButton();

        var cells = Need(transform, ENERGY_CELLS).transform;
        villainEnergy1 = Need(cells, "energy_1");
        villainEnergy2 = Need(cells, "energy_2");
        villainEnergy3 = Need(cells, "energy_3");
        villainEnergy4 = Need(cells, "energy_4");
        villainEnergy = VILLAIN_ENERGY;
        updateVillainEnergy();
        villainStun = Need(transform, STUN);
        villainStun.SetActive(false);
        villainHitParticles = Need(transform, HIT_EFFECT);

        villainFigure = Need<SkeletonGraphic>(transform, VILLAIN_FIGURE);
        villainFigure.Initialize(BoardFigures.VillainFigure(villainId == VillainPiece.NEW_BOB ? VillainPiece.BAD_BOB : villainId));
        if (villainId == VillainPiece.ADAM_ITE && villainFigure.transform is RectTransform vr)
            vr.anchoredPosition = new Vector2(vr.anchoredPosition.X, VILLAIN_0_FIGURE_Y);
        villainAnim = GetComponent<VillainAnim>() ?? gameObject.AddComponent<VillainAnim>();
        villainAnim.Init(villainFigure, villainId);
    }

    protected override void ApplyLayout() => SidePanels(VILLAIN_PANEL, "villain_title");

    // ---- the villain --------------------------------------------------------------------------------------

    /// <summary>The villain piece was hit: one cell less, a damage reaction and a hero laugh, or at the last cell the stun.</summary>
    public void hitVillain()
    {
        villainEnergy = Math.Max(0, villainEnergy - 1);
        updateVillainEnergy();
        if (villainEnergy == 0)
        {
            villainAnim?.setLastHit();
            villainStun?.SetActive(true);
        }
        else
        {
            heroAnim?.bossHit();
            villainAnim?.bossHit();
        }
        if (villainHitParticles is not null)
        {
            villainHitParticles.SetActive(false);
            villainHitParticles.SetActive(true);
        }
    }

    public void updateVillainEnergy()
    {
        var cells = new[] { villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4 };
        for (int i = 0; i < cells.Length; i++) cells[i]?.SetActive(i < villainEnergy);
    }

    /// <summary>The energy cells shown now (for tests and tools).</summary>
    public int shownEnergyCells => new[] { villainEnergy1, villainEnergy2, villainEnergy3, villainEnergy4 }.Count(c => c is not null && c.activeSelf);

    // ---- the hero and the superpower ----------------------------------------------------------------------

    /// <summary>The tenth piece destroyed in one move claps once.</summary>
    public void normalPieceDestroyed(int normalObjectiveId)
    {
        destroyedPiecesCount += 1;
        if (destroyedPiecesCount <= 9 || destroyedPiecesAnimPlayed) return;
        destroyedPiecesAnimPlayed = true;
        heroAnim?.objectivesCombo();
    }

    /// <summary>One battery charge.</summary>
    public void addSuperPowerLife() => addSuperPowerLife(false);
}
