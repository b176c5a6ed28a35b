using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// A shine (and an optional second one) sweeping across a label, for ever: wait, cross in 1.5 s,
/// wait again. Started when the label starts unless switched off or left for a manual start.
/// </summary>
public sealed class LabelShineAnimation : BaseBehaviour
{
    /// <summary>Switches every shine off (a developer setting).</summary>
    public static bool scriptEnabled { get => WorldLocal<Switch>.Current.on; set => WorldLocal<Switch>.Current.on = value; }

    private sealed class Switch
    {
        public bool on = true;
    }

    public const float CrossTime = 1.5f;

    public Image? shine1;
    public Image? shine2;
    public float delay1 = 1f;
    public float delay2 = 3f;
    public bool ManualInit;

    protected override void Start()
    {
        if (!scriptEnabled || ManualInit) return;
        Init();
    }

    /// <summary>Starts the sweeps (called by the owner when <see cref="ManualInit"/> is set).</summary>
    public void Init()
    {
        if (shine1 is null || transform is not RectTransform label) return;
        float W = label.rect.width;
        float w1 = shine1.rectTransform.rect.width;
        float w2 = shine2 is not null ? shine2.rectTransform.rect.width : 0f;
        float y = shine1.rectTransform.anchoredPosition.Y;

        var r1 = shine1.rectTransform;
        r1.anchoredPosition = new Vector2(shine2 is not null ? -(W + w2) / 2f : -W / 2f - w1, y);
        DOTween.Sequence().AppendInterval(delay1).Append(r1.DOAnchorPosX((W + w1) / 2f, CrossTime)).AppendInterval(delay2)
            .SetLoops(-1).SetTarget(this);

        if (shine2 is null) return;
        var r2 = shine2.rectTransform;
        r2.anchoredPosition = new Vector2(-(W + w2) / 2f, r2.anchoredPosition.Y);
        DOTween.Sequence().AppendInterval(delay1).Append(r2.DOAnchorPosX(w1 + (W + w2) / 2f, CrossTime)).AppendInterval(delay2)
            .SetLoops(-1).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        DOTween.Kill(this);
        base.OnDestroy();
    }
}
