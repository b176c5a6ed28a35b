using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Menu;

/// <summary>
/// On the ninth episode's background: each caged bird starts its idle loop after its own random
/// wait (0 to 2 s), on one of two idle clips, so the birds move out of step.
/// </summary>
public sealed class Ep9CageAnimator : MonoBehaviour
{
    public const string IDLE_PREFIX = "idle bird_";
    public const float MAX_DELAY = 2f;

    public GameObject? cage1, cage2, cage3;

    protected override void Start()
    {
        foreach (var cage in new[] { cage1, cage2, cage3 })
        {
            if (!cage) continue;
            foreach (var child in cage!.transform)
            {
                if (!child.name.StartsWith("bird", StringComparison.Ordinal)) continue;
                var bird = child.gameObject.GetComponent<FigurePlayer>();
                if (bird is null) continue;
                float delay = Engine.Random.Range(0f, MAX_DELAY);
                world.Scheduler.Delay(delay, () => StartIdle(bird), this);
            }
        }
    }

    private static void StartIdle(FigurePlayer bird)
    {
        if (!bird) return;
        string clip = IDLE_PREFIX + (Engine.Random.value >= 0.5f ? "1" : "2");
        bird.AnimationState?.SetAnimation(0, clip, true);
    }
}
