/*
 * Plays a fixed timeline over cells chosen by the caller, with one tween sequence per normal piece
 * running beside it. Init starts both; the shared timeline then empties the cells, reports the
 * hero gone and finally calls Finish. The tweens only move the pieces, and the board's cells
 * change solely in the emptying step.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Board;

/// <summary>
/// Amanda's superpower: a tornado whirls every target piece away; at 5.45 s their cells are emptied.
/// The whirled pieces are hidden, not destroyed: they score and charge nothing.
/// </summary>
public sealed class AmandaSuperpowerAnimator : SuperpowerAnimator
{
    public const string CLIP = "Ultimate";
    public const float UNFREEZE_AT = 0.3f;
    public const float EMPTY_AT = 5.45f;
    public const float FINISH_AT = 5.8f;

    /// <summary>The cells emptied at <see cref="EMPTY_AT"/> (tests).</summary>
    public readonly List<Cell> emptied = new();

    public void Init(Action? heroDisappear, Action? finishedCallback, List<Cell> targets)
    {
        Begin(heroDisappear, finishedCallback);
        emptied.Clear();
        // The copy keeps the cells emptied seconds later independent of changes to the caller's
        // list.
        var list = new List<Cell>(targets);
        if (figure is { } f)
        {
            PlayClip(CLIP);
            // Updating by zero before freezing applies the clip's opening pose, which then holds
            // until UNFREEZE_AT.
            f.UpdateOnce(0f);
            f.freeze = true;
        }
        Sound("whoosh", 0.15f);
        Sound("game/super_power_2", 1.75f);
        Sound("whoosh", 1.75f);
        var s = Timeline();
        s.InsertCallback(UNFREEZE_AT, () =>
        {
            if (figure is { } fig) fig.freeze = false;
        });
        s.InsertCallback(1.7f, () => particles?.SetActive(true));
        int n = list.Count;
        var r = world.Random;
        for (int i = 0; i < n; i++)
        {
            var piece = list[i].normalPieceGO;
            if (piece is null) continue;
            // Starts are staggered by under a second, but f0 cancels out of the rise's end: f0 +
            // 2.7 + rr - f0 gives 4.45 to 4.95 s, before EMPTY_AT.
            float f0 = (float)i / n;
            float rr = r.Range(1.75f, 2.25f);
            var t = piece.transform;
            var whirl = DOTween.Sequence();
            whirl.AppendInterval(f0 + 1.7f);
            whirl.Append(t.DOShakeRotation(0.5f, 25f, 10, 90f, false).SetEase(Ease.InSine));
            whirl.Append(t.DOMove(new Vector3(r.Range(-2.5f, 2.5f), r.Range(-4, 1), t.position.Z), 0.3f).SetEase(Ease.Linear));
            whirl.Append(t.DOSpiral(rr - f0, Vector3.UnitY, SpiralMode.Expand, 2f, 15f, 1f).SetEase(Ease.Linear));
            whirl.Insert(f0 + 2.7f, t.DOMoveY(10f, rr - f0).SetEase(Ease.InQuart));
            // Lets DOKill on the transform find this sequence.
            whirl.SetTarget(t);
        }
        s.InsertCallback(EMPTY_AT, () =>
        {
            particles?.SetActive(false);
            foreach (var cell in list)
            {
                var go = cell.normalPieceGO ?? cell.specialPieceGO;
                if (go is not null && go)
                {
                    go.transform.DOKill();
                    go.SetActive(false);
                }
                cell.Clear();
                emptied.Add(cell);
            }
            // Must follow the clearing: the controller's callback starts the fall and recalculates
            // neighbours from the emptied cells.
            HeroDisappear();
            Sound("whoosh", 0f);
        });
        s.InsertCallback(FINISH_AT, Finish);
    }
}
