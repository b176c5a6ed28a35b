/*
 * Shows, animates and removes the one spinner whose object is kept in the manager's
 * loadingSpinnerGO. Show creates it if needed, fades it in and calls Animate, whose endless
 * sequence runs DotStep for each dot; a dot's landing calls Landed to recolour it. The loop and
 * its tweens share one id, so a single kill stops them all. Build makes the template and fills the
 * lists, in which index i means the same dot throughout.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// The small modal spinner the social screens show while they wait for the cloud: three dots that
/// jump one after the other, their shadows shrinking under them, the colour passing along the dots.
/// </summary>
public sealed class LoadingSpinner : BaseBehaviour
{
    /// <summary>The id of the spinner's endless sequence and of every tween it starts.</summary>
    public const string SequenceId = "sequence";

    public RectTransform? spinner;
    public List<Sprite> dotsAssets = new();
    public List<RectTransform> dotsTransforms = new();
    public List<Image> dotsImages = new();
    public List<Image> shineImages = new();
    public List<RectTransform> shineTransforms = new();
    /// <summary>
    /// Index into dotsAssets of dot 0's current colour; Build also gives it to all three dots at
    /// the start, so it must be within the list.
    /// </summary>
    public int dot1asset = 3;
    public float jumpTime = 0.35f;
    public float dotDelay = 0.1f;
    /// <summary>
    /// Pause after the last dot's step. It must outlast that dot's motion, which ends 0.55 s after
    /// its step, or rounds would overlap.
    /// </summary>
    public float sequenceDelay = 0.9f;

    /// <summary>
    /// Set by the first Hide and not cleared again, since the object is by then due to be
    /// destroyed.
    /// </summary>
    private bool leaving;

    internal static void Show(LoadingScreensManager m)
    {
        // Hide leaves the field set, so this test relies on a destroyed object counting as
        // missing.
        if (!m.loadingSpinnerGO)
        {
            // At the top of the active scene: the spinner belongs to the screen that asked for it.
            m.loadingSpinnerGO = m.world.Templates.Instantiate(m.loadingSpinnerPopup);
        }
        var go = m.loadingSpinnerGO!;
        var group = UiFx.Group(go);
        group.alpha = 0f;
        // A fade-out still running from Hide would pull against the new fade-in.
        UiFx.StopGroupFades(go);
        UiFx.Fade(group, 1f, 0.3f);
        go.GetComponent<LoadingSpinner>()?.Animate();
    }

    internal static void Hide(LoadingScreensManager m)
    {
        var go = m.loadingSpinnerGO;
        if (!go) return;
        UiFx.StopGroupFades(go!);
        UiFx.FadeGroup(go!, 0f, 0.5f);
        var s = go!.GetComponent<LoadingSpinner>();
        if (s is { leaving: true }) return; // already going; a show in between does not keep it
        if (s is not null) s.leaving = true;
        // Waits longer than the 0.5 s fade, so the spinner is invisible when it goes.
        Destroy(go, 0.75f);
    }

    private void Animate()
    {
        // A repeated Show would otherwise run a second loop over the same dots.
        DOTween.Kill(SequenceId);
        // With the default delays the dots start at 0, 0.1 and 0.2 s, and the next round begins at
        // 1.1 s.
        DOTween.Sequence()
            .AppendCallback(() => DotStep(0)).AppendInterval(dotDelay)
            .AppendCallback(() => DotStep(1)).AppendInterval(dotDelay)
            .AppendCallback(() => DotStep(2)).AppendInterval(sequenceDelay)
            .SetLoops(-1).SetId(SequenceId).SetTarget(this);
    }

    private void DotStep(int i)
    {
        if (i >= dotsTransforms.Count || i >= shineTransforms.Count || i >= shineImages.Count) return;
        // For a jumpTime of 0.35 the dot peaks at 0.175 s, lands at 0.35 s, dips to 0 by 0.45 s
        // and is back at its resting height of 6 by 0.55 s. Each delay equals the end of the move
        // before it, so the moves do not compete for the same position.
        float half = jumpTime / 2f, third = jumpTime / 3f;
        var shine = shineImages[i];
        UiFx.Fade(shine, 0f, third).SetId(SequenceId);
        UiFx.Fade(shine, 1f, third).SetDelay(jumpTime * 0.7f).SetId(SequenceId);
        var dot = dotsTransforms[i];
        dot.DOAnchorPosY(56f, half).SetId(SequenceId);
        dot.DOAnchorPosY(6f, half).SetDelay(half).SetEase(Ease.Linear).SetId(SequenceId).OnComplete(() => Landed(i));
        dot.DOAnchorPosY(0f, 0.1f).SetDelay(jumpTime).SetEase(Ease.Linear).SetId(SequenceId);
        dot.DOAnchorPosY(6f, 0.1f).SetDelay(jumpTime + 0.1f).SetId(SequenceId);
        // The shadow moves 20 units down as the dot rises and returns to -36, the height Build
        // gave it.
        var s = shineTransforms[i];
        s.DOAnchorPosY(-56f, half).SetId(SequenceId);
        s.DOAnchorPosY(-36f, half).SetDelay(half).SetId(SequenceId);
    }

    /// <summary>A landing dot takes the next colour: dot 0 a new one, the others their left neighbour's.</summary>
    private void Landed(int i)
    {
        if (i >= dotsImages.Count || dotsAssets.Count == 0) return;
        if (i == 0)
        {
            // Starting from 3 with six sprites, the index runs 4, 5, 0, 1. Dot 0 lands 0.1 s
            // before dot 1, so its neighbour copies the new colour and one round carries it to all
            // three.
            dot1asset = (dot1asset + 1) % Math.Min(6, dotsAssets.Count);
            dotsImages[0].sprite = dotsAssets[dot1asset];
        }
        else dotsImages[i].sprite = dotsImages[i - 1].sprite;
    }

    protected override void OnDestroy()
    {
        // The sequence loops without end, so it has to be stopped here or it would go on stepping
        // dots that are gone.
        DOTween.Kill(SequenceId);
        base.OnDestroy();
    }

    internal static GameObject Build()
    {
        var root = UiBuilder.Canvas("Loading Spinner", 950);
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Background"), "core/white", new Color(0, 0, 0, 0.35f)).raycastTarget = true;
        UiBuilder.Picture(UiBuilder.Box(root.transform, "Panel", Vector2.Zero, new Vector2(360, 220)), "loading/spinner_panel");
        var s = root.AddComponent<LoadingSpinner>();
        var spin = UiBuilder.Box(root.transform, "Spinner", new Vector2(0, -30), new Vector2(300, 160));
        s.spinner = UiBuilder.Rect(spin);
        for (int i = 0; i < 6; i++) s.dotsAssets.Add(UiBuilder.Art(root.world, "loading/spinner_dot_" + i));
        for (int i = 0; i < 3; i++)
        {
            var shine = UiBuilder.Box(spin.transform, "Shine " + i, new Vector2(-90 + 90 * i, -36), new Vector2(64, 24));
            s.shineTransforms.Add(UiBuilder.Rect(shine));
            s.shineImages.Add(UiBuilder.Picture(shine, "loading/spinner_shine"));
        }
        // Added after the shadows so the dots are drawn over them.
        for (int i = 0; i < 3; i++)
        {
            var dot = UiBuilder.Box(spin.transform, "Dot " + i, new Vector2(-90 + 90 * i, 6), new Vector2(64, 64));
            s.dotsTransforms.Add(UiBuilder.Rect(dot));
            s.dotsImages.Add(UiBuilder.Picture(dot, null));
            s.dotsImages[i].sprite = s.dotsAssets[s.dot1asset];
        }
        return root;
    }
}
