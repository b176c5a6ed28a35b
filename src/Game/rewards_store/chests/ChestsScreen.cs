using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>
/// The chest opening screen of the "ChestsScene": the chosen chest with its open button; the first
/// press opens the chest through its manager and brings out the three prizes, the second fades the
/// screen out and hands the prize ids to the main menu.
/// </summary>
public sealed class ChestsScreen : MonoBehaviour
{
    public enum Type { Stars = 0, Level = 1 }

    public const string TABLE = "popups";
    private const string MainMenuScreenTable = "main_menu_tab";
    public const float CHEST_OPEN_DURATION = 2f;
    public const float MOVEMENT_1_DURATION = 0.75f;
    public const float MOVEMENT_2_DURATION = 0.75f;
    public const float MOVEMENT_Z_DURATION = 2f;

    public static readonly Vector2[] LabelPositions = [new(-347.5f, -150), new(-12.5f, -150), new(322, -150)];
    public static readonly float[] SlotsX = [-330f, 0f, 330f];

    public static ChestsScreen? instance { get; private set; }
    public static bool isReady { get; private set; }

    public Type type;

    /// <summary>The nine prize item templates, set in the scene (any order: <see cref="Init"/> sorts them by reward id).</summary>
    public GameObject? anvil, ball, battery, bomb, coins, hammer, lives, rocket, shuriken;

    public GameObject? layout, starsChest, levelChest, shadow, rewardLayout, rewardLabels, button;
    public readonly List<(int item, int amount)> rewards = new();
    public readonly List<GameObject> rewardsObjects = new();
    public bool chestOpen;
    public Action? openCallback;
    public Action<int, int, int>? finishedCallback;

    private readonly List<GameObject?> templates = new();
    private CanvasGroup? group;

    protected override void Awake()
    {
        instance = this;
        isReady = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            isReady = false;
        }
    }

    public void Init(Type type)
    {
        this.type = type;
        layout = transform.GetChild(0).gameObject;
        starsChest = layout.transform.GetChild(0).gameObject;
        levelChest = layout.transform.GetChild(1).gameObject;
        ShowChest();
        rewardLayout = layout.transform.GetChild(2).gameObject;
        rewardLabels = layout.transform.GetChild(3).gameObject;
        button = layout.transform.GetChild(4).gameObject;

        templates.Clear();
        templates.AddRange([anvil, ball, battery, bomb, coins, hammer, lives, rocket, shuriken]);

        for (int i = 0; i < 3; i++)
        {
            var label = (RectTransform)rewardLabels.transform.GetChild(i);
            UiFx.Group(label.gameObject).alpha = 0f;
            label.anchoredPosition = LabelPositions[i];
        }

        SetButtonText("chestpopup.button.open");
        var title = layout.transform.Find("Title")?.gameObject.GetComponent<Text>();
        if (title is not null) title.text = UiBuilder.Text(MainMenuScreenTable, type == Type.Level ? "levelchest.title" : "starschest.title");
        group = UiFx.Group(gameObject);
        group.alpha = 0f;
        var buttonGroup = UiFx.Group(button);
        buttonGroup.alpha = 0f;
        buttonGroup.DOFade(1f, 0.3f);
        FadeIn();
    }

    private GameObject Chest => type == Type.Level ? levelChest! : starsChest!;

    private ChestFigure? Figure => Chest.transform.GetChild(0).gameObject.GetComponent<ChestFigure>();

    private void ShowChest()
    {
        starsChest!.SetActive(type == Type.Stars);
        levelChest!.SetActive(type == Type.Level);
        shadow = Chest.transform.GetChild(1).gameObject;
    }

    public void AddReward(int item, int amount) => rewards.Add((item, amount));

    public void ButtonClicked()
    {
        // A press before the menu has set the screen up has nothing to open yet.
        if (layout is null) return;
        if (chestOpen)
        {
            FadeOut();
            return;
        }
        ShowChest();
        if (type == Type.Level && LevelChestManager.instance is { } lm) AddRecord(lm.openChest());
        else if (type == Type.Stars && StarChestManager.instance is { } sm) AddRecord(sm.openChest());
        else
        {
            AddReward(ChestPrizes.COINS_REWARD, 123);
            AddReward(ChestPrizes.ROCKET_REWARD, 4);
            AddReward(ChestPrizes.BATTERY_REWARD, 5);
        }

        for (int i = 0; i < rewards.Count; i++)
        {
            var (item, amount) = rewards[i];
            var template = templates[item];
            if (template is null) continue;
            var go = Instantiate(template, rewardLayout!.transform);
            go.name = template.name;
            var rt = (RectTransform)go.transform;
            var p = rt.anchoredPosition3D;
            DOTween.To(() => rt.anchoredPosition3D.Z, z => rt.anchoredPosition3D = rt.anchoredPosition3D with { Z = z }, 350f, MOVEMENT_Z_DURATION).SetTarget(rt);
            rt.anchoredPosition = new Vector2(0, 400);
            rt.localScale = new Vector3(0.65f, 0.65f, 1f);
            go.SetActive(false);
            rewardsObjects.Add(go);
            if (i < 3) LabelText(i).text = ChestPrizes.Label(item, amount);
        }

        float targetX = type == Type.Level ? 350f : -350f;
        var buttonGroup = UiFx.Group(button!);
        buttonGroup.DOFade(0f, 0.3f);
        buttonGroup.interactable = false;
        Figure?.CrossFade(type == Type.Level ? "open_blue_chest" : "cofre_amarillo", 0.7f);
        shadow?.GetComponent<ChestFigure>()?.CrossFade("off", 0.3f);
        chestOpen = true;

        for (int i = 0; i < rewardsObjects.Count; i++)
        {
            int k = i;
            var go = rewardsObjects[k];
            world.Scheduler.Delay(CHEST_OPEN_DURATION + 0.4f * k, () =>
            {
                SetButtonText("chestpopup.button.claim");
                buttonGroup.interactable = true;
                buttonGroup.DOFade(1f, 0.5f);
                if (!go) return;
                go.SetActive(true);
                var rt = (RectTransform)go.transform;
                DOTween.To(() => rt.anchoredPosition3D.Z, z => rt.anchoredPosition3D = rt.anchoredPosition3D with { Z = z }, 0f, MOVEMENT_Z_DURATION).SetTarget(rt);
                rt.DOScale(0.75f, 0.75f);
                rt.DOAnchorPos(new Vector2(targetX, 100), MOVEMENT_1_DURATION).SetEase(Ease.InCubic);
                world.Scheduler.Delay(MOVEMENT_1_DURATION, () =>
                {
                    if (k < 3)
                    {
                        var label = (RectTransform)rewardLabels!.transform.GetChild(k);
                        label.DOAnchorPosY(0f, 0.5f);
                        UiFx.Group(label.gameObject).DOFade(1f, 0.4f);
                    }
                    if (go && k < 3) rt.DOAnchorPos(new Vector2(SlotsX[k], 0), MOVEMENT_2_DURATION).SetEase(Ease.OutCubic);
                }, this);
            }, this);
        }
        openCallback?.Invoke();
    }

    private void AddRecord(ChestReward? record)
    {
        if (record is null) return;
        foreach (var (item, amount) in ChestPrizes.From(record)) AddReward(item, amount);
    }

    public void FadeIn() => group?.DOFade(1f, 0.5f);

    public void FadeOut()
    {
        var buttonGroup = UiFx.Group(button!);
        buttonGroup.interactable = false;
        buttonGroup.DOFade(0f, 0.3f);
        UiFx.Group(rewardLayout!).DOFade(0f, 0.3f);
        for (int i = 0; i < Math.Min(rewardsObjects.Count, 3); i++) UiFx.Group(rewardLabels!.transform.GetChild(i).gameObject).DOFade(0f, 0.5f);
        int Id(int i) => i < rewards.Count ? rewards[i].item : -1;
        (group ?? UiFx.Group(gameObject)).DOFade(0f, 0.5f).OnComplete(() => finishedCallback?.Invoke(Id(0), Id(1), Id(2)));
    }

    private Text LabelText(int i) => rewardLabels!.transform.GetChild(i).GetChild(1).gameObject.GetComponent<Text>()!;

    private void SetButtonText(string key)
    {
        var t = button!.GetComponentInChildren<Text>();
        if (t is not null) t.text = UiBuilder.Text(TABLE, key);
    }
}
