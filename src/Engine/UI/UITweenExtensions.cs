using System.Numerics;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Engine.UI;

/// <summary>
/// Tweens of UI values: fades of opacity groups, graphics and single characters, colours, fill
/// amounts, scroll positions and layout sizes. Each tween's target is the component, so killing by
/// target works and a destroyed component stops its tweens silently. Start values are read when the
/// tween starts (after any delay).
/// </summary>
public static class UITweenExtensions
{
    public static Tween DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        DOTween.ToAlpha(() => group.alpha, v => group.alpha = v, endAlpha, duration).SetTarget(group);

    /// <summary>Fades the graphic's own colour alpha (an image or a label).</summary>
    public static Tween DOFade(this Graphic graphic, float endAlpha, float duration) =>
        DOTween.ToAlpha(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), endAlpha, duration).SetTarget(graphic);

    public static Tween DOColor(this Graphic graphic, Color endValue, float duration)
    {
        var from = graphic.color;
        return DOTween.To(() => { from = graphic.color; return 0f; }, t => graphic.color = Color.LerpUnclamped(from, endValue, t), 1f, duration)
            .SetTarget(graphic);
    }

    /// <summary>Fades one character of a label (index as counted by <see cref="Text.characterCount"/>).</summary>
    public static Tween DOFadeCharacter(this Text text, int index, float endAlpha, float duration) =>
        DOTween.ToAlpha(() => text.GetCharacterAlpha(index), v => text.SetCharacterAlpha(index, v), endAlpha, duration).SetTarget(text);

    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        DOTween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    public static Tween DONormalizedPos(this ScrollRect scroll, Vector2 endValue, float duration) =>
        DOTween.To(() => scroll.normalizedPosition, v => scroll.normalizedPosition = v, endValue, duration).SetTarget(scroll);

    public static Tween DOHorizontalNormalizedPos(this ScrollRect scroll, float endValue, float duration) =>
        DOTween.To(() => scroll.horizontalNormalizedPosition, v => scroll.horizontalNormalizedPosition = v, endValue, duration).SetTarget(scroll);

    public static Tween DOVerticalNormalizedPos(this ScrollRect scroll, float endValue, float duration) =>
        DOTween.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, endValue, duration).SetTarget(scroll);

    /// <summary>Tweens the preferred width and height a layout element asks for.</summary>
    public static Tween DOPreferredSize(this LayoutElement element, Vector2 endValue, float duration) =>
        DOTween.To(() => new Vector2(element.preferredWidth, element.preferredHeight),
            v => { element.preferredWidth = v.X; element.preferredHeight = v.Y; }, endValue, duration).SetTarget(element);
}
