using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Celebrates a newly unlocked hero: its figure, its name artwork, the two emblems of the title
/// banner and the name of its superpower. It only fades in (the layout does not jump); its one
/// button fades it out, after which the menu's finished callback runs.
/// </summary>
public sealed class HeroUnlockedPopup : PopupTransitions
{
    public GameObject? titleBanner, title, text, heroesAvatar, bannerIcon1, bannerIcon2, heroesTitle;

    /// <summary>The hero shown, or -1 before <see cref="Init"/>.</summary>
    public int heroId { get; private set; } = -1;

    public void Init(int heroId)
    {
        this.heroId = heroId;
        layout = transform.Find("Layout")?.gameObject;
        var l = layout?.transform;
        titleBanner = l?.Find("Title Label")?.gameObject;
        title = l?.Find("Title")?.gameObject;
        text = l?.Find("Text")?.gameObject;
        heroesAvatar = l?.Find("Heroes")?.gameObject;
        heroesTitle = l?.Find("Heroes Title")?.gameObject;
        var banner = titleBanner?.transform;
        bannerIcon1 = banner is { childCount: > 3 } ? banner.GetChild(3).gameObject : null;
        bannerIcon2 = banner is { childCount: > 4 } ? banner.GetChild(4).gameObject : null;

        foreach (var group in new[] { heroesAvatar, heroesTitle, bannerIcon1, bannerIcon2 }) ShowChild(group, heroId);
        var label = titleBanner is { } tb && tb.transform.childCount > 0 ? tb.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label is not null) label.text = LocaleManager.instance?.get("misc", "hero." + heroId + ".superpower.name") ?? "";
        UiFx.Group(gameObject).alpha = 0f;
    }

    public void OnFinished(Action? callback) => fadeOutCallback = callback;

    protected override void Start()
    {
        layoutJumpAnimation = false;
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    private bool closing;

    public void ButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }

    internal static void ShowChild(GameObject? group, int index)
    {
        if (group is null) return;
        for (int i = 0; i < group.transform.childCount; i++) group.transform.GetChild(i).gameObject.SetActive(i == index);
    }
}
