using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>What the friends' and the players' leaderboard cards share: the place badge, team icons and the own card's look.</summary>
internal static class LeaderboardCards
{
    public const float CARD_HEIGHT = 256f;
    public const float LIST_PADDING = 72f;
    public const float LIST_WIDTH = 1080f;
    public const string BACKGROUND = "Layout/Background";

    /// <summary>The list content's height for <paramref name="cards"/> cards.</summary>
    public static float ListHeight(int cards) => cards * CARD_HEIGHT + LIST_PADDING;

    /// <summary>A card's place under the top of its list.</summary>
    public static void Place(GameObject card, int index)
    {
        var rt = UiBuilder.Rect(card);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0, -(LIST_PADDING / 2 + index * CARD_HEIGHT));
    }

    /// <summary>The team icon sprite of an id "icon_N", or null for another form or an index outside the icons.</summary>
    public static Sprite? TeamIcon(string? iconId)
    {
        if (string.IsNullOrEmpty(iconId)) return null;
        int cut = iconId.IndexOf('_');
        if (cut < 0 || !int.TryParse(iconId[(cut + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        var icons = TeamsManager.instance?.teamIconSprites;
        return icons is not null && n < icons.Count ? icons[n] : null;
    }

    /// <summary>Shows a team icon at its native size; false (and the holder hidden) when there is none to show.</summary>
    public static bool ShowTeamIcon(Image? image, string? iconId)
    {
        var sprite = TeamIcon(iconId);
        if (image is null) return false;
        image.transform.parent?.gameObject.SetActive(sprite is not null);
        if (sprite is null) return false;
        image.sprite = sprite;
        image.SetNativeSize();
        return true;
    }

    /// <summary>Places 1-3 show their badge; later places their number.</summary>
    public static void ShowPlace(int place, Image? placeIcon, Text? placeText, Sprite? first, Sprite? second, Sprite? third)
    {
        var badge = place switch { 1 => first, 2 => second, 3 => third, _ => null };
        if (placeIcon is not null)
        {
            placeIcon.gameObject.SetActive(badge is not null);
            if (badge is not null) placeIcon.sprite = badge;
        }
        if (placeText is not null)
        {
            placeText.gameObject.SetActive(badge is null);
            placeText.text = place.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The own card's background. It keeps the card's own size: the page is no wider than the card.</summary>
    public static void MarkOwnCard(Transform card, Sprite? meBackground)
    {
        if (card.Find(BACKGROUND)?.GetComponent<Image>() is { } bg && meBackground is not null) bg.sprite = meBackground;
    }

    public static string NoTeam() => UiBuilder.Text(FacebookFriendsManager.LEADERBOARD_TABLE, "player.no_team");
}
