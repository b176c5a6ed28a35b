using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The glow round the screen's edges in the hero's colour while the superpower is ready: it waits
/// <see cref="PULSE_DELAY"/>, then pulses (up to full in <see cref="PULSE_UP"/>, down to <see cref="PULSE_LOW"/>
/// in <see cref="PULSE_DOWN"/>) until faded out.
/// </summary>
public sealed class ScreenFrameAnimation : BaseBehaviour
{
    public const string PULSE_ID = "edge1";
    public const float PULSE_DELAY = 0.65f;
    public const float PULSE_UP = 1.25f;
    public const float PULSE_DOWN = 0.75f;
    public const float PULSE_LOW = 0.6f;
    public const float FADE_TIME = 0.3f;

    public Image? edgeImage1;
    public Image? edgeImage2;
    public int CURRENT_HERO;
    public Canvas? canvas;

    private bool fadingOut;
    private Tween? pulse;

    /// <summary>The pulse has started (after its wait).</summary>
    public bool pulsing { get; private set; }

    public bool fading => fadingOut;

    protected override void Start()
    {
        UiFx.RenderThroughMainCamera(gameObject);
        edgeImage1 = transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<Image>() : null;
        CURRENT_HERO = PlayerDataManager.instance?.getCurrHero() ?? HeroAnim.ZUDI;
        if (edgeImage1 is not null) edgeImage1.color = TopDisplay.HeroColor(CURRENT_HERO).WithAlpha(0f);
        if (!fadingOut) world.Scheduler.Delay(PULSE_DELAY, StartPulse, this);
    }

    private void StartPulse()
    {
        if (fadingOut || edgeImage1 is null) return;
        pulsing = true;
        var edge = edgeImage1;
        pulse = DOTween.Sequence().SetId(PULSE_ID).SetTarget(edge)
            .AppendCallback(() => edge.transform.SetAsLastSibling())
            .Append(edge.DOFade(1f, PULSE_UP))
            .Append(edge.DOFade(PULSE_LOW, PULSE_DOWN))
            .SetLoops(-1);
    }

    /// <summary>
    /// Puts the glow at a drawing order. Below 0 it lies under a popup or panel, where the
    /// superpower cannot be pressed; nothing of the level covers the screen's edges there (the
    /// backdrop lies deeper still), so the glow is not drawn until it comes back up, its pulse running on.
    /// </summary>
    public void SetSortingOrder(int order)
    {
        if (canvas is null) return;
        canvas.sortingOrder = order;
        canvas.enabled = order >= 0;
    }

    /// <summary>Stops the pulse and fades the glow out in 0.3 s, then runs the callback (also before the pulse began).</summary>
    public void FadeOut(Action? callback)
    {
        fadingOut = true;
        pulse?.Kill();
        if (edgeImage1 is null)
        {
            world.Scheduler.Delay(FADE_TIME, () => callback?.Invoke(), this);
            return;
        }
        edgeImage1.DOKill();
        edgeImage1.DOFade(0f, FADE_TIME).OnComplete(() => callback?.Invoke());
    }

    protected override void OnDestroy()
    {
        pulse?.Kill();
        if (edgeImage1 is not null && edgeImage1) edgeImage1.DOKill();
        base.OnDestroy();
    }
}
