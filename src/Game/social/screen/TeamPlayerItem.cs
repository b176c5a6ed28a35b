/*
 * Fills one row of the team's member list. Init writes the member's data, then SetLeaderCard and
 * setPlayerCard add the leader's mark and the highlighted background where they apply. The sprites
 * are fields that must be assigned beforehand, because Init and setPlayerCard read them directly.
 * Children are found by path, and a missing one throws.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>One member of the player's team: place (a medal for the first three), name, stars and lives given.</summary>
public sealed class TeamPlayerItem : BaseBehaviour
{
    public static readonly Vector2 MeBackgroundSize = new(1560, 250);

    public Sprite? meBackground;
    public Sprite? firstPlaceIcon;
    public Sprite? secondPlaceIcon;
    public Sprite? thirdPlaceIcon;

    private GameObject Part(string path) => transform.Find(path)!.gameObject;

    public void Init(int place, string? name, long helps, long stars)
    {
        // A place from 1 to 3 whose sprite is not set gives null as well, so the row falls back to
        // the number instead of showing nothing.
        var medal = place switch { 1 => firstPlaceIcon, 2 => secondPlaceIcon, 3 => thirdPlaceIcon, _ => null };
        // From place 4 the icon keeps its plain badge and the number shows on it.
        if (medal is not null) Part("Layout/Icon").GetComponent<Image>()!.sprite = medal;
        var number = Part("Layout/Place");
        // Medal and number exclude each other: place 2 with its sprite set hides the number, while
        // place 4 shows "4".
        number.SetActive(medal is null);
        if (medal is null) number.GetComponent<Text>()!.text = place.ToString(CultureInfo.InvariantCulture);
        Part("Layout/Name").GetComponent<Text>()!.text = (name ?? "").ToUpperInvariant();
        // With zero stars, or fewer, label and icon are both hidden, so no row reads "0".
        bool showStars = stars >= 1;
        Part("Layout/Stars Label").SetActive(showStars);
        Part("Layout/Stars Icon").SetActive(showStars);
        if (showStars) Part("Layout/Stars Label").GetComponent<Text>()!.text = stars.ToString(CultureInfo.InvariantCulture);
        Part("Layout/Score/amount").GetComponent<Text>()!.text = helps.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLeaderCard() => Part("Layout/Leader Icon").SetActive(true);

    public void setPlayerCard()
    {
        var bg = Part("Layout/Background");
        bg.GetComponent<Image>()!.sprite = meBackground;
        ((RectTransform)bg.transform).sizeDelta = MeBackgroundSize;
    }
}
