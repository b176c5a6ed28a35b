/*
 * Plays a two-part logo wipe of 0.55 seconds and reports its middle and its end through callbacks.
 * Set the callbacks first, then call EnterTransition: the logo moves from the top left to the
 * centre, the middle callback runs, and the logo leaves at the bottom right before the finished
 * one.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The wipe between the menu and the pre-level screen: the logo slides diagonally across the
/// screen; the swap happens while it covers the middle. Each callback runs at most once a wipe.
/// </summary>
public sealed class PlayScreenTransition : MonoBehaviour
{
    public const float IN_TIME = 0.25f;
    public const float OUT_TIME = 0.3f;
    public const float LOGO_SIZE = 1.25f;
    public const float TRAVEL = 0.85f;

    public RectTransform? logoRect;
    public float distance;
    public Action? middlePointCallback;
    public Action? finishedCallback;

    /// <summary>Whether a wipe is running.</summary>
    public bool running { get; private set; }

    protected override void Start() => Prepare();

    /// <summary>
    /// Called from Start and from EnterTransition, since a wipe may be asked for before Start; the
    /// second call returns at once. For a height of 1920, distance is 1632 and the logo 2400
    /// square.
    /// </summary>
    private void Prepare()
    {
        if (logoRect is not null) return;
        logoRect = transform.GetChild(0) as RectTransform;
        float h = ((RectTransform)transform).rect.height;
        distance = TRAVEL * h;
        if (logoRect is null) return;
        logoRect.sizeDelta = new Vector2(LOGO_SIZE * h, LOGO_SIZE * h);
        logoRect.gameObject.SetActive(false);
    }

    public void SetMiddlePointCallback(Action? callback) => middlePointCallback = callback;

    public void SetFinishedCallback(Action? callback) => finishedCallback = callback;

    public void EnterTransition()
    {
        Prepare();
        if (logoRect is null) return;
        running = true;
        var logo = logoRect;
        logo.DOKill();
        logo.gameObject.SetActive(true);
        logo.anchoredPosition = new Vector2(-distance, distance);
        logo.DOAnchorPos(Vector2.Zero, IN_TIME).SetEase(Ease.Linear).OnComplete(() =>
        {
            var middle = middlePointCallback;
            // Cleared before the call, so a callback may set the next one without losing it.
            middlePointCallback = null;
            middle?.Invoke();
            logo.DOAnchorPos(new Vector2(distance, -distance), OUT_TIME).SetEase(Ease.OutSine).OnComplete(() =>
            {
                logo.gameObject.SetActive(false);
                // Reset before the callback, which may start another wipe.
                running = false;
                var finished = finishedCallback;
                finishedCallback = null;
                finished?.Invoke();
            });
        });
    }
}
