using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The two states of the daily-tasks icon, played on its third child (the picture) and its alert:
/// "daily_task_full" wobbles the picture and pulses the alert for as long as it holds;
/// "daily_task" gives one small hop and rests. A cross-fade blends from the pose of the state left
/// to the new one over its time.
/// </summary>
public sealed class DailyTasksIconAnimator : MonoBehaviour
{
    public const string StateFull = "daily_task_full";
    public const string StateIdle = "daily_task";

    public const float WobbleDegrees = 9f;
    public const float WobblePeriod = 0.8f;
    public const float PulseScale = 0.07f;
    public const float HopTime = 0.6f;
    public const float HopScale = 0.1f;

    /// <summary>The state played now; null before the first cross-fade.</summary>
    public string? state { get; private set; }

    private string? previous;
    private float time;
    private float previousTime;
    private float fade;
    private float fadeTime;

    /// <summary>Blends to <paramref name="name"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string name, float seconds)
    {
        previous = state;
        previousTime = time;
        state = name;
        time = 0f;
        fade = 0f;
        fadeTime = Math.Max(0f, seconds);
    }

    protected override void Update()
    {
        if (state is null) return;
        float dt = Time.deltaTime;
        time += dt;
        previousTime += dt;
        fade = fadeTime <= 0f ? 1f : Math.Min(1f, fade + dt / fadeTime);
        var now = Pose(state, time);
        var before = previous is null ? (rotation: 0f, scale: 1f, alert: 1f) : Pose(previous, previousTime);
        float rotation = Lerp(before.rotation, now.rotation, fade);
        float scale = Lerp(before.scale, now.scale, fade);
        float alert = Lerp(before.alert, now.alert, fade);
        if (transform.childCount > 2)
        {
            var picture = transform.GetChild(2);
            picture.localEulerAngles = new Vector3(0f, 0f, rotation);
            picture.localScale = new Vector3(scale, scale, 1f);
        }
        if (transform.Find("Alert") is { } badge) badge.localScale = new Vector3(alert, alert, 1f);
    }

    private static (float rotation, float scale, float alert) Pose(string name, float t)
    {
        if (name == StateFull)
        {
            float wave = MathF.Sin(2f * MathF.PI * t / WobblePeriod);
            float pulse = MathF.Sin(4f * MathF.PI * t / WobblePeriod);
            return (WobbleDegrees * wave, 1f + PulseScale * pulse, 1f + 0.18f * MathF.Abs(pulse));
        }
        float hop = t < HopTime ? HopScale * MathF.Sin(MathF.PI * t / HopTime) : 0f;
        return (0f, 1f + hop, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
