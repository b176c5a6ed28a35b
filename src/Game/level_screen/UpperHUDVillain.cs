/*
 * Runs the villain's side of a level's top display. Init binds the level through the base class,
 * refills the energy and sets the portrait; each hitVillain then takes one unit, repaints the pips
 * and shakes the portrait. ShowEnergy paints from villainEnergy, so a change to that value must be
 * followed by a call to it.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The battle level's top display in its least form: moves, score, stars and the villain's energy bar.</summary>
public sealed class UpperHUDVillain : TopDisplay
{
    public const int VILLAIN_ENERGY = 4;

    public Image? villainPicture;
    public readonly List<Image> energyPips = new();

    public int villainEnergy { get; private set; } = VILLAIN_ENERGY;

    public void Init(LevelGO level, int piecesNeeded, int heroId, int villainId, Action? superpowerButton, Action? superpowerReady)
    {
        BindLevel(level, piecesNeeded, heroId, superpowerButton, superpowerReady);
        villainEnergy = VILLAIN_ENERGY;
        if (villainPicture is not null) villainPicture.sprite = UiBuilder.Art(world, LevelScreenArt.Villain(villainId));
        ShowEnergy();
    }

    public void normalPieceDestroyed(int colour) => destroyedPiecesCount++;

    public void hitVillain()
    {
        villainEnergy = Math.Max(0, villainEnergy - 1);
        ShowEnergy();
        // A shake still running is left to finish, so quick hits don't stack shakes.
        if (villainPicture is not null && !DOTween.IsTweening(villainPicture.transform))
            villainPicture.transform.DOShakePosition(0.4f, 14f, 25);
    }

    private void ShowEnergy()
    {
        // With energy 3 and four pips, pips 0 to 2 are red and pip 3 is grey.
        for (int i = 0; i < energyPips.Count; i++)
            energyPips[i].color = i < villainEnergy ? Color.FromHex("#ff4d4d") : new Color(0.25f, 0.27f, 0.4f, 0.9f);
    }
}
