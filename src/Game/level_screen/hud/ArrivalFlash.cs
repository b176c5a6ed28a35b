using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The objective counter's arrival effect: each time it is switched on, a flash swells and fades.</summary>
public sealed class ArrivalFlash : MonoBehaviour
{
    public const float TIME = 0.35f;

    protected override void OnEnable()
    {
        var img = gameObject.GetComponent<Image>();
        transform.DOKill();
        transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        transform.DOScale(1.3f, TIME).SetEase(Ease.OutQuad);
        if (img is null) return;
        img.DOKill();
        img.color = img.color.WithAlpha(1f);
        img.DOFade(0f, TIME).SetEase(Ease.InQuad);
    }

    protected override void OnDestroy() => transform.DOKill();
}
