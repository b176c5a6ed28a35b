/*
 * Registers builder functions under template names; each builder makes a canvas or card in code,
 * adds its behaviour, fills its sprite lists and hands it references to its parts. Child names and
 * child order are a contract: the entry animations and GameIntroObjective find parts by name,
 * while GameScreenTransitions reaches several by index. Both intros put their movable parts under
 * "content", whose IntroAnimator plays EnterIntro or EnterBattle as its entry state. Children draw
 * in the order they are built, so moving a line can change what covers what.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The templates of a level's start, built in code with our art: the level intro and its objective
/// card, the battle intro (one for phones, one for tablets), and the two entry transitions.
/// </summary>
public static class IntroTemplates
{
    public const string GAME_INTRO = "Popup Prefabs/Game Intro/Game Intro";
    public const string GAME_INTRO_OBJECTIVE = "Popup Prefabs/Game Intro/Game Intro Objective";
    public const string BATTLE_INTRO = "Popup Prefabs/Game Intro/Battle Intro";
    public const string BATTLE_INTRO_TABLET = BATTLE_INTRO + "_tab";
    public const string NORMAL_TRANSITION = "Transition Prefabs/GameScreenTransitions";
    public const string BATTLE_TRANSITION = "Transition Prefabs/BattleScreenTransition";

    public const int INTRO_SORTING_ORDER = 20;
    public const string GAME_INTRO_IN = "game_intro_in";
    public const string BATTLE_INTRO_IN = "battle_intro_in";
    /// <summary>
    /// Far above the intros' 20, so a closed transition covers an intro opened beneath it until
    /// ExitTransition lowers its own order.
    /// </summary>
    public const int TRANSITION_SORTING_ORDER = 700;

    /// <summary>Battle intro cue times: the start, each avatar landing, the versus sign, the clash.</summary>
    public static readonly float[] BattleCueTimes = { 0f, 0.35f, 0.65f, 1.05f, 1.6f };

    /// <summary>
    /// The same array that LevelCompletedAnimation uses. The hero sprite lists here are filled in
    /// its order, so a position in them is a hero index, and the battle transition needs at least
    /// seven entries.
    /// </summary>
    public static readonly string[] HeroFolders = LevelCompletedAnimation.HeroFolders;

    /// <summary>Villain art folders by villain index (the board's ids of the first nine).</summary>
    public static string VillainFolder(int v) => VillainPiece.VILLAIN_IDS[Math.Clamp(v, 0, 8)];

    private static readonly Color Gold = Color.FromHex("#ffd23f");

    /// <summary>
    /// Special pieces that get their own picture on the objective card. An id that is neither here
    /// nor among the villain ids leaves the card's default star showing.
    /// </summary>
    private static readonly string[] SpecialIds =
    {
        "moneybag", "giant_moneybag", "crystal", "crystal_0", "crystal_1", "crystal_2", "crystal_3", "crystal_4", "crystal_5",
        "crystal_armored", "multicolor_crystal", "icecream_0", "icecream_1", "icecream_2", "icecream_3", "icecream_4", "icecream_5",
        "icecream_pot", "multicolor_icecream", "tv", "card", "pizza", "bird_cage", "wall", "disco_balls", "led_floor", "soap",
        "soap_dispenser", "bubble_soap", "toxic", "single_block", "double_block",
    };

    public static void RegisterIntros(Templates t)
    {
        // The first name stands for the whole group: once it is registered, a second call does
        // nothing, and that includes the other names.
        if (t.Has(GAME_INTRO)) return;
        t.Register(GAME_INTRO, GameIntroPopup);
        t.Register(GAME_INTRO_OBJECTIVE, ObjectiveCard);
        t.Register(BATTLE_INTRO, BattleIntroPopup);
        // The tablet name leads to the same builder, so both layouts get an identical tree.
        t.Register(BATTLE_INTRO_TABLET, BattleIntroPopup);
    }

    public static void RegisterTransitions(Templates t)
    {
        if (t.Has(NORMAL_TRANSITION)) return;
        t.Register(NORMAL_TRANSITION, NormalTransition);
        t.Register(BATTLE_TRANSITION, BattleTransition);
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    private static Image Sliced(GameObject go, string sprite)
    {
        // Slicing keeps the picture's borders at their own size while the jaws are stretched and
        // shrunk by size tweens.
        var img = UiBuilder.Picture(go, sprite);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A full-screen dimming picture that takes the popup's taps.</summary>
    private static GameObject TapOverlay(Transform parent, Action onTap)
    {
        var dim = UiBuilder.Stretch(parent, "overlay");
        // Alpha 0 makes the picture invisible, but as a raycast target it still receives taps
        // across the screen. The button's transition is off so that presses do not tint it.
        var img = UiBuilder.Picture(dim, "intro/overlay", new Color(1, 1, 1, 0));
        img.raycastTarget = true;
        var b = dim.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        b.onClick.AddListener(onTap);
        return dim;
    }

    /// <summary>
    /// Reuses a group that is already there, so building the content and fading it later act on the
    /// same one.
    /// </summary>
    private static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    // ---- level intro ------------------------------------------------------------------------------------------

    private static GameObject GameIntroPopup()
    {
        var root = LevelScreenTemplates.DisplayCanvas("Game Intro", INTRO_SORTING_ORDER);
        var intro = root.AddComponent<GameIntro>();
        // Holds the card template's registered name, not an object, so the card has to be
        // registered along with this popup, as RegisterIntros does.
        intro.objectivesGO = GAME_INTRO_OBJECTIVE;
        foreach (var folder in HeroFolders) intro.heroesSprites.Add(UiBuilder.Art(root.world, "heroes/" + folder + "/portrait"));
        TapOverlay(root.transform, intro.OnTap);

        var content = UiBuilder.Stretch(root.transform, "content");
        Group(content);
        var objectives = UiBuilder.Box(content.transform, "objectives", new Vector2(0, -250), new Vector2(1040, 400));
        var panel = UiBuilder.Box(objectives.transform, "panel", Vector2.Zero, new Vector2(1040, 400));
        var row = panel.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The row only positions its children and leaves their size alone, so 270-wide cards stay
        // 270. Three need 3 × 270 + 2 × 16 = 842 of the panel's 1040; four would need 1128.
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;

        var goals = UiBuilder.Box(content.transform, "goals", new Vector2(0, 40), new Vector2(640, 100));
        UiBuilder.Picture(goals, "intro/goals_ribbon");
        UiBuilder.Label(UiBuilder.Stretch(goals.transform, "label"), UiBuilder.Text("misc", "levelscreen.goals"), 56, Color.white);

        var avatar = UiBuilder.Box(content.transform, "avatar", new Vector2(0, 330), new Vector2(330, 330));
        // Starts without a sprite. The frame is a child of the avatar, so it draws over the
        // portrait and scales along with it.
        UiBuilder.Picture(avatar, null);
        UiBuilder.Picture(UiBuilder.Box(avatar.transform, "frame", Vector2.Zero, new Vector2(376, 376)), "intro/avatar_frame");

        var title = UiBuilder.Box(content.transform, "title", new Vector2(0, 600), new Vector2(760, 170));
        UiBuilder.Picture(title, "intro/title_banner");
        UiBuilder.Label(UiBuilder.Box(title.transform, "label", new Vector2(0, 12), new Vector2(680, 110)), "", 72, Color.white);

        var anim = content.AddComponent<IntroAnimator>();
        anim.AddState(GAME_INTRO_IN, go => EnterIntro(go));
        // Both ways out share LeaveIntro and differ in time and direction: one goes 260 units up
        // in 0.33 s, the other 160 down in 0.25 s.
        anim.AddState(GameIntro.STATE_OUT, go => LeaveIntro(go, 0.33f, new Vector2(0, 260)));
        anim.AddState(GameIntro.STATE_BREAK, go => LeaveIntro(go, 0.25f, new Vector2(0, -160)));
        // Must name a state added above; for an unknown name the animator only logs a warning and
        // the parts appear without motion.
        anim.entryState = GAME_INTRO_IN;
        return root;
    }

    /// <summary>
    /// Puts each part in its hidden state, then tweens it to rest; a missing child is skipped. The
    /// title drops in from 0 to 0.5 s, the avatar pops up from 0.15 to 0.6 s, and the goals ribbon
    /// unrolls sideways from 0.55 to 0.85 s, starting just before the avatar settles.
    /// </summary>
    private static void EnterIntro(GameObject content)
    {
        var t = content.transform;
        if (t.Find("avatar") is { } avatar)
        {
            avatar.localScale = Vector3.Zero;
            avatar.DOScale(Vector3.One, 0.45f).SetEase(Ease.OutBack).SetDelay(0.15f);
        }
        if (t.Find("title") is RectTransform title)
        {
            // The resting place is read from the title itself, so moving it in the builder needs
            // no change here. It also means this must run while the title is at rest, or a point
            // along the way becomes the new end.
            var end = title.anchoredPosition;
            title.anchoredPosition = end + new Vector2(0, 700);
            title.DOAnchorPos(end, 0.5f).SetEase(Ease.OutBack);
        }
        if (t.Find("goals") is { } goals)
        {
            goals.localScale = new Vector3(0, 1, 1);
            goals.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(0.55f);
        }
    }

    private static void LeaveIntro(GameObject content, float time, Vector2 shift)
    {
        var rt = (RectTransform)content.transform;
        // The shift is relative to where the content is now. Position and fade take equally long,
        // and the content is left in place, transparent, not destroyed.
        rt.DOAnchorPos(rt.anchoredPosition + shift, time).SetEase(Ease.InBack);
        Group(content).DOFade(0f, time);
    }

    private static GameObject ObjectiveCard()
    {
        var card = GameObject.CreateUI("Game Intro Objective");
        ((RectTransform)card.transform).sizeDelta = new Vector2(270, 340);
        var o = card.AddComponent<GameIntroObjective>();
        UiBuilder.Picture(UiBuilder.Stretch(card.transform, "card"), "intro/objective_card");
        // GameIntroObjective finds this child and "number" by name. The star is what shows when no
        // entry matches, and preserveAspect keeps pictures undistorted in boxes that are not
        // square, such as 170 by 220.
        UiBuilder.Picture(UiBuilder.Box(card.transform, "icon", new Vector2(0, 40), new Vector2(200, 200)), "icons/star").preserveAspect = true;
        o.textMesh = UiBuilder.Label(UiBuilder.Box(card.transform, "number", new Vector2(0, -122), new Vector2(230, 72)), "", 60, Color.white);
        // Built last so that the shine lies over the icon and the number.
        UiBuilder.Picture(UiBuilder.Stretch(card.transform, "shine"), "intro/card_shine");
        var w = card.world;
        // The entry id is the position in PieceArt.ColorNames, 0 to 5, and is what Init compares
        // with its normalPieceId.
        for (int c = 0; c < 6; c++)
            o.normalPieceSprites.Add(new NormalPieceSpriteEntry { id = c, sprite = UiBuilder.Art(w, "pieces/" + PieceArt.ColorNames[c]) });
        // A temporary ObjectiveGO carries just the id and the special flag, so the card takes its
        // picture from LevelScreenArt's choice and needs no second table.
        foreach (var id in SpecialIds)
        {
            // The wall's board art is only its cracks; the card shows its bricks.
            var art = id == "wall" ? "board/wall/bg" : LevelScreenArt.ObjectiveIcon(new ObjectiveGO { specialPiece = true, specialPieceId = id });
            o.specialPieceSprites.Add(new SpecialPieceSpriteEntry { id = id, sprite = UiBuilder.Art(w, art) });
        }
        // Villains are looked up like special pieces, by id. VillainFolder clamps its index to
        // 0..8, so index 9 would get the folder of 8; it is mapped to 3 here and shows that
        // villain's portrait.
        for (int v = 0; v < VillainPiece.VILLAIN_IDS.Length; v++)
            o.specialPieceSprites.Add(new SpecialPieceSpriteEntry { id = VillainPiece.VILLAIN_IDS[v], sprite = UiBuilder.Art(w, "villains/" + VillainFolder(v == 9 ? 3 : v) + "/portrait") });
        return card;
    }

    // ---- battle intro ------------------------------------------------------------------------------------------

    private static GameObject BattleIntroPopup()
    {
        var root = LevelScreenTemplates.DisplayCanvas("Battle Intro", INTRO_SORTING_ORDER);
        var intro = root.AddComponent<BattleIntro>();
        var w = root.world;
        foreach (var folder in HeroFolders) intro.heroesSprites.Add(UiBuilder.Art(w, "heroes/" + folder + "/portrait"));
        // Nine is the number of villain folders VillainFolder can return; the position in the list
        // is the villain index.
        for (int v = 0; v < 9; v++) intro.villainsSprites.Add(UiBuilder.Art(w, "villains/" + VillainFolder(v) + "/portrait"));
        TapOverlay(root.transform, intro.OnTap);

        var content = UiBuilder.Stretch(root.transform, "content");
        // Built first, so the tilted divider lies beneath the banners, the avatars and the versus
        // letters.
        var flash = UiBuilder.Box(content.transform, "divider", new Vector2(0, -10), new Vector2(1400, 260));
        UiBuilder.Picture(flash, "intro/divider");
        flash.transform.localEulerAngles = new Vector3(0, 0, 16);
        Banner(content.transform, "hero_banner", new Vector2(170, 300), Color.FromHex("#3a86ff"));
        Banner(content.transform, "villain_banner", new Vector2(-130, -480), Color.FromHex("#ff3b5c"));
        var heroAvatar = UiBuilder.Box(content.transform, "hero_avatar", new Vector2(-250, 440), new Vector2(400, 400));
        UiBuilder.Picture(heroAvatar, null);
        UiBuilder.Picture(UiBuilder.Box(heroAvatar.transform, "frame", Vector2.Zero, new Vector2(452, 452)), "intro/avatar_frame");
        var villainAvatar = UiBuilder.Box(content.transform, "villain_avatar", new Vector2(250, -250), new Vector2(400, 400));
        UiBuilder.Picture(villainAvatar, null);
        UiBuilder.Picture(UiBuilder.Box(villainAvatar.transform, "frame", Vector2.Zero, new Vector2(452, 452)), "intro/avatar_frame");
        var title = UiBuilder.Box(content.transform, "title_banner", new Vector2(0, 30), new Vector2(360, 300));
        // The letters sit on a diagonal, V up to the left and S down to the right. Their centres
        // are 124 apart and each is 200 wide, so they overlap by 76, with S on top.
        UiBuilder.Picture(UiBuilder.Box(title.transform, "v", new Vector2(-62, 40), new Vector2(200, 240)), "intro/versus_v");
        UiBuilder.Picture(UiBuilder.Box(title.transform, "s", new Vector2(62, -40), new Vector2(200, 240)), "intro/versus_s");

        var sounds = content.AddComponent<BattleIntroSounds>();
        var anim = content.AddComponent<IntroAnimator>();
        Action[] cues = { sounds.sound1, sounds.sound2, sounds.sound3, sounds.sound4, sounds.sound5 };
        // Sounds and times are paired by position, so BattleCueTimes needs at least as many
        // entries as there are sounds; a shorter array would throw here while the popup is built.
        for (int i = 0; i < cues.Length; i++) anim.AddCue(BattleCueTimes[i], cues[i]);
        anim.AddState(BATTLE_INTRO_IN, go => EnterBattle(go));
        anim.entryState = BATTLE_INTRO_IN;
        return root;
    }

    private static GameObject Banner(Transform parent, string name, Vector2 at, Color edge)
    {
        var banner = UiBuilder.Box(parent, name, at, new Vector2(640, 130));
        var backing = UiBuilder.Stretch(banner.transform, "backing");
        UiBuilder.Picture(backing, "intro/banner_backing");
        // The coloured strip is what tells the two sides' banners apart. It is 10 high and centred
        // 48 below the middle of a 130-high banner, leaving 12 units beneath it.
        UiBuilder.Picture(UiBuilder.Box(backing.transform, "edge", new Vector2(0, -48), new Vector2(520, 10)), "core/white", edge);
        UiBuilder.Label(UiBuilder.Box(banner.transform, "name", new Vector2(0, 4), new Vector2(580, 100)), "", 66, Gold);
        return banner;
    }

    private static void EnterBattle(GameObject content)
    {
        var t = content.transform;
        void SlideIn(string child, float fromX, float delay)
        {
            if (t.Find(child) is not RectTransform rt) return;
            // Reads the resting place before applying the offset, so the builder's layout sets the
            // end point. The hero avatar rests at x = -250 and therefore starts at -1150.
            var end = rt.anchoredPosition;
            rt.anchoredPosition = end + new Vector2(fromX, 0);
            rt.DOAnchorPos(end, 0.35f).SetEase(Ease.OutBack).SetDelay(delay);
        }
        // The avatars arrive at 0 + 0.35 = 0.35 s and 0.3 + 0.35 = 0.65 s, the second and third of
        // BattleCueTimes, so a changed delay needs the matching cue changed too. Each banner comes
        // in from the side opposite its avatar.
        SlideIn("hero_avatar", -900, 0f);
        SlideIn("villain_avatar", 900, 0.3f);
        SlideIn("hero_banner", 1100, 0.45f);
        SlideIn("villain_banner", -1100, 0.6f);
        if (t.Find("title_banner") is { } title)
        {
            title.localScale = Vector3.Zero;
            // Starts at 1.0 s, after the last banner has landed at 0.95 s; the fourth cue follows
            // 0.05 s into the pop.
            title.DOScale(Vector3.One, 0.45f).SetEase(Ease.OutBack).SetDelay(1.0f);
        }
        if (t.Find("divider") is { } divider)
        {
            // Only the width starts at zero, so the divider opens along its own tilted axis. It
            // begins at 1.5 s, and the last cue sounds 0.1 s later.
            divider.localScale = new Vector3(0, 1, 1);
            divider.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(1.5f);
        }
    }

    // ---- transitions ------------------------------------------------------------------------------------------

    private static SoundSource Sfx(Transform parent, string name, string clip)
    {
        // Each sound gets a child object and source of its own, so the enter and hit sounds can
        // overlap; nothing is played here.
        var s = new GameObject(name, parent).AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }

    private static GameObject NormalTransition()
    {
        var root = UiBuilder.Canvas("Game Screen Transition", TRANSITION_SORTING_ORDER);
        var t = root.AddComponent<GameScreenTransitions>();
        var w = root.world;
        // GameScreenTransitions.Start picks from this list by hero index, so the order has to stay
        // that of HeroFolders.
        foreach (var folder in HeroFolders) t.logos.Add(UiBuilder.Art(w, "heroes/" + folder + "/emblem"));
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        // Anchor and pivot are both at the bottom edge, so a size tween moves only the jaw's upper
        // edge. The 1056 here and the upper jaw's 1008 are what EnterTransition computes for a
        // height of 1920.
        var lower = UiBuilder.Anchored(root.transform, "lower_panel", bottom, bottom, Vector2.Zero, new Vector2(1080, 1056));
        Sliced(lower, "intro/jaw_lower");
        // Must stay the lower panel's first child, because Start scales child 0 on tablets.
        var lowerContent = UiBuilder.Anchored(lower.transform, "content", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1536, 220));
        UiBuilder.Picture(lowerContent, "intro/jaw_strip");
        t.lowerPanel = (RectTransform)lower.transform;

        var upper = UiBuilder.Anchored(root.transform, "upper_panel", top, top, Vector2.Zero, new Vector2(1080, 1008));
        // Must stay the upper panel's first child: UpperBackdrop returns child 0, and the lent
        // hero background is placed inside it.
        var back = UiBuilder.Anchored(upper.transform, "backdrop", top, top, Vector2.Zero, new Vector2(1080, 958));
        Sliced(back, "intro/jaw_upper");
        // Stands on the backdrop's top edge and reaches upwards, so it fills the space above the
        // jaw. EnterTransition resizes it as the backdrop's child 0, so build it before the strip.
        UiBuilder.Picture(UiBuilder.Anchored(back.transform, "filler", top, bottom, Vector2.Zero, new Vector2(1080, 1583)), "intro/jaw_fill");
        UiBuilder.Picture(UiBuilder.Anchored(back.transform, "strip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1536, 220)), "intro/jaw_strip");
        t.upperPanel = (RectTransform)upper.transform;

        // Centred on the closed upper jaw's lower edge, 1008 below the top, and built after both
        // jaws so that it covers the seam. ExitTransition brings its 1.15 scale back to 1.
        var line = UiBuilder.Anchored(root.transform, "line", top, new Vector2(0.5f, 0.5f), new Vector2(0, -1008), new Vector2(1080, 64));
        UiBuilder.Picture(line, "intro/line");
        line.transform.localScale = new Vector3(1.15f, 1.15f, 1f);
        var icon = UiBuilder.Box(line.transform, "icon", Vector2.Zero, new Vector2(280, 280));
        UiBuilder.Picture(icon, "intro/logo_ring");
        // The logo that remains when Start finds none for the hero.
        t.icon = UiBuilder.Picture(UiBuilder.Box(icon.transform, "logo", Vector2.Zero, new Vector2(190, 190)), "heroes/zudi/emblem");
        t.lineTransform = (RectTransform)line.transform;
        t.iconTransform = (RectTransform)icon.transform;

        // Hangs by its top edge 520 above the bottom of the screen; ExitTransition takes that edge
        // to -100, which puts the whole title below the screen.
        var title = UiBuilder.Anchored(root.transform, "title", bottom, top, new Vector2(0, 520), new Vector2(900, 200));
        UiBuilder.Picture(title, "logo/caprivolt").preserveAspect = true;
        t.titleTransform = (RectTransform)title.transform;

        t.enterSfx = Sfx(root.transform, "enter", "transitions/enter");
        t.exitSfx = Sfx(root.transform, "exit", "transitions/exit");
        t.hitSfx = Sfx(root.transform, "hit", "transitions/hit");
        // Hit-test the whole screen so the menu under the closed jaws takes no press.
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "blocker"), "core/white", new Color(1, 1, 1, 0)).raycastTarget = true;
        return root;
    }

    private static GameObject BattleTransition()
    {
        var root = UiBuilder.Canvas("Battle Screen Transition", TRANSITION_SORTING_ORDER);
        var t = root.AddComponent<BattleScreenTransition>();
        var w = root.world;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        // Portrait, emblem and name colour are added together in each pass, so one hero index fits
        // all three lists; the villain loop below does the same for its nine.
        for (int h = 0; h < 7; h++)
        {
            t.heroSprites.Add(UiBuilder.Art(w, "heroes/" + HeroFolders[h] + "/portrait"));
            t.heroIcons.Add(UiBuilder.Art(w, "heroes/" + HeroFolders[h] + "/emblem"));
            t.heroMaterials.Add(Lighter(BattleScreenTransition.HeroNameColours[h]));
        }
        for (int v = 0; v < 9; v++)
        {
            t.villainSprites.Add(UiBuilder.Art(w, "villains/" + VillainFolder(v) + "/portrait"));
            // Villains have no emblems of their own here, so each index gets the same mark.
            t.villainIcons.Add(UiBuilder.Art(w, "intro/villain_mark"));
            t.villainMaterials.Add(Lighter(BattleScreenTransition.VillainNameColours[v]));
        }

        var hero = UiBuilder.Anchored(root.transform, "hero_panel", top, top, Vector2.Zero, new Vector2(1080, 1344));
        t.heroPattern = UiBuilder.Picture(UiBuilder.Anchored(hero.transform, "pattern", top, top, Vector2.Zero, new Vector2(1080, 1920)), null);
        t.heroBanner = BattleBanner(hero.transform, "hero_banner", top);
        // Starts outside the panel: centred at x = -1600 and 1300 wide, its right edge is at -950,
        // while the panel's left edge is at -540. The villain's streak mirrors this on the right.
        var heroStreak = UiBuilder.Anchored(hero.transform, "streak", top, centre, new Vector2(-1600, -640), new Vector2(1300, 360));
        UiBuilder.Picture(heroStreak, "intro/streak");
        t.heroPanel = (RectTransform)hero.transform;

        var villain = UiBuilder.Anchored(root.transform, "villain_panel", bottom, bottom, Vector2.Zero, new Vector2(1080, 1728));
        t.villainPattern = UiBuilder.Picture(UiBuilder.Anchored(villain.transform, "pattern", bottom, bottom, Vector2.Zero, new Vector2(1080, 1920)), null);
        t.villainBanner = BattleBanner(villain.transform, "villain_banner", bottom);
        var villainStreak = UiBuilder.Anchored(villain.transform, "streak", bottom, centre, new Vector2(1600, 700), new Vector2(1300, 360));
        UiBuilder.Picture(villainStreak, "intro/streak");
        t.villainPanel = (RectTransform)villain.transform;

        // Built after both panels, so it covers the line where they meet, and before the versus
        // letters, which therefore draw over it.
        var div = UiBuilder.Box(root.transform, "divider", Vector2.Zero, new Vector2(1400, 260));
        UiBuilder.Picture(div, "intro/divider");
        div.transform.localEulerAngles = new Vector3(0, 0, 10.5f);
        t.div_ = (RectTransform)div.transform;
        var versus = UiBuilder.Box(root.transform, "versus", Vector2.Zero, new Vector2(600, 600));
        // Both letters are built stacked at the centre, each with its own reference, so they can
        // be moved apart separately.
        var letterV = UiBuilder.Box(versus.transform, "versus_v", Vector2.Zero, new Vector2(300, 360));
        UiBuilder.Picture(letterV, "intro/versus_v");
        var letterS = UiBuilder.Box(versus.transform, "versus_s", Vector2.Zero, new Vector2(300, 360));
        UiBuilder.Picture(letterS, "intro/versus_s");
        t.versus_v = (RectTransform)letterV.transform;
        t.versus_s = (RectTransform)letterS.transform;

        t.enterSfx = Sfx(root.transform, "enter", "transitions/battle_enter");
        t.vsSfx = Sfx(root.transform, "vs", "transitions/vs");
        t.exitSfx = Sfx(root.transform, "exit", "transitions/exit");
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "blocker"), "core/white", new Color(1, 1, 1, 0)).raycastTarget = true;
        return root;
    }

    /// <summary>
    /// Moves each channel 72% of the way to white and makes the colour opaque: 0 becomes 0.72, 0.5
    /// becomes 0.86 and 1 stays 1.
    /// </summary>
    private static Color Lighter(Color c) => new(c.r + (1 - c.r) * 0.72f, c.g + (1 - c.g) * 0.72f, c.b + (1 - c.b) * 0.72f, 1f);

    /// <summary>A banner of the battle transition: avatar, colour ribbon, icon and name.</summary>
    private static RectTransform BattleBanner(Transform panel, string name, Vector2 anchor)
    {
        // The pivot is the centre and the position zero, so as built the banner straddles the
        // panel's edge with half its 220 height outside.
        var banner = UiBuilder.Anchored(panel, name, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 220));
        UiBuilder.Picture(banner, "intro/banner_backing");
        UiBuilder.Picture(UiBuilder.Box(banner.transform, "Color", new Vector2(70, -4), new Vector2(700, 150)), "intro/banner_ribbon");
        var avatar = UiBuilder.Box(banner.transform, "Avatar", new Vector2(-330, 40), new Vector2(270, 270));
        // Avatar and icon start without sprites and the name is empty; the banner is only a frame
        // until a hero or villain is filled in.
        UiBuilder.Picture(avatar, null);
        UiBuilder.Picture(UiBuilder.Box(banner.transform, "Icon", new Vector2(360, 62), new Vector2(120, 120)), null).preserveAspect = true;
        UiBuilder.Label(UiBuilder.Box(banner.transform, "Name", new Vector2(60, -4), new Vector2(560, 120)), "", 88, Color.white);
        return (RectTransform)banner.transform;
    }
}
