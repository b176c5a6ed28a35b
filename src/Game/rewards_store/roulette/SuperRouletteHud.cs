/*
 * Shows the time left of the super roulette offer on its menu icon and reports its end. Init has
 * to run first: it stores the callbacks, finds the label, reads the end of the window and starts
 * the timer. Update then calls Tick about once a second, and the Tick that finds no whole second
 * left stops the timer and starts SlideOut, which invokes timeOutCallback when the movement is
 * done.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The menu's super roulette icon: counts down to the end of the offer window and slides out when it ends.</summary>
public sealed class SuperRouletteHud : BaseBehaviour
{
    public const int SORTING_ORDER = 7;
    /// <summary>
    /// Offset from the resting x of 0, where SlideIn starts and SlideOut ends.
    /// </summary>
    public const float SlideX = 250f;
    public const float SlideTime = 0.3f;

    public Action? clickedCallback;
    public Action? timeOutCallback;
    public Text? countdownText;
    public RectTransform? layoutRect;
    public bool updateTimerActive;
    public float counterUpdateTime;
    public TimeSpan countdownTimeSpan;
    public string countdownString = "";
    public string hourChar = "", minuteChar = "", secondChar = "";
    public DateTime timeoutDateTime;

    private GameClock Clock => GameClock.For(world);

    public void Init(Action? clickedCallback, Action? timeOutCallback)
    {
        this.clickedCallback = clickedCallback;
        this.timeOutCallback = timeOutCallback;
        if (GameParams.TABLET_LAYOUT) transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        hourChar = UiBuilder.Text("main_menu_tab", "dailytasks.hour");
        minuteChar = UiBuilder.Text("main_menu_tab", "dailytasks.minute");
        secondChar = UiBuilder.Text("main_menu_tab", "dailytasks.second");
        layoutRect ??= UiBuilder.Rect(gameObject);
        countdownText = transform.Find("Button/title")?.gameObject.GetComponent<Text>();
        var price = SuperRouletteManager.instance?.store.PriceText(SuperRouletteManager.product_super_roulette);
        // The price is visible only until the first Tick writes the countdown into the same label.
        if (countdownText is not null && price is not null) countdownText.text = price;
        // Without a manager this is the year 1, so the first Tick ends the countdown at once.
        timeoutDateTime = SuperRouletteManager.instance?.GetTimeout() ?? default;
        // The first tick comes on the next frame.
        counterUpdateTime = 1f;
        updateTimerActive = true;
    }

    public void SlideIn()
    {
        if (layoutRect is null) return;
        layoutRect.anchoredPosition = new Vector2(SlideX, 0f);
        layoutRect.DOAnchorPosX(0f, SlideTime).SetEase(Ease.OutBack);
    }

    public void SlideOut()
    {
        if (layoutRect is null) return;
        layoutRect.DOAnchorPosX(SlideX, SlideTime).SetEase(Ease.InBack).OnComplete(() => timeOutCallback?.Invoke());
    }

    public void SetSortingOverride(bool active) => RouletteHudSorting.Set(gameObject, active, SORTING_ORDER);

    public void ButtonClicked() => clickedCallback?.Invoke();

    protected override void Update()
    {
        if (!updateTimerActive) return;
        counterUpdateTime += world.Time.deltaTime;
        if (counterUpdateTime < 1f) return;
        // Keeps the remainder (1.016 leaves 0.016) so the ticks don't drift. After a 3 s frame the
        // next frames tick in turn until less than 1 is left.
        counterUpdateTime -= 1f;
        Tick();
    }

    private void Tick()
    {
        var now = Clock.ToLocal(Clock.UtcNow);
        // Both values are local readings; the subtraction compares them as they stand, with no
        // zone conversion.
        var left = timeoutDateTime - new DateTime(now.Ticks, timeoutDateTime.Kind);
        left = TimeSpan.FromMilliseconds(Math.Truncate(left.TotalMilliseconds));
        countdownTimeSpan = left;
        string label = countdownString;
        // A full hour reads 01 and 00 with the hour and minute signs; 59 min 30 s reads 59 and 30
        // with minutes and seconds. If neither case fits, the previous label is kept.
        if (left.Hours >= 1)
            label = Two(left.Hours) + hourChar + " " + Two(left.Minutes) + minuteChar;
        else if (left.Minutes >= 0)
            label = Two(left.Minutes) + minuteChar + " " + Two(left.Seconds) + secondChar;
        // Fractions are cut off, so 0.9 s left already counts as the end. Clearing the flag keeps
        // later frames from starting the slide again.
        if ((long)Math.Truncate(left.TotalSeconds) <= 0)
        {
            label = "00" + minuteChar + " 00" + secondChar;
            updateTimerActive = false;
            SlideOut();
        }
        countdownString = label;
        if (countdownText is not null) countdownText.text = label;
    }

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
