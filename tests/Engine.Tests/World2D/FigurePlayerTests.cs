/*
 * Checks how a FigurePlayer plays clips on tracks, mixes them, swaps skins and hands quads to the
 * render list. A test makes a World, gets a player from FigureFixture, sets clips through its
 * AnimationState, then moves time by stepping the world at 60 frames a second or with UpdateOnce,
 * which advances only the player by the seconds given. The Recorder logs what it hears as
 * "frame:what"; its frame number grows through rec.Step and not through UpdateOnce, so an event
 * raised by UpdateOnce carries the number reached before. Results are read from Skeleton.poses,
 * the track entries and the built list.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class FigurePlayerTests
{
    private static World NewWorld() => new() { RethrowErrors = true };

    /// <summary>
    /// Looks the part up by name, so the tests using it do not depend on the order of parts. The
    /// figure and the skeleton must both be there, as nothing here guards against null.
    /// </summary>
    private static Vector2 BodyPosition(FigurePlayer p) => p.Skeleton!.poses[p.figure!.FindPartIndex("body")].position;

    /// <summary>
    /// The expected lines show the walk clip's timing, which later tests rely on: it lasts 1 s,
    /// with begin at 0, step1 at 0.25 s (frame 15) and step2 at 0.75 s (frame 45), while the body
    /// goes from x = 0 to x = 2. Start is reported at frame 0, inside SetAnimation, but begin has
    /// to wait for the first update.
    /// </summary>
    [Fact]
    public void Clip_events_fire_at_their_times_going_forward_then_the_clip_completes()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        p.AnimationState!.SetAnimation(0, "walk", false);
        // 90 frames run half a second past the end, so a second completion or a pose that falls
        // back would show.
        rec.Step(w, 90);
        Assert.Equal(new[] { "0:start walk", "1:begin", "15:step1", "45:step2", "60:complete walk" }, rec.lines);
        Assert.True(p.AnimationState.GetCurrent(0)!.IsComplete);
        Assert.Equal(new Vector2(2, 1), BodyPosition(p)); // holds the last pose
    }

    /// <summary>
    /// Entry and player time scales multiply. The product is -1 in all three rows, for example -2 ×
    /// 0.5, so one set of expected frames serves them all.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-2f, 0.5f)]
    public void Played_backwards_events_fire_as_time_passes_them_in_reverse(float entryScale, float playerScale)
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        p.timeScale = playerScale;
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var e = p.AnimationState!.SetAnimation(0, "walk", false);
        e.TimeScale = entryScale;
        // Playback starts from the end of the 1 s clip. Going down from there, step2 at 0.75 s is
        // met after 15 frames, step1 at 0.25 s after 45, and begin at 0 after 60, where the clip
        // also completes.
        e.TrackTime = 1f;
        rec.Step(w, 30);
        Assert.Equal(1f, BodyPosition(p).X, 3); // half way back
        rec.Step(w, 60);
        Assert.Equal(new[] { "0:start walk", "15:step2", "45:step1", "60:begin", "60:complete walk" }, rec.lines);
        Assert.Equal(new Vector2(0, 1), BodyPosition(p));
    }

    [Fact]
    public void A_loop_completes_once_per_loop_end_and_repeats_its_events_in_order()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        int completions = 0;
        var e = p.AnimationState!.SetAnimation(0, "walk", true);
        e.Complete += _ => completions++;
        // 210 frames are 3.5 loops. The three full loops give six step events and the half loop
        // adds only step1, as step2 would come at 3.75 s: seven in all, with the clip left at 0.5
        // s.
        rec.Step(w, 210);
        Assert.Equal(3, completions);
        Assert.Equal(new[] { "60:complete walk", "120:complete walk", "180:complete walk" }, rec.lines.Where(l => l.Contains("complete")));
        Assert.Equal(7, rec.lines.Count(l => l.Contains("step")));
        // The loop's end is reported before the next run's first event.
        int i = rec.lines.IndexOf("60:complete walk");
        Assert.Equal("60:begin", rec.lines[i + 1]);
        Assert.Equal(0.5f, e.AnimationTime, 3);
    }

    [Fact]
    public void A_loop_played_backwards_completes_at_each_start_it_reaches()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        p.timeScale = -1f;
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        p.AnimationState!.SetAnimation(0, "walk", true);
        // 150 frames at scale -1 take the track to -2.5 s. Clip time wraps into the clip's length,
        // so it reads 0.5 s and not a negative number, and starts are reached at -1 s and -2 s.
        rec.Step(w, 150);
        Assert.Equal(new[] { "60:complete walk", "120:complete walk" }, rec.lines.Where(l => l.Contains("complete")));
        Assert.Equal("15:step2", rec.lines[2]); // from 0 backwards the clip plays from its end
        Assert.Equal(0.5f, p.AnimationState.GetCurrent(0)!.AnimationTime, 3);
    }

    [Fact]
    public void Setting_track_time_jumps_without_firing_the_events_skipped()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var e = p.AnimationState!.SetAnimation(0, "walk", false);
        e.TrackTime = 0.5f;
        // A zero step applies the pose at the new time without moving on. The begin and step1
        // events that lie before 0.5 s must not be made up for.
        p.UpdateOnce(0);
        Assert.Equal(new Vector2(1, 1), BodyPosition(p));
        rec.Step(w, 5);
        // The jump goes over step2 at 0.75 s. The remaining 0.125 s are 7.5 frames, so the end is
        // passed on the 8th one, frame 5 + 8 = 13.
        e.TrackTime = 0.875f;
        rec.Step(w, 10);
        Assert.Equal(new[] { "0:start walk", "13:complete walk" }, rec.lines);

        // Back near the start: the clip plays and completes again.
        e.TrackTime = 0.125f;
        rec.Step(w, 60);
        Assert.Equal(new[] { "23:step1", "53:step2", "68:complete walk" }, rec.lines.Skip(2));
    }

    [Fact]
    public void Events_at_the_start_time_fire_on_the_first_update_only()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var e = p.AnimationState!.SetAnimation(0, "walk", false);
        // The jump lands exactly on step1. The first update includes its start time, so the event
        // fires; the second zero-length update starts from the same time and must not fire it
        // twice. Both lines read 0 because the recorder was never stepped.
        e.TrackTime = 0.25f;
        p.UpdateOnce(0);
        p.UpdateOnce(0);
        Assert.Equal(new[] { "0:start walk", "0:step1" }, rec.lines);
    }

    [Fact]
    public void Mixing_cross_fades_linearly_and_the_old_entry_ends_when_the_mix_is_over()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        p.AnimationState!.SetAnimation(0, "pose_a", true);
        rec.Step(w);
        Assert.Equal(-1f, BodyPosition(p).X);
        var b = p.AnimationState.SetAnimation(0, "pose_b", true);
        // The mix length is set on the new entry after SetAnimation and before the next update.
        // 0.4 s are 24 frames, so 6 frames give a weight of 0.25 and x = -1 + 0.25 × 2 = -0.5.
        b.MixDuration = 0.4f;
        Assert.Same(p.AnimationState.GetCurrent(0)!.MixingFrom!.Animation, p.figure!.FindClip("pose_a"));
        rec.Step(w, 6);
        Assert.Equal(-0.5f, BodyPosition(p).X, 3);
        rec.Step(w, 6);
        Assert.Equal(0f, BodyPosition(p).X, 3);
        rec.Step(w, 12);
        Assert.Equal(1f, BodyPosition(p).X, 3);
        Assert.Null(b.MixingFrom);
        // Interrupt marks the moment of replacement and end the moment the old entry stops
        // counting: frame 1 + 24 = 25. The old entry's interrupt comes before the new one's start.
        Assert.Equal(new[] { "0:start pose_a", "1:interrupt pose_a", "1:start pose_b", "25:end pose_a" }, rec.Without("complete"));
    }

    /// <summary>
    /// Entries are pooled, so a reference kept after its entry has ended may later stand for
    /// another clip. Reuse must reset the time, the time scale and the listeners, and must wait
    /// until nothing mixes from the entry.
    /// </summary>
    [Fact]
    public void An_ended_entry_serves_the_next_clip_fresh_and_one_still_fading_out_is_not_reused()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var s = p.AnimationState!;
        var first = s.SetAnimation(0, "pose_a", false);
        // The counter shows whether a listener outlives its entry: the same object later plays
        // walk to its end, and a handler left on it would raise the count.
        int heard = 0;
        first.Complete += _ => heard++;
        first.TimeScale = 3f;
        var second = s.SetAnimation(0, "pose_b", true);
        Frames(w, 1);

        // pose_a ended (replaced without a mix); pose_b is replaced with a mix and fades out under walk.
        var third = s.SetAnimation(0, "walk", false);
        third.MixDuration = 0.5f;
        Assert.Same(first, third);
        Assert.Equal("walk", third.AnimationName);
        Assert.Equal(1f, third.TimeScale);
        Assert.Equal(0f, third.TrackTime);
        Assert.Same(second, third.MixingFrom);
        // second is still the source of the mix on track 0; handing it out to track 1 would change
        // the clip that is fading out.
        Assert.NotSame(second, s.SetAnimation(1, "pose_a", true));

        // 90 frames cover both the 0.5 s mix and the 1 s walk, so the mix source has been released
        // and is the one handed out next.
        Frames(w, 90);
        Assert.True(third.IsComplete);
        Assert.Equal(0, heard);
        Assert.Null(third.MixingFrom);
        Assert.Same(second, s.SetAnimation(0, "pose_b", true));
    }

    /// <summary>
    /// Steps the world without a recorder, for a test that looks at entries and not at logged
    /// lines.
    /// </summary>
    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(1f / 60f);
    }

    [Fact]
    public void Without_a_mix_the_new_clip_shows_at_once_and_the_old_one_ends_on_the_next_update()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        p.AnimationState!.SetAnimation(0, "pose_a", false);
        rec.Step(w);
        p.AnimationState.SetAnimation(0, "pose_b", false);
        // The replaced entry is not ended inside SetAnimation. That waits for the next update,
        // which shows pose_b in full and logs the end at frame 2.
        Assert.DoesNotContain(rec.lines, l => l.Contains("end"));
        rec.Step(w);
        Assert.Equal(1f, BodyPosition(p).X);
        Assert.Contains("2:end pose_a", rec.lines);
    }

    [Fact]
    public void An_empty_animation_fades_a_track_out_to_the_tracks_below_then_clears_it()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        int arm = p.figure!.FindPartIndex("arm");
        p.AnimationState!.SetAnimation(0, "pose_a", true);
        var wave = p.AnimationState.SetAnimation(1, "wave", false);
        rec.Step(w, 30);
        Assert.Equal(90f, p.Skeleton!.poses[arm].rotation, 3);
        // An empty animation has no pose of its own, so the arm falls back to what lies below as
        // the mix runs: 0.3 s are 18 frames, and after 9 of them 90 degrees have become 45.
        p.AnimationState.SetEmptyAnimation(1, 0.3f);
        rec.Step(w, 9);
        Assert.Equal(45f, p.Skeleton.poses[arm].rotation, 1);
        Assert.Equal(-1f, BodyPosition(p).X); // track 0 is untouched
        // One frame more than the mix needs. The wave entry ends at 30 + 18 = 48, and by frame 49
        // the empty entry has ended too and the track is null.
        rec.Step(w, 10);
        Assert.Equal(0f, p.Skeleton.poses[arm].rotation, 3);
        Assert.Null(p.AnimationState.GetCurrent(1));
        Assert.Contains("48:end wave", rec.lines);
        Assert.Single(rec.lines, l => l.Contains("end <empty>"));
    }

    [Fact]
    public void Queued_clips_start_when_the_one_before_finishes_or_after_their_delay()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var state = p.AnimationState!;
        // A delay of 0 means "when the clip before finishes", so wave starts at frame 60. A
        // positive delay counts from the start of the clip before: 0.1 s are 6 frames, so pose_b
        // cuts wave short at 66. Each replaced clip ends one frame after its interrupt.
        state.SetAnimation(0, "walk", false);
        state.AddAnimation(0, "wave", false, 0f);
        state.AddAnimation(0, "pose_b", true, 0.1f);
        rec.Step(w, 100);
        Assert.Equal(new[] { "0:start walk", "60:complete walk", "60:interrupt walk", "60:start wave", "61:end walk", "66:interrupt wave", "66:start pose_b", "67:end wave" },
            rec.Without("step").Where(l => !l.Contains("begin")));

        // On an empty track the delay counts from now.
        var late = state.AddAnimation(2, "wave", false, 0.5f);
        // 0.5 s are 30 frames. The checks sit at 29 and 31, leaving a frame on either side for
        // rounding.
        rec.Step(w, 29);
        Assert.Equal(0f, late.TrackTime);
        rec.Step(w, 2);
        Assert.True(late.TrackTime > 0f);
    }

    [Fact]
    public void Clearing_a_track_ends_it_and_its_pose_no_longer_applies()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var e = p.AnimationState!.SetAnimation(0, "pose_b", true);
        int ended = 0;
        e.End += _ => ended++;
        rec.Step(w);
        // Unlike a replacement, clearing raises End at once, with no update in between.
        p.AnimationState.ClearTrack(0);
        Assert.Equal(1, ended);
        rec.Step(w);
        // With no track left to set it, the body returns to its setup position on the next update
        // instead of staying where pose_b put it.
        Assert.Equal(new Vector2(0, 1), BodyPosition(p));
    }

    [Fact]
    public void A_listener_can_set_the_next_clip_from_the_completion_event()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        // The handler changes the track while the state is reporting an event on it. The new
        // clip's start is logged in the same frame, 30, and the old entry still gets its end one
        // frame later. The name check keeps pose_a's own completions from setting it again.
        p.AnimationState!.Complete += e =>
        {
            if (e.AnimationName == "wave") p.AnimationState.SetAnimation(0, "pose_a", true);
        };
        p.AnimationState.SetAnimation(0, "wave", false);
        rec.Step(w, 40);
        Assert.Equal("pose_a", p.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Equal(new[] { "0:start wave", "30:complete wave", "30:interrupt wave", "30:start pose_a", "31:end wave" }, rec.Without("pose_a complete"));
    }

    [Fact]
    public void Skins_swap_part_sets_and_sprites_including_those_keyed_by_clips()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var sk = p.Skeleton!;
        int head = sk.figure.FindPartIndex("head"), cape = sk.figure.FindPartIndex("cape");
        Assert.Equal("hero/head", sk.ResolveSprite(head));
        // The cape has no sprite without a skin; blue supplies one.
        Assert.Null(sk.ResolveSprite(cape));

        p.SetSkin("blue");
        Assert.Equal("hero/head_blue", sk.ResolveSprite(head));
        Assert.Equal("hero/cape_blue", sk.ResolveSprite(cape));

        // The blink clip keys the head's sprite. At 0.2 s the keyed sprite wins over the skin's;
        // at 0.35 s the head is back on the skin's own sprite, head_blue and not the default.
        p.AnimationState!.SetAnimation(0, "blink", false);
        p.UpdateOnce(0.2f);
        Assert.Equal("hero/head_blink", sk.ResolveSprite(head));
        p.UpdateOnce(0.15f);
        Assert.Equal("hero/head_blue", sk.ResolveSprite(head));

        // An unknown name leaves the current skin in place and writes to the log, while null is a
        // valid request for no skin.
        p.SetSkin("no such skin");
        Assert.Equal("blue", sk.skin!.name);
        Assert.True(w.Log.Contains("no such skin"));
        p.SetSkin(null);
        Assert.Equal("hero/head", sk.ResolveSprite(head));
    }

    [Fact]
    public void Set_up_pose_restores_every_part()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        // Two tracks change rotation, scale and alpha on different parts, so that a restore which
        // misses a field or a part is noticed.
        p.AnimationState!.SetAnimation(0, "ease", false);
        p.AnimationState.SetAnimation(1, "blink", false);
        p.UpdateOnce(0.75f);
        var body = p.Skeleton!.poses[0];
        Assert.NotEqual(0f, body.rotation);
        Assert.Equal(new Vector2(2, 2), body.scale);
        Assert.Equal(0.5f, p.Skeleton.poses[p.figure!.FindPartIndex("head")].color.a);

        // Without the freeze, the world step would apply both clips again and overwrite the setup
        // pose.
        p.freeze = true;
        p.SetToSetupPose();
        w.Step(1 / 60f);
        var setup = p.figure.parts.Select(x => x.setup).ToArray();
        Assert.Equal(setup, p.Skeleton.poses);
    }

    [Fact]
    public void A_frozen_figure_stands_still_until_a_single_update()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        var e = p.AnimationState!.SetAnimation(0, "walk", false);
        p.UpdateOnce(0);
        p.freeze = true;
        // A frozen player ignores world steps: neither time nor events move. UpdateOnce still
        // works on it, so step1 fires below with the recorder's number at 60.
        rec.Step(w, 60);
        Assert.Equal(0f, e.TrackTime);
        Assert.Equal(new Vector2(0, 1), BodyPosition(p));
        Assert.Equal(new[] { "0:start walk", "0:begin" }, rec.lines);

        p.UpdateOnce(0.25f);
        Assert.Equal(new Vector2(0.5f, 1), BodyPosition(p));
        Assert.Equal("60:step1", rec.lines[^1]);
        p.freeze = false;
        // Play goes on from 0.25 s, with no catching up on the frozen second: 30 frames later it
        // reaches step2 at 0.75 s.
        rec.Step(w, 30);
        Assert.Equal("90:step2", rec.lines[^1]);
    }

    [Fact]
    public void Curves_hold_steps_and_ease_bezier_segments()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        p.AnimationState!.SetAnimation(0, "ease", false);
        p.UpdateOnce(0.25f);
        Assert.Equal(0f, p.Skeleton!.poses[0].rotation);
        p.UpdateOnce(0.5f); // 0.75: half way through an ease-in-out segment
        Assert.Equal(15f, p.Skeleton.poses[0].rotation, 2);
        // The midpoint alone cannot tell an eased segment from a straight one, since a symmetric
        // curve passes through the same value there. Close to the key the two differ, so this time
        // is checked as well.
        p.AnimationState.GetCurrent(0)!.TrackTime = 0.6f;
        p.UpdateOnce(0);
        Assert.InRange(p.Skeleton.poses[0].rotation, 10f, 11f); // eased: slow out of the key
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Skeleton.poses[0].color);
    }

    [Fact]
    public void The_figure_draws_as_one_renderer_with_its_parts_in_draw_order_and_tint()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        p.transform.position = new Vector3(3, 0, 0);
        p.SetSkin("blue");
        p.color = new Color(1, 1, 1, 0.5f);
        var list = WorldRenderList.Of(w);
        list.Build();
        Assert.Same(p, Assert.Single(list.renderers));
        // Quad indices count only the parts that are drawn, so PartOfQuad is needed to get back to
        // a part. The blue skin is what gives the cape its quad here.
        var names = Enumerable.Range(0, p.quadCount).Select(i => p.figure!.parts[p.PartOfQuad(i)].name);
        Assert.Equal(new[] { "cape", "body", "arm", "head" }, names);

        int headQuad = names.ToList().IndexOf("head");
        p.GetQuad(headQuad, out var q);
        // The placeholder is 1×1 unit; head hangs 1 above body, body 1 above the root.
        DrawOrderTests.AssertNear(new Vector2(3, 2), (q.bottomLeft + q.topRight) / 2);
        Assert.Equal(0.5f, q.color.a);

        p.AnimationState!.SetAnimation(0, "blink", false);
        p.UpdateOnce(0);
        // With an opaque tint, the 0.5 read below can come only from the alpha that the blink clip
        // sets on the head. The list is built again so that the quads take in the new values.
        p.color = new Color(1, 1, 1, 1);
        list.Build();
        p.GetQuad(3, out q);
        Assert.Equal(0.5f, q.color.a);
    }

    [Fact]
    public void Fading_moves_the_tint_alpha_over_scaled_time_and_hidden_parts_are_not_drawn()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        bool done = false;
        // 0.5 s are 30 frames: after 15 the alpha is half way, and the callback must wait for the
        // end. At alpha 0 the player reports no quads at all.
        p.FadeTo(0f, 0.5f, () => done = true);
        for (int i = 0; i < 15; i++) w.Step(1 / 60f);
        Assert.Equal(0.5f, p.color.a, 3);
        Assert.False(done);
        for (int i = 0; i < 15; i++) w.Step(1 / 60f);
        Assert.True(done);
        Assert.False(p.isFading);
        WorldRenderList.Of(w).Build();
        Assert.Equal(0, p.quadCount);
    }

    [Fact]
    public void Unknown_clips_are_logged_once_and_play_nothing()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        Assert.False(p.HasAnimation("dance"));
        Assert.True(p.HasAnimation("walk"));
        var rec = new FigureFixture.Recorder(p.AnimationState!);
        p.AnimationState!.SetAnimation(0, "dance", false);
        p.AnimationState.SetAnimation(0, "dance", false);
        // An unknown clip still makes an entry, which completes on the first update, so code
        // waiting for the completion is not left hanging. Setting the name twice gives a single
        // log entry.
        rec.Step(w, 2);
        Assert.Single(w.Log.Entries, e => e.Message.Contains("'dance'"));
        Assert.Contains("1:complete dance", rec.lines);
    }

    [Fact]
    public void A_copied_player_has_its_own_tracks()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        p.SetSkin("blue");
        p.AnimationState!.SetAnimation(0, "walk", true);
        // The copy takes over the skin but not what is playing. One step of 0.5 s then moves the
        // walking original to x = 1 and leaves the copy in its setup pose.
        var copy = EngineObject.Instantiate(p.gameObject).GetComponent<FigurePlayer>()!;
        Assert.NotSame(p.AnimationState, copy.AnimationState);
        Assert.Null(copy.AnimationState!.GetCurrent(0));
        Assert.Equal("blue", copy.Skeleton!.skin!.name);
        w.Step(0.5f);
        Assert.Equal(new Vector2(0, 1), BodyPosition(copy));
        Assert.Equal(new Vector2(1, 1), BodyPosition(p));
    }

    [Fact]
    public void A_warm_figure_allocates_nothing_per_frame()
    {
        using var w = NewWorld();
        var p = FigureFixture.Player(w);
        // This default makes the later switch to ease a 30-frame mix. One warming tick and 20
        // measured ones stay inside it, so the cost of mixing is measured too.
        p.AnimationState!.DefaultMix = 0.5f;
        p.AnimationState.SetAnimation(0, "walk", true).Event += (_, _) => { };
        p.AnimationState.SetAnimation(1, "blink", true);
        var list = WorldRenderList.Of(w);
        // Two seconds of warm-up let buffers grow and code be compiled before counting starts.
        // Ticking the player directly keeps the rest of the world's step out of the figure.
        for (int i = 0; i < 120; i++)
        {
            p.Tick(1 / 60f);
            list.Build();
        }
        p.AnimationState.SetAnimation(0, "ease", true); // a cross-fade in progress below
        p.Tick(1 / 60f);
        list.Build();
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            p.Tick(1 / 60f);
            list.Build();
            for (int q = 0; q < p.quadCount; q++) p.GetQuad(q, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
