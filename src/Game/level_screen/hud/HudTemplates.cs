/*
 * Builds the object trees of the level bars and their effects in code, and leaves their behaviour
 * to the components it attaches. RegisterAll files a builder under each template key, while
 * BuildLowerHud is a separate entry that takes a parent and returns the finished LowerHUD. The
 * builders share small helpers that place rectangles, add nested canvases and tie world objects to
 * canvas elements through CanvasWorldAnchor. Within a builder the order of steps matters: later
 * siblings draw over earlier ones, components are added before the listeners that point at them,
 * and parts that start hidden are switched off last. Nothing is kept between calls, so each call
 * makes a fresh tree.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level bars built in code, in reference units of a 1080-wide screen: the two top bars, one
/// objective counter, the superpower soul and its puff, the screen-edge glow and the bottom bar
/// with its powerup panel and settings fan-out. Children carry the names the bars look up.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// Keys for the template registry; a key must match between RegisterAll and whoever asks for
    /// the template. The bottom bar has no key because its builder needs a parent.
    /// </summary>
    public const string UPPER_HUD = "Level Screen/Upper HUD";
    public const string UPPER_HUD_VILLAIN = "Level Screen/Upper HUD Villain";
    public const string OBJECTIVE_COUNTER = "Level Screen/Objective Counter";
    public const string HERO_POWER_PARTICLE = "Level Screen/Hero Power Particle";
    public const string HERO_POWER_PUFF = "Level Screen/Hero Power Puff";
    public const string SCREEN_FRAME = "Level Screen/Screen Frame";

    public const float TOP_BAR_HEIGHT = 420f;
    public const float BOTTOM_BAR_HEIGHT = 260f;

    /// <summary>Width of the bars on the tablet layout, before its 0.71 scale.</summary>
    public const float TABLET_BAR_WIDTH = 1536f;

    /// <summary>Centre of the hero's porthole, from the top bar's top edge.</summary>
    public static readonly Vector2 HeroCorner = new(0, -232);
    /// <summary>
    /// Side of the square that holds the hero. Other sizes in HeroCornerParts follow from it: the
    /// background is 256, the superpower ring 300, and the button hangs 20 below its lower edge, so
    /// changing it moves the whole corner together.
    /// </summary>
    public const float PORTHOLE = 236f;

    public static readonly Color Ink = Color.FromHex("#0b1030");
    public static readonly Color Caption = Color.white;

    /// <summary>
    /// Hands over builders rather than built objects. Both top bars come from the same method, told
    /// apart by the villain flag.
    /// </summary>
    public static void RegisterAll(Templates t)
    {
        t.Register(UPPER_HUD, () => TopBar(villain: false));
        t.Register(UPPER_HUD_VILLAIN, () => TopBar(villain: true));
        t.Register(OBJECTIVE_COUNTER, ObjectiveCounter);
        t.Register(HERO_POWER_PARTICLE, Soul);
        t.Register(HERO_POWER_PUFF, Puff);
        t.Register(SCREEN_FRAME, Frame);
    }

    // ---- shared pieces ------------------------------------------------------------------------------

    /// <summary>A bar's own canvas under the level screen's root: it fills the screen and sorts by its own order.</summary>
    public static GameObject DisplayCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        // A canvas nested in another normally takes its parent's place in the drawing order;
        // overrideSorting is what makes sortingOrder count. Anchors from corner to corner with a
        // zero sizeDelta make the rectangle exactly as large as its parent.
        var go = UiBuilder.Canvas(name, sortingOrder, parent);
        go.GetComponent<Canvas>()!.overrideSorting = true;
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A rectangle anchored and pivoted at one point of its parent.</summary>
    public static GameObject Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Without a pivot the anchor is used for it, so the element's matching corner or edge lies
        // on the anchor point. With anchor (1, 0) and position (-10, 44) the element's
        // bottom-right corner ends 10 left of and 44 above the parent's bottom-right corner. Pass
        // a pivot of (0.5, 0.5) when the position should mean the element's centre.
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    /// <summary>A rectangle filling its parent less the given insets (left, bottom, right, top).</summary>
    public static GameObject Inset(Transform parent, string name, float left, float bottom, float right, float top)
    {
        var go = UiBuilder.Stretch(parent, name);
        var rt = (RectTransform)go.transform;
        // Offsets are measured from the parent's corners with right and up positive, so the right
        // and top insets are negated to move inwards. All four arguments are therefore given as
        // positive distances.
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return go;
    }

    /// <summary>A nested canvas that draws with its parent until a tutorial or an effect lifts it; its elements stay pressable.</summary>
    public static Canvas Layer(GameObject go)
    {
        // The raycaster goes with the canvas because graphics under a nested canvas are not hit by
        // the raycaster of the outer one. overrideSorting is left alone here; a caller that needs
        // its own order from the start, such as the hero background, sets it on the returned
        // canvas.
        var c = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    private static Image Sliced(GameObject go, string sprite)
    {
        // The Sliced type keeps the picture's border unstretched, so one small sprite can serve
        // panels, pills and tracks of different sizes.
        var img = UiBuilder.Picture(go, sprite);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A caption on a pill along the top of a panel.</summary>
    private static void Title(Transform parent, string name, string key)
    {
        // The anchors span the parent's top edge and the pivot lies on that edge, so the pill is
        // as wide as the parent and hangs 58 down from it. Content below it has to leave that room
        // itself, as the objectives row does with its top inset of 60.
        var pill = UiBuilder.Stretch(parent, name);
        var rt = (RectTransform)pill.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 58);
        Sliced(pill, HudArt.TitlePill);
        UiBuilder.Label(UiBuilder.Stretch(pill.transform, "label"), UiBuilder.Text("misc", key), 36, Caption);
    }

    /// <summary>A world node the element keeps standing on it (figures and effects draw through the board's camera).</summary>
    private static T OnCanvas<T>(GameObject element, string nodeName, float unitsTall, Vector2 standOn) where T : Component, new()
    {
        // The node is made without a parent because it lives in world space, not on the canvas.
        // Attach copies the element's active state to it, and the anchor destroys it together with
        // the element, so callers need not keep or free it.
        var node = new GameObject(nodeName);
        var c = node.AddComponent<T>();
        CanvasWorldAnchor.Attach(element, node.transform, unitsTall, standOn);
        return c;
    }

    // ---- top bar ------------------------------------------------------------------------------------

    private static GameObject TopBar(bool villain)
    {
        var root = DisplayCanvas(villain ? "Upper HUD Villain" : "Upper HUD", GameParams.UPPERHUD_SORTING_ORDER_IDLE);
        // Switched off before the parts are added. Elements below it then count as inactive, so
        // the world nodes made by OnCanvas start hidden instead of showing a figure before the bar
        // does.
        root.SetActive(false);
        // The bar component has to exist before HeroCornerParts runs, which binds the superpower
        // buttons to its method.
        TopDisplay bar = villain ? root.AddComponent<UpperHUDVillain>() : root.AddComponent<UpperHUD>();
        bar.group = root.GetComponent<CanvasGroup>();
        root.AddComponent<HeroAnim>();
        // Both lists are filled in hero id order, so index h in either belongs to hero h. The
        // button picture is the same for all heroes; the emblem comes from the hero's own folder.
        for (int h = 0; h < GameScript.HERO_NAMES.Length; h++)
        {
            bar.superpowerButtonSprites.Add(HudArt.SuperpowerButton);
            bar.superpowerIconSprites.Add("heroes/" + HeroAnim.HeroFolder(h) + "/emblem");
        }

        // Anchored gives both anchors the same point, so they are spread over the full width
        // afterwards. From then on the size's x of 0 means "as wide as the parent", while the
        // height stays TOP_BAR_HEIGHT because both anchors lie on the top edge.
        var main = Anchored(root.transform, "main_panel", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, TOP_BAR_HEIGHT), new Vector2(0.5f, 1f));
        var mrt = (RectTransform)main.transform;
        mrt.anchorMin = new Vector2(0, 1);
        mrt.anchorMax = new Vector2(1, 1);
        Layer(main);
        UiBuilder.Picture(main, HudArt.TopBar);
        var title = Anchored(main.transform, "level_title", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(560, 62));
        UiBuilder.Label(title, "", 46, UiBuilder.Gold);

        HeroCornerParts(main.transform, bar);
        MovesPanel(main.transform);
        // The right-hand side is what differs between the two bars: a row for objective counters
        // here, the villain's corner in the other branch.
        if (bar is UpperHUD)
        {
            var right = Panel(main.transform, "objectives_panel", right: true);
            var content = Inset(right.transform, "root", 14, 14, 14, 14);
            Title(content.transform, "objectives_title", "levelscreen.goals");
            var row = Inset(content.transform, "objectives", 0, 0, 0, 60);
            // The row positions its children but leaves their sizes alone, and without forced
            // expansion they stay together in the middle. Two counters of 104 with the spacing of
            // 6 take 214 of the 302 that the 330 panel keeps after its insets of 14.
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.childAlignment = TextAnchor.MiddleCenter;
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            layout.childForceExpandWidth = false;
            layout.childForceExpandHeight = false;
            layout.spacing = 6;
        }
        else if (bar is UpperHUDVillain)
        {
            root.AddComponent<VillainAnim>();
            VillainCorner(main.transform);
        }
        return root;
    }

    public const float VILLAIN_FIGURE_UNIT = 46f;

    /// <summary>The right panel of a battle: the villain figure with its stun mark and hit burst over the row of four energy cells.</summary>
    private static void VillainCorner(Transform main)
    {
        var right = Panel(main, "villain_panel", right: true);
        var content = Inset(right.transform, "root", 14, 14, 14, 14);
        Title(content.transform, "villain_title", "levelscreen.villain");
        var bottom = new Vector2(0.5f, 0f);
        var villain = Anchored(content.transform, "villain", bottom, new Vector2(0, UpperHUDVillain.VILLAIN_0_FIGURE_Y), new Vector2(200, 150));
        // Unlike the hero, the villain is drawn by a component on the canvas element itself, so it
        // needs no world node or anchor. unitSize sets how large the figure comes out there.
        villain.AddComponent<SkeletonGraphic>().unitSize = VILLAIN_FIGURE_UNIT;
        var stun = Anchored(content.transform, "stun", bottom, new Vector2(0, 128), new Vector2(150, 70));
        UiBuilder.Picture(stun, "hud/stun");
        // Tilts to 8 degrees and back without end; one full swing takes 1.2 seconds, 0.6 each way.
        stun.transform.DOLocalRotate(new Vector3(0, 0, 8), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        stun.SetActive(false);
        // The picture starts with alpha 0, and HitFlash raises it to 1 when the object is switched
        // on. The burst is left switched off, so activating it is what plays it; if it is already
        // on, it has to go off and on again.
        var burst = Anchored(content.transform, "particles", bottom, new Vector2(0, 70), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        UiBuilder.Picture(burst, "ui/flash", new Color(1, 1, 1, 0));
        burst.AddComponent<HitFlash>();
        burst.SetActive(false);

        var battery = Anchored(content.transform, "villain_battery_panel", bottom, new Vector2(0, 0), new Vector2(262, 60));
        UiBuilder.Picture(battery, "hud/battery_panel");
        // The cells are 62 apart and centred on the panel: for four of them x is -93, -31, 31 and
        // 93. The start of -93 fits a count of four, so another VILLAIN_ENERGY needs a new start
        // to stay centred.
        for (int i = 0; i < UpperHUDVillain.VILLAIN_ENERGY; i++)
        {
            var at = new Vector2(-93 + 62 * i, 0);
            UiBuilder.Picture(Anchored(battery.transform, "slot_" + (i + 1), new Vector2(0.5f, 0.5f), at, new Vector2(40, 50)), "hud/energy_cell_off");
        }
        // The charged cells use the same positions as the empty slots and are added after them, so
        // they draw on top. Hiding energy_2 uncovers slot_2. Names count from 1, not from 0.
        for (int i = 0; i < UpperHUDVillain.VILLAIN_ENERGY; i++)
        {
            var at = new Vector2(-93 + 62 * i, 0);
            UiBuilder.Picture(Anchored(battery.transform, "energy_" + (i + 1), new Vector2(0.5f, 0.5f), at, new Vector2(40, 50)), "hud/energy_cell");
        }
    }

    private static GameObject Panel(Transform main, string name, bool right)
    {
        // Hangs on the bar's lower left or lower right corner. The pivot follows the anchor, so
        // negating PANEL_X for the right side gives a mirror image of the left one, with the same
        // margin.
        var panel = Anchored(main, name, new Vector2(right ? 1 : 0, 0), new Vector2(right ? -UpperHUD.PANEL_X : UpperHUD.PANEL_X, 44), new Vector2(330, 290));
        Layer(panel);
        Sliced(panel, HudArt.Panel);
        return panel;
    }

    /// <summary>The left panel: moves, the score and the score bar with its three star marks.</summary>
    private static void MovesPanel(Transform main)
    {
        var left = Panel(main, "moves_panel", right: false);
        var content = Inset(left.transform, "root", 14, 14, 14, 14);
        Title(content.transform, "moves_title", "levelscreen.moves");
        var moves = Anchored(content.transform, "moves", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(290, 104));
        // Lifted over the spare moves' comets while they leave it at the win.
        Layer(moves).sortingOrder = 6;
        UiBuilder.Label(moves, "", 100, Color.white);
        var score = Anchored(content.transform, "score", new Vector2(0.5f, 0.5f), new Vector2(0, -42), new Vector2(290, 50));
        UiBuilder.Label(score, "0", 42, UiBuilder.Gold);
        var track = Anchored(content.transform, "stars_bar_bg", new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(262, 34), new Vector2(0.5f, 0.5f));
        Sliced(track, HudArt.StarsBarTrack);
        // The insets of 6 leave a fill area of 250 by 22 inside the 262 by 34 track. A Filled
        // image is cut off by its fill amount rather than squeezed, so the star marks parented to
        // this rectangle keep their place whatever the score.
        var fill = Inset(track.transform, "stars_bar", 6, 6, 6, 6);
        var bar = UiBuilder.Picture(fill, HudArt.StarsBarFill);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillOrigin = (int)Image.OriginHorizontal.Left;
        for (int k = 1; k <= 3; k++)
        {
            // The third mark is anchored to the right end, where the bar is full. The first two
            // are anchored to the left end at offset 0, so an x given to them counts from the
            // start of the bar: 125 would be its middle.
            var mark = Anchored(fill.transform, "star_" + k, new Vector2(k == 3 ? 1 : 0, 0.5f), Vector2.Zero, new Vector2(54, 54), new Vector2(0.5f, 0.5f));
            UiBuilder.Picture(mark, HudArt.StarSlot);
            // Holds the lit star over the empty slot; switching this one object shows or hides it
            // while the slot stays visible.
            var lit = UiBuilder.Stretch(mark.transform, "Objetive_star");
            UiBuilder.Picture(UiBuilder.Stretch(lit.transform, "star"), LevelScreenArt.Star);
            lit.SetActive(false);
        }
    }

    /// <summary>The hero's corner: background, the superpower ring and button, the figure and its effects, the two lines.</summary>
    private static void HeroCornerParts(Transform main, TopDisplay bar)
    {
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var superhero = Anchored(main, "superhero", top, HeroCorner, new Vector2(PORTHOLE, PORTHOLE), centre);

        var heroBg = Anchored(superhero.transform, "upper_hud_hero_bg", centre, Vector2.Zero, new Vector2(PORTHOLE + 20, PORTHOLE + 20));
        // Sorted one step below the bar's own canvas, so the background stays behind the bar's
        // frame and behind the hero, which takes its order from a canvas inside the bar. It needs
        // overrideSorting at once, since a layer otherwise draws with its parent.
        var bgCanvas = Layer(heroBg);
        bgCanvas.overrideSorting = true;
        bgCanvas.sortingOrder = GameParams.UPPERHUD_SORTING_ORDER_IDLE - 1;
        var bgImage = UiBuilder.Picture(heroBg, HudArt.HeroBackground);
        // A Button reacts through a graphic that receives raycasts, so the picture has to be a
        // raycast target for the press to arrive.
        bgImage.raycastTarget = true;
        var heroButton = heroBg.AddComponent<Button>();
        heroButton.targetGraphic = bgImage;
        // The charged hero fires like the button beside it.
        heroButton.onClick.AddListener(bar.superpowerButtonPressed);

        // The counts fix the child indexes that code can reach. The charged effect has a single
        // child and nothing below it; the two play effects have four children, with one grandchild
        // per hero under child 0.
        Effects(superhero, "power_charged 1", children: 1, grandchildren: 0);
        Effects(superhero, "play_super", children: 4, grandchildren: GameScript.HERO_NAMES.Length);
        Effects(superhero, "play_super_tablet", children: 4, grandchildren: GameScript.HERO_NAMES.Length);

        var skeleton = Anchored(superhero.transform, "hero skeleton", centre, new Vector2(0, 8), new Vector2(PORTHOLE, 250));
        Layer(skeleton);
        var figure = UiBuilder.Stretch(skeleton.transform, "superheroSG");
        // The element is 250 tall and the figure counts as 3.1 units, so CanvasWorldAnchor scales
        // it to fill that height. With 250 screen pixels and a camera of 100 pixels per unit the
        // scale is 2.5 / 3.1, about 0.81. Standing on (0.5, 0) puts the node's origin at the
        // bottom centre of the element.
        var player = OnCanvas<FigurePlayer>(figure, "Upper HUD Hero", unitsTall: 3.1f, standOn: new Vector2(0.5f, 0f));
        // Gives the anchor the renderer to sort. Without it the node would still be placed and
        // scaled, but its sorting order would not follow the canvas when that is lifted.
        figure.GetComponent<CanvasWorldAnchor>()!.ordered = player;

        // The track comes first and the ring over it, both 300 across and centred on the porthole.
        // The ring fills clockwise from the bottom as its fill amount grows.
        var ringBack = Anchored(main, "superpower_bar_bg", top, HeroCorner, new Vector2(PORTHOLE + 64, PORTHOLE + 64), centre);
        UiBuilder.Picture(ringBack, HudArt.SuperpowerRingTrack);
        var ring = Anchored(main, "superpower_bar", top, HeroCorner, new Vector2(PORTHOLE + 64, PORTHOLE + 64), centre);
        var fill = UiBuilder.Picture(ring, HudArt.SuperpowerRing);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Bottom;
        fill.fillClockwise = true;

        // Works out to -232 - 118 - 20 = -370 from the bar's top edge. The button is 92 high, so
        // it ends at -416, just inside the bar's height of 420.
        float buttonY = HeroCorner.Y - PORTHOLE / 2f - 20;
        foreach (var (name, x, flip) in new[] { ("red_line_left", -136f, false), ("red_line_right", 136f, true) })
        {
            var line = Anchored(main, name, top, new Vector2(x, buttonY + 4), new Vector2(90, 40), centre);
            Layer(line);
            UiBuilder.Picture(line, HudArt.RedLine);
            // The same picture serves both sides; a negative x scale mirrors it around its centre
            // pivot, so its position does not shift.
            if (flip) line.transform.localScale = new Vector3(-1, 1, 1);
        }

        var button = Anchored(main, "superpower_button", top, new Vector2(0, buttonY), new Vector2(170, 92), centre);
        Layer(button);
        var face = UiBuilder.Picture(button, HudArt.SuperpowerButton);
        face.raycastTarget = true;
        var b = button.AddComponent<Button>();
        b.targetGraphic = face;
        // Starts unpressable until the bar enables it. The flag covers this button alone; the hero
        // background has a Button of its own that calls the same method.
        b.interactable = false;
        b.onClick.AddListener(bar.superpowerButtonPressed);
        var counter = UiBuilder.Stretch(button.transform, "counter");
        var counterText = UiBuilder.Label(counter, "", 54, Color.white);
        counterText.bold = true;
        var icon = Anchored(button.transform, "icon", centre, new Vector2(0, 2), new Vector2(78, 78));
        // Made without a picture and hidden, since the hero is not known while the template is
        // built; the bar's sprite lists hold the emblem names by hero id.
        UiBuilder.Picture(icon, null);
        icon.SetActive(false);
    }

    /// <summary>
    /// A world effect of the hero corner with its children: the ready sparkles, the background glow
    /// (child 0 holds one effect per hero). Emission starts at 0; the bar sets the rates.
    /// </summary>
    private static void Effects(GameObject superhero, string name, int children, int grandchildren)
    {
        var holder = UiBuilder.Stretch(superhero.transform, name);
        // The holder fills the 236 porthole and the node counts as 2 units tall, so one unit
        // covers 118. The radius of 1.1 then reaches about 130 from the centre, a little outside
        // the porthole's edge.
        var ps = OnCanvas<ParticleSystem>(holder, "Upper HUD " + name, unitsTall: 2f, standOn: new Vector2(0.5f, 0.5f));
        Sparkles(ps, 1.1f, 0.35f, HudArt.Sparkle);
        for (int i = 0; i < children; i++)
        {
            // Children are named by their index, written in the invariant culture so that the
            // names do not depend on the player's language settings.
            var child = new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), ps.transform).AddComponent<ParticleSystem>();
            // Child 0 is a wide glow, 1 and 2 are narrower glows, and 3 emits small souls.
            Sparkles(child, i == 0 ? 0.9f : 0.7f, i == 3 ? 0.22f : 0.5f, i == 3 ? HudArt.Soul : HudArt.Glow);
            // Child 3 gets one nested emitter whatever the grandchildren argument says; children 1
            // and 2 get none.
            int n = i == 0 ? grandchildren : i == 3 ? 1 : 0;
            for (int k = 0; k < n; k++)
            {
                var g = new GameObject(k.ToString(System.Globalization.CultureInfo.InvariantCulture), child.transform).AddComponent<ParticleSystem>();
                Sparkles(g, 1f, 0.18f, HudArt.Sparkle);
                // Under child 0 the index k is a hero id, so each nested emitter has its hero's
                // colour.
                if (i == 0) g.main.startColor = TopDisplay.HeroColor(k);
            }
        }
    }

    /// <summary>A looping emitter of the bars; its own seed keeps the rules' generator untouched by the bars' effects.</summary>
    private static void Sparkles(ParticleSystem ps, float radius, float size, string sprite)
    {
        // The fixed seed counts only with automatic seeding off, so the two lines belong together.
        // Emitters with the same settings therefore repeat the same pattern.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 0x0ba5;
        ps.sprite = UiBuilder.Art(ps.world, sprite);
        ps.main.loop = true;
        ps.main.duration = 2f;
        ps.main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        ps.main.startSpeed = new MinMaxCurve(0.2f, 0.7f);
        // Sizes vary between 60 and 100 percent of the given one: for 0.35 that is 0.21 to 0.35.
        ps.main.startSize = new MinMaxCurve(size * 0.6f, size);
        ps.main.maxParticles = 60;
        // Emits nothing until someone sets a rate or a burst. Soul and Puff do so right after this
        // call, and their other overrides also have to follow it, because this method would write
        // over them.
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = radius;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.from = Color.white;
        ps.colorOverLifetime.to = Color.white.WithAlpha(0f);
    }

    // ---- objective counter -----------------------------------------------------------------------------

    private static GameObject ObjectiveCounter()
    {
        var go = GameObject.CreateUI("Objective");
        ((RectTransform)go.transform).sizeDelta = new Vector2(104, 170);
        var hud = go.AddComponent<ObjectiveHUD>();
        // Positions are offsets from the counter's centre: the icon sits above it, the number
        // below.
        var icon = UiBuilder.Box(go.transform, "icon", new Vector2(0, 24), new Vector2(104, 104));
        var iconImage = UiBuilder.Picture(icon, null);
        iconImage.preserveAspect = true;
        var number = UiBuilder.Box(go.transform, "number", new Vector2(0, -56), new Vector2(120, 56));
        UiBuilder.Label(number, "", 46, Color.white);
        // Lies over nearly the same spot as the number and starts hidden, so it can take the
        // number's place once the goal is met.
        var check = UiBuilder.Box(go.transform, "check", new Vector2(0, -54), new Vector2(58, 58));
        UiBuilder.Picture(check, HudArt.Check);
        check.SetActive(false);
        var flash = UiBuilder.Box(go.transform, "particles", new Vector2(0, 24), new Vector2(150, 150));
        UiBuilder.Picture(flash, HudArt.ArrivalFlash);
        // Added after the picture because ArrivalFlash looks for an Image on its own object when
        // it is switched on; without one it would scale but not fade. The object is then switched
        // off, so the next activation plays the flash.
        flash.AddComponent<ArrivalFlash>();
        flash.SetActive(false);
        hud.particles = flash;
        // Fills the counter's lookup lists: one entry for each colour index 0 to 5, then one for
        // each special piece id.
        for (int c = 0; c < 6; c++) hud.normalPieceSprites.Add(new ObjectiveHUD.NormalPieceSpriteEntry(c, ObjectiveIcons.ForColour(c)));
        foreach (var id in ObjectiveIcons.SpecialIds) hud.specialPieceSprites.Add(new ObjectiveHUD.SpecialPieceSpriteEntry(id, ObjectiveIcons.ForSpecial(id)));
        return go;
    }

    // ---- souls -------------------------------------------------------------------------------------------

    private static GameObject Soul()
    {
        // The empty root is what moves; the bright core and the trail are children, so the core
        // can be scaled without affecting the trail.
        var go = new GameObject("Hero Power Soul");
        var core = new GameObject("core", go.transform);
        var r = core.AddComponent<SpriteRenderer>();
        r.sprite = UiBuilder.Art(go.world, HudArt.Soul);
        core.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        var trail = new GameObject("trail", go.transform).AddComponent<ParticleSystem>();
        Sparkles(trail, 0.08f, 0.25f, HudArt.Soul);
        trail.main.startSpeed = new MinMaxCurve(0f, 0.2f);
        trail.main.startLifetime = new MinMaxCurve(0.2f, 0.35f);
        // In world space the particles stay where they were emitted while the soul flies on, which
        // is what draws a trail; in local space they would travel along with it. At 40 a second
        // and at most 0.35 seconds of life about 14 are alive at once, well under the cap of 60.
        trail.main.simulationSpace = ParticleSystemSimulationSpace.World;
        trail.emission.rateOverTime = 40f;
        return go;
    }

    private static GameObject Puff()
    {
        var go = new GameObject("Hero Power Puff");
        var ps = go.AddComponent<ParticleSystem>();
        Sparkles(ps, 0.25f, 0.4f, HudArt.Sparkle);
        // One burst of 14 particles at time 0 and no loop. The rate is still 0, so nothing follows
        // the burst, and the last particle is gone after at most 0.6 seconds.
        ps.main.loop = false;
        ps.main.duration = 0.4f;
        ps.main.startSpeed = new MinMaxCurve(1.2f, 2.4f);
        ps.main.startLifetime = new MinMaxCurve(0.3f, 0.6f);
        ps.emission.SetBursts(new ParticleBurst(0f, 14));
        return go;
    }

    // ---- bottom bar ------------------------------------------------------------------------------------

    /// <summary>Phone x of the four powerup buttons in the bar's holder (hammer, shuriken, battery, anvil).</summary>
    public static readonly float[] ButtonX = { 310, 500, 690, 880 };

    /// <summary>The bottom bar of the level scene with its powerup panel and settings fan-out.</summary>
    public static LowerHUD BuildLowerHud(Transform parent)
    {
        var root = DisplayCanvas("Lower HUD", GameParams.LOWERHUD_SORTING_ORDER_IDLE, parent);
        // The components are added first because the buttons built below bind their listeners to
        // methods of these instances.
        var hud = root.AddComponent<LowerHUD>();
        var fan = root.AddComponent<SettingsPopup>();
        hud.canvas = root.GetComponent<Canvas>();
        hud.inputGroup = root.GetComponent<CanvasGroup>();

        // The first child is the panel the slides move; it is also the drawing layer with the background.
        var main = Anchored(root.transform, "main_panel", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, BOTTOM_BAR_HEIGHT), new Vector2(0.5f, 0f));
        // Same widening as in the top bar, but along the bottom edge: full width, with a height of
        // BOTTOM_BAR_HEIGHT.
        var prt = (RectTransform)main.transform;
        prt.anchorMin = Vector2.Zero;
        prt.anchorMax = new Vector2(1, 0);
        Layer(main);
        UiBuilder.Picture(main, HudArt.BottomBar);
        var buttons = Inset(main.transform, "root", 34, 0, 34, 0);
        // The tablet layout shrinks the buttons towards the bar's top edge, where their heights count from.
        ((RectTransform)buttons.transform).pivot = new Vector2(0.5f, 1f);

        var settingsPanel = Anchored(buttons.transform, "settings_panel", new Vector2(0, 1), new Vector2(LowerHUD.SETTINGS_X, LowerHUD.BUTTON_Y), new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        // Fixed-size anchors: the fan-out lends the button to its overlay, where a stretched one would fill the screen.
        var settings = Anchored(settingsPanel.transform, "settings_button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var gear = UiBuilder.Picture(settings, HudArt.Settings);
        gear.raycastTarget = true;
        var gearButton = settings.AddComponent<Button>();
        gearButton.targetGraphic = gear;
        gearButton.onClick.AddListener(hud.settingsButtonPressed);

        // Order matters: index i selects the press handler here and also the name, the x position
        // and the pictures in PowerupButton. It has to stay hammer, shuriken, battery, anvil, as
        // do the assignments to the popup further down.
        Action[] presses = { hud.hammerButtonPressed, hud.shurikenButtonPressed, hud.batterybuttonPressed, hud.anvilButtonPressed };
        var powerupButtons = new GameObject[4];
        for (int i = 0; i < 4; i++) powerupButtons[i] = PowerupButton(buttons.transform, i, presses[i]);

        // Covers the screen with alpha 0 and is switched off. It is added after the main panel, so
        // it draws over the bar when shown.
        var overlayWhite = UiBuilder.Stretch(root.transform, "superpowers_overlay");
        UiBuilder.Picture(overlayWhite, LevelScreenArt.Dim, new Color(1, 1, 1, 0));
        overlayWhite.SetActive(false);
        hud.superpowersOverlay = overlayWhite;

        var holder = UiBuilder.Stretch(root.transform, "powerup_popup_holder");
        var popupObject = UiBuilder.Stretch(holder.transform, "Powerup Popup");
        var popup = popupObject.AddComponent<PowerupPopupHUD>();
        hud.powerupPopup = popupObject;
        var overlay = UiBuilder.Stretch(popupObject.transform, "overlay");
        // Sorted on its own order, so the powerup panel and the fan-out can rise above other
        // canvases without moving the bar itself.
        var overlayCanvas = Layer(overlay);
        overlayCanvas.overrideSorting = true;
        overlayCanvas.sortingOrder = GameParams.OVERLAY_PANE_SORTING_ORDER_IDLE;
        // The board stays tappable through it while a powerup is armed.
        UiBuilder.Picture(overlay, HudArt.Overlay, new Color(1, 1, 1, 0));
        PowerupPanel(overlay.transform, popup);
        FanOut(overlay.transform, hud, fan);
        // Hides the powerup panel and the fan-out together, as both are children of the overlay.
        // The popup component sits on the parent object and stays active.
        overlay.SetActive(false);

        popup.overlayPanel = overlay;
        // The popup gets references to the bar's real buttons, not to copies, so whatever it does
        // to them shows on the bar.
        popup.activePowerupPanel = buttons.transform;
        popup.activeHammerButton = powerupButtons[0];
        popup.activeShurikenButton = powerupButtons[1];
        popup.activeBatteryButton = powerupButtons[2];
        popup.activeAnvilButton = powerupButtons[3];
        popup.activeSettingsButton = settingsPanel;
        popup.hammerBigSprite = HudArt.PowerupIcon(0);
        popup.shurikenBigSprite = HudArt.PowerupIcon(1);
        popup.batteryBigSprite = HudArt.PowerupIcon(2);
        popup.anvilBigSprite = HudArt.PowerupIcon(3);

        // The fan-out and the powerup popup share one overlay object, so switching it affects
        // both.
        fan.mainPanel = settingsPanel.transform;
        fan.overlayPanel = overlay;
        fan.settingButton = settings;
        return hud;
    }

    private static GameObject PowerupButton(Transform holder, int id, Action press)
    {
        var name = LowerHUD.Names[id];
        // Centres are 190 apart and buttons 170 wide, which leaves gaps of 20. ButtonX counts from
        // the holder's left edge, itself 34 inside the bar, so the last button's centre is at 914
        // and its right edge at 999 of 1080.
        var b = Anchored(holder, name + "_powerup_button", new Vector2(0, 1), new Vector2(ButtonX[id], LowerHUD.BUTTON_Y), new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        Layer(b);
        var face = UiBuilder.Picture(b, HudArt.PowerupButton);
        face.raycastTarget = true;
        var button = b.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(press);
        var icons = b.AddComponent<PowerupHUD>();
        icons.powerupIconSprite = HudArt.PowerupIcon(id);
        icons.powerupPressedIconSprite = HudArt.PowerupPressedIcon(id);

        // Glow behind the icon of an armed powerup. It is 236 wide on a 170 button, so it shows 33
        // beyond each side.
        var active = UiBuilder.Box(b.transform, "powerup_active", Vector2.Zero, new Vector2(236, 236));
        UiBuilder.Picture(active, HudArt.Glow, new Color(1f, 0.9f, 0.35f, 1f));
        active.SetActive(false);
        var iconCanvas = UiBuilder.Stretch(b.transform, "powerup_icon_canvas");
        Layer(iconCanvas);
        UiBuilder.Picture(UiBuilder.Box(iconCanvas.transform, "powerup_icon", new Vector2(0, 6), new Vector2(118, 118)), HudArt.PowerupIcon(id));
        var amount = UiBuilder.Box(b.transform, "powerups_amount_panel", new Vector2(56, -56), new Vector2(72, 72));
        UiBuilder.Picture(amount, HudArt.Badge);
        UiBuilder.Label(UiBuilder.Stretch(amount.transform, "powerups_amount"), "", 40, Color.white);
        // Occupies the same corner as the amount badge and starts hidden; the two are
        // alternatives, so showing one goes with hiding the other.
        var buy = UiBuilder.Box(b.transform, "powerups_purchase_button", new Vector2(56, -56), new Vector2(72, 72));
        UiBuilder.Picture(buy, HudArt.BuyBadge);
        buy.SetActive(false);
        var borderCanvas = UiBuilder.Stretch(b.transform, "powerup_border_canvas");
        Layer(borderCanvas);
        var border = UiBuilder.Box(borderCanvas.transform, "powerup_border", Vector2.Zero, new Vector2(184, 184));
        UiBuilder.Picture(border, HudArt.Border);
        border.SetActive(false);
        return b;
    }

    /// <summary>The active-powerup panel: a card from the top with the big picture over turning lights, the name and what it does.</summary>
    private static void PowerupPanel(Transform overlay, PowerupPopupHUD popup)
    {
        var holder = UiBuilder.Stretch(overlay, "powerup_panel");
        var top = new Vector2(0.5f, 1f);
        // The tablet layout shrinks the panel towards the top edge it hangs from.
        ((RectTransform)holder.transform).pivot = top;
        // Built in its open position, which PowerupPopupHUD owns along with that of the lights, so
        // layout and movement use the same values.
        var panel = Anchored(holder.transform, "panel", top, PowerupPopupHUD.PanelOpen, new Vector2(1000, 330), top);
        Sliced(UiBuilder.Stretch(panel.transform, "background"), HudArt.PowerupPanel);
        var lights = Anchored(panel.transform, "spinning_lights", top, PowerupPopupHUD.LightsOpen, new Vector2(440, 440), new Vector2(0.5f, 0.5f));
        popup.spinningLightsImage = UiBuilder.Picture(lights, HudArt.SpinLights, new Color(1f, 0.92f, 0.55f, 0.85f));
        // The picture reaches from 57 to 287 of the panel's 1000 width, and the texts, 620 wide
        // around +150, start at 340, so they do not overlap.
        var picture = Anchored(panel.transform, "powerup_image", top, new Vector2(-328, -168), new Vector2(230, 230), new Vector2(0.5f, 0.5f));
        UiBuilder.Picture(picture, null).preserveAspect = true;
        var title = Anchored(panel.transform, "title", top, new Vector2(150, -34), new Vector2(620, 84), top);
        UiBuilder.Label(title, "", 60, UiBuilder.Gold);
        var description = Anchored(panel.transform, "description", top, new Vector2(150, -124), new Vector2(620, 180), top);
        UiBuilder.Label(description, "", 38, Color.white, TextAnchor.UpperCenter, bold: false);
    }

    /// <summary>The fan-out's backing with quit, sound and music, closed behind the settings button.</summary>
    private static void FanOut(Transform overlay, LowerHUD hud, SettingsPopup fan)
    {
        var backing = Inset(overlay, "settings_panel", 0, 59.5f, 0, 0);
        var zero = Vector2.Zero;
        // Makes one fan button lying at the closed position, counted from the backing's
        // bottom-left corner, and hidden. The icon child is called "icon" unless a name is given;
        // sound and music get distinct names.
        GameObject FanButton(string name, string? iconName, string sprite, Action press)
        {
            var go = Anchored(backing.transform, name, zero, SettingsPopup.ClosedPhone, new Vector2(150, 150), new Vector2(0.5f, 0.5f));
            var face = UiBuilder.Picture(go, HudArt.FanButton);
            face.raycastTarget = true;
            var b = go.AddComponent<Button>();
            b.targetGraphic = face;
            b.onClick.AddListener(press);
            UiBuilder.Picture(UiBuilder.Box(go.transform, iconName ?? "icon", new Vector2(0, 4), new Vector2(96, 96)), sprite);
            go.SetActive(false);
            return go;
        }
        // Runs the fan-out's own handler before the bar's, both from a single press.
        fan.quitButton = FanButton("quit_button", null, HudArt.FanQuit, () =>
        {
            fan.quitButtonPressed();
            hud.quitButtonPressed();
        });
        fan.soundButton = FanButton("sound", "sound_button", HudArt.SoundOn, fan.soundButtonPressed);
        fan.musicButton = FanButton("music", "music_button", HudArt.MusicOn, fan.musicButtonPressed);
        // Both pictures of each switch are passed as names, so the fan-out can change the icon
        // when sound or music is toggled.
        fan.soundOnButton = HudArt.SoundOn;
        fan.soundOffButton = HudArt.SoundOff;
        fan.musicOnButton = HudArt.MusicOn;
        fan.musicOffButton = HudArt.MusicOff;
    }

    // ---- screen-edge glow ----------------------------------------------------------------------------------

    private static GameObject Frame()
    {
        var root = UiBuilder.Canvas("Screen Frame", GameParams.FRAME_SORTING_ORDER_IDLE);
        var frame = root.AddComponent<ScreenFrameAnimation>();
        frame.canvas = root.GetComponent<Canvas>();
        // The glow fills the screen but starts with alpha 0, so the frame is invisible until its
        // alpha is raised.
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "edge"), HudArt.EdgeGlow, Color.white.WithAlpha(0f));
        return root;
    }
}
