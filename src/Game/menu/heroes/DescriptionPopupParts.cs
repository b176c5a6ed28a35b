/*
 * Writes one character's data into a description popup that was built blank, finding the nodes by
 * name under Layout. A node that is absent is passed over, so a renamed one leaves a gap rather
 * than an error.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>The steps the hero and villain description popups share.</summary>
internal static class DescriptionPopupParts
{
    public static void Fill(PopupTransitions popup, string prefix, int id, Color color, string nameTable, string nameKey, string descriptionKey,
        string background, List<Sprite?> icons, List<Color> bottoms)
    {
        var l = popup.transform.Find("Layout");
        if (l is null) return;
        var bottom = l.Find("Bottom");
        // A tint list shorter than id leaves the panel as built. Only the upper end is tested, so
        // id must not be negative.
        if (bottom?.gameObject.GetComponent<Image>() is { } banner && id < bottoms.Count) banner.color = bottoms[id];
        if (l.Find(prefix + " Title")?.gameObject.GetComponent<Text>() is { } title)
            title.text = (LocaleManager.instance?.get(nameTable, nameKey) ?? "").ToUpperInvariant();
        if (l.Find(prefix + " Description")?.gameObject.GetComponent<Text>() is { } description)
            description.text = LocaleManager.instance?.get(CharacterGallery.TABLE, descriptionKey) ?? "";
        if (l.Find(prefix + " Icon Pattern") is { } patternParent)
        {
            // Each call adds a new pattern and removes none, so Fill expects to run once per popup
            // instance.
            var pattern = popup.world.Templates.Instantiate(background);
            pattern.transform.SetParent(patternParent, false);
        }
        if (l.Find("Bottom Hud/Item1/icon")?.gameObject.GetComponent<Image>() is { } icon && id < icons.Count) icon.sprite = icons[id];
        for (int i = 1; i <= 3; i++)
            if (l.Find("Bottom Hud/Item" + i + "/title")?.gameObject.GetComponent<Text>() is { } t) t.color = color;
        var bottomHud = l.Find("Bottom Hud");
        // The tinted panel and the item row are siblings, so both need the same position and
        // tablet scale to stay aligned.
        foreach (var rt in new[] { bottom as RectTransform, bottomHud as RectTransform })
        {
            if (rt is null) continue;
            rt.anchoredPosition = new Vector2(0, -512);
            if (GameParams.TABLET_LAYOUT) rt.localScale = new Vector3(0.9f, 0.9f, 1f);
        }
        popup.fadeInCallback = () => { };
    }

    public static void ShowChild(GameObject? group, int index) => HeroUnlockedPopup.ShowChild(group, index);
}
