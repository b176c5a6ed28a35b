using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

// How a piece leaves the board: with its destroy effect, without one, and the reports it sends
// to the level controller; the ball's firing look and rays; the refusal wobble.
public partial class Piece
{
    public const float DESTROY_EFFECT_Z = GameParams.BLOCK_DESTROY_ZINDEX;

    /// <summary>Destruction of a normal piece: its effect plays, the piece is hidden when it ends, the controller is told.</summary>
    public void DestroyBlock()
    {
        state = STATE_DISAPPEARING;
        var effect = destroyAnimation is not null && destroyAnimation ? destroyAnimation : null;
        if (effect is not null)
        {
            var p = transform.position;
            effect.transform.position = new Vector3(p.X, p.Y, DESTROY_EFFECT_Z);
            effect.SetActive(false);
        }
        BoardSprites.SetEnabled(_spriteRenderer, false);
        playPieceDestroySound();
        if (effect is not null)
        {
            effect.SetActive(true);
            destroyAnimationActive = true;
        }
        normalPieceDestroyedCallback?.Invoke(normalPieceId, transform.position);
        specialPieceDestroyedCallback?.Invoke(specialPieceId ?? "");
        if (combinationAnimation is not null) DestroyCombinationAnimation();
        if (effect is null) HideNow();
    }

    /// <summary>Destruction of a special or power piece, with the kind's own look before its effect.</summary>
    public void DestroySpecialBlock()
    {
        if (combinable) SetCombinable(false);
        switch (Kind)
        {
            case BIRD_CAGE:
                BreakBirdCage();
                break;
            case TOXICITY:
            case DISCO_BALL:
            case BUBBLE_SOAP:
                ShowChildren(0, 1, false);
                break;
            case "bomb":
                ShowChildren(0, 2, false);
                break;
            case PIZZA:
            case SINGLE_BLOCK:
            case WHITE_CRYSTAL:
                BoardSprites.SetEnabled(_spriteRenderer, false);
                break;
            case TV:
                BoardSprites.SetEnabled(_spriteRenderer, false);
                if (transform.childCount > 0 && transform.GetChild(0).Find("particles") is { } particles) particles.gameObject.SetActive(false);
                hasIdleAnimation = true;
                ShowIdleAnimation();
                currentLife -= 1;
                break;
            case DOUBLE_BLOCK:
                if (transform.childCount > 0)
                {
                    var first = transform.GetChild(0);
                    for (int i = 0; i < 3 && i < first.childCount; i++) first.GetChild(i).gameObject.SetActive(false);
                }
                break;
            case DISCO_FLOOR:
                ShowChildren(0, 1, false);
                if (idleAnimation is not null && idleAnimation) idleAnimation.SetActive(false);
                break;
            case SOAP:
                ShowChildren(0, 1, false);
                ContainerPieceHitCallback?.Invoke(SOAP, posX, posY, new Vector2(transform.position.X, transform.position.Y));
                break;
            default:
                if (Kind.StartsWith("crystal_", StringComparison.Ordinal) && Kind != CRYSTAL_ARMORED) BoardSprites.SetEnabled(_spriteRenderer, false);
                break;
        }
        var effect = destroyAnimation is not null && destroyAnimation ? destroyAnimation : null;
        if (effect is null)
        {
            HideNow();
        }
        else
        {
            DestroyAparitionAnimation();
            state = STATE_DISAPPEARING;
            var p = transform.position;
            effect.transform.position = Kind == BIRD_CAGE ? new Vector3(p.X + 0.5f, p.Y + 0.3f, DESTROY_EFFECT_Z) : new Vector3(p.X, p.Y, DESTROY_EFFECT_Z);
            playSpecialPieceDestroy();
            effect.SetActive(true);
            destroyAnimationActive = true;
        }
        if (combinationAnimation is not null) DestroyCombinationAnimation();
        specialPieceDestroyedCallback?.Invoke(specialPieceId ?? "");
    }

    /// <summary>Removal without effect, reporting the piece like a destruction.</summary>
    public void DestroyBlockWithoutAnimation() => DestroyBlockWithoutAnimation(true);

    public void DestroyBlockWithoutAnimation(bool callback)
    {
        if (outlineActive && outline is not null && outline) outline.SetActive(false);
        if (combinationAnimation is not null) DestroyCombinationAnimation();
        BoardSprites.SetEnabled(_spriteRenderer, true);
        if (specialPieceId == BALL)
        {
            if (destroyAnimation is not null && destroyAnimation) destroyAnimation.SetActive(false);
            destroyAnimationActive = false;
            foreach (var o in specialEffectsObjects)
                if (o is not null && o) Destroy(o);
            specialEffectsObjects.Clear();
            ballRays.Clear();
            ballRaysActive = false;
        }
        DestroyAparitionAnimation();
        HideNow();
        if (callback)
        {
            normalPieceDestroyedCallback?.Invoke(normalPieceId, transform.position);
            specialPieceDestroyedCallback?.Invoke(specialPieceId ?? "");
        }
    }

    /// <summary>
    /// Hides the piece (back in its pool). Its movements end first, their completions run, so a
    /// piece handed out again carries no tween of its earlier life.
    /// </summary>
    private void HideNow()
    {
        StopTweensWithCompletion();
        transform.localScale = Vector3.One;
        state = STATE_IDLE;
        gameObject.SetActive(false);
    }

    /// <summary>Whether a colour container takes a hit of <paramref name="colorID"/>.</summary>
    public bool ValidHit(int colorID)
    {
        if (Kind != DISCO_BALL || colorID == -1) return false;
        if (colorID == -2) return normalPieceChildsIds.Count > 0;
        return normalPieceChildsIds.Contains(colorID);
    }

    /// <summary>The refusal wobble of a tapped piece that makes no move; not restarted while it plays.</summary>
    public void TiltBlock()
    {
        // Multi-cell kinds wobble a child's figure; the others their own clip, or the whole piece.
        var anim = Kind is PIZZA or BIRD_CAGE or DISCO_BALL or GIANT_MONEY_BAG
            ? GetComponentInChildren<PieceAnimation>(includeInactive: false)
            : GetComponent<PieceAnimation>();
        if (anim is not null)
        {
            anim.PlayUnlessPlaying(PieceAnimation.BLOCK_ROTATE);
            return;
        }
        if (tilting) return;
        tilting = true;
        transform.DOShakeRotation(0.35f, 14f, 18).OnComplete(() => tilting = false).OnKill(() => tilting = false);
    }

    private bool tilting;

    // ---- the ball ---------------------------------------------------------------------------------

    public void ShowBallActivationAnimation()
    {
        if (specialPieceId != BALL) return;
        DestroyAparitionAnimation();
        if (destroyAnimation is not null && destroyAnimation)
        {
            var p = transform.position;
            destroyAnimation.transform.position = new Vector3(p.X, p.Y, 1f);
            destroyAnimation.SetActive(true);
        }
        transform.DOShakePosition(1f, 0.08f, 30);
    }

    /// <summary>A lightning ray from the piece to (x, y), starting <paramref name="delay"/> seconds from now.</summary>
    public void AddPieceRay(float x, float y, float delay)
    {
        if (string.IsNullOrEmpty(pieceRevealAnimation) || !world.Templates.Has(pieceRevealAnimation)) return;
        var go = world.Templates.Instantiate(pieceRevealAnimation, transform.parent);
        specialEffectsObjects.Add(go);
        var ray = go.GetComponent<BallRay>();
        if (ray is not null)
        {
            var p = transform.position;
            ray.transformPointA = new Vector3(p.X, p.Y, GameParams.RAY_ZINDEX);
            ray.transformPointB = new Vector3(x, y, GameParams.RAY_ZINDEX);
            ray.expandDelta -= delay;
        }
        ballRays.Add(go);
        ballRaysActive = true;
    }

    // ---- small looks ----------------------------------------------------------------------------------

    public void StopEmission()
    {
        emissionEnabled = false;
        if (Kind == CARDS && transform.Find("closed") is { } closed) closed.gameObject.SetActive(true);
    }

    /// <summary>One idle animation, for the kinds that have one and while the piece has its idle effect.</summary>
    public void ShowIdleAnimation()
    {
        if (!hasIdleAnimation || idleAnimation is null || !idleAnimation) return;
        var kind = Kind;
        if (kind == TOXICITY || kind == BUBBLE_SOAP || kind == WHITE_CRYSTAL || kind.StartsWith("crystal_", StringComparison.Ordinal) || kind == TV)
        {
            idleAnimation.SetActive(false);
            idleAnimation.SetActive(true);
            idleAnimationActive = true;
            var shown = idleAnimation;
            DOVirtual.DelayedCall(SHINE_TIME, () =>
            {
                if (shown && kind != TOXICITY) shown.SetActive(false);
                if (ReferenceEquals(shown, idleAnimation)) idleAnimationActive = kind == TOXICITY;
            }).SetTarget(this);
        }
        else if (kind == DISCO_FLOOR)
        {
            idleAnimation.transform.localPosition = new Vector3(0f, -0.1f, 0f);
            idleAnimation.transform.localScale = Vector3.One;
            var shown = idleAnimation;
            DOVirtual.DelayedCall(BoardCosmetics.Of(world).Range(0f, 0.5f), () =>
            {
                if (shown) shown.SetActive(true);
            }).SetTarget(this);
        }
    }

    public void DestroyIdleAnimation()
    {
        if (idleAnimation is not null && idleAnimation)
        {
            idleAnimation.SetActive(false);
            Destroy(idleAnimation);
        }
        idleAnimation = null;
        idleAnimationActive = false;
    }

    /// <summary>A bubble soap overlay's answer to a piece landing under it.</summary>
    public void PlayReceiveAnimation()
    {
        if (Kind != BUBBLE_SOAP || !hasReceiveAnimation) return;
        GetComponentInChildren<PieceAnimation>(includeInactive: false)?.PlayUnlessPlaying(PieceAnimation.BUBBLE_RECEIVES);
    }

    public void playPieceDestroySound() => GameScreenAudioManager.instance?.normalPieceExplode();

    /// <summary>The destruction sound of a special kind; power pieces and most other kinds have none.</summary>
    public void playSpecialPieceDestroy()
    {
        var audio = GameScreenAudioManager.instance;
        if (audio is null) return;
        var kind = Kind;
        switch (kind)
        {
            case BIRD_CAGE: audio.cageDestroy(); break;
            case TOXICITY: audio.toxicityExplode(); break;
            case TV: audio.tvExplode(); break;
            case SINGLE_BLOCK:
            case DOUBLE_BLOCK: audio.blockExplode(); break;
            case PIZZA: audio.pizzaExplode(); break;
            case BUBBLE_SOAP: audio.bubbleExplode(); break;
            default:
                if (kind == WHITE_CRYSTAL || (kind.StartsWith("crystal_", StringComparison.Ordinal) && kind != CRYSTAL_ARMORED)) audio.crystalExplode();
                break;
        }
    }
}
