/*
 * Builds the objects that LivesTab and LivesCardItem work on. LivesPage registers the two card
 * templates, then puts together the page: a scrolling column for the cards and a bottom panel with
 * the Ask button. LivesTab later instantiates the cards by template name, and Card makes both
 * kinds from one body. The two classes find their parts by object name and compute positions from
 * the sizes set here, so names, sizes and margins have to be changed on both sides together.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Social;

/// <summary>The team lives page and its two cards (a request, a life to claim), in the menu's look.</summary>
internal static class LivesTemplates
{
    public const string LIVES_ITEM = "Team Prefabs/Lives Item";
    public const string LIVE_BIN_ITEM = "Team Prefabs/Lives Bin Item";
    public const string CARD = "teams/lives_card";
    public const string CARD_ME = "teams/lives_card_me";
    /// <summary>
    /// Height of a card's slot in the column, which LivesTab adds up to size the content. The
    /// visible body is lower: 250 * 0.6 = 150.
    /// </summary>
    public const float CARD_HEIGHT = 256f;

    /// <summary>The card's body is drawn 1560 wide and shown at this scale.</summary>
    public const float CARD_SCALE = 0.6f;

    public const float BOTTOM_PANEL_HEIGHT = 240f;

    private static readonly Color Ink = TeamTemplates.Ink;
    private static readonly Color Title = TeamTemplates.Title;

    public static void Register(World w)
    {
        var t = w.Templates;
        // Both templates are registered together, so finding the first one is enough to know that
        // the second is there too.
        if (t.Has(LIVES_ITEM)) return;
        t.Register(LIVES_ITEM, () => Card(claim: false));
        t.Register(LIVE_BIN_ITEM, () => Card(claim: true));
    }

    public static TeamPage LivesPage(Transform panel)
    {
        Register(panel.gameObject.world);
        var go = UiBuilder.Stretch(panel, "Lives Tab");
        // Switched off before the component is added, so that LivesTab is not enabled before its
        // views and list are set. The page is returned inactive.
        go.SetActive(false);
        var page = go.AddComponent<LivesTab>();
        var view = UiBuilder.Stretch(go.transform, "Lives View");
        page.livesView = view;

        var scrollView = UiBuilder.Stretch(view.transform, "Scroll View");
        MenuUi.HitArea(scrollView);
        scrollView.AddComponent<RectMask2D>();
        var content = UiBuilder.Rect(GameObject.CreateUI("Content", scrollView.transform));
        // Pinned by its top edge, the content grows downwards and y = 0 means scrolled to the top;
        // the slide in LivesTab.AddOwnRequest relies on this.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(LivesTab.CONTENT_WIDTH, page.bottom_margin);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Top margin and zero spacing are also what RecalculateCardsLayout assumes when it
        // computes the cards' places by itself; a spacing set only here would make the cards jump
        // after each removal.
        column.padding = new RectOffset(0, 0, (int)page.top_margin, 0);
        column.spacing = 0;
        column.childAlignment = TextAnchor.UpperCenter;
        // The group positions the cards but leaves their size alone, because LivesTab reads the
        // heights from sizeDelta.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        var scroll = scrollView.AddComponent<ScrollRectNested>();
        scroll.content = content;
        scroll.viewport = UiBuilder.Rect(scrollView);
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.parentScrollRect = panel.gameObject.GetComponentInParent<ScrollRect>();
        page.listParent = content;

        // The content ends 280 - 30 = 250 below the last card (bottom margin less top margin),
        // which equals this panel's height of 240 plus its offset of 10, so the last card can be
        // scrolled clear of it. The names "Lives View", "Bottom Panel" and "Ask Button" make up
        // LivesTab.ASK_BUTTON.
        var bottom = UiBuilder.Anchored(view.transform, "Bottom Panel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(TeamPageTemplates.PANEL_WIDTH, BOTTOM_PANEL_HEIGHT));
        LevelPopupParts.Sliced(bottom, LevelPopupParts.Panel);
        var ask = LevelPopupParts.Button(bottom.transform, "Ask Button", LevelPopupParts.GreenButton, Vector2.Zero, new Vector2(600, 160),
            TeamTexts.Get("team.lives.ask").ToUpperInvariant(), page.OnAskLivesButtonClicked);
        ask.gameObject.AddComponent<ButtonAnimations>();
        MenuUi.Picture(ask.transform, "Heart", "icons/heart", new Vector2(-250, 4), new Vector2(100, 100));
        var label = (RectTransform)ask.transform.Find("Label")!;
        // Moves the text's left edge in by 90 to make room for the heart, which covers the
        // button's first 100 units (-300 to -200).
        label.offsetMin = new Vector2(90, 0);
        return page;
    }

    /// <summary>A card: "container" holds the body that slides out; a claim card has no progress bar.</summary>
    private static GameObject Card(bool claim)
    {
        var root = GameObject.CreateUI(claim ? "Lives Bin Item" : "Lives Item");
        UiBuilder.Rect(root).sizeDelta = new Vector2(LivesTab.CONTENT_WIDTH, CARD_HEIGHT);
        var item = root.AddComponent<LivesCardItem>();
        item.backgroundSprite = UiBuilder.Art(root.world, CARD_ME);

        // A separate body inside the root: the column places the root, while the body can be
        // scaled and slid out on its own. At 0.6 it shows as 936 by 150 in a slot of 1080 by 256.
        var body = UiBuilder.Box(root.transform, "container", Vector2.Zero, new Vector2(1560, 250));
        body.transform.localScale = new Vector3(CARD_SCALE, CARD_SCALE, 1f);
        MenuUi.Sliced(UiBuilder.Box(body.transform, "background", Vector2.Zero, new Vector2(1500, 240)), CARD);
        MenuUi.Picture(body.transform, "Heart", "icons/heart", new Vector2(-630, 0), new Vector2(170, 170));
        TeamTemplates.Text(body.transform, "Player Name", "", new Vector2(-150, 50), new Vector2(760, 100), 72, Title, TextAnchor.MiddleLeft);
        if (claim)
        {
            TeamTemplates.Text(body.transform, "Label", "", new Vector2(-150, -50), new Vector2(760, 90), 60, Ink, TextAnchor.MiddleLeft, bold: false);
        }
        else
        {
            var bar = UiBuilder.Box(body.transform, "Progressbar", new Vector2(-230, -50), new Vector2(600, 76));
            MenuUi.Sliced(bar, "teams/life_bar");
            // The segments must stay the bar's children in this order, as ShowAmount lights them
            // by child index. Their centres are at -232, -116, 0, 116 and 232; at a width of 106
            // that leaves gaps of 10. They start hidden until the card gets its amount.
            for (int i = 0; i < LivesCardItem.SEGMENTS; i++)
            {
                var segment = UiBuilder.Box(bar.transform, "Segment " + i, new Vector2(-232 + 116 * i, 0), new Vector2(106, 50));
                UiBuilder.Picture(segment, "teams/life_segment");
                segment.SetActive(false);
            }
            TeamTemplates.Text(body.transform, "Label", "", new Vector2(200, -50), new Vector2(200, 90), 64, Ink, TextAnchor.MiddleLeft);
        }
        // Both kinds of card send their press to the same handler, which tells them apart by
        // isBinLifeCard.
        var button = LevelPopupParts.Button(body.transform, "Button", claim ? LevelPopupParts.BlueButton : LevelPopupParts.GreenButton,
            new Vector2(540, 0), new Vector2(360, 180), TeamTexts.Get(claim ? "team.lives.get" : "team.lives.donate"), item.OnButtonClicked);
        button.gameObject.AddComponent<ButtonAnimations>();
        return root;
    }
}
