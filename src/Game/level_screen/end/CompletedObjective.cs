using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// One objective on the level-complete popup: the piece's icon with its count; a count taken below
/// zero hides the number and shows the check mark instead.
/// </summary>
public sealed class CompletedObjective : BaseBehaviour
{
    public Image? icon;
    public Text? countLabel;
    public GameObject? check;

    public int count { get; private set; }

    public void init(int normalPieceId, int count)
        => Set(new ObjectiveGO { normalPiece = true, normalPieceId = normalPieceId }, count);

    public void init(string specialPieceId, int count)
        => Set(new ObjectiveGO { specialPiece = true, specialPieceId = specialPieceId }, count);

    private void Set(ObjectiveGO o, int count)
    {
        if (icon is not null) icon.sprite = UiBuilder.Art(world, LevelScreenArt.ObjectiveIcon(o));
        SetCount(count);
    }

    /// <summary>One more piece of the objective is gone.</summary>
    public void objectivePieceDestroyed() => SetCount(count - 1);

    private void SetCount(int value)
    {
        count = value;
        bool done = value < 0;
        check?.SetActive(done);
        if (countLabel is null) return;
        countLabel.enabled = !done;
        countLabel.text = done ? "" : value.ToString(CultureInfo.InvariantCulture);
    }
}
