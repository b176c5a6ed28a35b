/*
 * Runs the level-start intro popup in an IntroRig and checks its timing, its early exit and the
 * contents of its cards. Show creates the popup, initialises it with a list of objectives and
 * restarts the rig's clock, so the times in the tests count from the moment the intro was
 * initialised. The tests then step frames and read the animator's state, the card transforms, the
 * sounds played and the number of finished callbacks.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The level intro: cards entering one after another, the level-start sound, the leave, the tap that breaks it off.</summary>
public class GameIntroTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Piece ids repeat after six, and amounts count up from 10: Colours(3) gives ids 0, 1, 2 with
    /// amounts 10, 11, 12.
    /// </summary>
    private static List<ObjectiveGO> Colours(int n) =>
        Enumerable.Range(0, n).Select(i => new ObjectiveGO { normalPiece = true, normalPieceId = i % 6, amount = 10 + i }).ToList();

    private sealed class Intro
    {
        public required GameIntro popup;
        public int finished;
    }

    /// <summary>
    /// Init comes before StartClock, so rig.Now is zero at the intro's start. The callback
    /// increments a counter rather than setting a flag, which lets tests catch a second call.
    /// </summary>
    private static Intro Show(IntroRig rig, List<ObjectiveGO> objectives)
    {
        var go = rig.Make(IntroTemplates.GAME_INTRO);
        var intro = new Intro { popup = go.GetComponent<GameIntro>()! };
        intro.popup.Init(1, objectives, () => intro.finished++);
        rig.StartClock();
        return intro;
    }

    /// <summary>
    /// The animator sits on the popup's second child; the first child is the dimming picture that
    /// takes the tap.
    /// </summary>
    private static string? State(GameIntro popup) => popup.transform.GetChild(1).gameObject.GetComponent<IntroAnimator>()!.currentState;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_card_enters_a_tenth_later_and_the_start_sound_and_the_leave_wait_a_tenth_per_card(int n)
    {
        using var rig = new IntroRig();
        var intro = Show(rig, Colours(n));
        var cards = intro.popup.objectiveGOList;
        Assert.Equal(n, cards.Count);
        Assert.Equal(n, intro.popup.objectivesPanel!.transform.childCount);
        // Null means the event has not been seen yet, so the loop below records just the first
        // frame on which it holds.
        var entered = new float?[n];
        float? left = null;
        while (rig.Now < 6f)
        {
            // State is sampled after a whole frame, so a recorded time can trail the real event by
            // up to a frame. The ranges below allow for that.
            rig.Frames(1);
            for (int i = 0; i < n; i++)
                if (entered[i] is null && cards[i].transform.localScale.X < 2f) entered[i] = rig.Now;
            if (left is null && State(intro.popup) == GameIntro.STATE_OUT) left = rig.Now;
        }
        // A card counts as entered once its scale drops below 2. With three cards the entries
        // start at 0.95, 1.05 and 1.15 s, the start sound comes at 3.5 s and the leave at 3.75 s.
        // With none, the sound and the leave come at 3.2 and 3.45 s.
        for (int i = 0; i < n; i++) Assert.InRange(entered[i]!.Value, 0.95f + 0.1f * i, 0.95f + 0.1f * i + 1.5f * Frame);
        Assert.All(cards, c => Assert.Equal(Vector3.One, c.transform.localScale));
        Assert.Equal(n, rig.Played("game/level_start_cubes"));
        var start = Assert.Single(rig.PlayedAt("game/level_start"));
        Assert.InRange(start, 3.2f + 0.1f * n - Frame, 3.2f + 0.1f * n + Frame);
        Assert.InRange(left!.Value, 3.45f + 0.1f * n - Frame, 3.45f + 0.1f * n + Frame);
        Assert.Equal(1, intro.finished);
    }

    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(0.8f, true)]
    public void A_tap_breaks_the_intro_off_only_after_three_quarters_of_its_entry_and_it_leaves_once(float at, bool breaks)
    {
        using var rig = new IntroRig();
        var intro = Show(rig, Colours(2));
        // The two cases bracket the threshold: a tap at 0.7 s is ignored and one at 0.8 s breaks
        // the intro off.
        rig.Seconds(at);
        // The tap goes through the dimming picture's press handler, as the pointer's would.
        intro.popup.transform.GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(breaks, intro.popup.state_out);
        Assert.Equal(breaks ? GameIntro.STATE_BREAK : IntroTemplates.GAME_INTRO_IN, State(intro.popup));
        Assert.Equal(breaks, GameScreenAudioManager.instance!.breakingLevelIntro);
        // Six seconds outlast the normal run with two cards, so both cases have finished, and a
        // broken intro that also left in the normal way would be counted twice.
        rig.Seconds(6f);
        Assert.Equal(1, intro.finished);
        Assert.Equal(breaks ? GameIntro.STATE_BREAK : GameIntro.STATE_OUT, State(intro.popup));
        // Broken off, the intro's later sounds stay silent.
        Assert.Equal(breaks ? 0 : 1, rig.Played("game/level_start"));
    }

    [Fact]
    public void The_finished_callback_comes_after_the_dimming_has_faded_out()
    {
        using var rig = new IntroRig();
        var intro = Show(rig, Colours(1));
        var dim = intro.popup.overlay!.GetComponent<Image>()!;
        rig.Seconds(1f);
        Assert.Equal(GameIntro.OVERLAY_ALPHA, dim.color.a, 3);
        // Until returns time since the clock start in Show, so the second already stepped is
        // included. One card leaves at 3.45 + 0.1 = 3.55 s, and the half-second fade puts the
        // callback at about 4.05 s.
        float done = rig.Until(() => intro.finished > 0);
        Assert.InRange(done, 3.55f + 0.5f - Frame, 3.55f + 0.5f + Frame);
        Assert.Equal(0f, dim.color.a, 3);
    }

    [Theory]
    [InlineData("bubble_soap", 170, 220)]
    [InlineData("moneybag", 200, 200)]
    public void A_special_card_keeps_the_template_icon_size_except_the_bubble_soap(string id, float w, float h)
    {
        using var rig = new IntroRig();
        var intro = Show(rig, new List<ObjectiveGO> { new() { specialPiece = true, specialPieceId = id, amount = 4 } });
        var card = Assert.Single(intro.popup.objectiveGOList);
        var icon = (RectTransform)card.transform.Find("icon")!;
        Assert.Equal(new Vector2(w, h), icon.sizeDelta);
        Assert.NotEqual("icons/star", icon.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("4", card.transform.Find("number")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_colour_card_shows_its_piece_at_256_and_the_amount()
    {
        using var rig = new IntroRig();
        var intro = Show(rig, Colours(1));
        var card = intro.popup.objectiveGOList[0];
        // Colours(1) yields piece id 0 and amount 10, which is where the sprite name and the text
        // expected below come from.
        var icon = (RectTransform)card.transform.Find("icon")!;
        Assert.Equal(GameIntroObjective.NormalIconSize, icon.sizeDelta);
        Assert.Equal("pieces/" + PieceArt.ColorNames[0], icon.gameObject.GetComponent<Image>()!.sprite!.name);
        Assert.Equal("10", card.transform.Find("number")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("heroes/zudi/portrait", intro.popup.avatar!.GetComponent<Image>()!.sprite!.name);
    }
}
