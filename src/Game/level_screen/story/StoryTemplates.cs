/*
 * Builds the story chat popup and its hero and villain bubbles as UI trees in code, and registers
 * them together with the news presenter. Register hands over the builder methods themselves, not
 * finished trees. BuildDialogPopup wires the scroll list, buttons, sounds and speaker data into
 * LevelDialogPopup, while BuildBubble lays out one message row, mirrored for the speaker's side.
 * The art and bubble colour arrays run in parallel and supply the speaker ids, so they have to
 * change together.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The story's templates: "Dialogs/Dialog Popup" with its two bubble templates and
/// "Dialogs/News Presenter".
/// </summary>
public static class StoryTemplates
{
    public const string DialogPopupPath = "Dialogs/Dialog Popup";
    public const string NewsPresenterPath = "Dialogs/News Presenter";

    /// <summary>Above the level's bars and end popups (40), below the shop popups and the screen messages.</summary>
    public const int SORTING_ORDER = 41;

    /// <summary>
    /// The position in this array becomes the speaker id: "max" is hero.0 and "mary" is hero.6.
    /// Reordering the names changes which portrait an id shows, and HeroBubble needs an entry at
    /// the same index.
    /// </summary>
    public static readonly string[] HeroArt = { "max", "zudi", "amanda", "noah", "mike", "zured", "mary" };
    public static readonly string[] VillainArt = { "adam_ite", "don_aldo", "claire_queen", "bad_bob", "ray_fartner", "chef", "maga", "hayley", "safari" };

    /// <summary>
    /// A speaker has a single portrait, and AddSpeaker files it under all eight of these
    /// expressions. An expression left out here gets no entry in the speaker's set.
    /// </summary>
    private static readonly AvatarExpression[] PlainExpressions =
    {
        AvatarExpression.determined, AvatarExpression.surprised, AvatarExpression.cheerful, AvatarExpression.angry,
        AvatarExpression.defeated, AvatarExpression.sad, AvatarExpression.concentrated, AvatarExpression.scared,
    };

    // Bubble colours of the speakers: light tints of each one's own colour.
    private static readonly string[] HeroBubble = { "#e4ffc4", "#fff6c0", "#d3e4ff", "#ffe2c4", "#ffd2d2", "#efd4ff", "#e3e8ec" };
    /// <summary>
    /// Indexed in step with VillainArt; a shorter array would throw while the popup is built. Index
    /// 6, "maga", has the dark #5a2a52.
    /// </summary>
    private static readonly string[] VillainBubble = { "#c8f2ea", "#eee0cc", "#f6cfee", "#f3cccc", "#e2f5c8", "#f2dccd", "#5a2a52", "#f4cfd6", "#f3e0cc" };

    public static void Register(Templates t)
    {
        // The dialog popup stands for all four templates: they are registered together, so finding
        // it means the rest are there too.
        if (t.Has(DialogPopupPath)) return;
        t.Register(DialogPopupPath, BuildDialogPopup);
        t.Register(LevelDialogPopup.HeroChatTemplate, () => BuildBubble(DialogChat.ChatType.Hero));
        t.Register(LevelDialogPopup.VillainChatTemplate, () => BuildBubble(DialogChat.ChatType.Villain));
        t.Register(NewsPresenterPath, NewsTemplate.Build);
    }

    // ---- the chat --------------------------------------------------------------------------------------------

    private static GameObject BuildDialogPopup()
    {
        var root = UiBuilder.Canvas("Dialog Popup", SORTING_ORDER);
        var popup = root.AddComponent<LevelDialogPopup>();
        var w = root.world;

        var backdrop = UiBuilder.Stretch(root.transform, "Backdrop");
        popup.overlay = UiBuilder.Picture(backdrop, "story/chat_backdrop");
        popup.overlay.raycastTarget = true;

        // The chat fills the screen above the buttons' strip.
        var area = UiBuilder.Stretch(root.transform, "Chat Area");
        var areaRect = UiBuilder.Rect(area);
        // Leaves 420 units free at the bottom and 170 at the top, so on a 1920 high canvas the
        // chat is 1330 high.
        areaRect.offsetMin = new Vector2(0, 420);
        areaRect.offsetMax = new Vector2(0, -170);
        UiBuilder.Picture(area, "core/white", new Color(1, 1, 1, 0)).raycastTarget = true;
        area.AddComponent<RectMask2D>();
        // The group lets presses through the whole area even though the transparent picture above
        // is a raycast target, so this setting decides whether the list can be dragged.
        UiFx.Group(area).blocksRaycasts = false;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        var list = GameObject.CreateUI("List", area.transform);
        var listRect = UiBuilder.Rect(list);
        // Anchored and pivoted at the bottom centre with no height of its own, so the list grows
        // upwards from the lower edge of the chat.
        listRect.anchorMin = listRect.anchorMax = new Vector2(0.5f, 0f);
        listRect.pivot = new Vector2(0.5f, 0f);
        listRect.sizeDelta = new Vector2(LevelDialogPopup.CONTENT_WIDTH, 0);
        scroll.content = listRect;
        scroll.viewport = areaRect;
        scroll.onValueChanged.AddListener(popup.OnScroll);
        popup.chatArea = scroll;
        popup.listParent = listRect;

        var mask = UiBuilder.Anchored(root.transform, "mask", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1080, 300));
        popup.mask = UiBuilder.Picture(mask, "story/top_mask", new Color(1, 1, 1, 0));

        // An invisible full-screen button for taps on the chat. Later children lie on top of
        // earlier ones, so it has to come before the Skip and Continue buttons, or it would
        // swallow their presses.
        var tap = UiBuilder.Stretch(root.transform, "background");
        var tapImage = UiBuilder.Picture(tap, "core/white", new Color(1, 1, 1, 0));
        tapImage.raycastTarget = true;
        popup.tapArea = tap.AddComponent<Button>();
        popup.tapArea.targetGraphic = tapImage;
        popup.tapArea.onClick.AddListener(popup.OnSkipTap);

        var skip = UiBuilder.Anchored(root.transform, "Skip Button", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-150, -110), new Vector2(230, 100));
        StoryButton(skip, LevelPopupParts.BlueButton, UiBuilder.Text("popups", "dialoguespopup.skip"), popup.OnSkipButtonClicked);
        popup.skipButton = UiBuilder.Rect(skip);

        // The centre is 200 below the bottom edge and the button is 140 high, so its top is at
        // -200 + 70 = -130. It stays out of view until its rect, kept in continueButton, is moved.
        var cont = UiBuilder.Anchored(root.transform, "Continue Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(460, 140));
        StoryButton(cont, LevelPopupParts.GreenButton, UiBuilder.Text("popups", "dialoguespopup.continue"), popup.OnContinueButtonClicked);
        popup.continueButton = UiBuilder.Rect(cont);

        popup.chatHero = Sound(root.transform, "Chat Hero Sound", "story/chat_hero");
        popup.chatVillain = Sound(root.transform, "Chat Villain Sound", "story/chat_villain");

        var sprites = SpriteLibrary.Of(w);
        for (int i = 0; i < HeroArt.Length; i++)
            AddSpeaker(popup, "hero." + i, sprites.Get("heroes/" + HeroArt[i] + "/portrait"), HeroBubble[i]);
        for (int i = 0; i < VillainArt.Length; i++)
            AddSpeaker(popup, "villain." + i, sprites.Get("villains/" + VillainArt[i] + "/portrait"), VillainBubble[i]);
        return root;
    }

    private static void AddSpeaker(LevelDialogPopup popup, string id, Sprite portrait, string bubble)
    {
        var set = new AvatarExpressions();
        foreach (var e in PlainExpressions) set.expressions.Add(new AvatarSprites { expression = e, avatar = portrait });
        popup.avatarSets[id] = set;
        popup.materials[id] = Color.FromHex(bubble);
    }

    /// <summary>
    /// Makes a sized object pressable. The label's size is 0.4 of the height, so the 100 high Skip
    /// button gets 40 and the 140 high Continue button 56. The height is read from sizeDelta, which
    /// is the real size only while the anchors meet in one point, so a stretched object won't do.
    /// </summary>
    internal static Button StoryButton(GameObject go, string face, string label, Action onClick)
    {
        var img = LevelPopupParts.Sliced(go, face);
        img.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        var size = UiBuilder.Rect(go).sizeDelta;
        UiBuilder.Label(UiBuilder.Stretch(go.transform, "Label"), label, size.Y * 0.4f, Color.white);
        return b;
    }

    internal static SoundSource Sound(Transform parent, string name, string clip)
    {
        var s = new GameObject(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>A bubble 1080 wide and one step high: avatar at the speaker's side, name above the line.</summary>
    private static GameObject BuildBubble(DialogChat.ChatType type)
    {
        bool hero = type == DialogChat.ChatType.Hero;
        float side = hero ? 1f : -1f;
        var root = GameObject.CreateUI(hero ? "Hero Dialog Chat" : "Villain Dialog Chat");
        var rt = UiBuilder.Rect(root);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(1080, 250);
        var chat = root.AddComponent<DialogChat>();
        // DialogChat is told only its side here and is handed none of the children, so check how
        // it finds them before renaming or reordering the objects below.
        chat.type = type;
        root.AddComponent<ContentSizeController>().MaxWidth = 700;

        var layout = UiBuilder.Stretch(root.transform, "Layout");
        // Shifts the bubble 80 away from the avatar. A hero's bubble spans -450 to 290 and the
        // avatar ring 320 to 520, which leaves a gap of 30 for the tail to bridge.
        var bubbleAt = new Vector2(-side * 80, 0);
        var bubbleSize = new Vector2(740, 190);

        // Creation order is drawing order: shadow, border, tail, bubble. The border is 16 larger
        // each way, so a rim of 8 shows around the bubble, which also covers the inner end of the
        // tail.
        var shadow = UiBuilder.Box(layout.transform, "Shadow", bubbleAt + new Vector2(0, -8), bubbleSize);
        LevelPopupParts.Sliced(shadow, "story/bubble_shadow");
        var border = UiBuilder.Box(layout.transform, "Border", bubbleAt, bubbleSize + new Vector2(16, 16));
        LevelPopupParts.Sliced(border, "story/bubble");
        var tail = UiBuilder.Box(layout.transform, "Image", bubbleAt + new Vector2(side * 376, -30), new Vector2(60, 60));
        UiBuilder.Picture(tail, hero ? "story/tail_right" : "story/tail_left");
        var bubble = UiBuilder.Box(layout.transform, "Bubble", bubbleAt, bubbleSize);
        LevelPopupParts.Sliced(bubble, "story/bubble");
        var row = bubble.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(40, 40, 20, 20);
        row.childControlWidth = false;
        row.childControlHeight = false;
        var inner = UiBuilder.Stretch(bubble.transform, "Inner");
        UiBuilder.Rect(inner).sizeDelta = new Vector2(-14, -14);
        LevelPopupParts.Sliced(inner, "story/bubble_inner");
        var message = UiBuilder.Box(bubble.transform, "Message", Vector2.Zero, bubbleSize - new Vector2(70, 30));
        UiBuilder.Label(message, "", 40, UiBuilder.Ink, hero ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, bold: true);

        var user = UiBuilder.Box(layout.transform, "Username", bubbleAt + new Vector2(0, 118), new Vector2(700, 50));
        UiBuilder.Label(user, "", 36, Color.white, hero ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);

        var avatarAt = new Vector2(side * 420, 0);
        var ring = UiBuilder.Box(layout.transform, "Avatar Ring", avatarAt, new Vector2(200, 200));
        UiBuilder.Picture(ring, "story/avatar_ring");
        var avatar = UiBuilder.Box(layout.transform, "Avatar", avatarAt, new Vector2(176, 176));
        // Disabled because it has no sprite yet; whatever sets the portrait has to enable the
        // picture as well.
        UiBuilder.Picture(avatar, null).enabled = false;
        var missing = UiBuilder.Box(layout.transform, "Default Avatar", avatarAt + new Vector2(66, 66), new Vector2(64, 64));
        UiBuilder.Picture(missing, "story/missing_avatar");
        missing.SetActive(false);
        return root;
    }
}
