/*
 * Moves a piece through falls, shuffles and merges, and manages its appearance, glow and tutorial
 * highlighting. Movements are tweens on the transform, and a new one first finishes the old
 * through StopTweensWithCompletion, so two never pull at one position. Completions set the state
 * back to idle unless the piece is already disappearing. Effects are separate objects, each with a
 * reference and an active flag, and LateUpdate places the active ones on the piece after it has
 * moved.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// The piece's movements and looks the managers ask for: fall and bounce, shuffle move, merge,
// appearance, the glow of a power piece that can combine, tutorial highlighting.
public partial class Piece
{
    /// <summary>An appearance delay meaning "at once".</summary>
    public const float APPEAR_AT_ONCE = -5f;

    /// <summary>
    /// The fall ends this far below the cell and Bounce climbs the same distance, so both must use
    /// one value.
    /// </summary>
    public const float BOUNCE_HEIGHT = 0.1f;
    public const float BOUNCE_TIME = 0.1f;
    public const float SHUFFLE_TIME = 1f;
    public const float MERGE_OUT_TIME = 0.2f;
    public const float MERGE_IN_TIME = 0.15f;
    /// <summary>
    /// The sorting orders build on each other: 0 at rest, 2 while merging, 5 for a new power piece,
    /// 6 in the tutorial.
    /// </summary>
    public const int MERGING_SORTING_ORDER = 2;
    public const int MAX_APPEARS_SORTING_ORDER = 5;
    public const int TUTORIAL_SORTING_ORDER = 6;

    /// <summary>The scale-in of a power piece whose appearance was delayed (our appearance look).</summary>
    public const float APPEAR_POP_TIME = 0.25f;

    /// <summary>
    /// Added by the first TutorialMask call, and destroyed and nulled by
    /// TutorialSortingOrder(false).
    /// </summary>
    private SpriteMask? tutorialMask;
    private SortingGroup? tutorialGroup;

    /// <summary>
    /// Stops the tweens that move, scale or rotate the piece, each jumping to its end with its
    /// completion run. A completion may start another (a fall's bounce): that one is stopped too.
    /// </summary>
    public void StopTweensWithCompletion()
    {
        // A fall takes two rounds: the first completes it and its completion starts the bounce,
        // the second completes the bounce. The limit of four ends the loop if completions keep
        // starting new tweens.
        for (int guard = 0; guard < 4 && DOTween.IsTweening(transform); guard++) DOTween.Kill(transform, complete: true);
    }

    // ---- fall --------------------------------------------------------------------------------------

    /// <summary>Falls to world y <paramref name="target"/> in <paramref name="duration"/> s, lands, bounces, then calls back.</summary>
    public void AddFallingMovement(float target, float duration, float z, Action<Piece>? fallingCallback)
    {
        // Ends an earlier movement first, with its callback, before the new fall is set up. The
        // falling state is not set here, so the caller has to.
        StopTweensWithCompletion();
        if (hasBounceAnimator && transform.childCount > 0)
        {
            var child = transform.GetChild(0);
            // Times the squash to the landing: a fall of 0.5 s waits 0.3 s, flattens to 0.9 during
            // the last 0.2 s and recovers in another 0.2 s. A fall shorter than 0.2 s does not
            // wait, and the squash ends after landing. The target is the child, so stopping the
            // piece's own tweens leaves it running.
            DOTween.Sequence().SetTarget(child)
                .AppendInterval(Math.Max(0f, duration - 0.2f))
                .Append(child.DOScale(new Vector3(1f, 0.9f, 1f), 0.2f))
                .Append(child.DOScale(Vector3.One, 0.2f));
        }
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, z);
        // Without a bounce animator a target of 3 is reached at 2.9, and Bounce lifts the piece to
        // 3.
        transform.DOMoveY(hasBounceAnimator ? target : target - BOUNCE_HEIGHT, duration).SetEase(Ease.OutSine).OnComplete(() =>
        {
            // A piece destroyed on its way down keeps disappearing: it must not become idle again.
            if (state != STATE_DISAPPEARING)
            {
                state = STATE_IDLE;
                Bounce();
            }
            // Runs as the bounce begins, not when it ends, and also for a piece that is
            // disappearing.
            fallingCallback?.Invoke(this);
        });
    }

    /// <summary>The landing: a squashed child turns back, or the piece rises the last tenth into its cell.</summary>
    public void Bounce()
    {
        if (hasBounceAnimator)
        {
            if (transform.childCount > 0) transform.GetChild(0).DOLocalRotate(Vector3.Zero, 0.3f);
            return;
        }
        // The rise below is measured from the current height, so a tween still moving the piece
        // must reach its end first. Called on a piece already at rest in its cell, this would
        // leave it 0.1 too high.
        StopTweensWithCompletion();
        transform.DOMoveY(transform.position.Y + BOUNCE_HEIGHT, BOUNCE_TIME).OnComplete(() =>
        {
            if (state != STATE_DISAPPEARING) state = STATE_IDLE;
        });
    }

    // ---- shuffle and merge ---------------------------------------------------------------------------

    public void ShuffledPiece(Vector3 target, Action<Piece>? shuffleCallback)
    {
        // Comes before the state is set, because the completion of an earlier movement may set it
        // to idle.
        StopTweensWithCompletion();
        state = STATE_FALLING;
        // The back easing swings a little past both ends of the path. The state stays falling for
        // the whole second.
        transform.DOMove(target, SHUFFLE_TIME).SetEase(Ease.InOutBack, 2f).OnComplete(() =>
        {
            if (state != STATE_DISAPPEARING) state = STATE_IDLE;
            shuffleCallback?.Invoke(this);
        });
    }

    /// <summary>Moves out to <paramref name="expand"/> in 0.2 s, then into <paramref name="center"/> in 0.15 s.</summary>
    public void AddMergingMovement(Vector3 expand, Vector3 center)
    {
        // One outline at a time; it has no parent, so FollowEffects carries it along.
        if (!outlineActive && !string.IsNullOrEmpty(pieceOutline) && world.Templates.Has(pieceOutline))
        {
            outline = world.Templates.Instantiate(pieceOutline, null);
            outline.transform.position = transform.position;
            outline.SetActive(true);
            outlineActive = true;
        }
        if (DOTween.IsTweening(transform)) StopTweensWithCompletion();
        // Draws the moving piece over its neighbours at order 0; the completion puts it back.
        if (normalPiece) BoardSprites.SetSortingOrder(_spriteRenderer, MERGING_SORTING_ORDER);
        // Targeted at the transform, so StopTweensWithCompletion finds the whole sequence and its
        // completion still resets the order and removes the outline.
        DOTween.Sequence().SetTarget(transform)
            .Append(transform.DOMove(expand, MERGE_OUT_TIME))
            .Append(transform.DOMove(center, MERGE_IN_TIME))
            .OnComplete(() =>
            {
                if (normalPiece) BoardSprites.SetSortingOrder(_spriteRenderer, 0);
                DestroyOutline();
            });
    }

    public void DestroyOutline()
    {
        if (outline is not null && outline)
        {
            outline.SetActive(false);
            Destroy(outline);
        }
        // Reference and flag are cleared together, so the next merge can make a new outline.
        outline = null;
        outlineActive = false;
    }

    // ---- appearance ------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the piece appear after <paramref name="delay"/> seconds of board time, or at once for −5.
    /// A piece still falling keeps its falling state when it appears at once.
    /// </summary>
    public void SpecialPieceApparition(float delay)
    {
        // An effect that already exists is used again instead of creating a second.
        if (!apparitionAnimationActive && apparitionAnimation is null
            && !string.IsNullOrEmpty(specialPieceApparitionAnimation) && world.Templates.Has(specialPieceApparitionAnimation))
        {
            apparitionAnimation = world.Templates.Instantiate(specialPieceApparitionAnimation, transform, active: false);
            apparitionAnimation.transform.position = transform.position;
            // Takes index 0 and moves the piece's other children up by one while it exists, which
            // matters to code that finds children by index.
            apparitionAnimation.transform.SetAsFirstSibling();
            apparitionAnimationActive = true;
        }
        if (destroyAnimation is not null && destroyAnimation)
            destroyAnimation.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Stop();

        // An exact comparison works because callers pass the constant itself. Any other value,
        // even another negative one, takes the delayed path.
        if (delay != APPEAR_AT_ONCE)
        {
            if (specialPieceId == BOMB) ShowChildren(0, 2, false);
            state = STATE_DELAYED_APPARITION;
            apparitionDelay = delay;
            if (apparitionAnimation is not null && apparitionAnimation) apparitionAnimation.SetActive(false);
            apparitionAnimationActive = false;
            // Our look of a delayed appearance: the piece is not drawn until it pops in.
            transform.localScale = Vector3.Zero;
            return;
        }
        if (apparitionAnimation is not null && apparitionAnimation && Kind != TOXICITY)
        {
            if (apparitionAnimation.transform.childCount > 1) apparitionAnimation.transform.GetChild(1).gameObject.SetActive(false);
            apparitionAnimation.SetActive(true);
            apparitionAnimationActive = true;
        }
        // A falling piece becomes idle when its fall completes; setting it here would end that
        // state in mid-air.
        if (state != STATE_FALLING && state != STATE_NEW_PIECE_FALLING) state = STATE_IDLE;
    }

    /// <summary>The end of a delayed appearance (from the per-frame step): the piece pops in.</summary>
    private void AppearAfterDelay()
    {
        // Already full size, for instance after HideNow reset the scale, so there is nothing to
        // pop in.
        if (transform.localScale == Vector3.One) return;
        transform.DOScale(Vector3.One, APPEAR_POP_TIME).SetEase(Ease.OutBack, 2f);
    }

    public void DestroyAparitionAnimation()
    {
        if (apparitionAnimation is not null && apparitionAnimation)
        {
            apparitionAnimation.SetActive(false);
            Destroy(apparitionAnimation);
        }
        apparitionAnimation = null;
        apparitionAnimationActive = false;
    }

    /// <summary>Lifts a new power piece above the board (5) or lets it back (0).</summary>
    public void SetSpecialPieceMaxAppears(bool active)
    {
        int order = active ? MAX_APPEARS_SORTING_ORDER : 0;
        // The bomb's sparks are switched on for both values of active.
        if (specialPieceId is BOMB && transform.Find("sparks") is { } sparks) sparks.gameObject.SetActive(true);
        if (specialPieceId is BOMB or BALL or HORIZONTAL_ROCKET or VERTICAL_ROCKET)
            foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.sortingOrder = order;
        // Being let back also prepares a fresh, inactive destroy effect, replacing any old one,
        // ready for DestroySpecialBlock to switch on.
        if (!active && !string.IsNullOrEmpty(pieceDestroyAnimation) && world.Templates.Has(pieceDestroyAnimation))
        {
            if (destroyAnimation is not null && destroyAnimation) Destroy(destroyAnimation);
            destroyAnimation = world.Templates.Instantiate(pieceDestroyAnimation, transform, active: false);
            destroyAnimation.transform.localScale = Vector3.One;
            destroyAnimationActive = false;
        }
    }

    // ---- the glow of a power piece that can combine ----------------------------------------------------------

    public const float GLOW_EMISSION_RATE = 10f;

    public void SetCombinable(bool value)
    {
        if (value == combinable) return;
        // Set before the template check, so a piece without a glow template still counts as
        // combinable.
        combinable = value;
        if (value)
        {
            if (combinationAnimation is null || !combinationAnimation)
            {
                if (string.IsNullOrEmpty(pieceCombinationAnimation) || !world.Templates.Has(pieceCombinationAnimation)) return;
                // Created beside the piece, not under it, so it does not take the piece's scale or
                // rotation, and FollowEffects has to move it.
                combinationAnimation = world.Templates.Instantiate(pieceCombinationAnimation, transform.parent);
                var p = transform.position;
                combinationAnimation.transform.position = new Vector3(p.X, p.Y, p.Z + 1f);
            }
            combinationAnimation.SetActive(true);
            combinationAnimationActive = true;
            SetGlowRate(GLOW_EMISSION_RATE);
        }
        else if (combinationAnimationActive)
        {
            // Only the emission stops: particles already in the air live out their time, and the
            // object stays to be used again.
            SetGlowRate(0f);
        }
    }

    private void SetGlowRate(float rate)
    {
        if (combinationAnimation is null || !combinationAnimation || combinationAnimation.transform.childCount == 0) return;
        var first = combinationAnimation.transform.GetChild(0);
        var ps = first.gameObject.GetComponent<ParticleSystem>();
        if (ps is not null) ps.emission.rateOverTime = rate;
        // The glow may have a second particle system one level further down, which must get the
        // same rate or it would go on emitting.
        if (first.childCount > 0 && first.GetChild(0).gameObject.GetComponent<ParticleSystem>() is { } inner) inner.emission.rateOverTime = rate;
    }

    /// <summary>The glow object of a combinable power piece, if it has one.</summary>
    internal GameObject? CombinationGlow => combinationAnimation is not null && combinationAnimation ? combinationAnimation : null;

    // ---- effects follow the piece --------------------------------------------------------------------------

    protected override void LateUpdate() => FollowEffects();

    internal void FollowEffects()
    {
        // Nothing to follow for a plain piece, so it leaves early; pos is therefore refreshed only
        // while an effect is active.
        if (!ballRaysActive && !outlineActive && !apparitionAnimationActive && !combinationAnimationActive && !idleAnimationActive) return;
        pos = transform.position;
        // Only the start of a ray moves with the piece; its far end stays where AddPieceRay put
        // it.
        if (ballRaysActive)
            for (int i = 0; i < ballRays.Count; i++)
                if (ballRays[i] is { } ray && ray && ray.GetComponent<BallRay>() is { } r) r.SetStart(new Vector3(pos.X, pos.Y, GameParams.RAY_ZINDEX));
        if (outlineActive && outline is not null && outline) outline.transform.position = new Vector3(pos.X, pos.Y, pos.Z + 0.5f);
        if (apparitionAnimationActive && apparitionAnimation is not null && apparitionAnimation)
            apparitionAnimation.transform.position = new Vector3(pos.X, pos.Y, 102.5f);
        if (combinationAnimationActive && combinationAnimation is not null && combinationAnimation)
            combinationAnimation.transform.position = new Vector3(pos.X, pos.Y, pos.Z + 1f);
        if (idleAnimationActive && idleAnimation is not null && idleAnimation) idleAnimation.transform.position = new Vector3(pos.X, pos.Y, 1f);
    }

    // ---- tutorial highlighting ----------------------------------------------------------------------------------

    public void TutorialMask()
    {
        if (blockMaskSprite is null) return;
        // The sprite is drawn only outside masks, while the piece adds a mask of its own shape and
        // a group at order 6.
        if (_spriteRenderer is not null) _spriteRenderer.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        tutorialMask ??= gameObject.AddComponent<SpriteMask>();
        tutorialMask.sprite = blockMaskSprite;
        tutorialMask.alphaCutoff = 0.75f;
        tutorialGroup ??= gameObject.AddComponent<SortingGroup>();
        tutorialGroup.sortingOrder = TUTORIAL_SORTING_ORDER;
    }

    public void TutorialSortingOrder(bool active)
    {
        int order = active ? TUTORIAL_SORTING_ORDER : 0;
        if (!active)
        {
            isTutorialPiece = false;
            if (blockMaskSprite is not null)
            {
                if (_spriteRenderer is not null) _spriteRenderer.maskInteraction = SpriteMaskInteraction.None;
                if (tutorialMask is not null) Destroy(tutorialMask);
                if (tutorialGroup is not null) Destroy(tutorialGroup);
                // Must be nulled, because the ??= in TutorialMask would otherwise keep the
                // destroyed component and add no new one.
                tutorialMask = null;
                tutorialGroup = null;
            }
        }
        // A normal piece has one picture to reorder; the others go through all their renderers.
        if (normalPiece && _spriteRenderer is not null)
        {
            _spriteRenderer.sortingOrder = order;
            return;
        }
        // The glow is left out here and ordered through its particle systems below, and only while
        // the piece can combine.
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (combinationAnimation is null || !r.transform.IsChildOf(combinationAnimation.transform)) r.sortingOrder = order;
        if (combinable && combinationAnimation is not null && combinationAnimation)
            foreach (var ps in combinationAnimation.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.sortingOrder = order;
    }
}
