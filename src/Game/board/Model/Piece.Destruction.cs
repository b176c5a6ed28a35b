using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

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
            case "bomb":
                ShowChildren(0, 2, false);
                break;
            case TOXICITY:
                ShowChildren(0, 1, false);
                break;
            case PIZZA:
            case SINGLE_BLOCK:
            case WHITE_CRYSTAL:
                BoardSprites.SetEnabled(_spriteRenderer, false);
                break;
            case DOUBLE_BLOCK:
                if (transform.childCount > 0)
                {
                    var first = transform.GetChild(0);
                    for (int i = 0; i < 3 && i < first.childCount; i++) first.GetChild(i).gameObject.SetActive(false);
                }
                break;
            case DISCO_BALL:
            case BUBBLE_SOAP:
                ShowChildren(0, 1, false);
                break;
            default:
                if (Kind.StartsWith("crystal_", StringComparison.Ordinal) && Kind != CRYSTAL_ARMORED) BoardSprites.SetEnabled(_spriteRenderer, false);
                break;
        }
        OnDestroySpecialKind();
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

    /// <summary>The kinds whose destruction does more than change pictures (bird cage, soap, tv) add it here.</summary>
    partial void OnDestroySpecialKind();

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
        if (isVillain)
        {
            VillainTilt();
            return;
        }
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

    /// <summary>One idle animation of a kind that has one (kinds add theirs in <see cref="OnShowIdleAnimation"/>).</summary>
    public void ShowIdleAnimation()
    {
        if (!hasIdleAnimation) return;
        OnShowIdleAnimation();
    }

    partial void OnShowIdleAnimation();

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
        FirstAnimation()?.PlayUnlessPlaying(PieceAnimation.BUBBLE_RECEIVES);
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
