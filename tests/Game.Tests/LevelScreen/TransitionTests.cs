/*
 * Runs the normal and the battle transition on a simulated clock and reads back panel positions,
 * sprites, texts and played sounds. Enter instantiates a template, lets the test set overrides on
 * the component, begins the entry and starts the rig's clock, so that a test then only has to
 * advance time. Tests that time an exit call StartClock again, begin the exit and wait for its
 * callback, so the entry is not part of the measured time. Each test builds its own rig and
 * disposes it, and shares no state with the others.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The two entry transitions: closing, the banners, opening onto the bars, the lent top-bar parts, the sound switch.</summary>
public class TransitionTests
{
    /// <summary>
    /// One frame at 60 a second, about 0.017 s. Exit times are checked to within one frame, because
    /// a callback can only be noticed on a frame.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>
    /// The before hook runs between instantiation and EnterTransition, so hero and level overrides
    /// are in place when the entry begins. A T that is not GameScreenTransitions has to be
    /// BattleScreenTransition, since the cast gives null for anything else and the call then
    /// throws.
    /// </summary>
    private static T Enter<T>(IntroRig rig, string template, Action<T>? before = null) where T : Component
    {
        var go = rig.w.Templates.Instantiate(template, null);
        var t = go.GetComponent<T>()!;
        before?.Invoke(t);
        if (t is GameScreenTransitions normal) normal.EnterTransition();
        else (t as BattleScreenTransition)!.EnterTransition();
        rig.StartClock();
        return t;
    }

    /// <summary>
    /// The rows climb one villain at a time up to level 200, but level 250 goes back to villain 3,
    /// so the villain number does not simply grow with the level.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(25, 1)]
    [InlineData(50, 2)]
    [InlineData(75, 3)]
    [InlineData(100, 4)]
    [InlineData(125, 5)]
    [InlineData(150, 6)]
    [InlineData(175, 7)]
    [InlineData(200, 8)]
    [InlineData(250, 3)]
    public void Each_battle_level_shows_the_villain_of_its_episode_on_the_banner_and_pattern(int level, int villain)
    {
        using var rig = new IntroRig();
        // The hero stays at 1 in each row, so the hero pattern's name is constant and only the
        // villain side varies.
        var t = Enter<BattleScreenTransition>(rig, IntroTemplates.BATTLE_TRANSITION, b => (b.heroOverride, b.levelOverride) = (1, level));
        Assert.Equal(villain, t.shownVillain);
        Assert.Equal("Battle Transition Patterns/battle_pattern_villain_" + villain, t.villainPattern!.sprite!.name);
        Assert.Equal("Battle Transition Patterns/battle_pattern_hero_1", t.heroPattern!.sprite!.name);
        Assert.Equal("villains/" + IntroTemplates.VillainFolder(villain) + "/portrait", t.villainBanner!.Find("Avatar")!.gameObject.GetComponent<Image>()!.sprite!.name);
        var name = t.villainBanner.Find("Name")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(BattleScreenTransition.VillainNameColours[villain], name.color);
    }

    [Fact]
    public void A_villain_name_shows_its_first_word_in_capitals_and_a_hero_name_shows_whole_in_the_hero_colour()
    {
        using var rig = new IntroRig();
        // Level 100 belongs to villain 4, as in the table above, and hero 4 is a separate number
        // that picks the hero's name and colour.
        var t = Enter<BattleScreenTransition>(rig, IntroTemplates.BATTLE_TRANSITION, b => (b.heroOverride, b.levelOverride) = (4, 100));
        Assert.Equal("RAY", t.villainBanner!.Find("Name")!.gameObject.GetComponent<Text>()!.text);
        var hero = t.heroBanner!.Find("Name")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("MIKE", hero.text);
        Assert.Equal(BattleScreenTransition.HeroNameColours[4], hero.color);
    }

    [Fact]
    public void The_battle_transition_closes_its_panels_and_opens_them_again_with_the_callback_at_3_s()
    {
        using var rig = new IntroRig();
        var t = Enter<BattleScreenTransition>(rig, IntroTemplates.BATTLE_TRANSITION, b => (b.heroOverride, b.levelOverride) = (1, 10));
        // By 1.2 s the entry has finished: a closed panel rests at Y 0, and the exit is measured
        // from that state.
        rig.Seconds(1.2f);
        Assert.Equal(0f, t.heroPanel!.anchoredPosition.Y, 1);
        Assert.Equal(0f, t.villainPanel!.anchoredPosition.Y, 1);
        Assert.Equal(new Vector2(-48, 128), t.versus_v!.anchoredPosition);
        Assert.Equal(Vector3.One, t.div_!.localScale);
        int calls = 0;
        rig.StartClock();
        t.ExitTransition(() => calls++);
        float done = rig.Until(() => calls > 0);
        Assert.InRange(done, 3f - Frame, 3f + Frame);
        // The panels part by one full height of the transition's rect, the hero's upwards to +h
        // and the villain's downwards to -h.
        float h = ((RectTransform)t.transform).rect.height;
        Assert.Equal(h, t.heroPanel.anchoredPosition.Y, 1);
        Assert.Equal(-h, t.villainPanel.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_jaws_open_into_the_bars_backdrops_and_hand_the_lent_parts_back_before_the_callback_at_1_1_s()
    {
        using var rig = new IntroRig();
        var t = Enter<GameScreenTransitions>(rig, IntroTemplates.NORMAL_TRANSITION, n => n.heroOverride = 0);
        rig.Seconds(0.7f);
        Assert.Equal(0f, t.upperPanel!.anchoredPosition.Y, 1);
        Assert.Equal(0f, t.lowerPanel!.anchoredPosition.Y, 1);
        Assert.Equal("heroes/max/emblem", t.icon!.sprite!.name);

        // A small top bar is built by hand with the button as child 0 and the background as child
        // 1, which gives the return check known parents, positions and sibling indexes.
        var bar = UiBuilder.Box(rig.screen.transform, "Top Bar", Vector2.Zero, new Vector2(1080, 440));
        var button = UiBuilder.Box(bar.transform, "Superpower Button", new Vector2(-440, 160), new Vector2(120, 120));
        var background = UiBuilder.Box(bar.transform, "Hero Background", new Vector2(-440, 40), new Vector2(300, 300));
        // Sorting override is switched on before the part is lent, so the callback can tell
        // whether it is on again after the return.
        background.AddComponent<Canvas>().overrideSorting = true;
        t.SetHeroButtonParent(button);
        t.SetHeroBackgroundParent(background);
        // While lent, the button hangs on the line at a fixed offset and the background is the
        // first child inside the upper panel's own first child.
        Assert.Same(t.lineTransform, button.transform.parent);
        Assert.Equal(GameScreenTransitions.ButtonOnLine, ((RectTransform)button.transform).anchoredPosition);
        Assert.Same(t.upperPanel.GetChild(0), background.transform.parent);
        Assert.Equal(0, background.transform.GetSiblingIndex());

        // The home state is sampled inside the callback. Checking after Until returns would also
        // pass if the parts came back later in the same frame, too late for whatever the callback
        // starts.
        bool homeAtCallback = false;
        int calls = 0;
        rig.StartClock();
        t.ExitTransition(() =>
        {
            calls++;
            homeAtCallback = button.transform.parent == bar.transform && background.transform.parent == bar.transform
                && ((RectTransform)button.transform).anchoredPosition == new Vector2(-440, 160)
                && ((RectTransform)background.transform).anchoredPosition == new Vector2(-440, 40)
                && button.transform.GetSiblingIndex() == 0 && background.transform.GetSiblingIndex() == 1
                && background.GetComponent<Canvas>()!.overrideSorting;
        });
        float done = rig.Until(() => calls > 0);
        Assert.InRange(done, 1.1f - Frame, 1.1f + Frame);
        Assert.True(homeAtCallback);
        // Fully open jaws keep the heights of the two margins. The lower one is read from the
        // panel itself, the upper one from its first child.
        Assert.Equal(GameScreenTransitions.BOTTOM_MARGIN, t.lowerPanel.sizeDelta.Y, 1);
        Assert.Equal(GameScreenTransitions.TOP_MARGIN, ((RectTransform)t.upperPanel.GetChild(0)).sizeDelta.Y, 1);
        Assert.Equal(GameScreenTransitions.EXIT_SORTING_ORDER, t.GetComponent<Canvas>()!.sortingOrder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_transitions_sound_only_while_the_sound_switch_is_on(bool on)
    {
        using var rig = new IntroRig();
        // The switch is set before either transition is created, so it covers the entry sounds as
        // well as the exit ones.
        rig.audio.Manager.setSoundEnabled(on);
        var normal = Enter<GameScreenTransitions>(rig, IntroTemplates.NORMAL_TRANSITION, n => n.heroOverride = 1);
        normal.ExitTransition(() => { });
        var battle = Enter<BattleScreenTransition>(rig, IntroTemplates.BATTLE_TRANSITION, b => (b.heroOverride, b.levelOverride) = (1, 10));
        battle.ExitTransition(() => { });
        // 3.5 s outlasts the longer exit, the battle one at 3 s, so late sounds are counted too.
        rig.Seconds(3.5f);
        var sounds = rig.audio.audio.PlayedSounds.Where(s => s.StartsWith("transitions/", StringComparison.Ordinal)).ToList();
        // The played names are sorted before the comparison, so this checks which sounds play and
        // how often (exit twice, the others once), not their order in time.
        if (on) Assert.Equal(new[] { "transitions/battle_enter", "transitions/enter", "transitions/exit", "transitions/exit", "transitions/hit", "transitions/vs" }, sounds.Order());
        else Assert.Empty(sounds);
    }
}
