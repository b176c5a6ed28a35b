using Caprivolt.Engine.Tweens;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level-failed banner: it fades in over <see cref="FADE_TIME"/> and calls back <see cref="DURATION"/> after <see cref="Init"/>.
/// Its words name the way the level was lost.
/// </summary>
public sealed class LevelFailedAnimation : BaseBehaviour
{
    public const float DURATION = 1.75f;
    public const float FADE_TIME = 0.5f;
    public const string TitlePath = "Layout/Title";

    /// <summary>How a level is lost, each with its own banner text.</summary>
    public enum Reason
    {
        OutOfMoves,
        Quit,
        NoMatches,
    }

    public Reason reason { get; private set; }

    public static string TextKey(Reason reason) => reason switch
    {
        Reason.Quit => "levelfailedanimation.quit",
        Reason.NoMatches => "levelfailedanimation.nomatches",
        _ => "levelfailedanimation.outofmoves",
    };

    public void Init(Action? callback) => Init(callback, Reason.OutOfMoves);

    public void Init(Action? callback, Reason reason)
    {
        this.reason = reason;
        if (transform.Find(TitlePath)?.gameObject.GetComponent<Engine.UI.Text>() is { } title) title.text = EndParts.Text(TextKey(reason));
        var group = UiFx.Group(gameObject);
        group.alpha = 0f;
        UiFx.Fade(group, 1f, FADE_TIME);
        if (transform.Find("Layout") is { } layout)
        {
            layout.localScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
            layout.DOScale(1f, FADE_TIME).SetEase(Ease.OutBack);
        }
        world.Scheduler.Delay(DURATION, () => callback?.Invoke(), this);
    }

    protected override void Start()
    {
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
    }
}
