/*
 * Lets a pooled piece start each new life from the values its template gave it.
 * CaptureTemplateState copies flags, sizes, lives, main sprite and the child tree into one
 * TemplateState, and OnHandedOut replays that copy through ResetToTemplateState from the second
 * hand-out on. The capture has to come before run-time code changes the piece, because whatever is
 * current at that moment becomes the baseline.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

public partial class Piece
{
    private sealed class TemplateState
    {
        public bool normalPiece, specialPiece, hasGravity, isDestroyable, isClickable, isOverlay, sortZ,
            independentAdjacentHit, turnListener, multiColorContainer, destroyableByAdjacent, hasBounceAnimator,
            hasIdleAnimation, hasReceiveAnimation, isVillain, isContainer;
        public int normalPieceId, width, height, lifes;
        public string? specialPieceId;
        public Sprite? mainSprite;
        /// <summary>
        /// The entries point at the live child objects and pair them with copied values, so a child
        /// added after the capture is not covered by the reset.
        /// </summary>
        public readonly List<(GameObject go, bool active, string name, Vector3 position, Vector3 scale)> children = new();
    }

    private TemplateState? template;
    private bool handedOut;

    /// <summary>Remembers the values the template built, so a reused instance can start from them again.</summary>
    internal void CaptureTemplateState()
    {
        var s = new TemplateState
        {
            normalPiece = normalPiece, specialPiece = specialPiece, hasGravity = hasGravity, isDestroyable = isDestroyable,
            isClickable = isClickable, isOverlay = isOverlay, sortZ = sortZ, independentAdjacentHit = independentAdjacentHit,
            turnListener = turnListener, multiColorContainer = multiColorContainer, destroyableByAdjacent = destroyableByAdjacent,
            hasBounceAnimator = hasBounceAnimator, hasIdleAnimation = hasIdleAnimation, hasReceiveAnimation = hasReceiveAnimation,
            isVillain = isVillain, isContainer = isContainer,
            normalPieceId = normalPieceId, width = width, height = height, lifes = lifes, specialPieceId = specialPieceId,
        };
        // Has to run before the sprite is read, because it chooses _spriteRenderer from the kind
        // and the current child order.
        FindSpriteRenderer();
        s.mainSprite = BoardSprites.GetSprite(_spriteRenderer);
        CollectChildren(transform, s);
        template = s;
    }

    private static void CollectChildren(Transform t, TemplateState s)
    {
        foreach (var c in t)
        {
            s.children.Add((c.gameObject, c.gameObject.activeSelf, c.gameObject.name, c.localPosition, c.localScale));
            CollectChildren(c, s);
        }
    }

    /// <summary>
    /// Called by the pool each time it hands the instance out. The first time nothing changes; after
    /// that every run-time change of an earlier life (flags, colour, lives, pictures) goes back to the template.
    /// </summary>
    internal void OnHandedOut()
    {
        // The flag is still false on the first hand-out, so set-up done before it is kept.
        if (handedOut) ResetToTemplateState();
        handedOut = true;
    }

    internal void ResetToTemplateState()
    {
        var s = template;
        // Without a capture there is no baseline, so the piece keeps its current values, including
        // the run-time ones below.
        if (s is null) return;
        normalPiece = s.normalPiece; specialPiece = s.specialPiece; hasGravity = s.hasGravity; isDestroyable = s.isDestroyable;
        isClickable = s.isClickable; isOverlay = s.isOverlay; sortZ = s.sortZ; independentAdjacentHit = s.independentAdjacentHit;
        turnListener = s.turnListener; multiColorContainer = s.multiColorContainer; destroyableByAdjacent = s.destroyableByAdjacent;
        hasBounceAnimator = s.hasBounceAnimator; hasIdleAnimation = s.hasIdleAnimation; hasReceiveAnimation = s.hasReceiveAnimation;
        isVillain = s.isVillain; isContainer = s.isContainer;
        normalPieceId = s.normalPieceId; width = s.width; height = s.height; lifes = s.lifes; specialPieceId = s.specialPieceId;

        // Must follow the restore of lifes: a "disco_balls" piece set up with 6 colours has lifes
        // 6 until the line above puts the template's count back.
        currentLife = lifes;
        childIndex = lifes;
        state = STATE_IDLE;
        power = POWER_NORMAL;
        stateIndex = 0;
        createdInSkyFalling = false;
        isTutorialPiece = false;
        emissionEnabled = true;
        DELAYED_DESTROY = false;
        destroyDelay = 0f;
        delayedDestroyAction = null;
        apparitionDelay = 0f;
        normalPieceChildsIds.Clear();
        if (combinationAnimation is not null) DestroyCombinationAnimation();

        foreach (var (go, active, name, position, scale) in s.children)
        {
            // An object that fails the engine's own bool test is skipped, so the remaining
            // children are still restored.
            if (!go) continue;
            // SkinBall appends a colour to the name on each set-up; without this, names would grow
            // with every reuse.
            go.name = name;
            go.transform.localPosition = position;
            go.transform.localScale = scale;
            go.SetActive(active);
        }
        transform.localScale = Vector3.One;
        if (_spriteRenderer is null) FindSpriteRenderer();
        if (_spriteRenderer is not null)
        {
            // Undoes a rocket, bomb or ball face that SetCombinationPiece put on the renderer.
            BoardSprites.SetSprite(_spriteRenderer, s.mainSprite);
            BoardSprites.SetEnabled(_spriteRenderer, true);
            BoardSprites.SetSortingOrder(_spriteRenderer, 0);
        }
    }
}
