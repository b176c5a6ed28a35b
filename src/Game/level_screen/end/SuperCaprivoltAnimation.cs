using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The level-won logo: the emblem bursts in over a flash; a tap anywhere calls <see cref="tapCallback"/>.</summary>
public sealed class SuperCaprivoltAnimation : MonoBehaviour
{
    public Transform? logo;
    public Transform? rays;
    public Action? tapCallback;

    protected override void Start()
    {
        if (logo is not null)
        {
            logo.localScale = new Vector3(0.2f, 0.2f, 1f);
            logo.DOScale(1f, 0.6f).SetEase(Ease.OutBack);
        }
        rays?.DORotate(new Vector3(0, 0, -360f), 6f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
    }

    public void OnTap() => tapCallback?.Invoke();

    protected override void OnDestroy()
    {
        logo?.DOKill();
        rays?.DOKill();
    }
}
