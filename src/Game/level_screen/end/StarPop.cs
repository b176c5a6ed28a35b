using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>A lit star's animation: each time it is shown the star drops in from large and its flash fades.</summary>
public sealed class StarPop : MonoBehaviour
{
    public const float POP_TIME = 0.35f;
    public const float START_SCALE = 1.9f;

    public Image? flash;

    protected override void OnEnable()
    {
        transform.DOKill();
        transform.localScale = new Vector3(START_SCALE, START_SCALE, 1f);
        transform.DOScale(1f, POP_TIME).SetEase(Ease.OutBack);
        if (flash is null) return;
        flash.DOKill();
        flash.color = flash.color.WithAlpha(1f);
        flash.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        flash.transform.DOScale(1.6f, POP_TIME * 2f);
        flash.DOFade(0f, POP_TIME * 2f);
    }
}
