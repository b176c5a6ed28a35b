/*
 * Runs the two location buttons: it marks the active one, reports a change through a single
 * callback, and keeps the region button in step with the player's location. Start looks up the
 * images and labels from tab1 and tab2, which must be assigned before it runs. A click goes
 * through OnTabSelected, which repaints both buttons, invokes the callback that PlayersView
 * registers, and blocks input briefly. Update repeats ShowRegion every frame.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The world and region buttons over the players view.</summary>
public sealed class PlayerLocationTabs : BaseBehaviour
{
    /// <summary>
    /// Shorter than PlayersView.SLIDE_SECONDS (0.2), so a second click can arrive in mid-slide;
    /// PlayersView stops running tweens before it starts new ones.
    /// </summary>
    public const float REENABLE_SECONDS = 0.1f;
    public const string ACTIVE_COLOR = "#4C3684";
    public const string INACTIVE_COLOR = "#EAE2DF";

    public RectTransform? tab1, tab2;
    public Image? button1Sprite, button2Sprite;
    public Text? button1Text, button2Text;
    public Sprite? activeButton, inactiveButton;
    public Color activeColor, inactiveColor;
    public Action<int>? onTabChanged;
    /// <summary>
    /// Starts on the world tab, in line with PlayersView.activeTab and the faces LeaderboardScreen
    /// paints.
    /// </summary>
    public int CURRENT_TAB = 1;

    protected override void Start()
    {
        button1Sprite = tab1?.GetComponent<Image>();
        button2Sprite = tab2?.GetComponent<Image>();
        button1Text = tab1 is { childCount: > 0 } ? tab1.GetChild(0).GetComponent<Text>() : null;
        button2Text = tab2 is { childCount: > 0 } ? tab2.GetChild(0).GetComponent<Text>() : null;
        activeColor = Color.FromHex(ACTIVE_COLOR);
        inactiveColor = Color.FromHex(INACTIVE_COLOR);
        // Must come before ShowRegion, which remembers the world button's x on its first call: 200
        // after the tablet layout, -225 as built otherwise.
        if (GameParams.TABLET_LAYOUT && transform is RectTransform strip) Tablet(strip);
        ShowRegion();
    }

    private void Tablet(RectTransform strip)
    {
        strip.localScale = new Vector3(0.7f, 0.7f, 1f);
        strip.sizeDelta = new Vector2(1550, 128);
        strip.anchoredPosition = Vector2.Zero;
        foreach (var (tab, x) in new[] { (tab1, 200f), (tab2, -200f) })
        {
            if (tab is null) continue;
            tab.anchoredPosition = new Vector2(x, 0);
            tab.sizeDelta = new Vector2(550, 128);
        }
    }

    // The world button's place while the region button shows.
    private float? worldX;

    /// <summary>
    /// The region button carries the player's region; while the location is unknown there is no
    /// region to show, so the button is hidden and the world button stands alone in the middle.
    /// </summary>
    private void ShowRegion()
    {
        // This runs every frame, so each property is written only when its value differs. A
        // missing manager or a blank location counts as unknown.
        var location = PlayerDataManager.instance?.getPlayerData().location ?? "";
        bool known = !string.IsNullOrWhiteSpace(location);
        if (button2Text is not null && button2Text.text != location) button2Text.text = location;
        if (tab2 is not null && tab2.gameObject.activeSelf != known) tab2.gameObject.SetActive(known);
        if (tab1 is null) return;
        // Stored once, before the button is first moved, so that the centred position can't
        // replace it. With a stored x of -225, an unknown location puts the button at 0 and a
        // known one puts it back at -225.
        worldX ??= tab1.anchoredPosition.X;
        float x = known ? worldX.Value : 0f;
        if (tab1.anchoredPosition.X != x) tab1.anchoredPosition = tab1.anchoredPosition with { X = x };
    }

    // The location may arrive after the screen was built.
    protected override void Update() => ShowRegion();

    /// <summary>
    /// Holds one callback only; a later call replaces the earlier one.
    /// </summary>
    public void setTabChangedCallback(Action<int> callback) => onTabChanged = callback;

    public void OnTabSelected(int id)
    {
        if (id == CURRENT_TAB) return;
        Face(button1Sprite, button1Text, id == 1);
        Face(button2Sprite, button2Text, id == 2);
        // The callback runs while CURRENT_TAB still holds the previous tab. Both buttons are then
        // disabled until ReEnable has waited out REENABLE_SECONDS.
        onTabChanged?.Invoke(id);
        SetInteractable(false);
        StartCoroutine(ReEnable());
        CURRENT_TAB = id;
    }

    private void Face(Image? image, Text? label, bool active)
    {
        if (image is not null && (active ? activeButton : inactiveButton) is { } face) image.sprite = face;
        // The label colour contrasts with its face.
        if (label is not null) label.color = active ? activeColor : inactiveColor;
    }

    private void SetInteractable(bool on)
    {
        foreach (var tab in new[] { tab1, tab2 })
            if (tab?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    private IEnumerator ReEnable()
    {
        yield return new WaitForSeconds(REENABLE_SECONDS);
        SetInteractable(true);
    }
}
