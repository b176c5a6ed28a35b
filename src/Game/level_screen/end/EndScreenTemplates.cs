/*
 * Builds the object trees of the screens shown when a level is won, lost or can be continued.
 * Register ties each template name to a builder, which makes a canvas or framed popup, adds the
 * screen's component, wires buttons to its handlers and returns the root. Helpers shared by
 * several builders add the stars, score, hero carousel and video button. Many texts start empty
 * and many parts hidden; EndParts.BindScore and CompletedObjective, for instance, fill theirs in
 * later. Some parts are reached by child name or index, so names, nesting and order of creation
 * matter as much as looks.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The end screens' templates, built in code with our art in the level popups' look: the won
/// level's logo and banner, the lost level's banner, the complete, replay-failed and failed
/// popups (the last two with the hero carousel) and the two continue popups.
/// </summary>
internal static class EndScreenTemplates
{
    /// <summary>
    /// Path prefix for the art that belongs to these screens; it ends in a slash, so a picture's
    /// name is simply appended. Art shared with other screens is named by its full path instead.
    /// </summary>
    public const string Art = "level_end/";

    private static readonly Color Gold = UiBuilder.Gold;
    /// <summary>
    /// Title colours headings, the score, hero names and booster prices; Ink is for the smaller
    /// captions and messages.
    /// </summary>
    private static readonly Color Title = LevelPopupParts.TitleColor;
    private static readonly Color Ink = LevelPopupParts.InkColor;

    /// <summary>
    /// Passes the builder methods themselves, so registering creates no objects. A builder takes no
    /// arguments and must return the root of its tree; whatever depends on the level played has to
    /// be set on the object afterwards.
    /// </summary>
    public static void Register(Templates t)
    {
        t.Register(LevelPopupTemplates.LEVEL_COMPLETE_POPUP, LevelComplete);
        t.Register(LevelPopupTemplates.LEVEL_REPLAY_FAILED_POPUP, ReplayFailed);
        t.Register(LevelPopupTemplates.LEVEL_FAILED_POPUP, LevelFailed);
        t.Register(LevelPopupTemplates.NO_MOVEMENTS_POPUP, NoMovements);
        t.Register(LevelPopupTemplates.NO_LIVES_POPUP, NoLives);
        t.Register(LevelPopupTemplates.SUPER_CAPRIVOLT, Logo);
        t.Register(LevelPopupTemplates.LEVEL_COMPLETED_ANIMATION, CompletedBanner);
        t.Register(LevelPopupTemplates.LEVEL_FAILED_ANIMATION, FailedBanner);
    }

    // ---- shared parts -----------------------------------------------------------------------------------------

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = true)
        => UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Box(parent, name, at, size), text, fontSize, color, bold: bold));

    /// <summary>"Level Label/Level Text": the popup's title.</summary>
    private static Text LevelLabel(Transform parent, float y, float fontSize = 62)
    {
        // The text starts empty. In the two popups with a score, EndParts.BindScore looks it up as
        // "Level Label/Level Text" under "Layout/Popup Background/" and writes the title there; if
        // the path doesn't match, it skips the title without an error.
        var box = UiBuilder.Box(parent, "Level Label", new Vector2(0, y), new Vector2(820, 120));
        return UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Stretch(box.transform, "Level Text"), "", fontSize, Title));
    }

    /// <summary>The hidden social panel every end popup carries.</summary>
    private static void FacebookPanel(GameObject root) => UiBuilder.Stretch(root.transform, "Facebook Popup Panel").SetActive(false);

    /// <summary>Three empty star slots, each with its static star and its hidden animated one.</summary>
    private static void Stars(Transform parent, float y)
    {
        for (int i = 1; i <= 3; i++)
        {
            // The middle star is larger (210 against 170) and sits 40 higher. Centres are 215
            // apart, so the slots land at x -215, 0 and 215, which leaves 25 between the middle
            // star's box and its neighbours: 215 - 105 - 85.
            bool middle = i == 2;
            float size = middle ? 210 : 170;
            // EndParts.BindScore rebuilds these names from the star's number, for example "Star 2
            // Empty/Star 2" and "Star 2 Empty/popup_star2". The numbers must therefore run from 1
            // to 3, and a name changed here has to change there too, or the lookup gives null.
            var slot = UiBuilder.Box(parent, $"Star {i} Empty", new Vector2((i - 2) * 215, y + (middle ? 40 : 0)), new Vector2(size, size));
            // The static star begins in the unlit colour. BindScore returns it to its caller as
            // star1, star2 or star3, while the animated twin below goes to ScoreCountUp.
            UiBuilder.Picture(UiBuilder.Stretch(slot.transform, $"Star {i}"), LevelPopupParts.Star, LevelPopupParts.StarOff);
            var lit = UiBuilder.Stretch(slot.transform, $"popup_star{i}");
            var pop = lit.AddComponent<StarPop>();
            // The flash is 1.6 times the star's size, 336 for the middle star and 272 for the
            // others, so it spills out around the star's edge. It is a child of the animated star
            // and is hidden along with it.
            var flash = UiBuilder.Box(lit.transform, "Flash", Vector2.Zero, new Vector2(size * 1.6f, size * 1.6f));
            pop.flash = UiBuilder.Picture(flash, "ui/glow");
            UiBuilder.Picture(UiBuilder.Stretch(lit.transform, "Star"), LevelPopupParts.Star);
            lit.SetActive(false);
        }
    }

    /// <summary>How much of its height the score's reflection keeps, and how strongly it shows at the digits' feet.</summary>
    public const float REFLECTION_SQUASH = 0.5f, REFLECTION_ALPHA = 0.3f;

    /// <summary>Height of the fade laid over the reflection, from the digits' baseline down.</summary>
    public const float REFLECTION_FADE_DEPTH = 44f;

    /// <summary>
    /// The score, its caption and its reflection: the same digits mirrored about their baseline,
    /// squashed, faint, and fading out downward under a wash of the panel's colour, as on a glossy floor.
    /// </summary>
    private static void Score(Transform parent, float y)
    {
        Label(parent, "Score Caption", new Vector2(0, y + 80), new Vector2(600, 60), EndParts.Text("levelcompletepopup.score"), 40, Ink, bold: false);
        var size = new Vector2(760, 110);
        // The "0" is there only to be measured: the baseline comes from a laid-out line, so some
        // digit must be present when GetLayout is called. The text is emptied straight afterwards,
        // and BindScore later hands the label to ScoreCountUp.
        var score = Label(parent, "Score Text", new Vector2(0, y), size, "0", 96, Title);
        float baseline = score.GetLayout().lines[0].baseline;
        score.text = "";
        // Same box size and font size as the score, so the baseline measured above holds for the
        // reflection as well. Changing one label's size without the other's would pull the two
        // sets of digits apart.
        var mirror = Label(parent, "Score Text Reflection", new Vector2(0, y + baseline), size, "", 96, Title.WithAlpha(REFLECTION_ALPHA));
        var rt = UiBuilder.Rect(mirror.gameObject);
        // Pivoted on its own baseline, which the mirror then keeps on the digits' baseline.
        rt.pivot = new Vector2(0.5f, 0.5f + baseline / size.Y);
        // The negative height scale flips the digits about the pivot set above. At a squash of
        // 0.5, a point 60 above the baseline shows up 30 below it.
        rt.localScale = new Vector3(1f, -REFLECTION_SQUASH, 1f);
        // The box is placed by its centre, so half its depth is taken off: the centre lies 22
        // below the baseline and the fade covers the 44 from the baseline down. It is added after
        // the reflection so that it lies on top of it.
        var fade = UiBuilder.Box(parent, "Score Reflection Fade", new Vector2(0, y + baseline - REFLECTION_FADE_DEPTH / 2), new Vector2(size.X, REFLECTION_FADE_DEPTH));
        UiBuilder.Picture(fade, Art + "score_reflection_fade");
    }

    /// <summary>
    /// Adds the score counter and its sound to a popup's root. Labels and stars are not linked
    /// here; EndParts.BindScore assigns them and then calls Setup with the stars held to 0 to 3 and
    /// the score. The caller must keep the returned component in the popup's countUp field.
    /// </summary>
    private static ScoreCountUp CountUp(GameObject root)
    {
        var countUp = root.AddComponent<ScoreCountUp>();
        // The sound gets a child object of its own, and its clip loops, because the length of a
        // count isn't known when the template is built.
        var sound = new GameObject("Score Audio", root.transform).AddComponent<SoundSource>();
        (sound.clip, sound.loop) = ("game/score_count", true);
        countUp.scoreAudio = sound;
        root.AddComponent<SfxController>();
        return countUp;
    }

    /// <summary>The hero carousel: the strip of six heroes in carousel order, their names and the two arrows.</summary>
    private static HeroCarousel Carousel(Transform layout, float y, Button retry)
    {
        var view = UiBuilder.Box(layout, "Hero Scroll", new Vector2(0, y), new Vector2(900, 360));
        // Fully transparent, but it takes pointer input, so a drag that starts between two heroes
        // still reaches the scroll view.
        UiBuilder.Picture(view, "core/white", new Color(1, 1, 1, 0)).raycastTarget = true;
        view.AddComponent<RectMask2D>();
        var strip = UiBuilder.Box(view.transform, "heroes", Vector2.Zero, new Vector2(900, 360));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = (RectTransform)strip.transform;
        scroll.viewport = (RectTransform)view.transform;
        // Dragging is sideways only. Without inertia the strip stops when the finger lifts, and
        // unrestricted movement means the scroll view neither clamps it nor springs it back at the
        // ends, which leaves the strip's resting place to HeroCarousel.
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var carousel = view.AddComponent<HeroCarousel>();
        carousel.scrollView = scroll;
        carousel.heroesRect = (RectTransform)strip.transform;
        carousel.heroScroll = strip.transform;
        // The carousel is given the popup's own retry button, so callers have to create that
        // button before they call this method.
        carousel.button = retry;

        // The window is as wide as one name (420) and masks its contents, so a name moved aside by
        // its full width is out of sight.
        var names = UiBuilder.Box(layout, "Hero Names", new Vector2(0, y - 215), new Vector2(420, 76));
        names.AddComponent<RectMask2D>();
        var list = UiBuilder.Stretch(names.transform, "List");
        var selector = names.AddComponent<HorizontalSelector>();
        selector.listParent = list.transform;
        carousel.horizontalSelector = selector;

        // A slot is a place in the carousel, while a hero is an id. The slot fixes the order of
        // the children and their object names; the id picks the portrait, the unlock level and the
        // name text. Portraits and names are added in the same pass, so child n of the strip and
        // child n of the name list are the same hero.
        for (int slot = 0; slot < HeroCarouselOrder.Count; slot++)
        {
            int hero = HeroCarouselOrder.HeroAt(slot);
            // Items are all created at the strip's centre, one on top of the other; spreading them
            // out is not done here. The names below are stacked in the same way.
            var item = UiBuilder.Box(strip.transform, "Hero " + slot, Vector2.Zero, new Vector2(300, 300));
            var bg = UiBuilder.Box(item.transform, HeroCarousel.ActiveBackgroundName, Vector2.Zero, new Vector2(350, 350));
            // The ring behind the portrait starts with zero alpha, so no hero looks selected in
            // the fresh template.
            UiBuilder.Picture(bg, Art + "hero_ring", new Color(1, 1, 1, 0));
            var avatar = UiBuilder.Box(item.transform, HeroCarousel.AvatarName, Vector2.Zero, new Vector2(270, 270));
            // HeroFolders is indexed by hero id, so HeroCarouselOrder.HeroAt must only return ids
            // that have an entry there; another value would throw while the popup is being built.
            UiBuilder.Picture(avatar, "heroes/" + LevelCompletedAnimation.HeroFolders[hero] + "/portrait").raycastTarget = true;
            var locked = UiBuilder.Box(item.transform, HeroCarousel.LockName, new Vector2(0, -40), new Vector2(270, 190));
            UiBuilder.Picture(UiBuilder.Box(locked.transform, "Icon", new Vector2(0, 30), new Vector2(120, 120)), "powerups/lock");
            UiBuilder.Picture(UiBuilder.Box(locked.transform, "Back", new Vector2(0, -62), new Vector2(270, 56)), "core/white", new Color(0.1f, 0.05f, 0.25f, 0.75f));
            Label(locked.transform, "Unlock Level", new Vector2(0, -62), new Vector2(270, 56), EndParts.Text("herocarousel.unlock", UnlockLevel(hero)), 34, Color.white);
            // The lock overlay is built for every hero, even those whose unlock level is 1, and
            // starts hidden.
            locked.SetActive(false);

            var name = UiBuilder.Box(list.transform, "Name " + slot, Vector2.Zero, new Vector2(420, 76));
            UiBuilder.Label(name, UiBuilder.Text("misc", $"hero.{hero}.name"), 52, Title);
        }

        // The arrow art is used for both sides; a width scale of -1 mirrors it for the left. Both
        // arrows call the name selector, not the carousel, so the selector has to exist before
        // they are made.
        var left = UiBuilder.Button(layout, "Left Arrow", Art + "arrow", new Vector2(-280, y - 215), new Vector2(104, 104), null, selector.OnLeftButtonClicked);
        left.transform.localScale = new Vector3(-1f, 1f, 1f);
        UiBuilder.Button(layout, "Right Arrow", Art + "arrow", new Vector2(280, y - 215), new Vector2(104, 104), null, selector.OnRightButtonClicked);
        return carousel;
    }

    /// <summary>
    /// Gives the level shown on a hero's lock overlay. Ids without a case of their own, hero 1
    /// among them, get level 1.
    /// </summary>
    private static int UnlockLevel(int hero) => hero switch
    {
        0 => GameParams.MAX_UNLOCK_LEVEL,
        2 => GameParams.AMANDA_UNLOCK_LEVEL,
        3 => GameParams.NOAH_UNLOCK_LEVEL,
        4 => GameParams.MIKE_UNLOCK_LEVEL,
        5 => GameParams.ZURED_UNLOCK_LEVEL,
        _ => 1,
    };

    /// <summary>
    /// The button is returned because callers need it twice: once for the popup's button field and
    /// once for the carousel.
    /// </summary>
    private static Button Retry(Transform layout, float y, Action onClick)
        => LevelPopupParts.Button(layout, "Retry Button", LevelPopupParts.GreenButton, new Vector2(0, y), new Vector2(520, 160),
            EndParts.Text("levelfailedpopup.button.retry"), onClick);

    /// <summary>The rewarded-video button with its two faces.</summary>
    private static VideoButton Video(Transform parent, Vector2 at, Action onPress)
    {
        // Both faces share this size and the holder's centre, so swapping one for the other
        // doesn't move anything. The template starts with the active face on and the disabled one
        // off.
        var size = new Vector2(640, 150);
        var holder = UiBuilder.Box(parent, "Video Button", at, size);
        var video = holder.AddComponent<VideoButton>();

        var active = LevelPopupParts.Button(holder.transform, "Active", LevelPopupParts.YellowButton, Vector2.Zero, size, "", onPress);
        // The button comes with a "Label" child for a plain caption. This face shows an icon and
        // an amount instead, so the empty label is switched off.
        active.transform.Find("Label")!.gameObject.SetActive(false);
        UiBuilder.Picture(UiBuilder.Box(active.transform, "Icon", new Vector2(-160, 0), new Vector2(120, 90)), Art + "video");
        video.activeButton = active.gameObject;
        video.activeAmount = Label(active.transform, "Amount", new Vector2(60, 0), new Vector2(300, 100), "", 64, Color.white);

        var disabled = UiBuilder.Box(holder.transform, "Disabled", Vector2.Zero, size);
        LevelPopupParts.Sliced(disabled, LevelPopupParts.BlueButton, new Color(0.62f, 0.66f, 0.9f, 1f));
        UiBuilder.Picture(UiBuilder.Box(disabled.transform, "Icon", new Vector2(-200, 0), new Vector2(110, 82)), Art + "video", new Color(1, 1, 1, 0.55f));
        video.disabledButton = disabled;
        video.disabledAmount = Label(disabled.transform, "Amount", new Vector2(-50, 0), new Vector2(160, 100), "", 56, Color.white);
        video.disabledTime = Label(disabled.transform, "Time", new Vector2(160, 0), new Vector2(240, 100), "", 52, Gold);
        // The timer component sits on the disabled face, next to the time label it belongs with,
        // and so is inactive while that face is hidden.
        video.timer = disabled.AddComponent<TimerText>();
        disabled.SetActive(false);
        return video;
    }

    // ---- the won level --------------------------------------------------------------------------------------------

    private static GameObject Logo()
    {
        // The full-screen background takes pointer input, so touches don't reach what lies
        // beneath, and it doubles as a button: a tap anywhere on it calls the animation's
        // ButtonClicked.
        var root = UiBuilder.Canvas("Super Caprivolt Animation", LevelPopupTemplates.ANIMATION_SORTING_ORDER);
        var anim = root.AddComponent<SuperCaprivoltAnimation>();
        var bg = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(bg, "core/white", new Color(0.02f, 0.02f, 0.1f, 0.55f)).raycastTarget = true;
        bg.AddComponent<Button>().onClick.AddListener(anim.ButtonClicked);
        var logo = UiBuilder.Box(root.transform, "Logo", new Vector2(0, 120), new Vector2(1000, 620));
        var rays = UiBuilder.Box(logo.transform, "Rays", Vector2.Zero, new Vector2(1400, 1400));
        UiBuilder.Picture(rays, "ui/glow", new Color(1f, 0.85f, 0.3f, 0.7f));
        // FastBeyond360 makes the tween cover the full turn; the short way from 0 to -360 degrees
        // would be no movement. Linear easing and endless loops keep the spin even, at 60 degrees
        // a second, with no pause where one turn meets the next.
        rays.transform.DORotate(new Vector3(0, 0, -360f), 6f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
        UiBuilder.Picture(UiBuilder.Stretch(logo.transform, "Art"), "logo/caprivolt").preserveAspect = true;
        return root;
    }

    /// <summary>
    /// Builds the won level's banner with its variable parts blank: the title text is empty, the
    /// title picture has no sprite and the hero portraits are all hidden. As with the logo, a tap
    /// on the background calls ButtonClicked.
    /// </summary>
    private static GameObject CompletedBanner()
    {
        var root = UiBuilder.Canvas("Level Completed Animation", LevelPopupTemplates.ANIMATION_SORTING_ORDER);
        var anim = root.AddComponent<LevelCompletedAnimation>();
        var bg = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(bg, "core/white", new Color(0.02f, 0.02f, 0.1f, 0.6f)).raycastTarget = true;
        bg.AddComponent<Button>().onClick.AddListener(anim.ButtonClicked);

        var layout = UiBuilder.Stretch(root.transform, "Layout");
        layout.AddComponent<CanvasGroup>();
        var burst = UiBuilder.Box(layout.transform, "Burst", new Vector2(0, 230), new Vector2(980, 980));
        UiBuilder.Picture(burst, Art + "burst", new Color(1f, 0.9f, 0.5f, 0.8f));
        // Turns the opposite way to the logo's rays and at half their speed: 360 degrees in 12
        // seconds, or 30 a second.
        burst.transform.DORotate(new Vector3(0, 0, 360f), 12f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
        UiBuilder.Picture(UiBuilder.Box(layout.transform, "Halo", new Vector2(0, 230), new Vector2(560, 560)), Art + "hero_ring");
        var heroes = UiBuilder.Box(layout.transform, "Heroes", new Vector2(0, 230), new Vector2(460, 460));
        // One portrait per entry in HeroFolders, each object named after its folder and stacked in
        // the same box. They all start hidden, so showing a hero means switching on a single
        // child.
        foreach (var folder in LevelCompletedAnimation.HeroFolders)
            UiBuilder.Picture(UiBuilder.Stretch(heroes.transform, folder), "heroes/" + folder + "/portrait").gameObject.SetActive(false);
        var ribbon = UiBuilder.Box(layout.transform, "Title Ribbon", new Vector2(0, -110), new Vector2(1040, 208));
        UiBuilder.Picture(ribbon, Art + "ribbon");
        Label(ribbon.transform, "Title Text", new Vector2(0, 16), new Vector2(760, 110), "", 66, Color.white);
        var picture = UiBuilder.Box(layout.transform, "Title Picture", new Vector2(0, -300), new Vector2(640, 200));
        UiBuilder.Picture(picture, null).preserveAspect = true;
        // Loads title_0, title_1 and title_2 in that order, so a sprite's index in
        // completedSprites equals the number in its art name.
        for (int i = 0; i < 3; i++) anim.completedSprites.Add(UiBuilder.Art(root.world, Art + "title_" + i));
        return root;
    }

    // ---- the lost level ---------------------------------------------------------------------------------------------

    private static GameObject FailedBanner()
    {
        // Unlike the won level's banner, the background here has no button: it blocks input to
        // what lies beneath but does nothing when tapped. The title is left empty.
        var root = UiBuilder.Canvas("Level Failed Animation", LevelPopupTemplates.ANIMATION_SORTING_ORDER);
        root.AddComponent<LevelFailedAnimation>();
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Background"), "core/white", new Color(0.12f, 0.0f, 0.04f, 0.55f)).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, "Layout", new Vector2(0, 100), new Vector2(1040, 208));
        UiBuilder.Picture(layout, Art + "ribbon_red");
        Label(layout.transform, "Title", new Vector2(0, 16), new Vector2(780, 110), "", 66, Color.white);
        return root;
    }

    /// <summary>
    /// Builds the lost level's popup from top to bottom: title, hero carousel, three booster
    /// toggles and the retry button. The title and boosters sit directly in the layout, with no
    /// "Popup Background" in between, because this popup has no stars or score for
    /// EndParts.BindScore to find.
    /// </summary>
    private static GameObject LevelFailed()
    {
        var size = new Vector2(940, 1380);
        var (root, layout) = LevelPopupParts.Frame("Level Failed Popup", size, LevelPopupTemplates.POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelFailedPopup>();
        var l = layout.transform;
        LevelLabel(l, 590);
        Label(l, "Hero Caption", new Vector2(0, 490), new Vector2(820, 60), EndParts.Text("levelfailedpopup.hero"), 40, Ink, bold: false);
        var retry = Retry(l, -530, p.retryButtonPressed);
        p.button = retry;
        p.carousel = Carousel(l, 280, retry);
        Label(l, "Booster Caption", new Vector2(0, -50), new Vector2(820, 60), EndParts.Text("levelfailedpopup.boosters"), 40, Ink, bold: false);
        // The three arrays run in parallel: entry i of each describes the same booster. The name
        // matters beyond the lookup, since BoosterToggle picks the price from how it begins.
        string[] names = { "Rocket", "Bomb", "Ball" };
        string[] art = { "pieces/rocket_h", "pieces/bomb", "pieces/ball" };
        Action[] handlers = { p.RocketBoosterClicked, p.BombBoosterClicked, p.BallBoosterClicked };
        // The toggles stand 260 apart, at x -260, 0 and 260; each is 220 wide, which leaves a gap
        // of 40.
        for (int i = 0; i < 3; i++) BoosterToggle(l, names[i] + " Booster Button", new Vector2(-260 + 260 * i, -225), art[i], handlers[i]);
        LevelPopupParts.Close(l, size, p.closeButtonPressed);
        FacebookPanel(root);
        return root;
    }

    /// <summary>
    /// A booster toggle. By index: 0 the lit frame and 3 the count badge ("amount label", its child 0
    /// the count) while boosters are owned, 1 the buy badge and 2 the price while none are; then
    /// "icon", "check" (switched on) and "lock" (not unlocked yet).
    /// </summary>
    private static void BoosterToggle(Transform parent, string name, Vector2 at, string art, Action changed)
    {
        var slot = UiBuilder.Box(parent, name, at, new Vector2(220, 220));
        var face = LevelPopupParts.Sliced(slot, LevelPopupParts.Panel, new Color(0.55f, 0.6f, 1f, 1f));
        face.raycastTarget = true;
        // From here to the amount label, the order of creation sets the child indexes 0 to 3
        // described above. A new child has to go after them, or the indexes shift.
        var owned = UiBuilder.Box(slot.transform, "owned frame", Vector2.Zero, new Vector2(220, 220));
        LevelPopupParts.Sliced(owned, LevelPopupParts.Panel, new Color(1f, 0.85f, 0.35f, 1f));
        owned.SetActive(false);
        // The buy badge and the count badge share the same corner and size, as they stand for
        // opposite cases, none owned and some owned. The check is placed on that corner too and is
        // added later.
        var buy = UiBuilder.Box(slot.transform, "buy badge", new Vector2(80, 80), new Vector2(76, 76));
        UiBuilder.Picture(buy, Art + "plus_badge");
        buy.SetActive(false);
        var price = UiBuilder.Box(slot.transform, "price", new Vector2(0, -142), new Vector2(200, 56));
        UiBuilder.Picture(UiBuilder.Box(price.transform, "Coin", new Vector2(-36, 0), new Vector2(50, 50)), LevelPopupParts.Coin);
        Label(price.transform, "Text", new Vector2(30, 0), new Vector2(90, 56), "", 40, Title);
        price.SetActive(false);
        var amount = UiBuilder.Box(slot.transform, "amount label", new Vector2(80, 80), new Vector2(76, 76));
        UiBuilder.Picture(amount, "powerups/badge");
        UiBuilder.Label(UiBuilder.Stretch(amount.transform, "Count"), "0", 38, Color.white);
        UiBuilder.Picture(UiBuilder.Box(slot.transform, "icon", new Vector2(0, 6), new Vector2(150, 150)), art);
        var check = UiBuilder.Box(slot.transform, "check", new Vector2(80, 80), new Vector2(80, 80));
        UiBuilder.Picture(check, Art + "check");
        check.SetActive(false);
        var lockIcon = UiBuilder.Box(slot.transform, "lock", new Vector2(0, 6), new Vector2(120, 120));
        UiBuilder.Picture(lockIcon, "powerups/lock");
        lockIcon.SetActive(false);
        var toggle = slot.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        // The new on/off value is dropped, so a handler has to read the toggle's state for itself.
        // It runs when the toggle is switched off as well as on.
        toggle.onValueChanged.AddListener(_ => changed());
        // The price index follows from the start of the object's name: "Rocket" gives 0, "Bomb"
        // gives 1 and any other name 2, which is how "Ball Booster Button" gets its price.
        int item = name.StartsWith("Rocket", StringComparison.Ordinal) ? 0 : name.StartsWith("Bomb", StringComparison.Ordinal) ? 1 : 2;
        price.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text = BuyItemPopup.Prices[item].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds the popup for a replay that didn't succeed, which joins the score block of the
    /// complete popup to the hero carousel and retry button of the failed one.
    /// </summary>
    private static GameObject ReplayFailed()
    {
        var size = new Vector2(940, 1440);
        var (root, layout) = LevelPopupParts.Frame("Level Replay Failed Popup", size, LevelPopupTemplates.POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelReplayFailedPopup>();
        p.countUp = CountUp(root);
        var l = layout.transform;
        // Title, stars and score must sit under this child, because EndParts.BindScore looks for
        // them at "Layout/Popup Background/". The message, carousel and retry button aren't looked
        // up there and go straight into the layout.
        var content = UiBuilder.Stretch(l, "Popup Background");
        LevelLabel(content.transform, 620);
        Stars(content.transform, 440);
        Score(content.transform, 200);
        Label(l, "Message", new Vector2(0, 50), new Vector2(860, 70), EndParts.Text("replayfailedpopup.message"), 38, Ink, bold: false);
        var retry = Retry(l, -560, p.onRetryButtonPressed);
        p.button = retry;
        p.carousel = Carousel(l, -150, retry);
        LevelPopupParts.Close(l, size, p.onCloseButtonClicked);
        FacebookPanel(root);
        return root;
    }

    /// <summary>
    /// Builds the won level's popup. It has no close button: the continue button and the back key
    /// are the ways out, and both call the same handler.
    /// </summary>
    private static GameObject LevelComplete()
    {
        var size = new Vector2(920, 1240);
        var (root, layout) = LevelPopupParts.Frame("Level Complete Popup", size, LevelPopupTemplates.POPUP_SORTING_ORDER);
        var p = root.AddComponent<LevelCompletePopup>();
        p.countUp = CountUp(root);
        var l = layout.transform;
        var content = UiBuilder.Stretch(l, "Popup Background");
        LevelLabel(content.transform, 520);
        Stars(content.transform, 320);
        Score(content.transform, 60);
        var objectives = UiBuilder.Box(content.transform, "Objectives Panel", new Vector2(0, -210), new Vector2(820, 200));
        // The row doesn't size or stretch its children, so counters keep their own 100 by 100 and
        // are centred as a group. At full scale six fit into the 820 width, since 6 * 100 + 5 * 30
        // = 750, while seven would need 880.
        var row = objectives.AddComponent<HorizontalLayoutGroup>();
        (row.childControlWidth, row.childControlHeight, row.childForceExpandWidth, row.childForceExpandHeight) = (false, false, false, false);
        // A counter's scale counts towards its width in the row, so scaled copies take up only the
        // room they show.
        row.childScaleWidth = true;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.spacing = 30;
        // The counter to copy is parented to the root rather than to the row, so the original is
        // never among the row's children.
        p.objective = ObjectiveCounter(root.transform);
        p.continueButton = LevelPopupParts.Button(l, "Continue Button", LevelPopupParts.GreenButton, new Vector2(0, -470), new Vector2(520, 160),
            EndParts.Text("levelcompletepopup.button"), p.continueButtonPressed);
        FacebookPanel(root);
        PopupBackKey.Add(root, p.continueButtonPressed);
        return root;
    }

    /// <summary>The objective counter the complete popup copies once per objective (kept hidden).</summary>
    private static GameObject ObjectiveCounter(Transform parent)
    {
        var go = UiBuilder.Box(parent, "Objective", Vector2.Zero, new Vector2(100, 100));
        var counter = go.AddComponent<CompletedObjective>();
        // No sprite yet: CompletedObjective.init sets it from the objective's piece. Keeping the
        // aspect stops icons of other proportions from being stretched to the square box.
        counter.icon = UiBuilder.Picture(UiBuilder.Stretch(go.transform, "Icon"), null);
        counter.icon.preserveAspect = true;
        counter.countLabel = Label(go.transform, "Count", new Vector2(0, -44), new Vector2(100, 40), "", 30, Color.white);
        var check = UiBuilder.Box(go.transform, "Check", new Vector2(32, -32), new Vector2(48, 48));
        UiBuilder.Picture(check, Art + "check");
        counter.check = check;
        // Off to match a fresh counter. CompletedObjective shows the check only when the count
        // falls below zero: a counter started at 1 shows "0" after one piece and the check after
        // the second.
        check.SetActive(false);
        go.SetActive(false);
        return go;
    }

    // ---- the continue popups -------------------------------------------------------------------------------------------

    private static GameObject NoMovements()
    {
        // Offers more moves for coins or for a rewarded video. The number of moves for coins is
        // read from LevelEndPopups.MOVES_FOR_COINS for the icon, the message and the button alike,
        // so the three can't disagree.
        var size = new Vector2(900, 1000);
        var (root, layout) = LevelPopupParts.Frame("No Movements Popup", size, LevelPopupTemplates.POPUP_SORTING_ORDER);
        var p = root.AddComponent<NoMovementsPopup>();
        var l = layout.transform;
        LevelLabel(l, 385, 56);
        UiBuilder.Picture(UiBuilder.Box(l, "Moves Icon", new Vector2(0, 210), new Vector2(200, 200)), "ui/counter");
        Label(l, "Moves", new Vector2(0, 205), new Vector2(200, 120), "+" + LevelEndPopups.MOVES_FOR_COINS, 84, Color.white);
        Label(l, "Message", new Vector2(0, 55), new Vector2(820, 100), EndParts.Text("nomovementspopup.message", LevelEndPopups.MOVES_FOR_COINS), 42, Ink, bold: false);
        var buy = LevelPopupParts.Button(l, "Continue", LevelPopupParts.GreenButton, new Vector2(0, -100), new Vector2(640, 160),
            EndParts.Text("nomovementspopup.continue", LevelEndPopups.MOVES_FOR_COINS), p.ContinueButtonPressed);
        // Moves the caption left to make room for the price. The tag is 190 wide around x 190, so
        // it covers 95 to 285 of a button whose right edge is at 320.
        buy.transform.Find("Label")!.localPosition = new Vector3(-70, 0, 0);
        PriceTag(buy.transform, new Vector2(190, 0));
        var video = Video(l, new Vector2(0, -285), p.rewardedVideoButtonPressed);
        BindVideo(p, video);
        Label(l, "Video Caption", new Vector2(0, -392), new Vector2(820, 60), EndParts.Text("nomovementspopup.video", GameParams.no_more_movements_ad_unit_reward), 34, Ink, bold: false);
        LevelPopupParts.Close(l, size, p.CloseButtonPressed);
        FacebookPanel(root);
        return root;
    }

    /// <summary>
    /// Copies the video button's parts into the popup's own fields. Both then refer to the same
    /// objects, so a change made through one is seen through the other.
    /// </summary>
    private static void BindVideo(NoMovementsPopup p, VideoButton v)
    {
        p.videoButton = v;
        (p.rewardedAdActiveButton, p.rewardedAdActiveButtonAmount) = (v.activeButton, v.activeAmount);
        (p.rewardedAdDisabledButton, p.rewardedAdDisabledButtonAmount, p.rewardedAdDisabledButtonTime) = (v.disabledButton, v.disabledAmount, v.disabledTime);
    }

    /// <summary>"Coin/Coins Text": a coin and the price on a button.</summary>
    private static void PriceTag(Transform button, Vector2 at)
    {
        // Only the coin is filled in; the price text stays empty until the popup using the tag
        // writes it. The label is reached through the names "Coin" and "Coins Text".
        var coin = UiBuilder.Box(button, "Coin", at, new Vector2(190, 100));
        UiBuilder.Picture(UiBuilder.Box(coin.transform, "Icon", new Vector2(-50, 0), new Vector2(80, 80)), LevelPopupParts.Coin);
        Label(coin.transform, "Coins Text", new Vector2(40, 0), new Vector2(110, 90), "", 54, Color.white);
    }

    /// <summary>
    /// Offers a refill of lives for coins or for a rewarded video. It sets up its own canvas,
    /// dimmed overlay and panel instead of using the shared frame, and takes the overlay's and
    /// layout's names from NoLivesPopup, so the names stay in step with that class.
    /// </summary>
    private static GameObject NoLives()
    {
        var size = new Vector2(900, 1100);
        // One below the store's sorting order, so the store opens on top of this popup.
        var root = UiBuilder.Canvas("No Lives Popup", LevelPopupTemplates.STORE_SORTING_ORDER - 1);
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, NoLivesPopup.OverlayPath), "core/white", LevelPopupParts.DimColor).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, NoLivesPopup.LayoutPath, Vector2.Zero, size);
        LevelPopupParts.Sliced(layout, LevelPopupParts.Panel);
        var p = root.AddComponent<NoLivesPopup>();
        var l = layout.transform;
        p.title = LevelLabel(l, 430);
        var heart = UiBuilder.Box(l, "Heart", new Vector2(0, 240), new Vector2(220, 220));
        var shine = UiBuilder.Box(heart.transform, "Shine", Vector2.Zero, new Vector2(360, 360));
        UiBuilder.Picture(shine, "ui/glow", new Color(1f, 0.6f, 0.6f, 0.9f));
        UiBuilder.Picture(UiBuilder.Stretch(heart.transform, "Icon"), LevelPopupParts.Heart);
        var text = UiBuilder.Box(l, "Text Layout", new Vector2(0, 60), new Vector2(820, 140));
        Label(text.transform, "Message", new Vector2(0, 40), new Vector2(820, 60), EndParts.Text("nolives.message"), 40, Ink, bold: false);
        // Left empty here, as are the title and the refill button's caption; only the message
        // above has its wording from the start.
        Label(text.transform, "Time", new Vector2(0, -30), new Vector2(400, 80), "", 64, Title);
        var buy = LevelPopupParts.Button(l, "purchase button", LevelPopupParts.GreenButton, new Vector2(0, -130), new Vector2(640, 160), "", p.ButtonPressed);
        p.refillButton = buy;
        buy.transform.Find("Label")!.localPosition = new Vector3(-70, 0, 0);
        PriceTag(buy.transform, new Vector2(190, 0));
        var spark = UiBuilder.Box(buy.transform, "Shine", new Vector2(290, 60), new Vector2(70, 70));
        UiBuilder.Picture(spark, LevelPopupParts.Star, new Color(1f, 1f, 1f, 0.85f));
        var video = Video(l, new Vector2(0, -320), p.rewardedVideoButtonPressed);
        // The same hand-over BindVideo does for the moves popup, written out here because that
        // method accepts only a NoMovementsPopup.
        p.videoButton = video;
        (p.rewardedAdActiveButton, p.rewardedAdActiveButtonAmount) = (video.activeButton, video.activeAmount);
        (p.rewardedAdDisabledButton, p.rewardedAdDisabledButtonAmount, p.rewardedAdDisabledButtonTime) = (video.disabledButton, video.disabledAmount, video.disabledTime);
        Label(l, "Video Caption", new Vector2(0, -430), new Vector2(820, 60), EndParts.Text("nolives.video", GameParams.no_more_lives_ad_unit_reward), 34, Ink, bold: false);
        LevelPopupParts.Close(l, size, p.CloseButtonPressed);
        return root;
    }
}
