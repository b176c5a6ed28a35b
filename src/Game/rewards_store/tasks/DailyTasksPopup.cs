using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The daily-tasks popup: a card per current task with its countdown, ticked once a second; the
/// claim pays through the task manager and turns the card into the countdown to the slot's next
/// task; a card whose window ends is replaced by the newly drawn task or a countdown card. The
/// tasks shown are the manager's own objects, so a status set here is the state's.
/// </summary>
public sealed class DailyTasksPopup : PopupTransitions
{
    public const string Table = "main_menu_tab";
    public const float CardHeight = 390f;
    public const float ListWidth = 880f;
    public const float ListPadding = 230f;
    public const float ListTopPadding = 20f;
    public const float ClaimFollowUpDelay = 0.1f;
    public const float NewCardDelay = 1f;
    public const string PlaceholderName = "placeholder";

    /// <summary>Windows ending after this year belong to the never-ending slot.</summary>
    public const int NeverEndingAfterYear = 2060;

    /// <summary>The card template (a template path).</summary>
    public string cardTemplate = DailyTasksTemplates.CardPath;

    public List<Sprite> taskSprites = new();
    public List<GameObject> itemList = new();
    public RectTransform? container;
    public ScrollRect? scrollView;
    public float delta;
    public Action<Vector2, Action>? rewardCallback;
    public Action? newTaskCallback;
    public Action<bool>? claimButtonCallback;
    public List<TaskGO> tasksList = new();
    public bool listRefreshedInThisFrame;
    public bool init;
    public string hourChar = "h";
    public string minuteChar = "m";
    public string secondChar = "s";
    public string dayChar = "d";
    public string countdownString = "";

    private static PlayerTasksManager? Tasks => PlayerTasksManager.instance;

    private GameClock Clock => GameClock.For(world);

    protected override void Awake() => Bind();

    /// <summary>Finds the list and the popup's parts; the popup can be filled before it is first shown.</summary>
    private void Bind()
    {
        scrollView ??= transform.Find("Layout/bg/List")?.gameObject.GetComponent<ScrollRect>();
        container ??= transform.Find("Layout/bg/List/Container") as RectTransform;
        if (canvasGroup is null) InitPopup();
    }

    protected override void OnEnable()
    {
        Bind();
        SetCameraToCanvas();
        FadeIn();
        if (init) RebuildList();
        if (container is not null) container.anchoredPosition = Vector2.Zero;
        UpdateAllCountdowns();
    }

    public void SetRewardCallback(Action<Vector2, Action> callback) => rewardCallback = callback;

    public void SetNewTaskCallback(Action callback) => newTaskCallback = callback;

    public void SetClaimButtonCallback(Action<bool> callback) => claimButtonCallback = callback;

    /// <summary>Fills the popup with a card per current task; called once, right after the popup is built.</summary>
    public void Init()
    {
        Bind();
        dayChar = UiBuilder.Text(Table, "dailytasks.day");
        hourChar = UiBuilder.Text(Table, "dailytasks.hour");
        minuteChar = UiBuilder.Text(Table, "dailytasks.minute");
        secondChar = UiBuilder.Text(Table, "dailytasks.second");
        tasksList = Tasks?.getTasks() ?? new List<TaskGO>();
        long now = NowMilliseconds();
        foreach (var task in tasksList.ToList())
        {
            if (task.status == TaskGO.status_closed && task.endDate.Year > NeverEndingAfterYear) continue;
            if (task.isNew) newTaskCallback?.Invoke();
            var card = NewCard(task.id);
            if (card is null) continue;
            if (task.status != TaskGO.status_closed)
            {
                InitTaskCard(card, task);
                card.SetButtonCallback(OnClaim);
            }
            else card.InitTimerPlaceholder(task.id, task.endDate);
            UpdateItemCountdown(card, now);
            itemList.Add(card.gameObject);
            card.gameObject.SetActive(true);
        }
        SizeContainer();
        CheckUnclaimedItems();
        init = true;
    }

    private DailyTaskItem? NewCard(string? name)
    {
        if (container is null || !world.Templates.Has(cardTemplate))
        {
            world.Log.Error($"daily tasks: no card template '{cardTemplate}' or no list; the card for '{name}' is not shown");
            return null;
        }
        var go = world.Templates.Instantiate(cardTemplate, container, active: false);
        go.name = name ?? "";
        var card = go.GetComponent<DailyTaskItem>()!;
        card.SetTimeoutCallback(OnTimeout);
        return card;
    }

    /// <summary>Title (or the id), icon and coins of the task's definition, its progress and end.</summary>
    private void InitTaskCard(DailyTaskItem card, TaskGO task)
    {
        var m = Tasks;
        var title = m?.getTranslation(task.id) ?? task.id;
        int coins = m?.getReward(task.id)?.coins ?? 0;
        var iconName = m?.getIcon(task.id);
        var icon = iconName is null ? null : taskSprites.FirstOrDefault(s => s.name == iconName);
        card.Init(task.id, icon, title, task.currProgress, task.maxProgress, coins, task.endDate);
    }

    private void SizeContainer()
    {
        if (container is null) return;
        container.sizeDelta = new Vector2(ListWidth, CardHeight * itemList.Count + ListPadding);
        container.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Drops one claimed card of the never-ending slot, then sizes and places the list.</summary>
    public void RebuildList()
    {
        foreach (var go in itemList)
        {
            var card = go ? go.GetComponent<DailyTaskItem>() : null;
            if (card is null || card.taskEndDate.Year <= NeverEndingAfterYear || !card.claimed) continue;
            go.SetActive(false);
            Destroy(go);
            itemList.Remove(go);
            break;
        }
        SizeContainer();
    }

    protected override void Update()
    {
        delta += Time.deltaTime;
        if (delta < 1f) return;
        delta -= 1f;
        listRefreshedInThisFrame = false;
        UpdateAllCountdowns();
    }

    private void UpdateAllCountdowns()
    {
        long now = NowMilliseconds();
        foreach (var go in itemList.ToList())
            if (go && go.GetComponent<DailyTaskItem>() is { countdownEnabled: true } card) UpdateItemCountdown(card, now);
    }

    /// <summary>The server clock in local time, in whole seconds since 1970, times 1000.</summary>
    private long NowMilliseconds() => WholeMilliseconds(DateTime.SpecifyKind(Clock.ToLocal(Clock.UtcNow), DateTimeKind.Unspecified));

    private static long WholeMilliseconds(DateTime t) => (t.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond * 1000;

    /// <summary>Writes the card's countdown; at and after the end it reads zero and the card times out.</summary>
    public void UpdateItemCountdown(DailyTaskItem card, long nowMilliseconds)
    {
        var remaining = TimeSpan.FromMilliseconds(WholeMilliseconds(card.taskEndDate) - nowMilliseconds);
        countdownString = Countdown(remaining, dayChar, hourChar, minuteChar, secondChar);
        if (remaining <= TimeSpan.Zero) card.TaskTimeout();
        card.UpdateCountdown(countdownString);
    }

    /// <summary>"2d 05h", "05h 07m", "45m 07s"; "00m 00s" once the time is up.</summary>
    public static string Countdown(TimeSpan remaining, string day, string hour, string minute, string second)
    {
        static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
        if (remaining <= TimeSpan.Zero) return "00" + minute + " 00" + second;
        if (remaining.Days > 0) return remaining.Days.ToString(CultureInfo.InvariantCulture) + day + " " + Two(remaining.Hours) + hour;
        if (remaining.Hours > 0) return Two(remaining.Hours) + hour + " " + Two(remaining.Minutes) + minute;
        return Two(remaining.Minutes) + minute + " " + Two(remaining.Seconds) + second;
    }

    // ---- windows that end -----------------------------------------------------------------------------

    // Cards whose replacement is on its way: a card keeps timing out at every tick until it goes,
    // and it must be replaced once.
    private readonly HashSet<DailyTaskItem> replacing = new();

    private void OnTimeout(string? id)
    {
        var card = CardNamed(id);
        if (card is not null && !replacing.Add(card)) return;
        var task = tasksList.FirstOrDefault(t => t.id == id);
        if (task is not null) task.status = TaskGO.status_timeout;
        RefreshList();
        world.Scheduler.Delay(NewCardDelay, () => BuildNewItemCard(card), this);
    }

    /// <summary>Timed-out tasks are closed and leave the list; the slots are refreshed at most once per tick.</summary>
    public void RefreshList()
    {
        foreach (var t in tasksList.Where(t => t.status == TaskGO.status_timeout).ToList())
        {
            t.status = TaskGO.status_closed;
            tasksList.Remove(t);
        }
        if (listRefreshedInThisFrame) return;
        Tasks?.refreshTasks();
        listRefreshedInThisFrame = true;
    }

    /// <summary>
    /// The first new task of the manager that the popup does not show yet, announced and taken in. A
    /// closed task is never new again: one whose window ended untouched keeps its new flag, and
    /// taking it would bring its card back only to time out once more.
    /// </summary>
    private TaskGO? GetNewTaskFromList()
    {
        var fresh = Tasks?.getTasks().FirstOrDefault(t => t.isNew && t.status is TaskGO.status_open or TaskGO.status_completed
            && tasksList.All(shown => shown.id != t.id));
        if (fresh is null) return null;
        newTaskCallback?.Invoke();
        tasksList.Add(fresh);
        return fresh;
    }

    /// <summary>Puts a card for the newly drawn task, or a "placeholder" countdown card, where <paramref name="old"/> was.</summary>
    public void BuildNewItemCard(DailyTaskItem? old)
    {
        if (old is null) world.Log.Warning("daily tasks: building from null");
        int index = old is null ? -1 : old.transform.GetSiblingIndex();
        var task = GetNewTaskFromList();
        if (task is not null)
        {
            var card = BuildCard(task);
            if (card is not null)
            {
                if (index >= 0) card.transform.SetSiblingIndex(index);
                int at = old is null ? -1 : itemList.IndexOf(old.gameObject);
                if (at >= 0) itemList.Insert(at, card.gameObject);
                else itemList.Add(card.gameObject);
            }
        }
        else
        {
            var card = NewCard(PlaceholderName);
            if (card is null) world.Log.Warning("daily tasks: failed to init, sorry :(");
            else
            {
                if (index >= 0) card.transform.SetSiblingIndex(index);
                // Neither counted nor ticked, and it must not time out: its end has passed, and a
                // timeout would build one more card after it.
                card.timeoutCallback = null;
                card.countdownEnabled = false;
                card.gameObject.SetActive(true);
                card.InitTimerPlaceholder(old?.id, old?.taskEndDate ?? default);
            }
        }
        if (old is not null)
        {
            replacing.Remove(old);
            old.transform.SetParent(null, false);
            itemList.Remove(old.gameObject);
            DestroyImmediate(old.gameObject);
        }
        SizeContainer();
    }

    private DailyTaskItem? BuildCard(TaskGO task)
    {
        var card = NewCard(task.id);
        if (card is null) return null;
        InitTaskCard(card, task);
        card.SetButtonCallback(OnClaim);
        card.gameObject.SetActive(true);
        UpdateItemCountdown(card, NowMilliseconds());
        card.InTransition();
        return card;
    }

    // ---- claims --------------------------------------------------------------------------------

    private void OnClaim(string? id, Vector2 coinIconPosition)
    {
        var m = Tasks;
        if (m is null || !m.claimReward(id))
        {
            // Not paid (the server time went, or the task is no longer waiting): the card stays as it is.
            if (CardNamed(id)?.transform.Find("container/claim_button/button")?.gameObject.GetComponent<Button>() is { } b) b.interactable = true;
            return;
        }
        var group = canvasGroup ?? UiFx.Group(gameObject);
        group.interactable = false;
        if (scrollView is not null) scrollView.vertical = false;
        world.Scheduler.Delay(ClaimFollowUpDelay, () => ClaimFollowUp(id), this);
        rewardCallback?.Invoke(coinIconPosition, () =>
        {
            if (scrollView is not null) scrollView.vertical = true;
            group.interactable = true;
        });
    }

    private void ClaimFollowUp(string? id)
    {
        var card = CardNamed(id);
        var task = tasksList.FirstOrDefault(t => t.id == id);
        if (card is null || task is null) return;
        if (task.endDate.Year > NeverEndingAfterYear)
        {
            card.claimed = true;
            card.OutTransition();
        }
        else if (WholeMilliseconds(task.endDate) < NowMilliseconds())
        {
            if (!replacing.Add(card)) return;
            RefreshList();
            world.Scheduler.Delay(NewCardDelay, () => BuildNewItemCard(card), this);
        }
        else
        {
            card.SwapCardToCountdown();
            card.placeholder = true;
            card.countdownEnabled = true;
            UpdateItemCountdown(card, NowMilliseconds());
        }
    }

    private DailyTaskItem? CardNamed(string? id)
        => itemList.FirstOrDefault(go => go && go.name == (id ?? ""))?.GetComponent<DailyTaskItem>();

    /// <summary>Tells the menu whether a card waits for its claim.</summary>
    public void CheckUnclaimedItems()
        => claimButtonCallback?.Invoke(itemList.Any(go => go && go.GetComponent<DailyTaskItem>() is { completed: true }));

    public void CloseButtonClicked()
    {
        CheckUnclaimedItems();
        FadeOut();
    }
}
