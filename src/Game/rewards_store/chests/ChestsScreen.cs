/*
 * Runs the opening of one chest, from showing it to reporting which prizes came out. Init must
 * come first: it resolves the scene objects by index, shows the chosen chest and fades the screen
 * in. The first ButtonClicked collects the rewards, clones a template for each, plays the opening
 * clip and schedules the prize flights, which bring the button back as a claim button. The next
 * press goes to FadeOut, which calls finishedCallback once the screen is transparent. The flag
 * chestOpen tells the two presses apart.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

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
    public const float CHEST_OPEN_DURATION = ChestPrizeFlight.CHEST_OPEN_DURATION;
    public const float MOVEMENT_1_DURATION = ChestPrizeFlight.MOVEMENT_1_DURATION;
    public const float MOVEMENT_2_DURATION = ChestPrizeFlight.MOVEMENT_2_DURATION;
    public const float MOVEMENT_Z_DURATION = ChestPrizeFlight.MOVEMENT_Z_DURATION;

    public static IReadOnlyList<Vector2> LabelPositions => ChestPrizeFlight.LabelPositions;

    /// <summary>The screen of the loaded chest scene, kept per world.</summary>
    public static ChestsScreen? instance => Singletons.Get<ChestsScreen>();

    /// <summary>A screen exists; the menu polls it after loading the scene.</summary>
    public static bool isReady => instance is not null;

    public Type type;

    /// <summary>The nine prize item templates, set in the scene (any order: <see cref="Init"/> sorts them by reward id).</summary>
    public GameObject? anvil, ball, battery, bomb, coins, hammer, lives, rocket, shuriken;

    public GameObject? layout, starsChest, levelChest, shadow, rewardLayout, rewardLabels, button;
    public readonly List<(int item, int amount)> rewards = new();
    public readonly List<GameObject> rewardsObjects = new();
    public bool chestOpen;
    public Action? openCallback;
    /// <summary>
    /// Receives the reward ids of the first three prizes; -1 stands for a missing one.
    /// </summary>
    public Action<int, int, int>? finishedCallback;

    /// <summary>
    /// Indexed by reward id, so ButtonClicked can look a prize up directly.
    /// </summary>
    private readonly List<GameObject?> templates = new();
    private CanvasGroup? group;

    protected override void Awake() => Singletons.Set(this);

    protected override void OnDestroy()
    {
        // Clears the entry only while it still points here, so destroying an old screen does not
        // unregister a newer one.
        if (ReferenceEquals(instance, this)) Singletons.Set<ChestsScreen>(null);
    }

    /// <summary>
    /// The menu calls this after loading the scene. Until then layout is null and presses are
    /// ignored.
    /// </summary>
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

        // Emptied first so that a second Init does not append another nine entries and leave stale
        // templates at the front.
        templates.Clear();
        templates.AddRange([anvil, ball, battery, bomb, coins, hammer, lives, rocket, shuriken]);

        ChestPrizeFlight.PlaceLabels(rewardLabels.transform);

        SetButtonText("chestpopup.button.open");
        var title = layout.transform.Find("Title")?.gameObject.GetComponent<Text>();
        if (title is not null) title.text = UiBuilder.Text(MainMenuScreenTable, type == Type.Level ? "levelchest.title" : "starschest.title");
        group = UiFx.Group(gameObject);
        group.alpha = 0f;
        var buttonGroup = UiFx.Group(button);
        // The button has its own 0.3 s fade inside the screen's 0.5 s fade, so both have to reach
        // 1 before it is fully visible.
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
        // Applied again because type is a public field and may have changed since Init; it also
        // sets the shadow used below.
        ShowChest();
        // Opening goes through the manager of the chosen type, and its record supplies the prizes.
        // With no manager present, the last branch fills in fixed prizes, so the screen can still
        // play through.
        if (type == Type.Level && LevelChestManager.instance is { } lm) AddRecord(lm.openChest());
        else if (type == Type.Stars && StarChestManager.instance is { } sm) AddRecord(sm.openChest());
        else
        {
            AddReward(ChestPrizes.COINS_REWARD, 123);
            AddReward(ChestPrizes.ROCKET_REWARD, 4);
            AddReward(ChestPrizes.BATTERY_REWARD, 5);
        }

        // Clones start hidden above the chest, small and moving to depth 350; Schedule later shows
        // them and brings the depth back to 0.
        for (int i = 0; i < rewards.Count; i++)
        {
            var (item, amount) = rewards[i];
            var template = templates[item];
            if (template is null) continue;
            var go = Instantiate(template, rewardLayout!.transform);
            go.name = template.name;
            var rt = (RectTransform)go.transform;
            ChestPrizeFlight.Depth(rt, 350f, MOVEMENT_Z_DURATION);
            rt.anchoredPosition = new Vector2(0, 400);
            rt.localScale = new Vector3(0.65f, 0.65f, 1f);
            go.SetActive(false);
            rewardsObjects.Add(go);
            // There are only three labels, so a fourth prize and later ones get an item but no
            // text.
            if (i < 3) LabelText(i).text = ChestPrizes.Label(item, amount);
        }

        // Prizes swing out to the right from the level chest and to the left from the star chest
        // before they settle in their slots.
        float targetX = type == Type.Level ? 350f : -350f;
        var buttonGroup = UiFx.Group(button!);
        buttonGroup.DOFade(0f, 0.3f);
        buttonGroup.interactable = false;
        // The lid opens at 1.9 s and the first prize leaves at 2 s, so the two timings have to be
        // changed together.
        Figure?.CrossFade(type == Type.Level ? "open_blue_chest" : "cofre_amarillo", 0.7f);
        shadow?.GetComponent<ChestFigure>()?.CrossFade("off", 0.3f);
        // Set before the button returns, so the press on the claim button is taken as the closing
        // one.
        chestOpen = true;

        for (int i = 0; i < rewardsObjects.Count; i++)
        {
            var label = i < 3 ? (RectTransform)rewardLabels!.transform.GetChild(i) : null;
            // Runs once per prize, at 2 s, 2.4 s and 2.8 s for three of them; the button is usable
            // from the first run on.
            ChestPrizeFlight.Schedule(this, rewardsObjects[i], i, targetX, label, () =>
            {
                SetButtonText("chestpopup.button.claim");
                buttonGroup.interactable = true;
                buttonGroup.DOFade(1f, 0.5f);
            });
        }
        openCallback?.Invoke();
    }

    /// <summary>
    /// A null record adds nothing; otherwise the prizes keep the display order that
    /// ChestPrizes.From gives them.
    /// </summary>
    private void AddRecord(ChestReward? record)
    {
        if (record is null) return;
        foreach (var (item, amount) in ChestPrizes.From(record)) AddReward(item, amount);
    }

    /// <summary>
    /// Does nothing before Init, which sets the group.
    /// </summary>
    public void FadeIn() => group?.DOFade(1f, 0.5f);

    public void FadeOut()
    {
        ChestPrizeFlight.FadeParts(button!, rewardLayout!, rewardLabels!.transform, rewardsObjects.Count);
        // Pads the ids to three: rewards with ids 4 and 7 are reported as 4, 7, -1.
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
