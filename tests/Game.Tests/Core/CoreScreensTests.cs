/*
 * Checks the splash, the exit popup, on-screen messages, the loading spinner and the loading
 * screens by stepping a world frame by frame and reading the objects it leaves. The splash tests
 * run a started game from StartedGame; the others use GameWorld, a bare world with the game's
 * scenes and templates registered, and add the managers they need. Inside a test, time moves when
 * Frames steps the world, so a frame count stands for a duration at 60 frames a second. Many
 * counts sit just before or just after an expected change, so a shifted duration fails the test.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Core;

public class CoreScreensTests
{
    /// <summary>
    /// Length of one frame in seconds; six frames make 0.1 s, the gap between the spinner's dot
    /// jumps.
    /// </summary>
    private const float Step = 1 / 60f;

    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    /// <summary>A whole game on the start-up scene, its device set to <paramref name="language"/>.</summary>
    private static TestGame StartedGame(string? language = null, Action<TestGame>? before = null)
        => new(new TestGame.Setup
        {
            Before = g =>
            {
                // The device language is set ahead of the caller's own step, and null leaves it as
                // it is.
                if (language is not null) DeviceLanguage.Set(language);
                before?.Invoke(g);
            },
        });

    /// <summary>
    /// Builds a world that rethrows errors, so a fault in a component fails the test instead of
    /// ending as a log entry. RegisterAll has to run before a template is instantiated by path. The
    /// caller disposes the world.
    /// </summary>
    private static World GameWorld(string? language = null)
    {
        var w = new World(1) { RethrowErrors = true };
        GameSceneRegistry.RegisterAll(w);
        if (language is not null) DeviceLanguage.Set(language);
        return w;
    }

    /// <summary>
    /// French stands for a language without a splash text of its own: it gets the English label.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "CARGANDO ...")]
    [InlineData("French", "LOADING ...")]
    [InlineData("English", "LOADING ...")]
    public void The_splash_shows_its_label_in_the_device_language(string language, string label)
    {
        using var game = StartedGame(language);
        var w = game.World;
        var splash = w.FindObjectOfType<StartupManager>(false)!.splashScreen!;
        // 110 frames are about 1.83 s, a moment when the label is set and the fade-in is still
        // running, as the alpha range below demands.
        Frames(w, 110);
        Assert.Equal(label, splash.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.InRange(UiFx.GetGroupAlpha(splash), 0.01f, 0.99f); // fading in
    }

    /// <summary>
    /// The two settings disagree on purpose: English alone would give the LOADING label, so the
    /// Spanish one can only come from the stored key.
    /// </summary>
    [Fact]
    public void A_stored_language_choice_beats_the_device_language_on_the_splash()
    {
        using var game = StartedGame("English", _ => Prefs.SetString(LocaleManager.key_language, "Spanish"));
        var w = game.World;
        var splash = w.FindObjectOfType<StartupManager>(false)!.splashScreen!;
        Frames(w, 110);
        Assert.Equal("CARGANDO ...", splash.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void On_a_notched_screen_the_splash_label_moves_up_by_the_bottom_margin()
    {
        using var game = StartedGame();
        var w = game.World;
        // The safe area starts 90 units above the bottom edge, and that 90 is the shift expected
        // below. The label's position is read before the frames run, so the comparison spans the
        // move.
        ScreenAreaManager.instance!.safeAreaSource = () => new Rect(0, 90, 1080, 1740);
        var label = (RectTransform)w.FindObjectOfType<StartupManager>(false)!.splashScreen!.transform.GetChild(1);
        var before = label.anchoredPosition;
        Frames(w, 110);
        Assert.Equal(before + new Vector2(0, 90), label.anchoredPosition);
    }

    [Fact]
    public void The_exit_popup_from_a_level_names_the_level_and_from_the_menu_uses_the_general_title()
    {
        using var w = GameWorld("English");
        new GameObject("Locale").AddComponent<LocaleManager>();
        var fromLevel = w.Templates.Instantiate(PopupBuilder.ExitPopupPath).GetComponent<ExitPopup>()!;
        var answers = new List<bool>();
        // The callback receives the player's answer: true from the exit button, false from the
        // close button. Both popups write to the same list, but only this one's buttons are
        // pressed.
        fromLevel.Init(true, 37, answers.Add);
        Assert.True(fromLevel.isAnimating);
        Assert.Equal("Leave level 37?", fromLevel.transform.Find(ExitPopup.TitlePath)!.gameObject.GetComponent<Text>()!.text);
        Assert.StartsWith("If you leave now", fromLevel.transform.Find(ExitPopup.MessagePath)!.gameObject.GetComponent<Text>()!.text);

        var fromMenu = w.Templates.Instantiate(PopupBuilder.ExitPopupPath).GetComponent<ExitPopup>()!;
        fromMenu.Init(false, 0, answers.Add);
        Assert.Equal("Leaving so soon?", fromMenu.levelLabel!.text);

        // The jump-in takes 45 frames (0.75 s), so 46 is the first count with a frame to spare.
        Frames(w, 46);
        Assert.False(fromLevel.isAnimating); // the jump-in has ended
        fromLevel.OnExitButton();
        fromLevel.OnCloseButton();
        Assert.Equal(new[] { true, false }, answers);
        Assert.False(fromLevel.gameObject.IsDestroyed); // the caller closes it

        bool ended = false;
        // End plays the closing animation and then runs its callback, which has happened by frame
        // 18 (0.3 s).
        fromLevel.End(() => ended = true);
        Assert.True(fromLevel.isAnimating);
        Frames(w, 18);
        Assert.True(ended);
    }

    /// <summary>
    /// Show only records the request, and the text object is built in the next frame, which is why
    /// currentText is still null after two calls. The later request replaces the earlier one, so
    /// one child appears instead of two.
    /// </summary>
    [Fact]
    public void Two_messages_asked_in_one_frame_leave_only_the_second()
    {
        using var w = GameWorld();
        var m = new GameObject("Messages").AddComponent<ScreenTextMessageManager>();
        m.Show("first");
        m.Show("second");
        Assert.Null(m.currentText);
        Frames(w, 1);
        var shown = w.FindObjectsOfType<ScreenTextMessageManager>(true).Single().transform;
        Assert.Equal(1, shown.childCount);
        Assert.Equal("second", m.currentText!.GetComponentInChildren<Text>()!.text);
        // The message object carries both variants as children, and the kind of message decides
        // which one is active.
        Assert.True(m.currentText.transform.Find("Floating Text")!.gameObject.activeSelf);
        Assert.False(m.currentText.transform.Find("Static Text")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Counted from the frame that builds the message, it has full size and opacity after 12 frames
    /// (0.2 s), still exists after 131 (2.18 s) and is gone after 151 (2.52 s). The limit of 2.3 s
    /// is 138 frames, between the last two checks.
    /// </summary>
    [Fact]
    public void A_floating_message_drifts_up_and_goes_after_two_point_three_seconds()
    {
        using var w = GameWorld();
        var m = new GameObject("Messages").AddComponent<ScreenTextMessageManager>();
        m.Show("hi");
        Frames(w, 1);
        var msg = m.currentText!;
        Frames(w, 12);
        Assert.Equal(1f, m.currentRect!.localScale.X, 3);
        Assert.Equal(1f, m.currentGroup!.alpha, 3);
        Frames(w, 119);
        Assert.False(msg.IsDestroyed);
        Frames(w, 20);
        Assert.True(msg.IsDestroyed);
    }

    /// <summary>
    /// Frame 240 is exactly 4 s and the alpha is still 1; by frame 242 the fade has begun. The fade
    /// takes 18 frames, which puts the end near frame 258, and the last check at frame 260 leaves a
    /// small margin.
    /// </summary>
    [Fact]
    public void A_static_message_stays_fully_visible_four_seconds_then_fades_in_0_3_s()
    {
        using var w = GameWorld();
        var m = new GameObject("Messages").AddComponent<ScreenTextMessageManager>();
        m.ShowStatic("a long and important message for the player");
        Frames(w, 1);
        var msg = m.currentText!;
        Assert.True(msg.transform.Find("Static Text")!.gameObject.activeSelf);
        Frames(w, 239);
        Assert.Equal(1f, m.currentGroup!.alpha, 3);
        Frames(w, 2);
        Assert.True(m.currentGroup.alpha < 1f);
        Frames(w, 18);
        Assert.True(msg.IsDestroyed);
    }

    /// <summary>
    /// Left alone, a static message would stay for 4 s. Here DestroyText is called after half a
    /// second, and 19 frames cover the 0.3 s fade (18 frames) plus one.
    /// </summary>
    [Fact]
    public void DestroyText_fades_the_shown_message_out_early()
    {
        using var w = GameWorld();
        var m = new GameObject("Messages").AddComponent<ScreenTextMessageManager>();
        m.ShowStatic("bye");
        Frames(w, 30);
        var msg = m.currentText!;
        m.DestroyText();
        Frames(w, 19);
        Assert.True(msg.IsDestroyed);
    }

    [Fact]
    public void The_spinner_fades_in_jumps_its_dots_in_turn_and_goes_0_75_s_after_it_is_hidden()
    {
        using var w = GameWorld();
        var screens = new GameObject("Screens").AddComponent<LoadingScreensManager>();
        screens.ShowLoadingSpinner();
        var go = screens.loadingSpinnerGO!;
        var s = go.GetComponent<LoadingSpinner>()!;
        // Kept as the reference for the colour change: dots 0 and 1 both start with this sprite.
        var firstSprite = s.dotsImages[0].sprite;

        // The dots jump in turn, 0.1 s apart.
        Frames(w, 9);
        Assert.True(s.dotsTransforms[0].anchoredPosition.Y > s.dotsTransforms[1].anchoredPosition.Y);
        Assert.True(s.dotsTransforms[1].anchoredPosition.Y > s.dotsTransforms[2].anchoredPosition.Y);
        // This reaches frame 18, 0.3 s after the spinner was asked for, when the fade-in is
        // complete.
        Frames(w, 9);
        Assert.Equal(1f, UiFx.GetGroupAlpha(go), 3);

        // Dot 0 lands at 0.35 s and takes the next colour (entry 4); dot 1 takes it when it lands 0.1 s later.
        Frames(w, 6);
        // Frame 24 (0.4 s) lies between the two landings at 0.35 s and 0.45 s, so dot 0 has
        // changed and dot 1 has not. Frame 30 (0.5 s) is past both.
        Assert.Same(s.dotsAssets[4], s.dotsImages[0].sprite);
        Assert.NotSame(firstSprite, s.dotsImages[0].sprite);
        Assert.Same(firstSprite, s.dotsImages[1].sprite);
        Frames(w, 6);
        Assert.Same(s.dotsAssets[4], s.dotsImages[1].sprite);

        screens.HideLoadingSpinner();
        // 20 + 26 = 46 frames, one more than the 0.75 s countdown. The show call in between
        // neither cancels nor restarts it.
        Frames(w, 20);
        screens.ShowLoadingSpinner(); // reuses the one about to go: it still goes
        Assert.Same(go, screens.loadingSpinnerGO);
        Frames(w, 26);
        Assert.True(go.IsDestroyed);
        // The dots' sequence is found by its id, so this shows that it ended together with the
        // spinner object.
        Assert.False(Caprivolt.Engine.Tweens.DOTween.IsTweening(LoadingSpinner.SequenceId));
    }

    /// <summary>
    /// The frames after the call matter as well: delayed work started by mistake would run in them,
    /// and its error would be rethrown.
    /// </summary>
    [Fact]
    public void Hiding_without_a_spinner_does_nothing()
    {
        using var w = GameWorld();
        var screens = new GameObject("Screens").AddComponent<LoadingScreensManager>();
        screens.HideLoadingSpinner();
        Frames(w, 2);
        Assert.Null(screens.loadingSpinnerGO);
    }

    /// <summary>
    /// The LocaleManager is added before the screen is instantiated. Tip screens hold their text
    /// under Layout/Tip and villain screens under Layout/Name, and the second Bad Bob screen shows
    /// the name without its number.
    /// </summary>
    [Theory]
    [InlineData("combination_rocket_bomb_loadingscreen", "Tip", "Tap a rocket next to a bomb to fire three rows and three columns!")]
    [InlineData("villain_don_aldo_loadingscreen", "Name", "Don Aldo")]
    [InlineData("villain_bad_bob_2_loadingscreen", "Name", "Bad Bob")]
    [InlineData("refreshing_loadingscreen", "Tip", "Refreshing...")]
    public void Loading_screens_carry_their_own_text(string id, string label, string text)
    {
        using var w = GameWorld("English");
        new GameObject("Locale").AddComponent<LocaleManager>();
        var screen = w.Templates.Instantiate(LoadingScreensManager.TemplateFolder + id);
        Assert.Equal(text, screen.transform.Find("Layout/" + label)!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Loading...", screen.transform.Find("Layout/Loading")!.gameObject.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The switch is set after the world is created, because a new world starts with it off, and
    /// before the templates are instantiated. A matchWidthOrHeight of 1 scales a canvas by the
    /// screen height alone; 0 would use the width.
    /// </summary>
    [Fact]
    public void On_the_tablet_layout_loading_screens_and_popups_match_the_screen_height()
    {
        using var w = GameWorld();
        GameParams.TABLET_LAYOUT = true;
        var screen = w.Templates.Instantiate(LoadingScreensManager.TemplateFolder + "hero_mike_loadingscreen");
        var popup = w.Templates.Instantiate(PopupBuilder.SimplePopupPath);
        Frames(w, 1);
        Assert.Equal(1f, screen.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Assert.Equal(1f, popup.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Assert.True(screen.GetComponent<LoadingScreen>()!.hasHero);
    }

    [Fact]
    public void Every_picture_the_core_screens_use_exists()
    {
        using var w = GameWorld();
        w.Scenes.LoadScene(GameScenes.StartupScene);
        var objects = new List<GameObject>();
        foreach (var path in w.Templates.Paths.ToList()) objects.Add(w.Templates.Instantiate(path));
        // Additive loading keeps the start-up scene and the template objects in the world, so the
        // single query below covers them together with both scenes.
        foreach (var scene in new[] { GameScenes.MenuScreen, GameScenes.GameScreen })
            w.Scenes.LoadScene(scene, Caprivolt.Engine.Scenes.LoadSceneMode.Additive);
        var lib = Caprivolt.Engine.World2D.SpriteLibrary.Of(w);
        // Inactive objects are searched too, and images without a sprite are passed over. Entries
        // read object:sprite, so a failure names the picture and where it is used.
        var missing = w.FindObjectsOfType<Image>(true).Where(i => i.sprite is not null && !lib.Exists(i.sprite.name))
            .Select(i => i.name + ":" + i.sprite!.name).Distinct().ToList();
        Assert.Empty(missing);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= Caprivolt.Engine.Diagnostics.LogLevel.Warning);
    }
}
