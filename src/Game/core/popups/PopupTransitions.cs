using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// Base of every popup. Binds the popup's background (child 0) and layout (child 1), shows it with a
/// fade and an optional jump or slide, hides it with the close sound and the matching exit move, and
/// runs the popup's callbacks when those moves end. The popup is never destroyed here: the owner of
/// <see cref="fadeOutCallback"/> decides.
/// </summary>
public class PopupTransitions : BaseBehaviour
{
    public enum EnterAnimation
    {
        SlideIn = 0,
        JumpIn = 1,
        Static = 2,
    }

    public enum ExitAnimation
    {
        SlideOut = 0,
        JumpOut = 1,
        Static = 2,
    }

    public const float FadeInTime = 0.75f;
    public const float SlideInTime = 0.4f;
    public const float FadeOutTime = 0.3f;
    public const float ShrinkTime = 0.4f;
    public const float SlideOutTime = 0.3f;

    public EnterAnimation enterAnimation = EnterAnimation.JumpIn;
    public ExitAnimation exitAnimation = ExitAnimation.JumpOut;
    public bool layoutJumpAnimation = true;
    public bool backgroundFadeIn = true;
    public GameObject? backgroundParticles;
    public GameObject? layout;
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    public RectTransform? backgroundRectTransform;
    public Action? fadeInCallback;
    public Action? fadeOutCallback;

    /// <summary>Binds background, layout, the opacity group and the layout's rectangle; tablet layouts match the height.</summary>
    public void InitPopup()
    {
        if (transform.childCount > 0) backgroundRectTransform = transform.GetChild(0) as RectTransform;
        if (!layout && transform.childCount > 1) layout = transform.GetChild(1).gameObject;
        canvasGroup = UiFx.Group(gameObject);
        rectTransform = layout ? layout!.transform as RectTransform : null;
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
    }

    /// <summary>The root canvas renders through the scene's main camera.</summary>
    public void SetCameraToCanvas() => UiFx.RenderThroughMainCamera(gameObject);

    public void SetOnFinishedCallback(Action? callback) => fadeOutCallback = callback;

    public void FadeIn()
    {
        var group = canvasGroup ?? UiFx.Group(gameObject);
        group.alpha = backgroundFadeIn ? 0f : 1f;
        UiFx.Fade(group, 1f, FadeInTime);

        if (layoutJumpAnimation && rectTransform is not null)
        {
            rectTransform.localScale = Vector3.Zero;
            rectTransform.DOScale(1f, FadeInTime).SetEase(Ease.OutBack).OnComplete(() => fadeInCallback?.Invoke());
        }
        else fadeInCallback?.Invoke();

        if (enterAnimation != EnterAnimation.SlideIn) return;
        foreach (var rt in SlidingRects())
        {
            LayOutCentred(rt);
            rt.anchoredPosition = new Vector2(0f, -rt.rect.height);
            rt.DOAnchorPosY(0f, SlideInTime).SetEase(Ease.OutSine);
        }
        StartCoroutine(ResizeNextFrame());
    }

    public void FadeOut()
    {
        CommonSoundsManager.instance?.popupCloseButtonPressed();
        if (backgroundParticles) backgroundParticles!.transform.DOScale(0.5f, ShrinkTime);
        if (backgroundFadeIn) UiFx.Fade(canvasGroup ?? UiFx.Group(gameObject), 0f, FadeOutTime);

        if (layoutJumpAnimation && rectTransform is not null)
            rectTransform.DOScale(0f, ShrinkTime).SetEase(Ease.Linear);
        else if (exitAnimation == ExitAnimation.SlideOut)
        {
            foreach (var rt in SlidingRects())
            {
                LayOutCentred(rt);
                rt.anchoredPosition = Vector2.Zero;
                rt.DOAnchorPosY(-rt.rect.height, SlideOutTime).SetEase(Ease.InSine);
            }
            StartCoroutine(ResizeNextFrame());
        }

        // Whatever moves were chosen, the owner hears of the exit after the fade's time.
        world.Scheduler.Delay(FadeOutTime, () => fadeOutCallback?.Invoke(), this);
    }

    private IEnumerable<RectTransform> SlidingRects()
    {
        if (rectTransform is not null) yield return rectTransform;
        if (!backgroundFadeIn && backgroundRectTransform is not null) yield return backgroundRectTransform;
    }

    private Vector2 RootSize => transform is RectTransform root ? root.rect.Size : new Vector2(1080, 1920);

    private void LayOutCentred(RectTransform rt)
    {
        var centre = new Vector2(0.5f, 0.5f);
        rt.anchorMin = centre;
        rt.anchorMax = centre;
        rt.pivot = centre;
        rt.sizeDelta = RootSize;
    }

    private IEnumerator ResizeNextFrame()
    {
        yield return null;
        if (backgroundRectTransform is not null) backgroundRectTransform.sizeDelta = RootSize;
        if (rectTransform is not null) rectTransform.sizeDelta = RootSize;
    }
}
