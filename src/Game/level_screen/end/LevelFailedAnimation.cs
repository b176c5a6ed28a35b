using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The level-failed banner: it drops in and calls back 1.75 s after it starts to show.</summary>
public sealed class LevelFailedAnimation : MonoBehaviour
{
    public const float DURATION = 1.75f;

    public Text? title;
    public Transform? panel;
    private Action? finished;
    private bool started;

    public void Init(Action? callback)
    {
        finished = callback;
        if (title is not null) title.text = UiBuilder.Text("game_screen", "levelfailedanimation.title");
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        if (panel is not null)
        {
            var end = panel.localPosition;
            panel.localPosition = end + new Vector3(0, 500, 0);
            panel.DOLocalMove(end, 0.5f).SetEase(Ease.OutBack);
        }
        world.Scheduler.Delay(DURATION, () => finished?.Invoke(), this);
    }

    protected override void OnDestroy() => panel?.DOKill();
}
