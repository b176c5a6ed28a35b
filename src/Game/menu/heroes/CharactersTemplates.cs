/*
 * Builds the characters page and supplies the template factories for its description popups,
 * background patterns and villain figures. Build first calls Register, so the templates exist
 * before the page does, then lays out the tab strip and both galleries and returns the finished
 * CharactersTab. The popups are assembled blank: Description lays out named nodes, and
 * DescriptionPopupParts.Fill later finds them by those names. The lists and portraits inside the
 * popups follow character id order, since they are read by id.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Menu;

/// <summary>The characters page (two galleries under a two-tab strip) and its description popups, patterns and villain figures.</summary>
public static class CharactersTemplates
{
    public const string HERO_DESCRIPTION_POPUP = "Popup Prefabs/Characters Tab/Hero Description Popup";
    public const string VILLAIN_DESCRIPTION_POPUP = "Popup Prefabs/Characters Tab/Villain Description Popup";
    /// <summary>
    /// Register completes this prefix with a background name and " Container", as in "Mary
    /// Container"; HeroDescriptionPopup.Init composes the same string, so the two have to change
    /// together.
    /// </summary>
    public const string BACKGROUNDS = "Popup Prefabs/Characters Tab/Background Prefabs/";
    public const string VILLAIN_FIGURES = "Popup Prefabs/Characters Tab/Villain Figures/";
    public const float BANNER_HEIGHT = 300f;
    public const float BANNER_GAP = 30f;
    private const string TABLE = CharacterGallery.TABLE;
    private static readonly Color Grey = new(0.55f, 0.57f, 0.66f, 1f);

    /// <summary>
    /// Passes factories rather than finished objects. The hero popup's name marks the whole set as
    /// registered, so later calls on the same world return early.
    /// </summary>
    public static void Register(World w)
    {
        var t = w.Templates;
        if (t.Has(HERO_DESCRIPTION_POPUP)) return;
        t.Register(HERO_DESCRIPTION_POPUP, HeroPopup);
        t.Register(VILLAIN_DESCRIPTION_POPUP, VillainPopup);
        for (int id = 0; id < HeroDescriptionPopup.Backgrounds.Length; id++)
        {
            // Declared inside the loop so that the lambda keeps this pass's path. A lambda reading
            // id instead would see the loop's final value, the array length; v below is copied for
            // the same reason.
            string art = "Battle Transition Patterns/battle_pattern_hero_" + id;
            t.Register(BACKGROUNDS + HeroDescriptionPopup.Backgrounds[id] + " Container", () => Pattern(art));
        }
        for (int id = 0; id < VillainsDescriptionPopup.Backgrounds.Length; id++)
        {
            string art = "Battle Transition Patterns/battle_pattern_villain_" + id;
            t.Register(BACKGROUNDS + VillainsDescriptionPopup.Backgrounds[id] + " Container", () => Pattern(art));
            int v = id;
            t.Register(VILLAIN_FIGURES + id, () => VillainFigure(v));
        }
    }

    private static string Text(string key) => MenuUi.Text(TABLE, key);

    private static string HeroArt(int id) => "heroes/" + HeroAnim.HeroFolder(id);

    private static string VillainArt(int id) => "villains/" + IntroTemplates.VillainFolder(id);

    // ---- the page ----------------------------------------------------------------------------------

    /// <summary>Builds child 1 of the characters page: the strip, the container and both galleries.</summary>
    public static CharactersTab Build(Transform page)
    {
        Register(page.gameObject.world);
        var root = UiBuilder.Stretch(page, "Characters Tab");
        var tab = root.AddComponent<CharactersTab>();
        tab.view = UiBuilder.Rect(root);

        var panels = MenuUi.Inset(root.transform, "Panels", 0, 0, 0, 150);
        var containerGo = UiBuilder.Stretch(root.transform, "Container");
        var container = containerGo.AddComponent<TabbedContainer>();
        container.view = UiBuilder.Rect(panels);

        var strip = MenuUi.Anchored(root.transform, "Tabs", new Vector2(0.5f, 1f), new Vector2(0, -15), new Vector2(MenuScreenScene.PAGE_WIDTH, 130));
        // The tabs reach a few units past the page; clipped, they do not show (nor take taps) on the next page.
        strip.AddComponent<RectMask2D>();
        var tabs = strip.AddComponent<PanelTabs>();
        var w = page.gameObject.world;
        tabs.selectedSprite = UiBuilder.Art(w, "ui/button_yellow");
        tabs.unselectedSprite = UiBuilder.Art(w, "menu/button_grey");
        string[] labels = { Text("tab.heroes"), Text("tab.villains") };
        for (int i = 0; i < 2; i++)
        {
            var b = UiBuilder.Box(strip.transform, "Tab " + (i + 1), Vector2.Zero, new Vector2(250, 120));
            var img = MenuUi.Sliced(b, "menu/button_grey");
            img.raycastTarget = true;
            // Tab ids start at 1: heroes are tab 1, villains tab 2. The copy is needed because
            // both click handlers would share i, which is 2 once the loop ends.
            int id = i + 1;
            var button = b.AddComponent<Button>();
            button.targetGraphic = img;
            button.onClick.AddListener(() => tabs.OnTabSelected(id));
            UiBuilder.Label(UiBuilder.Stretch(b.transform, "Selected"), labels[i], 52, Color.white);
            UiBuilder.Label(UiBuilder.Stretch(b.transform, "Unselected"), labels[i], 46, new Color(0.86f, 0.88f, 0.96f, 1f));
            tabs.tabs.Add(UiBuilder.Rect(b));
        }
        container.panelTabs = tabs;

        tab.heroesView = Gallery<HeroesView>(panels.transform, "Heroes", container, HeroesView.BannerNames, HeroesView.HeroIds, hero: true);
        tab.villainsView = Gallery<VillainsView>(panels.transform, "Villains", container, VillainsView.BannerNames, VillainsView.VillainIds, hero: false);
        // The villains wait hidden until their tab is chosen.
        tab.villainsView.gameObject.SetActive(false);
        return tab;
    }

    /// <summary>
    /// Creates one scrolling list of banners. Entry i of banners and of ids describes the same
    /// character, so ids needs at least as many entries as banners or the loop below throws.
    /// </summary>
    private static T Gallery<T>(Transform parent, string name, TabbedContainer container, string[] banners, int[] ids, bool hero) where T : CharacterGallery, new()
    {
        var go = UiBuilder.Stretch(parent, name);
        var gallery = go.AddComponent<T>();
        gallery.parentTabbedContainer = container;
        var scrollGo = MenuUi.Inset(go.transform, "Scroll", 20, 10, 20, 0);
        scrollGo.AddComponent<RectMask2D>();
        MenuUi.HitArea(scrollGo);
        var list = GameObject.CreateUI("List", scrollGo.transform);
        var content = UiBuilder.Rect(list);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // n banners take n + 1 gaps, one above each and one below the last: 7 banners give 7 * 330
        // + 30 = 2340.
        content.sizeDelta = new Vector2(0, banners.Length * (BANNER_HEIGHT + BANNER_GAP) + BANNER_GAP);
        var scroll = scrollGo.AddComponent<ScrollRectNested>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        // Climbs from Panels through the tab root, the page and the page's parent to the page's
        // grandparent. Adding a level in Build shifts the object that is searched, and a missing
        // ScrollRect leaves parentScrollRect null without an error.
        scroll.parentScrollRect = parent.parent?.parent?.parent?.parent?.gameObject.GetComponent<ScrollRect>();
        gallery.view = UiBuilder.Rect(scrollGo);
        for (int i = 0; i < banners.Length; i++) Banner(list.transform, banners[i], ids[i], i, hero);
        return gallery;
    }

    /// <summary>
    /// Locked and unlocked looks are built together, with the locked nodes inactive, so showing a
    /// lock is a matter of toggling. id selects the character, index only the position in the list.
    /// </summary>
    private static void Banner(Transform list, string name, int id, int index, bool hero)
    {
        var slot = MenuUi.Anchored(list, name, new Vector2(0.5f, 1f), new Vector2(0, -BANNER_GAP - index * (BANNER_HEIGHT + BANNER_GAP)), new Vector2(1000, BANNER_HEIGHT));
        var c = UiBuilder.Stretch(slot.transform, "Container");
        LevelPopupParts.Sliced(UiBuilder.Stretch(c.transform, "bg"), LevelPopupParts.Panel);
        var lockedBg = UiBuilder.Stretch(c.transform, "locked_bg");
        LevelPopupParts.Sliced(lockedBg, LevelPopupParts.Panel, Grey);
        lockedBg.SetActive(false);
        string art = hero ? HeroArt(id) : VillainArt(id);
        MenuUi.Picture(c.transform, "icon", art + "/emblem", new Vector2(410, 80), new Vector2(120, 120));
        MenuUi.Picture(c.transform, "avatar", art + "/portrait", new Vector2(-340, 0), new Vector2(270, 270)).preserveAspect = true;
        if (!hero)
        {
            // The same portrait at the same spot, tinted nearly black, so that a locked villain
            // shows as a silhouette. Hero banners have no such node, and code looking for it must
            // allow for that.
            var shadow = MenuUi.Picture(c.transform, "locked_avatar", art + "/portrait", new Vector2(-340, 0), new Vector2(270, 270), new Color(0.12f, 0.12f, 0.2f, 1f));
            shadow.preserveAspect = true;
            shadow.gameObject.SetActive(false);
        }
        var button = UiBuilder.Stretch(c.transform, "button");
        var hit = MenuUi.HitArea(button);
        button.AddComponent<Button>().targetGraphic = hit;
        var colour = hero ? CharacterColors.Heroes[id] : CharacterColors.Villains[id];
        string nameKey = hero ? "hero." + id + ".name" : "villain." + id + ".name";
        var title = UiBuilder.Label(UiBuilder.Box(c.transform, "name", new Vector2(90, 70), new Vector2(600, 90)), MenuUi.Text("misc", nameKey).ToUpperInvariant(), 60, colour, TextAnchor.MiddleLeft);
        title.resizeTextForBestFit = true;
        var description = UiBuilder.Label(UiBuilder.Box(c.transform, "description", new Vector2(120, -50), new Vector2(660, 150)), "", 36, LevelPopupParts.InkColor, TextAnchor.UpperLeft, bold: false);
        var attachment = description.gameObject.AddComponent<LocaleAttachment>();
        attachment.fileName = TABLE;
        attachment.textKey = (hero ? "hero.banner." : "villain.banner.") + id;
    }

    // ---- popups ------------------------------------------------------------------------------------

    private static GameObject Pattern(string art)
    {
        var go = GameObject.CreateUI("Pattern");
        UiBuilder.Rect(go).sizeDelta = new Vector2(880, 880);
        UiBuilder.Picture(go, art, new Color(1f, 1f, 1f, 0.9f));
        return go;
    }

    private static GameObject VillainFigure(int id)
    {
        var root = GameObject.CreateUI("Villain Figure " + id);
        UiBuilder.Rect(root).sizeDelta = new Vector2(600, 600);
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "background"), "ui/glow");
        var elements = UiBuilder.Stretch(root.transform, "elements");
        var spine = UiBuilder.Stretch(elements.transform, "spine");
        MenuUi.Picture(spine.transform, "figure", VillainArt(id) + "/portrait", Vector2.Zero, new Vector2(580, 580)).preserveAspect = true;
        return root;
    }

    /// <summary>
    /// Builds the frame common to both popups, with title and description blank. prefix goes into
    /// the node names that DescriptionPopupParts.Fill searches for, and it selects the item keys:
    /// "Hero" gives the hero set, anything else the villain set.
    /// </summary>
    private static (GameObject root, Transform layout) Description(string name, string prefix, Action back)
    {
        var size = new Vector2(960, 1320);
        var (root, layout) = LevelPopupParts.Frame(name, size, MenuTemplates.POPUP_SORTING_ORDER);
        var l = layout.transform;
        var pattern = UiBuilder.Box(l, prefix + " Icon Pattern", new Vector2(0, 250), new Vector2(880, 760));
        pattern.AddComponent<RectMask2D>();
        UiBuilder.Box(l, prefix + " Avatar", new Vector2(0, 250), new Vector2(600, 600));
        var title = UiBuilder.Label(UiBuilder.Box(l, prefix + " Title", new Vector2(0, -125), new Vector2(860, 110)), "", 80, LevelPopupParts.TitleColor);
        title.supportRichText = true;
        UiBuilder.Label(UiBuilder.Box(l, prefix + " Description", new Vector2(0, -275), new Vector2(840, 180)), "", 38, LevelPopupParts.InkColor, bold: false);
        var bottom = UiBuilder.Box(l, "Bottom", new Vector2(0, -512), new Vector2(900, 190));
        LevelPopupParts.Sliced(bottom, LevelPopupParts.Panel);
        var hud = UiBuilder.Box(l, "Bottom Hud", new Vector2(0, -512), new Vector2(900, 190));
        string[] keys = prefix == "Hero" ? new[] { "item.superpower", "item.team", "item.city" } : new[] { "item.power", "item.lair", "item.danger" };
        string[] icons = { "icons/star", "icons/heart", "icons/coin" };
        for (int i = 0; i < 3; i++)
        {
            // Items are centred at x = -290, 0 and 290. Their names count from 1, as Fill expects;
            // Fill also replaces the first item's star with the character's emblem.
            var item = UiBuilder.Box(hud.transform, "Item" + (i + 1), new Vector2(-290 + 290 * i, 0), new Vector2(280, 180));
            MenuUi.Picture(item.transform, "icon", icons[i], new Vector2(0, 30), new Vector2(90, 90)).preserveAspect = true;
            UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Box(item.transform, "title", new Vector2(0, -55), new Vector2(270, 60)), Text(keys[i]), 34, Color.white), oneLine: true);
        }
        PopupBackKey.ForButton(UiBuilder.Button(l, "Back Button", "menu/back_button", new Vector2(-size.X / 2 + 70, size.Y / 2 - 70), new Vector2(130, 130), null, back));
        return (root, l);
    }

    /// <summary>
    /// Lifts each channel into the range 0.86 to 1, keeping a hint of the hue: 0 becomes 0.86, 0.5
    /// becomes 0.93 and 1 stays 1. The order is kept, so the result is indexed by id like its
    /// source.
    /// </summary>
    private static List<Color> LightTints(Color[] colours) => colours.Select(c => new Color(0.86f + c.r * 0.14f, 0.86f + c.g * 0.14f, 0.86f + c.b * 0.14f, 1f)).ToList();

    private static GameObject HeroPopup()
    {
        // Description needs the back action before the component can be added to the root it
        // creates. The lambda captures the variable, not its present null, and finds the popup
        // there when the button is pressed.
        HeroDescriptionPopup? popup = null;
        var (root, l) = Description("Hero Description Popup", "Hero", () => popup!.OnBackButtonClicked());
        popup = root.AddComponent<HeroDescriptionPopup>();
        var avatars = l.Find("Hero Avatar")!;
        var w = root.world;
        for (int id = 0; id < HeroDescriptionPopup.Backgrounds.Length; id++)
        {
            // Portraits are added in id order and start hidden, because HeroDescriptionPopup.Init
            // shows one by using the hero id as child index. A child placed before them would
            // shift the picture shown.
            MenuUi.Picture(avatars, "Hero " + id, HeroArt(id) + "/portrait", Vector2.Zero, new Vector2(600, 600)).gameObject.SetActive(false);
            popup.heroesIconSprites.Add(UiBuilder.Art(w, HeroArt(id) + "/emblem"));
        }
        popup.bottomBannerMaterials = LightTints(CharacterColors.Heroes);
        return root;
    }

    private static GameObject VillainPopup()
    {
        VillainsDescriptionPopup? popup = null;
        var (root, _) = Description("Villain Description Popup", "Villain", () => popup!.OnBackButtonClicked());
        popup = root.AddComponent<VillainsDescriptionPopup>();
        var w = root.world;
        for (int id = 0; id < VillainsDescriptionPopup.Backgrounds.Length; id++)
        {
            // Holds the template name under which Register put the figure, not a sprite. The index
            // is the villain id.
            popup.villainsSprites.Add(VILLAIN_FIGURES + id);
            popup.villainsIconSprites.Add(UiBuilder.Art(w, VillainArt(id) + "/emblem"));
        }
        popup.bottomBannerMaterials = LightTints(CharacterColors.Villains);
        return root;
    }
}
