using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>An objective's icon on the least top display: the piece asked for and how many are still to clear.</summary>
public sealed class ObjectiveIcon : ObjectiveHUD
{
    public Text? countLabel;
    public Image? icon;

    /// <summary>Pieces still to clear as shown (the display counts when a piece's soul arrives).</summary>
    public int shownAmount { get; private set; }

    public void Init(ObjectiveGO objective)
    {
        normalPieceObjective = objective.normalPiece;
        normalPieceId = objective.normalPieceId;
        specialPieceObjective = objective.specialPiece;
        specialPieceId = objective.specialPieceId;
        SetAmount(objective.amount);
    }

    /// <summary>One piece of this objective reached the icon.</summary>
    public void Count(int amount = 1) => SetAmount(Math.Max(0, shownAmount - amount));

    /// <summary>The board made more pieces of this objective.</summary>
    public void Raise(int amount) => SetAmount(shownAmount + amount);

    private void SetAmount(int amount)
    {
        shownAmount = amount;
        if (countLabel is null) return;
        countLabel.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        countLabel.color = amount == 0 ? Color.FromHex("#7dff7a") : Color.white;
    }

    /// <summary>The arrival effect: the sound and the icon swelling once.</summary>
    public override void ShowParticles()
    {
        base.ShowParticles();
        var t = icon?.transform ?? transform;
        if (DOTween.IsTweening(t)) return;
        t.DOScale(1.25f, 0.12f).SetLoops(2, LoopType.Yoyo);
    }
}
