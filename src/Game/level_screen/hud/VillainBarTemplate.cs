/*
 * Assembles the villain battle's top bar object by object and wires the parts into its
 * UpperHUDVillain component. A single static method creates the root canvas, hangs the hero,
 * middle and villain sections under one main panel, and stores references in the bar's fields as
 * each part is made. Endless tweens are started on the effects during the build, and the effects
 * are then switched off until something activates them. The finished root is returned still
 * inactive, so the caller has to activate it.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The battle top bar's template, built in code with our art and the children the bar looks up by
/// path: the moves panel, the score bar with its stars, the hero corner with the superpower bar and
/// button, the energy cells, and the villain corner with the stun mark and the hit burst.
/// </summary>
public static class VillainBarTemplate
{
    /// <summary>
    /// Shared by the hero and villain skeletons, so a change here resizes both figures together.
    /// </summary>
    public const float FIGURE_UNIT = 78f;
    private static readonly Color Gold = Color.FromHex("#ffd23f");
    private static readonly Color StarOff = new(0.25f, 0.27f, 0.45f, 1f);

    public static GameObject Build()
    {
        var root = LevelScreenTemplates.DisplayCanvas("Upper HUD Villain", GameParams.UPPERHUD_SORTING_ORDER_IDLE);
        // Stays off through the whole build, so the bar is not shown while its fields are still
        // being filled.
        root.SetActive(false);
        var bar = root.AddComponent<UpperHUDVillain>();
        root.AddComponent<VillainAnim>();
        bar.canvas = root.GetComponent<Canvas>();
        bar.group = root.GetComponent<CanvasGroup>();
        var w = root.world;
        // Adds one entry to each list per hero folder, which keeps both lists the same length and
        // in the order of HeroFolders. The button picture is the same for each hero; only the
        // emblem differs.
        foreach (var folder in LevelCompletedAnimation.HeroFolders)
        {
            bar.superpowerButtonSprites.Add(UiBuilder.Art(w, "powerups/button"));
            bar.superpowerIconSprites.Add(UiBuilder.Art(w, "heroes/" + folder + "/emblem"));
        }
        bar.tabletBackground = UiBuilder.Art(w, "ui/top_bar");

        var main = UiBuilder.Anchored(root.transform, "main_panel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 440));
        UiBuilder.Picture(main, "ui/top_bar");
        var m = main.transform;

        // the hero's corner
        var heroBg = UiBuilder.Box(m, "upper_hud_hero_bg", new Vector2(-385, 30), new Vector2(290, 290));
        // The picture has to accept raycasts, because the Button added to this object below gets
        // its clicks through it.
        UiBuilder.Picture(heroBg, "hud/hero_panel").raycastTarget = true;
        heroBg.AddComponent<Canvas>();
        var heroButton = heroBg.AddComponent<Button>();
        heroButton.transition = Selectable.Transition.None;
        // The hero panel and the round superpower button further down share this handler, so
        // pressing either one does the same thing.
        heroButton.onClick.AddListener(bar.superpowerButtonPressed);
        bar.heroBackgroundCanvas = heroBg.GetComponent<Canvas>();
        var heroPanel = UiBuilder.Box(m, "hero_panel", new Vector2(-385, 30), new Vector2(290, 290));
        var play = UiBuilder.Stretch(heroPanel.transform, "play_super");
        var ray = UiBuilder.Picture(UiBuilder.Box(play.transform, "effect", Vector2.Zero, new Vector2(330, 330)), "ui/ray", new Color(1, 1, 1, 0.55f));
        // One full turn takes 6 seconds at constant speed and repeats without end; linear easing
        // avoids a visible slow-down at each turn.
        ray.transform.DORotate(new Vector3(0, 0, -360), 6f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
        // Only the ray is hidden here, while its parent play_super stays active. In the tablet
        // variant below both parent and ray are off, so showing that one takes two activations.
        ray.gameObject.SetActive(false);
        var playTablet = UiBuilder.Stretch(heroPanel.transform, "play_super_tablet");
        UiBuilder.Picture(UiBuilder.Box(playTablet.transform, "effect", Vector2.Zero, new Vector2(330, 330)), "ui/ray", new Color(1, 1, 1, 0.55f)).gameObject.SetActive(false);
        playTablet.SetActive(false);
        bar.superpowerBackgroundParticles = play;
        // Hangs from the panel's top centre with the pivot at the figure's feet: 262 down in a
        // panel 290 high puts the feet 28 above the bottom edge.
        var hero = UiBuilder.Anchored(heroPanel.transform, "hero", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0, -262), new Vector2(220, 240));
        hero.AddComponent<SkeletonGraphic>().unitSize = FIGURE_UNIT;
        var charged = UiBuilder.Box(heroPanel.transform, "power_charged 1", new Vector2(0, -10), new Vector2(300, 300));
        UiBuilder.Picture(charged, "ui/glow", new Color(1, 0.9f, 0.4f, 0.8f));
        // Grows to 1.12 in half a second and shrinks back in the next, so one pulse lasts a
        // second.
        charged.transform.DOScale(new Vector3(1.12f, 1.12f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        charged.SetActive(false);
        bar.superpowerReadyParticles = charged;

        UiBuilder.Picture(UiBuilder.Box(m, "superpower_bar_bg", new Vector2(-372, -160), new Vector2(250, 48)), "hud/superpower_bar_bg");
        // Shares its centre with the background and is 20 smaller each way, which leaves a 10 unit
        // rim around the fill.
        var fill = UiBuilder.Picture(UiBuilder.Box(m, "superpower_bar", new Vector2(-372, -160), new Vector2(230, 28)), "hud/superpower_bar");
        // A filled image shows progress through fillAmount, so the object keeps its full 230 width
        // at each charge level.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        bar.superpowersBarImage = fill;

        var button = UiBuilder.Button(m, "superpower_button", "powerups/button", new Vector2(-215, -96), new Vector2(128, 128), null, bar.superpowerButtonPressed);
        // Icon and counter start without picture or text; they are only placeholders to be filled
        // once a hero and a count are known.
        UiBuilder.Picture(UiBuilder.Box(button.transform, "icon", Vector2.Zero, new Vector2(92, 92)), null).preserveAspect = true;
        UiBuilder.Label(UiBuilder.Box(button.transform, "counter", new Vector2(0, 2), new Vector2(120, 80)), "", 58, Color.white);
        var sb = button.gameObject.AddComponent<SuperpowerButton>();
        sb.display = bar;
        bar.superpowerButton = button.gameObject;
        var heroLine = UiBuilder.Box(m, "red_line_hero_left", new Vector2(-385, -118), new Vector2(188, 30));
        UiBuilder.Picture(heroLine, "hud/red_line");

        // moves, energy and score
        var middle = UiBuilder.Box(m, "middle_panel", new Vector2(0, -12), new Vector2(176, 176));
        UiBuilder.Picture(middle, "hud/moves_panel");
        middle.AddComponent<Canvas>();
        UiBuilder.Label(UiBuilder.Box(middle.transform, "caption", new Vector2(0, 46), new Vector2(170, 40)), UiBuilder.Text("misc", "levelscreen.moves"), 28, Gold);
        var moves = UiBuilder.Box(middle.transform, "movements", new Vector2(0, -16), new Vector2(170, 100));
        moves.AddComponent<Canvas>();
        bar.movesLabel = UiBuilder.Label(moves, "", 80, Color.white);

        var battery = UiBuilder.Box(m, "villain_battery_panel", new Vector2(0, 136), new Vector2(440, 124));
        UiBuilder.Picture(battery, "hud/battery_panel");
        // The centres fall at -150, -50, 50 and 150. These unlit slots are made before the lit
        // cells, so the cells at the same positions draw over them, and hiding a cell reveals its
        // slot.
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(-150 + 100 * i, 2);
            UiBuilder.Picture(UiBuilder.Box(battery.transform, "slot_" + (i + 1), at, new Vector2(80, 100)), "hud/energy_cell_off");
        }
        var cells = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Object names count from 1 while the array counts from 0, so energy_1 is cells[0] and
            // ends up in villainEnergy1.
            cells[i] = UiBuilder.Box(battery.transform, "energy_" + (i + 1), new Vector2(-150 + 100 * i, 2), new Vector2(80, 100));
            UiBuilder.Picture(cells[i], "hud/energy_cell");
        }
        (bar.villainEnergy1, bar.villainEnergy2, bar.villainEnergy3, bar.villainEnergy4) = (cells[0], cells[1], cells[2], cells[3]);

        var redLine = UiBuilder.Box(m, "red_line_middle", new Vector2(0, -142), new Vector2(440, 64));
        UiBuilder.Picture(redLine, "hud/red_line");
        var starsBg = UiBuilder.Box(redLine.transform, "stars_bar_bg", Vector2.Zero, new Vector2(420, 52));
        var bgImg = UiBuilder.Picture(starsBg, "hud/stars_bar_bg");
        bgImg.type = Image.Type.Sliced;
        var stars = UiBuilder.Box(starsBg.transform, "stars_bar", Vector2.Zero, new Vector2(396, 30));
        var starsFill = UiBuilder.Picture(stars, "hud/stars_bar");
        starsFill.type = Image.Type.Filled;
        starsFill.fillMethod = Image.FillMethod.Horizontal;
        // The score bar begins empty.
        starsFill.fillAmount = 0f;
        bar.starsBarImage = starsFill;
        var marks = new Image[3];
        var lit = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Measured from the bar's left edge, the stars sit at 132, 264 and 396, so a fill of
            // one third reaches the first star and a full bar the third. The 396 must match the
            // width of stars_bar above.
            var star = UiBuilder.Anchored(stars.transform, "star_" + (i + 1), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(396 * (i + 1) / 3f, 4), new Vector2(54, 54));
            marks[i] = UiBuilder.Picture(star, "icons/star", StarOff);
            // The lit star stretches over its dim mark and is hidden below, so gaining a star only
            // needs this child switched on.
            lit[i] = UiBuilder.Stretch(star.transform, "Objetive_star");
            UiBuilder.Picture(lit[i], "icons/star");
            lit[i].SetActive(false);
        }
        (bar.star1Image, bar.star2Image, bar.star3Image) = (marks[0], marks[1], marks[2]);
        (bar.star1GainedImage, bar.star2GainedImage, bar.star3GainedImage) = (lit[0], lit[1], lit[2]);

        // the villain's corner
        var villainPanel = UiBuilder.Box(m, "villain_panel", new Vector2(385, 30), new Vector2(290, 290));
        UiBuilder.Picture(villainPanel, "hud/villain_panel");
        // Placed at the height for villain 0.
        var villain = UiBuilder.Anchored(villainPanel.transform, "villain", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0, UpperHUDVillain.VILLAIN_0_FIGURE_Y), new Vector2(220, 240));
        villain.AddComponent<SkeletonGraphic>().unitSize = FIGURE_UNIT;
        var stun = UiBuilder.Box(villainPanel.transform, "stun", new Vector2(0, 96), new Vector2(200, 110));
        UiBuilder.Picture(stun, "hud/stun");
        // Rocks between 0 and 8 degrees, 0.6 seconds each way.
        stun.transform.DOLocalRotate(new Vector3(0, 0, 8), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        stun.SetActive(false);
        var burst = UiBuilder.Box(villainPanel.transform, "particles", new Vector2(0, 10), new Vector2(280, 280));
        // Starts fully transparent, so activating the burst shows nothing until its alpha is
        // raised.
        UiBuilder.Picture(burst, "ui/flash", new Color(1, 1, 1, 0));
        burst.AddComponent<HitFlash>();
        burst.SetActive(false);
        return root;
    }
}
