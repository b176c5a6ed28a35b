using System.Globalization;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// One chat message card: the bubble ("Layout") with the sender, the text and a line that shows
/// the date or the sending state. An own message that failed becomes a button that sends it again.
/// </summary>
public sealed class ChatItem : BaseBehaviour
{
    public const string TABLE = "teams_tab";

    /// <summary>The key of the sentence a failed message shows until it is tapped.</summary>
    public const string ERROR_SENTENCE_KEY = "team.chat.retry";

    /// <summary>How long a sent message reads "just now" before its time shows.</summary>
    public const float SENT_NOW_SECONDS = 60f;

    public static readonly Color ErrorColor = new(158 / 255f, 33 / 255f, 4 / 255f, 1f);
    public static readonly Color SendingColor = new(76 / 255f, 54 / 255f, 132 / 255f, 0.5f);

    public const float SENDING_ALPHA = 0.75f;
    public const float FADE_SECONDS = 0.2f;
    public const float ERROR_DELAY = 1f;
    public const float SLIDE_SECONDS = 0.2f;
    public const float SLIDE_FROM = 1200f;
    public const float SLIDE_TO = 200f;

    /// <summary>Height of the card around its message text: the sender's and the date's lines and the bubble's margins.</summary>
    public const float FRAME_HEIGHT = 150f;
    public const float MIN_HEIGHT = 236f;
    public const float MESSAGE_WIDTH = 500f;
    public const float BUBBLE_WIDTH = 560f;

    public int type;
    public bool ERROR_SENDING;
    public Action? retryCallback;

    /// <summary>The sender of a team mate's message.</summary>
    public string? senderID;

    // The message's date while the timer line shows a date (null: it shows a state); the line follows the clock.
    private DateTime? shownDate;
    private bool sentNow;
    private float clockTimer;

    /// <summary>The timer line's colour while it shows a date (the template's).</summary>
    public Color timerColor = UiBuilder.Ink;

    private RectTransform Bubble => (RectTransform)transform.Find("Layout")!;
    private Text Timer => Part<Text>("Layout/Timer");
    private Text Message => Part<Text>("Layout/Message");
    private Text Username => Part<Text>("Layout/Username");
    private Image Background => Part<Image>("Layout/Background");
    private Button BackgroundButton => Part<Button>("Layout/Background");

    private T Part<T>(string path) where T : Component => transform.Find(path)!.gameObject.GetComponent<T>()!;

    private static string Text(string key) => UiBuilder.Text(TABLE, key);

    public void InitReceived(string? message, string? userID, DateTime date)
    {
        ShowDate(date, false);
        Message.text = message ?? "";
        senderID = userID;
        RefreshSender();
        type = TeamChatGO.TEAM;
    }

    /// <summary>The sender's name as the team lists it now (empty when they are no longer a member).</summary>
    public void RefreshSender()
    {
        if (type == TeamChatGO.PLAYER) return;
        Username.text = senderID is null ? "" : TeamsManager.instance?.teamData?.GetTeamPlayerName(senderID) ?? "";
    }

    public void InitSent(string? message, DateTime date)
    {
        ShowDate(date, false);
        Message.text = message ?? "";
        Username.text = Text("team.player.me");
        type = TeamChatGO.PLAYER;
    }

    public void InitSending(string? message)
    {
        shownDate = null;
        SetAlpha(SENDING_ALPHA);
        Message.text = message ?? "";
        Username.text = Text("team.player.me");
        SetTimer(Text("team.chat.sending"));
        type = TeamChatGO.PLAYER;
    }

    /// <summary>The message reached the cloud at <paramref name="date"/>: "just now" for a minute, then its time.</summary>
    public void ChatSent(DateTime date)
    {
        Background.DOFade(1f, FADE_SECONDS);
        ShowDate(date, true);
    }

    private void ShowDate(DateTime date, bool now)
    {
        shownDate = date;
        sentNow = now;
        clockTimer = 0f;
        SetTimer(DateText());
    }

    private string DateText()
    {
        var clock = GameClock.Current;
        var local = clock.ToLocal(clock.UtcNow);
        if (sentNow && (local - shownDate!.Value).TotalSeconds < SENT_NOW_SECONDS) return Text("team.chat.sentnow");
        sentNow = false;
        return GetFormattedDate(shownDate!.Value, local, CultureInfo.CurrentCulture, Text);
    }

    protected override void Update()
    {
        if (shownDate is null) return;
        clockTimer += world.Time.unscaledDeltaTime;
        if (clockTimer < 1f) return;
        clockTimer = 0f;
        var text = DateText();
        if (Timer.text != text) Timer.text = text;
    }

    public void ErrorSending()
    {
        if (ERROR_SENDING) return;
        ERROR_SENDING = true;
        DOVirtual.DelayedCall(ERROR_DELAY, () =>
        {
            if (IsDestroyed || !ERROR_SENDING) return;
            BackgroundButton.interactable = true;
            Background.DOFade(SENDING_ALPHA, FADE_SECONDS);
            shownDate = null;
            Timer.text = Text(ERROR_SENTENCE_KEY);
            Timer.color = ErrorColor;
        }).SetTarget(this);
    }

    public void OnCardClicked()
    {
        ERROR_SENDING = false;
        BackgroundButton.interactable = false;
        Background.DOFade(1f, FADE_SECONDS);
        shownDate = null;
        Timer.text = Text("team.chat.sending");
        Timer.color = SendingColor;
        DOVirtual.DelayedCall(FADE_SECONDS, () =>
        {
            if (!IsDestroyed) retryCallback?.Invoke();
        }).SetTarget(this);
    }

    public void SetRetryCallback(Action? callback) => retryCallback = callback;

    public void InTransition()
    {
        float from = type switch { TeamChatGO.PLAYER => SLIDE_FROM, TeamChatGO.TEAM => -SLIDE_FROM, _ => float.NaN };
        if (float.IsNaN(from)) return;
        var bubble = Bubble;
        bubble.anchoredPosition = bubble.anchoredPosition with { X = from };
        bubble.DOAnchorPosX(from > 0 ? SLIDE_TO : -SLIDE_TO, SLIDE_SECONDS).SetEase(Ease.OutSine);
    }

    /// <summary>The card's height follows its message text at once.</summary>
    public void RecalculateLayout()
    {
        var message = Message;
        var box = message.rectTransform;
        box.sizeDelta = box.sizeDelta with { X = MESSAGE_WIDTH };
        float textHeight = MathF.Ceiling(message.preferredHeight);
        box.sizeDelta = new System.Numerics.Vector2(MESSAGE_WIDTH, textHeight);
        float height = MathF.Max(MIN_HEIGHT, textHeight + FRAME_HEIGHT);
        var root = (RectTransform)transform;
        root.sizeDelta = root.sizeDelta with { Y = height };
        Bubble.sizeDelta = Bubble.sizeDelta with { Y = height - 16f };
        if (gameObject.GetComponent<LayoutElement>() is { } e) e.preferredHeight = height;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
    }

    public float Height => ((RectTransform)transform).sizeDelta.Y;

    private void SetTimer(string text)
    {
        Timer.text = text;
        Timer.color = timerColor;
    }

    private void SetAlpha(float a)
    {
        var bg = Background;
        bg.color = bg.color with { a = a };
    }

    /// <summary>The date text of a message sent at <paramref name="date"/> (the sender's local time).</summary>
    public static string GetFormattedDate(DateTime date)
    {
        var clock = GameClock.Current;
        return GetFormattedDate(date, clock.ToLocal(clock.UtcNow), CultureInfo.CurrentCulture, Text);
    }

    /// <summary>
    /// Under a day (or in the future): the short time; from one day up to seven: the weekday's text,
    /// ", " and the time; beyond: the short date and time.
    /// </summary>
    public static string GetFormattedDate(DateTime date, DateTime now, CultureInfo culture, Func<string, string> text)
    {
        long elapsed = (long)Math.Floor((now - date).TotalMilliseconds);
        string time = date.ToString("t", culture);
        if (elapsed < TimeSpan.FromDays(1).TotalMilliseconds) return time;
        if (elapsed > TimeSpan.FromDays(7).TotalMilliseconds) return date.ToString("d", culture) + " " + time;
        return text("team.chat.date_" + date.DayOfWeek.ToString().ToLowerInvariant()) + ", " + time;
    }
}
