/*
 * Stages a punch on one timeline built entirely in Init. The side and height of the centre piece
 * pick the direction and the short or long variant, and from these come the positions, clips and
 * moments. Three figures under one holder take turns: the holder is what moves, while Show and
 * PlayClip switch and animate the figure in use. The strike itself is the caller's
 * destroyCallback; the timeline only decides when it runs.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Noah's superpower: he drops in from a top corner, steps up to the centre piece and punches it;
/// the 3 × 3 block around it is struck at 1.9 s (long hit) or 1.8 s (short hit, a centre low on the
/// screen), and he leaves, ending at 3.75 s or 3.35 s.
/// </summary>
public sealed class NoahSuperPower : SuperpowerAnimator
{
    public float fallDownTimer = 0.9f;
    public float stepIntroDelay = 0.15f;
    public float stepMovementDuration = 0.5f;
    public float longHitDestroyDelay = 0.8f;
    public float shortHitDestroyDelay = 0.8f;
    public float longHitDuration = 1.2f;
    public float fallDownPowerDuration = 0.5f;
    public float sceneOutDuration = 0.75f;
    public float sceneOutDuration2 = 0.75f;
    public float sceneOutDelay = 0.25f;
    public float particleTriggerDelay = 0.05f;

    public bool inverse { get; private set; }
    public bool shortHit { get; private set; }

    /// <summary>When the strike happened and when the hero left (seconds from <c>Init</c>; tests).</summary>
    public float strikeAt { get; private set; } = -1f;

    private FigurePlayer? Front => Skeleton(0);
    private FigurePlayer? Back => Skeleton(1);
    private FigurePlayer? BackInverted => Skeleton(2);

    /// <summary>
    /// The index follows the order in which SuperpowerTemplates.Build adds the figures: front,
    /// back, mirrored back. A missing child gives null, which Show ignores.
    /// </summary>
    private FigurePlayer? Skeleton(int i)
    {
        var holder = transform.childCount > 0 ? transform.GetChild(0) : null;
        return holder is not null && holder.childCount > i ? holder.GetChild(i).gameObject.GetComponent<FigurePlayer>() : null;
    }

    private static void Show(FigurePlayer? f, bool on)
    {
        if (f is not null) f.gameObject.SetActive(on);
    }

    public void Init(Vector2 centerPos, Action? destroyCallback, Action? heroDisappear, Action? finishedCallback)
    {
        Begin(heroDisappear, finishedCallback);
        strikeAt = -1f;
        Sound("whoosh", 0.3f);
        Sound("game/block_explode", 0.8f);
        Sound("game/super_power_3", 1.0f);
        Sound("explosion", 1.7f);
        Sound("whoosh", 2.5f);
        // A centre on the left half, or exactly in the middle, brings him in from the right.
        inverse = centerPos.X <= 0f;
        string dir = inverse ? "right to left" : "left to right";
        var hero = transform.childCount > 0 ? transform.GetChild(0) : transform;
        Show(Front, true);
        Show(Back, false);
        Show(BackInverted, false);
        PlayClip("fall down intro " + dir, true, Front);
        hero.position = new Vector3((inverse ? W : -W) * 1.25f, H * 1.25f, Z);

        float bottom = 2.5f - H;
        // With H at 9.6, bottom is -7.1 and the short hit applies from y = -4.1 down. A centre at
        // -6 then lowers bottom to -8.25, while one at -4.5 leaves it at -7.1.
        shortHit = centerPos.Y <= bottom + 3f;
        if (shortHit) bottom = Math.Min(centerPos.Y - 2.25f, bottom);
        // He stands 1.75 to the side he came from: a centre at -2 gives -0.25, a centre at 2 gives
        // 0.25.
        float strikeX = (inverse ? 3.5f : 0f) + centerPos.X - 1.75f;
        // For a short hit he lands straight at the striking place; otherwise halfway to the edge,
        // and steps in from there.
        float xLand = shortHit ? strikeX : (inverse ? W : -W) * 0.5f;
        // Must stay later than fallDownTimer, because the drop and the step towards the centre
        // both tween the holder's position.
        float hitAt = shortHit ? 1.0f : 1.1f;
        float hitDelay = shortHit ? shortHitDestroyDelay : longHitDestroyDelay;

        var s = Timeline();
        s.Insert(0f, hero.DOMove(new Vector3(xLand, bottom, Z), fallDownTimer).SetEase(Ease.OutQuad));
        s.InsertCallback(fallDownTimer - stepIntroDelay, () => PlayClip("step intro " + dir, false, Front));
        s.InsertCallback(hitAt, () =>
        {
            Show(Front, false);
            var back = inverse ? Back : BackInverted;
            Show(back, true);
            PlayClip(shortHit ? "no jump izq" : "punch l1", false, back);
        });
        s.Insert(hitAt, hero.DOMove(new Vector3(strikeX, centerPos.Y - 2.25f, Z), stepMovementDuration).SetEase(shortHit ? Ease.OutSine : Ease.OutBack));
        s.InsertCallback(hitAt + hitDelay - particleTriggerDelay, () =>
        {
            particles?.SetActive(true);
            if (particles is { } p) p.transform.position = new Vector3(centerPos.X, centerPos.Y, Z);
            Effect("superpowers/shockwave", new Vector3(centerPos.X, centerPos.Y, Z), 3.5f, Color.white, 1f);
        });
        s.InsertCallback(hitAt + hitDelay, () =>
        {
            strikeAt = elapsed;
            destroyCallback?.Invoke();
        });
        // The long hit leaves at 1.1 + 1.2 + 0.5 = 2.8 s, the short one at 1.0 + 1.2 + 0.2 = 2.4
        // s; Finish follows 0.95 s later in both.
        float outAt;
        if (!shortHit)
        {
            float fallAt = hitAt + longHitDuration;
            s.InsertCallback(fallAt, () =>
            {
                // Both back figures are hidden, so this step need not know which one threw the
                // punch.
                Show(Back, false);
                Show(BackInverted, false);
                Show(Front, true);
                PlayClip("fall down power " + dir, true, Front);
            });
            s.Insert(fallAt, hero.DOMoveY(bottom, fallDownPowerDuration).SetEase(Ease.InQuad));
            // The 0.5 equals the default fallDownPowerDuration; lengthen that field and this must
            // grow too, or the fall runs into the exit.
            outAt = fallAt + 0.5f;
        }
        else outAt = hitAt + longHitDuration + 0.2f;
        float outTime = shortHit ? sceneOutDuration2 : sceneOutDuration;
        s.InsertCallback(outAt, () =>
        {
            Show(Back, false);
            Show(BackInverted, false);
            Show(Front, true);
            PlayClip("step power " + (inverse ? "r to l" : "l to r"), false, Front);
        });
        // The exit is the top corner opposite the one he came from.
        s.Insert(outAt + sceneOutDelay, hero.DOMove(new Vector3((inverse ? -W : W) * 1.5f, H * 1.5f, Z), outTime).SetEase(Ease.InQuad));
        s.InsertCallback(outAt + outTime + 0.2f, Finish);
    }
}
