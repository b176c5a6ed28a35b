using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>A burst that plays each time its object is switched on (switching it off and on restarts it).</summary>
public sealed class HitFlash : MonoBehaviour
{
    public const float TIME = 0.45f;

    protected override void OnEnable()
    {
        transform.DOKill();
        transform.localScale = new Vector3(0.4f, 0.4f, 1f);
        transform.DOScale(new Vector3(1.5f, 1.5f, 1f), TIME).SetEase(Ease.OutQuad);
        if (GetComponent<Image>() is { } img)
        {
            img.DOKill();
            img.color = img.color.WithAlpha(1f);
            img.DOFade(0f, TIME).SetEase(Ease.InQuad);
        }
    }
}
