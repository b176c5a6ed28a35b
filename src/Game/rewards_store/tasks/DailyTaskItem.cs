using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// One card of the daily-tasks popup: a task card (title, icon, progress bar, coins and countdown,
/// or its claim button once completed) or a countdown card to the moment its slot draws again.
/// </summary>
public sealed class DailyTaskItem : BaseBehaviour
{
    public const float KnobWidth = 450f;
    public const float KnobHeight = 128f;
    public const float SlideDistance = 1000f;
    public const float InTime = 0.3f;
    public const float OutTime = 0.5f;
    public const float OutOvershoot = 3f;

    /// <summary>Windows ending in this year or later have no end the player waits for.</summary>
    public const int NoEndYear = 2100;

    public const string TimeLabelPath = "container/progress/time/label";
    public const string CountdownTimePath = "container/countdown/time";

    public Text? timerText;
    public bool countdownEnabled = true;
    public bool placeholder;
    public bool completed;
    public int coinsAmount;
    public bool claimed;
    public DateTime taskEndDate;
    public Action<string?>? timeoutCallback;
    public string? id;

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;

    private T? At<T>(string path) where T : Component => Child(path)?.GetComponent<T>();

    private void Show(string path, bool shown) => Child(path)?.SetActive(shown);

    private RectTransform? Container => transform.Find("container") as RectTransform;

    private static string Upper(string? s) => (s ?? "").ToUpperInvariant();

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A task card: icon, title in upper case, the bar at current of target, the coins; the claim state once the target is reached.</summary>
    public void Init(string? id, Sprite? icon, string? title, int current, int target, int coins, DateTime end)
    {
        this.id = id;
        coinsAmount = coins;
        taskEndDate = end;
        var picture = At<Image>("container/icon");
        if (picture is not null)
        {
            picture.sprite = icon;
            picture.enabled = icon is not null;
        }
        if (At<Text>("container/title") is { } t) t.text = Upper(title);
        timerText = At<Text>(TimeLabelPath);
        if (end.Year >= NoEndYear) Show("container/progress/time", false);
        if (current < target && target > 0)
        {
            if (At<Text>("container/progressbar/level") is { } level) level.text = Number(current) + "/" + Number(target);
            if (Child("container/progressbar/knob")?.transform is RectTransform knob)
                knob.sizeDelta = new Vector2(Math.Max(0, current) / (float)target * KnobWidth, KnobHeight);
            if (At<Text>("container/progress/coins/amount") is { } amount) amount.text = "x " + Number(coins);
        }
        else
        {
            if (At<Text>("container/progressbar/level") is { } level) level.text = Number(target) + "/" + Number(target);
            if (Child("container/progressbar/knob")?.transform is RectTransform knob) knob.sizeDelta = new Vector2(KnobWidth, KnobHeight);
            SetUnlocked();
        }
    }

    /// <summary>The claim state: the claim button with the coins replaces the progress line.</summary>
    public void SetUnlocked()
    {
        completed = true;
        if (At<Button>("container/claim_button/button") is { } b) b.interactable = true;
        Show("container/claim_button", true);
        Show("container/progress", false);
        if (At<Text>("container/claim_button/button/coins/amount") is { } amount) amount.text = "x " + Number(coinsAmount);
    }

    /// <summary>The claim button calls back once with the card's id and where its coin icon is on the screen.</summary>
    public void SetButtonCallback(Action<string?, Vector2> callback)
    {
        var b = At<Button>("container/claim_button/button");
        if (b is null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() =>
        {
            b.interactable = false;
            var icon = Child("container/claim_button/button/coins/icon")?.transform;
            var at = icon is null ? Vector2.Zero : new Vector2(icon.position.X, icon.position.Y);
            callback(id, at);
        });
    }

    public void SetTimeoutCallback(Action<string?> callback) => timeoutCallback = callback;

    /// <summary>Turns the card into a countdown card for the task <paramref name="taskId"/>, ending at <paramref name="end"/>.</summary>
    public void InitTimerPlaceholder(string? taskId, DateTime end)
    {
        id = taskId;
        taskEndDate = end;
        placeholder = true;
        InitTimerPlaceholder();
    }

    /// <summary>A countdown card: "next task in" and the time; the task parts hidden; slides in.</summary>
    public void InitTimerPlaceholder()
    {
        timerText = At<Text>(CountdownTimePath);
        if (At<Text>("container/title") is { } t) t.text = Upper(UiBuilder.Text(DailyTasksPopup.Table, "dailytasks.nexttask"));
        Show("container/claim_button", false);
        Show("container/icon", false);
        Show("container/progress", false);
        Show("container/progressbar", false);
        Show("container/countdown", true);
        InTransition();
    }

    public void InTransition()
    {
        if (Container is not { } c) return;
        c.DOKill();
        c.anchoredPosition = new Vector2(-SlideDistance, c.anchoredPosition.Y);
        c.DOAnchorPosX(0f, InTime).SetEase(Ease.OutBack);
    }

    public void OutTransition(Action? then = null)
    {
        if (Container is not { } c)
        {
            then?.Invoke();
            return;
        }
        c.DOKill();
        var t = c.DOAnchorPosX(SlideDistance, OutTime).SetEase(Ease.InBack, OutOvershoot);
        if (then is not null) t.OnComplete(then);
    }

    /// <summary>Shows the countdown text, unless the window has no end the player waits for.</summary>
    public void UpdateCountdown(string text)
    {
        if (taskEndDate.Year < NoEndYear && timerText is not null) timerText.text = text;
    }

    /// <summary>The countdown ended: a card still waiting for its target tells the popup and slides away.</summary>
    public void TaskTimeout()
    {
        if (completed) return;
        timeoutCallback?.Invoke(id);
        OutTransition();
    }

    /// <summary>After a claim: slides out and comes back as the countdown to the slot's next task.</summary>
    public void SwapCardToCountdown()
    {
        completed = false;
        timerText = At<Text>(CountdownTimePath);
        OutTransition(InitTimerPlaceholder);
    }

    public bool IsCompleted() => completed;
}
