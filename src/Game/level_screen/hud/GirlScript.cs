using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A showcase of a figure: once started, each animation that completes on the figure of its own
/// object is followed by the next one in <see cref="Order"/> (the last wraps to the first), once, on
/// track 0. An animation outside the list ends the cycle. No screen of the game carries one.
/// </summary>
public sealed class GirlScript : MonoBehaviour
{
    public string anim_few_moves_idle = "few_moves_idle";
    public string anim_few_moves_up = "few_moves_up";
    public string anim_great_combo_clap = "great_combo_clap";
    public string anim_idle_1 = "idle_1";
    public string anim_idle_2 = "idle_2";
    public string anim_idle_3 = "idle_3";
    public string anim_laughter = "laughter";
    public string anim_level_failed_idle = "level_failed_idle";
    public string anim_level_failed_intro = "level_failed_intro";
    public string anim_level_success = "level_sucess";
    public string anim_power_up_recharge = "power_up_recharge";
    public string anim_scene_in = "scene_In";
    public string anim_scene_out = "scene_Out";
    public string anim_ultimate_ready = "ultimate_ready";

    private AnimationState? listenedTo;
    private bool stopped;

    /// <summary>The animations in the order they follow each other.</summary>
    public string[] Order =>
    [
        anim_few_moves_idle, anim_few_moves_up, anim_great_combo_clap, anim_idle_1, anim_idle_2, anim_idle_3, anim_laughter,
        anim_level_failed_idle, anim_level_failed_intro, anim_level_success, anim_power_up_recharge, anim_scene_in, anim_scene_out,
        anim_ultimate_ready,
    ];

    protected override void Start()
    {
        listenedTo = GetComponent<SkeletonGraphic>()?.AnimationState ?? GetComponent<FigurePlayer>()?.AnimationState;
        if (listenedTo is not null) listenedTo.Complete += Completed;
    }

    private void Completed(TrackEntry entry)
    {
        if (stopped || listenedTo is null) return;
        var order = Order;
        int i = Array.IndexOf(order, entry.AnimationName);
        if (i < 0)
        {
            stopped = true;
            return;
        }
        entry.TrackTime = 0f;
        var next = order[(i + 1) % order.Length];
        listenedTo.SetAnimation(0, next, false);
    }

    protected override void OnDestroy()
    {
        if (listenedTo is not null) listenedTo.Complete -= Completed;
        base.OnDestroy();
    }
}
