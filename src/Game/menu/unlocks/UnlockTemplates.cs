/*
 * Builds the hero-unlocked, powerup-unlocked and rate-us popups as object trees and registers
 * their builder methods with a world's template store under prefab-style paths. Each builder
 * starts from a shared panel frame, puts the popup's component on the root, fills the layout with
 * pictures and text, and wires the button to that component. Child order is part of the result,
 * because parts are identified by their index as well as by name, so the creation calls cannot be
 * reordered freely. Content that depends on what was unlocked is built hidden or with empty text.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Menu;

/// <summary>The unlock and rate-us popups of the menu, drawn on the light panel with our art.</summary>
public static class UnlockTemplates
{
    public const string HERO_UNLOCKED_POPUP = "Popup Prefabs/Hero Unlocked Popup";
    public const string POWERUP_UNLOCKED_POPUP = "Popup Prefabs/Powerup Unlocked Popup";
    public const string RATE_US_POPUP = "Popup Prefabs/Rate Us Popup";
    public const string TABLE = "popups";
    /// <summary>
    /// Hero ids run from 0 to 6. Raising this needs a folder from HeroAnim, a colour in
    /// CharacterColors.Heroes and a "hero.N.name" text for each new id, since the hero builder
    /// looks up all three.
    /// </summary>
    public const int HERO_COUNT = 7;

    /// <summary>
    /// Hands over the builder methods themselves; no popup is built by this call.
    /// </summary>
    public static void Register(World w)
    {
        var t = w.Templates;
        // The three keys are registered together, so the presence of the first stands for all of
        // them and a repeated call for the same world does nothing.
        if (t.Has(HERO_UNLOCKED_POPUP)) return;
        t.Register(HERO_UNLOCKED_POPUP, Hero);
        t.Register(POWERUP_UNLOCKED_POPUP, Powerup);
        t.Register(RATE_US_POPUP, RateUs);
    }

    private static string Text(string key) => MenuUi.Text(TABLE, key);

    /// <summary>The ribbon over the panel's top edge: child 0 its label, children 1 and 2 its ends.</summary>
    private static GameObject Ribbon(Transform layout, float y, float width)
    {
        var ribbon = UiBuilder.Box(layout, "Title Label", new Vector2(0, y), new Vector2(width, 150));
        LevelPopupParts.Sliced(ribbon, "ui/title_pill", MenuUi.Violet);
        // The label box is 120 narrower than the ribbon, which leaves room for the stars: a 780
        // ribbon gives 660. The text starts empty and best fit keeps its size between 30 and 60.
        var label = UiBuilder.Label(UiBuilder.Box(ribbon.transform, "Label", new Vector2(0, 4), new Vector2(width - 120, 120)), "", 60, Color.white);
        label.supportRichText = true;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 30;
        label.resizeTextMaxSize = 60;
        // Each star's centre sits 10 inside the ribbon's end, so a width of 780 puts them at -380
        // and 380.
        MenuUi.Picture(ribbon.transform, "Left Star", "icons/star", new Vector2(-width / 2 + 10, 40), new Vector2(70, 70));
        MenuUi.Picture(ribbon.transform, "Right Star", "icons/star", new Vector2(width / 2 - 10, 40), new Vector2(70, 70));
        return ribbon;
    }

    // ---- hero ------------------------------------------------------------------------------------

    private static GameObject Hero()
    {
        var size = new Vector2(900, 1240);
        var (root, layout) = LevelPopupParts.Frame("Hero Unlocked Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        // Added before the button is made, because the button's handler is bound to this very
        // instance.
        var popup = root.AddComponent<HeroUnlockedPopup>();
        var l = layout.transform;
        var ribbon = Ribbon(l, size.Y / 2 - 10, 780);
        // Both emblem boxes hang on the ribbon, not the layout, so they move with it. They follow
        // its label and two stars, which makes them its children 3 and 4.
        var icons1 = UiBuilder.Box(ribbon.transform, "Emblems Left", new Vector2(-330, -110), new Vector2(130, 130));
        var icons2 = UiBuilder.Box(ribbon.transform, "Emblems Right", new Vector2(330, -110), new Vector2(130, 130));
        LevelPopupParts.Title(l, 400, 760, 60).text = Text("herounlocked.title");
        // Created before the heroes box, so the rays lie behind the portraits by sibling order
        // alone.
        var rays = MenuUi.Picture(l, "Popup Lights", "ui/spin_lights", new Vector2(0, 90), new Vector2(720, 720), new Color(1f, 0.85f, 0.3f, 0.55f));
        rays.gameObject.AddComponent<CanvasGroup>();
        var heroes = UiBuilder.Box(l, "Heroes", new Vector2(0, 90), new Vector2(520, 520));
        var names = UiBuilder.Box(l, "Heroes Title", new Vector2(0, -230), new Vector2(780, 130));
        // Every hero gets a portrait, a name and two emblems, all inactive. Adding them in id
        // order makes the child index in each of the four boxes equal to the hero id.
        for (int id = 0; id < HERO_COUNT; id++)
        {
            string folder = "heroes/" + HeroAnim.HeroFolder(id);
            MenuUi.Picture(heroes.transform, "Hero " + id, folder + "/portrait", Vector2.Zero, new Vector2(520, 520)).gameObject.SetActive(false);
            // Hero names live in the "misc" table, so this bypasses the Text helper, which reads
            // only the popups table.
            var name = UiBuilder.Label(UiBuilder.Stretch(names.transform, "Name " + id), (MenuUi.Text("misc", "hero." + id + ".name")).ToUpperInvariant(), 96, CharacterColors.Heroes[id]);
            name.gameObject.SetActive(false);
            MenuUi.Picture(icons1.transform, "Emblem " + id, folder + "/emblem", Vector2.Zero, new Vector2(130, 130)).gameObject.SetActive(false);
            MenuUi.Picture(icons2.transform, "Emblem " + id, folder + "/emblem", Vector2.Zero, new Vector2(130, 130)).gameObject.SetActive(false);
        }
        LevelPopupParts.Line(l, "Text", -345, 42, 110, 760).text = Text("herounlocked.text");
        LevelPopupParts.Button(l, "Button", LevelPopupParts.GreenButton, new Vector2(0, -500), new Vector2(440, 150), Text("simplepopup.button.ok"), popup.ButtonClicked);
        return root;
    }

    // ---- powerup ---------------------------------------------------------------------------------

    private static readonly string[] powerupArt = { "powerups/hammer", "powerups/shuriken" };

    private static GameObject Powerup()
    {
        var size = new Vector2(880, 1120);
        var (root, layout) = LevelPopupParts.Frame("Powerup Unlocked Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<PowerupUnlockedPopup>();
        var l = layout.transform;
        // Children 0 and 1 are the picture groups by popup id; their canvas keeps them above the rays.
        for (int id = 0; id < powerupArt.Length; id++)
        {
            // The loop index is the popup id and picks the art: 0 is the hammer, 1 the shuriken.
            // These groups must be created before anything else in the layout to keep indexes 0
            // and 1.
            var group = UiBuilder.Box(l, "Powerup " + id, new Vector2(0, 100), new Vector2(440, 440));
            var c = group.AddComponent<Canvas>();
            // The rays are created later in the same layout and would otherwise cover the group;
            // sorting one above the popup's own order lifts it over them.
            c.overrideSorting = true;
            c.sortingOrder = MenuTemplates.POPUP_SORTING_ORDER + 1;
            MenuUi.Picture(group.transform, "Picture", powerupArt[id], Vector2.Zero, new Vector2(400, 400));
            var badge = UiBuilder.Box(group.transform, "Amount", new Vector2(150, -150), new Vector2(170, 110));
            LevelPopupParts.Sliced(badge, "menu/counter_pill");
            UiBuilder.Label(UiBuilder.Stretch(badge.transform, "Label"), "", 60, Color.white);
            // The amount label is the group's child 1.
            badge.transform.SetSiblingIndex(1);
            group.SetActive(false);
        }
        Ribbon(l, size.Y / 2 - 10, 760);
        LevelPopupParts.Title(l, 380, 760, 58).text = Text("powerupunlocked.title");
        // No wording is set here, unlike the title, whose text is fixed at build time.
        LevelPopupParts.Line(l, "Text", -230, 44, 150, 760);
        var rays = MenuUi.Picture(l, "Popup Lights", "ui/spin_lights", new Vector2(0, 100), new Vector2(700, 700), new Color(1f, 0.85f, 0.3f, 0.6f));
        rays.gameObject.AddComponent<CanvasGroup>();
        LevelPopupParts.Button(l, "Button", LevelPopupParts.GreenButton, new Vector2(0, -430), new Vector2(440, 150), Text("simplepopup.button.ok"), popup.ButtonClicked);
        // Goes under the root rather than the layout, so it does not shift the layout's child
        // indexes.
        UiBuilder.Stretch(root.transform, "Facebook Popup Panel");
        return root;
    }

    // ---- rate us ---------------------------------------------------------------------------------

    private static GameObject RateUs()
    {
        var size = new Vector2(860, 980);
        var (root, layout) = LevelPopupParts.Frame("Rate Us Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<RateUsPopup>();
        var l = layout.transform;
        // The message and the star box take indexes 0 and 1; adding anything before the ribbon
        // would move it from its place.
        LevelPopupParts.Line(l, "Text", -80, 44, 170, 740).text = Text("rateus.message");
        var stars = UiBuilder.Box(l, "Stars", new Vector2(0, 150), new Vector2(700, 160));
        // The ribbon is the layout's third child.
        Ribbon(l, size.Y / 2 - 10, 720);
        for (int i = 0; i < 5; i++)
            MenuUi.Picture(stars.transform, "Star " + i, "icons/star", new Vector2(-260 + 130 * i, i % 2 == 0 ? 0 : 24), new Vector2(120, 120));
        // The row runs from x = -260 to 260 in steps of 130, with the second and fourth stars
        // raised by 24. Confirming and closing go to separate handlers of the popup component.
        LevelPopupParts.Button(l, "Button", LevelPopupParts.GreenButton, new Vector2(0, -300), new Vector2(460, 150), Text("rateus.button"), popup.ButtonClicked);
        LevelPopupParts.Close(l, size, popup.CloseButtonClicked);
        return root;
    }
}
