/*
 * Shows a frame when the controller reports the superpower ready and fades it out when the power
 * fires or the level is won. frameGO holds the current frame, and LevelMenus reads it to change
 * the frame's layer.
 */
using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The screen-edge glow while the hero's superpower is ready; on a pending superpower tutorial it carries the tutorial's popup.</summary>
public sealed class LevelSuperpowerFrame : LevelFlow
{
    public const float TUTORIAL_FRAME_DELAY = 0.7f;
    public const int TUTORIAL_FRAME_ORDER = 8;

    public string screenFrame = HudTemplates.SCREEN_FRAME;

    public GameObject? frameGO;

    protected override void Awake()
    {
        gs.superPowerReady += ShowFrame;
        gs.superPowerFired += _ => FadeOutFrame();
    }

    private void ShowFrame()
    {
        EnsureLevelTemplates();
        // A repeated ready signal keeps the living frame instead of stacking a second one.
        if (frameGO is not null && frameGO) return;
        frameGO = world.Templates.Instantiate(screenFrame, null);
        var tutorial = Flow<LevelTutorial>();
        if (tutorial.HasPendingSuperpowerTutorial())
        {
            // The delayed step works on this local, so it does not touch a different frame that
            // frameGO may hold 0.7 s later.
            var frame = frameGO;
            world.Scheduler.Delay(TUTORIAL_FRAME_DELAY, () =>
            {
                frame?.GetComponent<ScreenFrameAnimation>()?.SetSortingOrder(TUTORIAL_FRAME_ORDER);
                tutorial.BuildSuperpowerTutorialPopup();
            }, this);
        }
    }

    public void FadeOutFrame()
    {
        var frame = frameGO;
        if (frame is null || !frame) return;
        var anim = frame.GetComponent<ScreenFrameAnimation>();
        if (anim is null)
        {
            Hide(frame);
            frameGO = null;
            return;
        }
        anim.FadeOut(() =>
        {
            Hide(frame);
            // The field is cleared only if it still holds the frame that faded, so a late callback
            // cannot drop a newer one.
            if (ReferenceEquals(frameGO, frame)) frameGO = null;
        });
    }
}
