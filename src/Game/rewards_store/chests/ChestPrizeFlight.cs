using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>How a prize comes out of an opened chest: the chests screen and the level chest popup share it.</summary>
internal static class ChestPrizeFlight
{
    public const float CHEST_OPEN_DURATION = 2f;
    public const float MOVEMENT_1_DURATION = 0.75f;
    public const float MOVEMENT_2_DURATION = 0.75f;
    public const float MOVEMENT_Z_DURATION = 2f;

    public static readonly Vector2[] LabelPositions = [new(-347.5f, -150), new(-12.5f, -150), new(322, -150)];
    public static readonly float[] SlotsX = [-330f, 0f, 330f];

    /// <summary>Moves the item's depth (anchored z) to <paramref name="z"/>.</summary>
    public static void Depth(RectTransform rt, float z, float duration)
        => DOTween.To(() => rt.anchoredPosition3D.Z, v => rt.anchoredPosition3D = rt.anchoredPosition3D with { Z = v }, z, duration).SetTarget(rt);

    /// <summary>
    /// Prize <paramref name="k"/>: after 2 s + 0.4 k s <paramref name="comeBack"/> runs (the button
    /// returns) and the item flies out to (<paramref name="targetX"/>, 100), then its label rises
    /// in and the item settles in its slot.
    /// </summary>
    public static void Schedule(MonoBehaviour owner, GameObject item, int k, float targetX, RectTransform? label, Action comeBack)
    {
        var scheduler = owner.world.Scheduler;
        scheduler.Delay(CHEST_OPEN_DURATION + 0.4f * k, () =>
        {
            comeBack();
            if (!item) return;
            item.SetActive(true);
            var rt = (RectTransform)item.transform;
            Depth(rt, 0f, MOVEMENT_Z_DURATION);
            rt.DOScale(0.75f, 0.75f);
            rt.DOAnchorPos(new Vector2(targetX, 100), MOVEMENT_1_DURATION).SetEase(Ease.InCubic);
            scheduler.Delay(MOVEMENT_1_DURATION, () =>
            {
                if (label is not null)
                {
                    label.DOAnchorPosY(0f, 0.5f);
                    UiFx.Group(label.gameObject).DOFade(1f, 0.4f);
                }
                if (item && k < SlotsX.Length) rt.DOAnchorPos(new Vector2(SlotsX[k], 0), MOVEMENT_2_DURATION).SetEase(Ease.OutCubic);
            }, owner);
        }, owner);
    }

    /// <summary>Makes the three labels transparent and puts them in their places.</summary>
    public static void PlaceLabels(Transform labels)
    {
        for (int i = 0; i < 3 && i < labels.childCount; i++)
        {
            var label = (RectTransform)labels.GetChild(i);
            UiFx.Group(label.gameObject).alpha = 0f;
            label.anchoredPosition = LabelPositions[i];
        }
    }

    /// <summary>The closing fade: button and prizes in 0.3 s, the used labels in 0.5 s.</summary>
    public static void FadeParts(GameObject button, GameObject prizes, Transform labels, int used)
    {
        var buttonGroup = UiFx.Group(button);
        buttonGroup.interactable = false;
        buttonGroup.DOFade(0f, 0.3f);
        UiFx.Group(prizes).DOFade(0f, 0.3f);
        for (int i = 0; i < Math.Min(used, labels.childCount); i++) UiFx.Group(labels.GetChild(i).gameObject).DOFade(0f, 0.5f);
    }
}
