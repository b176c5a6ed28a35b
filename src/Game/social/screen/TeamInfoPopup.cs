/*
 * Shows one team's details and hands the tap on its action button to a callback. InitTeams and
 * InitMyTeam both go through Fill, which writes the labels and the icon from the team object,
 * while Start plays the entrance. A tap on the action button locks the buttons, runs
 * buttonCallback and fades the popup out; the close button fades it out without the callback.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>A team's details (members, score, weekly helps, required level, type, description) with a join or a leave button.</summary>
public sealed class TeamInfoPopup : PopupTransitions
{
    public Action? buttonCallback;
    public Text? nameLabel;
    public Text? membersLabel;
    public Text? scoreLabel;
    public Text? helpsLabel;
    public Text? requiredLevelLabel;
    public Text? typeLabel;
    public Text? descriptionLabel;
    public Image? teamIcon;

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void InitTeams(TeamGO team)
    {
        Fill(team);
        Show("Layout/Leave Button", false);
        Show("Layout/Join Button", true);
    }

    public void InitMyTeam(TeamGO team) => Fill(team);

    /// <summary>The score of a team: the sum of its members' levels.</summary>
    public static long Score(TeamGO team)
    {
        // The levels are untyped, so Convert takes ints, longs and numeric strings alike: 12, null
        // and "30" give 42. Null entries count as nothing, a missing list gives 0, and text that
        // is not a number throws.
        long sum = 0;
        foreach (var level in team.teamPlayersLevels ?? new List<object?>())
        {
            if (level is not null) sum += Convert.ToInt64(level, CultureInfo.InvariantCulture);
        }
        return sum;
    }

    private void Fill(TeamGO team)
    {
        if (teamIcon is not null)
        {
            teamIcon.sprite = TeamTexts.Icon(team.icon);
            teamIcon.SetNativeSize();
        }
        Set(nameLabel, (team.name ?? "").ToUpperInvariant());
        Set(descriptionLabel, team.description ?? "");
        // The count comes from the names list but the score from the levels list, so the two can
        // disagree when the lists differ in length.
        Set(membersLabel, TeamTexts.Members(team.teamPlayersNames?.Count ?? 0));
        Set(scoreLabel, Score(team).ToString(CultureInfo.InvariantCulture));
        Set(helpsLabel, team.weeklyHelps.ToString(CultureInfo.InvariantCulture));
        Set(requiredLevelLabel, team.requiredLevel.ToString(CultureInfo.InvariantCulture));
        // The type becomes part of a text key in lower case, so "Open" reads "team.type.open", the
        // key the creation form also uses.
        Set(typeLabel, TeamTexts.Get("team.type." + (team.type ?? "").ToLowerInvariant()));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>
    /// The path must match the child names the popup is built with; a path that finds nothing is
    /// skipped silently.
    /// </summary>
    private void Show(string path, bool on) => transform.Find(path)?.gameObject.SetActive(on);

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    public void OnButtonClicked()
    {
        foreach (var path in new[] { "Layout/Leave Button", "Layout/Join Button" })
        {
            // Locked before the callback runs, so a second tap during the fade cannot invoke it
            // again.
            if (transform.Find(path)?.gameObject.GetComponent<Button>() is { } b) b.interactable = false;
        }
        buttonCallback?.Invoke();
        FadeOut();
    }

    public void OnCloseButtonClicked() => FadeOut();
}
