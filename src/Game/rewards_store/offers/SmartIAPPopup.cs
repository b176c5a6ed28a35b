/*
 * Shows a running personalised offer until it is closed, bought or timed out. The template fills
 * in the child references and unit letters, then the manager calls Init once with packs, prices
 * and callbacks. From there Update drives the countdown and fades the popup out at the end.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The personalised offer: two packs of one item side by side, their prices and discounts, and a countdown to the offer's end.</summary>
public sealed class SmartIAPPopup : PopupTransitions
{
    public GameObject? panel1, panel2;
    public Text? button1Text, button2Text;
    public GameObject? tag1, tag2;
    public Text? countdownTimer;
    public Text? itemNameText;
    /// <summary>
    /// The template replaces these letters with localised ones.
    /// </summary>
    public string minuteChar = "m", secondChar = "s";
    public Action? button1Callback, button2Callback;
    public DateTime timeoutDateTime;

    private readonly OfferCountdown countdown = new();

    public bool updateTimerActive => countdown.active;
    public float counterUpdateTime => countdown.counterUpdateTime;
    public TimeSpan countdownTimeSpan => countdown.span;
    public string countdownString => countdown.text;

    protected override void Start()
    {
        SetCameraToCanvas();
        InitPopup();
        FadeIn();
    }

    /// <summary>
    /// Meant for a freshly instantiated popup: it reveals item pictures without hiding others and
    /// appends to the name text, so a second call would pile up content.
    /// </summary>
    public void Init(int item, IAPProductGO? product1, IAPProductGO? product2, string amount1, string amount2, DateTime timeout,
        Action? button1Callback, float discount1, float discount2, Action? button2Callback)
    {
        timeoutDateTime = timeout;
        this.button1Callback = button1Callback;
        this.button2Callback = button2Callback;
        // Without a price the label keeps the placeholder set by the template.
        if (product1?.price is { } p1 && button1Text is not null) button1Text.text = p1;
        if (product2?.price is { } p2 && button2Text is not null) button2Text.text = p2;
        ShowPack(panel1, item, amount1);
        ShowPack(panel2, item, amount2);
        SetTag(tag1, discount1);
        SetTag(tag2, discount2);
        countdown.Start(timeout);
        if (itemNameText is not null)
            itemNameText.text = itemNameText.text + "<b>" + UiBuilder.Text("popups", "smartiap.item." + SmartIAPManager.ItemName(item)) + "</b>";
    }

    private static void ShowPack(GameObject? panel, int item, string amount)
    {
        // The item id is the child index, so the panel's children must stay in item order; an id
        // outside them shows nothing.
        if (panel is null || item < 0 || item >= panel.transform.childCount) return;
        var child = panel.transform.GetChild(item);
        child.gameObject.SetActive(true);
        var text = child.Find("Amount")?.gameObject.GetComponent<Text>();
        if (text is not null) text.text = amount;
    }

    private static void SetTag(GameObject? tag, float discount)
    {
        if (tag is null) return;
        if (discount > 0f)
        {
            // The tag's first child must be its label. A discount of 0.25 reads "25%", with
            // fractions of a percent cut off; zero or less hides the tag.
            var t = tag.transform.GetChild(0).gameObject.GetComponent<Text>();
            if (t is not null) t.text = ((int)(discount * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
        else tag.SetActive(false);
    }

    protected override void Update()
    {
        // A false Tick means there is nothing to redraw this frame. After a true one, an inactive
        // countdown means the time has run out.
        if (!countdown.Tick(world.Time.deltaTime, GameClock.For(world).UtcNow)) return;
        if (countdown.active)
        {
            if (countdownTimer is not null) countdownTimer.text = countdown.text;
            return;
        }
        if (countdownTimer is not null) countdownTimer.text = "00" + minuteChar + " 00" + secondChar;
        FadeOut();
    }

    /// <summary>
    /// A press does not close the popup. The manager fades it once the purchase succeeds, so a
    /// cancelled purchase leaves the offer open.
    /// </summary>
    public void OnButton1Clicked() => button1Callback?.Invoke();

    public void OnButton2Clicked() => button2Callback?.Invoke();

    public void OnCloseButtonClicked() => FadeOut();
}
