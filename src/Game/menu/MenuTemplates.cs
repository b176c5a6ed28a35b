/*
 * Supplies the builders for the level strip's item and the more-levels popup and files them by
 * name in the world's template registry. Register is the entry point: it hands over LevelItem and
 * MoreLevels as methods to be run later, then lets the episode, level popup, unlock and settings
 * classes add their own templates. LevelItem fills the fields of a LevelSelectorItem with
 * containers that all start inactive, so an item shows nothing until other code switches parts on.
 * MoreLevels builds on the shared LevelPopupParts and routes its buttons to a SimplePopup.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Menu;

/// <summary>The menu's object templates: the level strip's item, the more-levels popup, the episodes; the popups' own builders register theirs.</summary>
public static class MenuTemplates
{
    public const string MENU_CONTAINER = "Menu Container";
    public const string MORE_LEVELS_POPUP = "Popup Prefabs/More Levels Popup";
    public const string USERNAME_POPUP = "Popup Prefabs/Username Menu Popup";
    public const string SETTINGS_POPUP = "Popup Prefabs/Main Settings Popup";
    public const int POPUP_SORTING_ORDER = 40;

    /// <summary>
    /// Shared by the item's root and its play and next containers, so a child at zero offset lies
    /// at the same centre in either container.
    /// </summary>
    public static readonly Vector2 ItemSize = new(220, 460);

    public static void Register(World w)
    {
        var t = w.Templates;
        // The item template stands for the whole set: once its name is present, a repeated call
        // skips every registration below, those of the other classes included.
        if (t.Has(LevelSelectorHud.ITEM_TEMPLATE)) return;
        t.Register(LevelSelectorHud.ITEM_TEMPLATE, LevelItem);
        t.Register(MORE_LEVELS_POPUP, MoreLevels);
        EpisodeTemplates.Register(w);
        LevelPopupTemplates.Ensure(t);
        UnlockTemplates.Register(w);
        SettingsTemplates.Register(w);
    }

    // ---- the level strip's item ------------------------------------------------------------------

    private static GameObject LevelItem()
    {
        var root = GameObject.CreateUI("selector");
        UiBuilder.Rect(root).sizeDelta = ItemSize;
        var item = root.AddComponent<LevelSelectorItem>();

        var stars = UiBuilder.Box(root.transform, "Stars", new Vector2(0, 112), new Vector2(220, 90));
        stars.SetActive(false);
        item.starsContainer = stars;
        // Offsets run from the centre of the 220 by 90 box, with the middle star 16 higher than
        // the outer two. An unlit star shares the position of its lit counterpart, so activating
        // both stacks them; star 1 has no unlit one.
        foreach (var (name, x, y, lit) in new[]
        {
            ("star 1", -58f, 0f, true), ("star 2", 0f, 16f, true), ("star 3", 58f, 0f, true), ("star bg 2", 0f, 16f, false), ("star bg 3", 58f, 0f, false),
        })
        {
            var s = MenuUi.Picture(stars.transform, name, lit ? "icons/star" : "menu/star_empty", new Vector2(x, y), new Vector2(62, 62));
            s.gameObject.SetActive(false);
        }

        var play = UiBuilder.Box(root.transform, "Play Buttons", Vector2.Zero, ItemSize);
        play.SetActive(false);
        item.playButtonContainer = play;
        // Passing the item makes this button tappable; the played and locked ones pass null and
        // stay plain pictures with a number.
        var big = LevelButton(play.transform, LevelSelectorItem.PLAY_LEVEL_BUTTON, "menu/level_current", new Vector2(196, 196), 78, item);
        big.AddComponent<CanvasGroup>();
        var small = LevelButton(play.transform, LevelSelectorItem.PLAYED_LEVEL_BUTTON, "menu/level_played", new Vector2(140, 140), 56, null);
        small.AddComponent<CanvasGroup>();
        var battle = MenuUi.Button(play.transform, LevelSelectorItem.BATTLE_BUTTON, "menu/level_battle", Vector2.Zero, new Vector2(200, 200), null, item.OnButtonClicked);
        battle.gameObject.SetActive(false);

        var next = UiBuilder.Box(root.transform, "Next Buttons", Vector2.Zero, ItemSize);
        next.SetActive(false);
        item.nextButtonsContainer = next;
        var locked = LevelButton(next.transform, LevelSelectorItem.LEVEL_BUTTON, "menu/level_locked", new Vector2(132, 132), 46, null);
        // Bears the same name as the battle button among the play buttons, so a search by name
        // must start from the right container.
        MenuUi.Picture(next.transform, LevelSelectorItem.BATTLE_BUTTON, "menu/level_battle_locked", Vector2.Zero, new Vector2(150, 150)).gameObject.SetActive(false);

        // Built without a sprite, so a picture has to be assigned through alertIcon before the
        // marker is activated.
        var marker = UiBuilder.Picture(UiBuilder.Box(root.transform, "Hero Marker", new Vector2(0, 168), new Vector2(120, 120)), null);
        marker.preserveAspect = true;
        marker.gameObject.SetActive(false);
        item.alertIcon = marker;
        return root;
    }

    /// <summary>A round level button with its number; a button component only when it takes taps.</summary>
    private static GameObject LevelButton(Transform parent, string name, string sprite, Vector2 size, float fontSize, LevelSelectorItem? taps)
    {
        var go = UiBuilder.Box(parent, name, Vector2.Zero, size);
        var img = UiBuilder.Picture(go, sprite);
        img.preserveAspect = true;
        if (taps is not null)
        {
            img.raycastTarget = true;
            var b = go.AddComponent<Button>();
            b.targetGraphic = img;
            b.onClick.AddListener(taps.OnButtonClicked);
            go.AddComponent<ButtonAnimations>();
        }
        var label = UiBuilder.Label(UiBuilder.Box(go.transform, LevelSelectorItem.LABEL, new Vector2(0, 2), size), "", fontSize, Color.white);
        label.resizeTextForBestFit = true;
        // Long numbers shrink to at most half the nominal size: 78 gives a range of 39 to 78.
        label.resizeTextMinSize = (int)(fontSize * 0.5f);
        label.resizeTextMaxSize = (int)fontSize;
        go.SetActive(false);
        return go;
    }

    // ---- popups -------------------------------------------------------------------------------------

    private static GameObject MoreLevels()
    {
        var size = new Vector2(880, 900);
        var (root, layout) = LevelPopupParts.Frame("More Levels Popup", size, POPUP_SORTING_ORDER);
        // Added before the buttons, because their callbacks are methods of this very component.
        var popup = root.AddComponent<SimplePopup>();
        LevelPopupParts.Title(layout.transform, 330, 760, 58).text = MenuUi.Text(MainMenuScreen.TABLE, "morelevels.title");
        MenuUi.Picture(layout.transform, "Emblem", "loading/logo_emblem", new Vector2(0, 110), new Vector2(240, 240));
        LevelPopupParts.Line(layout.transform, "Text", -120, 42, 180, 760).text = MenuUi.Text(MainMenuScreen.TABLE, "morelevels.message");
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -320), new Vector2(420, 150),
            MenuUi.Text("popups", "simplepopup.button.ok"), popup.OnButton);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButton);
        return root;
    }
}
