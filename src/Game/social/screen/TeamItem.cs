/*
 * Drives one team card in a list: it shows the team and reports taps by passing the team's id to a
 * callback. Init fills a ready card, whereas InitLoading fills it with the join button locked
 * until Loaded brings the member count. OnButtonClicked locks the card and starts a tween that
 * unlocks it a second later. SetPendingButton kills that tween so the join button stays locked.
 * Those two methods depend on sharing TIMER_ID.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// A team card: icon, upper-cased name, member count and a join button. The button locks itself
/// for a second after a tap; a card with the player's pending request stays locked.
/// </summary>
public sealed class TeamItem : BaseBehaviour
{
    public const int NAME_LENGTH = 12;
    public const float LOCK_SECONDS = 1f;
    public const string TIMER_ID = "timer";

    public Image? teamIcon;
    public Action<string>? buttonCallback;
    public Action<string>? infoCallback;
    public string? teamID;

    /// <summary>
    /// Gives null when the child or its Button is missing, and the callers then skip that step.
    /// </summary>
    private Button? Child(string path) => transform.Find(path)?.gameObject.GetComponent<Button>();

    public void Init(string members, string? name, string? teamID, string? iconID)
    {
        if (teamIcon is not null)
        {
            teamIcon.sprite = TeamTexts.Icon(iconID);
            teamIcon.SetNativeSize();
        }
        // Only the shown text is shortened; the callbacks pass the id, so a cut name never
        // identifies a team.
        SetText("Layout/Name", ShownName(name));
        SetText("Layout/Members/amount", members);
        this.teamID = teamID;
    }

    /// <summary>The name in capitals, cut to its first 12 characters and "..." when longer.</summary>
    public static string ShownName(string? name)
    {
        // Capitals come before the length check, so the limit applies to what is shown. "Dragon
        // Riders" has 13 characters and becomes "DRAGON RIDER...", while a name of exactly 12
        // stays whole.
        var upper = (name ?? "").ToUpperInvariant();
        return upper.Length > NAME_LENGTH ? upper[..NAME_LENGTH] + "..." : upper;
    }

    public void InitLoading(string? teamID, string members, string? name, string? iconID)
    {
        if (Child("Layout/Button") is { } b) b.interactable = false;
        Init(members, name, teamID, iconID);
    }

    public void Loaded(string members)
    {
        if (Child("Layout/Button") is { } b) b.interactable = true;
        SetText("Layout/Members/amount", members);
    }

    public void SetButtonCallback(Action<string>? callback) => buttonCallback = callback;

    public void SetInfoAreaCallback(Action<string>? callback) => infoCallback = callback;

    public void OnButtonClicked()
    {
        var area = Child("Layout/Clickable Area");
        var button = Child("Layout/Button");
        if (area is not null) area.interactable = false;
        if (button is not null) button.interactable = false;
        // The unlock runs as a tween, not a coroutine or a timestamp, so that killing its id is
        // enough to cancel it.
        DOTween.Sequence().SetId(TIMER_ID).SetTarget(this).AppendInterval(LOCK_SECONDS).AppendCallback(() =>
        {
            // This runs a second later, when the card may no longer be there, so the buttons are
            // tested again through their own bool conversion before use.
            if (area) area!.interactable = true;
            if (button) button!.interactable = true;
        });
        // Invoked after the timer has started, so a callback that calls SetPendingButton at once
        // still finds the timer to kill. A card without an id locks and unlocks but reports
        // nothing.
        if (teamID is not null) buttonCallback?.Invoke(teamID);
    }

    public void OnInfoAreaClicked()
    {
        if (teamID is not null) infoCallback?.Invoke(teamID);
    }

    public void SetPendingButton()
    {
        // The id is shared by every card: all their pending re-enables go.
        DOTween.Kill(TIMER_ID);
        world.Log.Info("pending item");
        // Holds because the timer is already killed; otherwise a tap made less than a second ago
        // would enable the button again.
        if (Child("Layout/Button") is { } b) b.interactable = false;
        var label = transform.Find("Layout/Button/Label");
        // The label's binding is tied to the plain join text, so it is switched off before the
        // pending text is written in its place.
        if (label?.gameObject.GetComponent<LocaleAttachment>() is { } binding) binding.enabled = false;
        if (label?.gameObject.GetComponent<Text>() is { } t) t.text = TeamTexts.Get("team.join.pending");
    }

    private void SetText(string path, string text)
    {
        if (transform.Find(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }
}
