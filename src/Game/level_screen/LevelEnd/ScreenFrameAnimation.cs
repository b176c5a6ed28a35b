using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The glow round the screen's edge while the superpower is ready: it pulses until faded out.</summary>
public sealed class ScreenFrameAnimation : MonoBehaviour
{
    public const float FADE_TIME = 0.3f;

    public Image? edge;
    public Canvas? canvas;
    private Tween? pulse;

    public bool fading { get; private set; }

    protected override void Start()
    {
        if (edge is null || fading) return;
        pulse = edge.DOFade(0.45f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    public void SetSortingOrder(int order)
    {
        if (canvas is not null) canvas.sortingOrder = order;
    }

    /// <summary>Stops the pulse, fades the edge to nothing in 0.3 s, then runs the callback.</summary>
    public void FadeOut(Action? callback)
    {
        fading = true;
        pulse?.Kill();
        pulse = null;
        if (edge is null)
        {
            world.Scheduler.Delay(FADE_TIME, () => callback?.Invoke(), this);
            return;
        }
        edge.DOKill();
        edge.DOFade(0f, FADE_TIME).OnComplete(() => callback?.Invoke());
    }

    protected override void OnDestroy() => edge?.DOKill();
}
