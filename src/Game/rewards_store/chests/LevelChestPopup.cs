/*
 * Shows a list of chest prizes and plays their reveal in two presses. The caller fills templates
 * and adds rewards, then calls Init, which builds one hidden object per prize, fills up to three
 * labels and fades the popup in. ButtonClicked is the only input: chestOpen decides whether a
 * press opens the chest and schedules the prize flights, or starts FadeOut. The result leaves
 * through finishedCallback, with the coins and lives flags that Init collected.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// A popup form of the level chest opening: it shows the prizes its caller listed, opens on the
/// first press and, on the second, reports whether coins or lives were among them. It opens no
/// chest and grants nothing itself.
/// </summary>
public sealed class LevelChestPopup : BaseBehaviour
{
    public const string CLAIM_TEXT = "CLAIM";
    public const float CHEST_OPEN_DURATION = ChestPrizeFlight.CHEST_OPEN_DURATION;
    public const float MOVEMENT_1_DURATION = ChestPrizeFlight.MOVEMENT_1_DURATION;
    public const float MOVEMENT_2_DURATION = ChestPrizeFlight.MOVEMENT_2_DURATION;
    public const float MOVEMENT_Z_DURATION = ChestPrizeFlight.MOVEMENT_Z_DURATION;

    /// <summary>The nine prize item templates in reward-id order.</summary>
    public readonly List<GameObject?> templates = new();
    public readonly List<(int item, int amount)> rewards = new();
    public readonly List<GameObject> rewardsObjects = new();
    public bool chestOpen, hasCoins, hasLives;
    public Action<bool, bool>? finishedCallback;

    private GameObject? layout, chest, prizeLayout, labels, button;

    /// <summary>
    /// Rewards count only if added before Init, which walks the list once and builds nothing for
    /// later additions.
    /// </summary>
    public void AddReward(int item, int amount) => rewards.Add((item, amount));

    public void OnFinished(Action<bool, bool>? callback) => finishedCallback = callback;

    public void Init()
    {
        // Parts are found by position, so the order in which LevelChestPopupTemplate creates them
        // is binding: layout is child 1 of the root, and inside it come chest, prizes, labels and
        // button as 0 to 3.
        layout = transform.GetChild(1).gameObject;
        chest = layout.transform.GetChild(0).gameObject;
        prizeLayout = layout.transform.GetChild(1).gameObject;
        labels = layout.transform.GetChild(2).gameObject;
        button = layout.transform.GetChild(3).gameObject;
        ChestPrizeFlight.PlaceLabels(labels.transform);
        for (int i = 0; i < rewards.Count; i++)
        {
            var (item, amount) = rewards[i];
            // An id outside the template list, or one with an empty slot, is skipped whole: no
            // object, no label text and no effect on the coins and lives flags.
            var template = item >= 0 && item < templates.Count ? templates[item] : null;
            if (template is null) continue;
            var go = Instantiate(template, prizeLayout.transform);
            go.name = template.name;
            var rt = (RectTransform)go.transform;
            rt.position = new Vector3(0, 0, 350);
            rt.anchoredPosition = new Vector2(0, 350);
            rt.localScale = new Vector3(0.65f, 0.65f, 1f);
            go.SetActive(false);
            rewardsObjects.Add(go);
            hasCoins |= item == ChestPrizes.COINS_REWARD;
            hasLives |= item == ChestPrizes.LIVES_REWARD;
            if (i < 3) LabelText(i).text = ChestPrizes.Label(item, amount);
        }
        UiFx.Group(gameObject).alpha = 0f;
        FadeIn();
    }

    // The camera's perspective switch of the original popup has no meaning on our flat camera.
    public void FadeIn() => UiFx.Group(gameObject).DOFade(1f, 0.5f);

    public void ButtonClicked()
    {
        // Until Init has found the layout, a press does nothing.
        if (layout is null) return;
        if (chestOpen)
        {
            FadeOut();
            return;
        }
        var buttonGroup = UiFx.Group(button!);
        buttonGroup.DOFade(0f, 0.3f);
        // Blocks the button while the prizes fly, so the second press, which closes the popup,
        // can't come before a flight's callback has enabled it again.
        buttonGroup.interactable = false;
        chest!.GetComponentInChildren<ChestFigure>()?.CrossFade("open_blue_chest", 0.1f);
        chestOpen = true;
        for (int i = 0; i < rewardsObjects.Count; i++)
        {
            var label = i < 3 ? (RectTransform)labels!.transform.GetChild(i) : null;
            // Each flight gets the same callback. Repeating it is harmless, as it only sets the
            // same text, flag and fade target.
            ChestPrizeFlight.Schedule(this, rewardsObjects[i], i, 350f, label, () =>
            {
                var t = button!.GetComponentInChildren<Text>();
                if (t is not null) t.text = CLAIM_TEXT;
                buttonGroup.interactable = true;
                buttonGroup.DOFade(1f, 0.5f);
            });
        }
    }

    public void FadeOut()
    {
        ChestPrizeFlight.FadeParts(button!, prizeLayout!, labels!.transform, rewardsObjects.Count);
        // The caller hears the result only once the half-second fade of the whole popup has ended.
        UiFx.Group(gameObject).DOFade(0f, 0.5f).OnComplete(() => finishedCallback?.Invoke(hasCoins, hasLives));
    }

    /// <summary>
    /// Child 2 of a label is its text; the template puts Back and Shine before it.
    /// </summary>
    private Text LabelText(int i) => labels!.transform.GetChild(i).GetChild(2).gameObject.GetComponent<Text>()!;
}
