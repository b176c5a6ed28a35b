/*
 * Binds a retry popup's template children by path, then keeps three parallel sets of per-booster
 * fields (button, amount, checked flag) that are reached through an id from 0 to 2. Init has to
 * run first, because it finds the buttons and copies the owned amounts from the player record. A
 * press goes through OnBoosterToggle, which flips the Toggle widget, while BoosterClicked decides
 * between a purchase request and a change of choice. Each accepted change is written at once to
 * the shared LevelLoadParams as well as to the local flag. AddBooster brings the local count and
 * badges up to date after a purchase.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The popup of a lost level: three booster toggles for the next attempt (one with none owned asks
/// to buy a pack and stays off; a locked one shows neither icon nor count), the hero carousel, Retry
/// and Close. The toggles write the next level start's booster choice.
/// </summary>
public sealed class LevelFailedPopup : RetryPopup
{
    public const float ZOOM_ANIM_TIME = 0.75f;
    public const string TitlePath = "Layout/Level Label/Level Text";
    public const string FacebookPanelPath = "Facebook Popup Panel";
    public const string RetryPath = "Layout/Retry Button";
    /// <summary>
    /// Indexed by booster id: 0 rocket, 1 bomb, 2 ball. The id switches below rely on the same
    /// order.
    /// </summary>
    public static readonly string[] BoosterPaths = { "Layout/Rocket Booster Button", "Layout/Bomb Booster Button", "Layout/Ball Booster Button" };

    public Text? levelLabel;
    public GameObject? facebookPanel;
    public Button? button;
    public LevelLoadParams? levelLoadParams;
    public bool rocketChecked, bombChecked, ballChecked;
    /// <summary>
    /// One-shot flag: set just before BoosterClicked turns a toggle off itself, and cleared by the
    /// next BoosterClicked call, which then does nothing else.
    /// </summary>
    public bool preventToggle;
    public GameObject? rocketButton, bombButton, ballButton;
    public int rocketAmount, bombAmount, ballAmount;
    private Action<int>? buyBoosterCallback;

    public void Init(int level, Action<int>? buyBoosterCallback, Action? noLivesCallback)
    {
        InitRetry(level, noLivesCallback);
        this.buyBoosterCallback = buyBoosterCallback;
        levelLoadParams = LevelLoadParams.Ensure();
        layout = transform.Find("Layout")?.gameObject ?? layout;
        levelLabel = transform.Find(TitlePath)?.gameObject.GetComponent<Text>();
        rocketButton = transform.Find(BoosterPaths[0])?.gameObject;
        bombButton = transform.Find(BoosterPaths[1])?.gameObject;
        ballButton = transform.Find(BoosterPaths[2])?.gameObject;
        facebookPanel = transform.Find(FacebookPanelPath)?.gameObject;
        button ??= transform.Find(RetryPath)?.gameObject.GetComponent<Button>();
        if (levelLabel is not null) levelLabel.text = EndParts.Text("levelfailedpopup.title", level);
        facebookPanel?.SetActive(false);
        var pdm = PlayerDataManager.instance;
        // Without a player record the amounts are not loaded and the badges stay as the template
        // has them.
        if (pdm is null) return;
        for (int id = 0; id < 3; id++)
        {
            if (pdm.isBoosterUnlocked(id))
            {
                // The cap comes before the cast: an unchecked cast of 3,000,000,000 would give
                // -1,294,967,296, which UpdateButton would treat as none owned.
                SetAmount(id, (int)Math.Min(pdm.getBoosterAmount(id), int.MaxValue));
                UpdateButton(id);
                continue;
            }
            if (Toggle(id) is not { } toggle) continue;
            // A non-interactable toggle makes OnBoosterToggle return without flipping it, so a
            // press on a locked booster neither chooses it nor asks for a purchase.
            if (toggle.GetComponent<Toggle>() is { } t) t.interactable = false;
            toggle.transform.Find("amount label")?.gameObject.SetActive(false);
            toggle.transform.Find("icon")?.gameObject.SetActive(false);
            toggle.transform.Find("lock")?.gameObject.SetActive(true);
        }
    }

    public GameObject? Toggle(int id) => id switch { 0 => rocketButton, 1 => bombButton, 2 => ballButton, _ => null };

    public int Amount(int id) => id switch { 0 => rocketAmount, 1 => bombAmount, 2 => ballAmount, _ => 0 };

    private void SetAmount(int id, int amount)
    {
        if (id == 0) rocketAmount = amount;
        else if (id == 1) bombAmount = amount;
        else if (id == 2) ballAmount = amount;
    }

    public bool Checked(int id) => id switch { 0 => rocketChecked, 1 => bombChecked, 2 => ballChecked, _ => false };

    private void SetChecked(int id, bool on)
    {
        if (id == 0) rocketChecked = on;
        else if (id == 1) bombChecked = on;
        else if (id == 2) ballChecked = on;
        // Falls back to Ensure when Init has not yet stored the parameters, so the choice is still
        // recorded.
        var p = levelLoadParams ?? LevelLoadParams.Ensure();
        if (id == 0) p.rocketBooster = on;
        else if (id == 1) p.bombBooster = on;
        else if (id == 2) p.ballBooster = on;
    }

    /// <summary>Bought boosters: into the player record and this popup's count, and the toggle refreshed.</summary>
    public void AddBooster(int id, int amount)
    {
        // Checked before anything is written, so an unknown id reaches neither the player record
        // nor the local counts.
        if (id is < 0 or > 2) return;
        PlayerDataManager.instance?.addBoosters(id, amount);
        // The local count is added to rather than read again from the record: 0 owned plus a pack
        // of 3 gives 3, and UpdateButton then swaps the buy badge for the count.
        SetAmount(id, Amount(id) + amount);
        UpdateButton(id);
    }

    public void UpdateRocketButton() => UpdateButton(0);

    public void UpdateBombButton() => UpdateButton(1);

    public void UpdateBallButton() => UpdateButton(2);

    /// <summary>With boosters owned the count badge (children 0 and 3) shows, without them the buy badge (children 1 and 2).</summary>
    private void UpdateButton(int id)
    {
        // The badges are addressed by child index, so a button with fewer than four children is
        // left untouched.
        if (Toggle(id) is not { } t || t.transform.childCount < 4) return;
        int amount = Amount(id);
        bool owned = amount >= 1;
        t.transform.GetChild(0).gameObject.SetActive(owned);
        t.transform.GetChild(1).gameObject.SetActive(!owned);
        t.transform.GetChild(2).gameObject.SetActive(!owned);
        var count = t.transform.GetChild(3);
        // The count stays hidden while the booster is chosen, matching BoosterClicked, so a
        // refresh during a choice does not bring it back.
        count.gameObject.SetActive(owned && !Checked(id));
        if (owned && count.childCount > 0 && count.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void RocketBoosterClicked() => BoosterClicked(0);

    public void BombBoosterClicked() => BoosterClicked(1);

    public void BallBoosterClicked() => BoosterClicked(2);

    /// <summary>A toggle's change: with none owned it asks for a purchase and goes back off; otherwise the booster is chosen or dropped.</summary>
    private void BoosterClicked(int id)
    {
        if (preventToggle)
        {
            preventToggle = false;
            return;
        }
        var toggle = Toggle(id)?.GetComponent<Toggle>();
        if (Amount(id) <= 0)
        {
            buyBoosterCallback?.Invoke(id);
            // Must be set before isOn changes: if that assignment raises the toggle's change
            // event, BoosterClicked is entered again and would otherwise ask for a second
            // purchase. With no Toggle there is no such event, so the flag is dropped again.
            preventToggle = true;
            if (toggle is not null) toggle.isOn = false;
            else preventToggle = false;
            return;
        }
        // The new state comes from the stored flag, not from toggle.isOn, so each call that gets
        // this far flips the choice.
        bool on = !Checked(id);
        SetChecked(id, on);
        if (Toggle(id) is { } t)
        {
            t.transform.Find("check")?.gameObject.SetActive(on);
            t.transform.Find("amount label")?.gameObject.SetActive(!on);
        }
    }

    /// <summary>A toggle pressed by the player (the template wires each toggle's change here).</summary>
    public void OnBoosterToggle(int id)
    {
        if (Toggle(id)?.GetComponent<Toggle>() is { } toggle)
        {
            // Just flips the widget and leaves the choice to its change event; calling
            // BoosterClicked here too would flip the choice twice.
            if (toggle.IsInteractable()) toggle.isOn = !toggle.isOn;
            return;
        }
        BoosterClicked(id);
    }

    public void retryButtonPressed() => OnRetryButton();

    public void closeButtonPressed() => OnCloseButton();
}
