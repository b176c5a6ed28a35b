/*
 * Changes what blockers and containers show when a hit leaves them on the board, and adds what
 * some kinds do while being destroyed, idling or running for the first time. Hit calls HitReaction
 * after the lives are lowered, and its switch on Kind picks the reaction. DestroySpecialBlock and
 * ShowIdleAnimation enter through the partial methods further down. Pictures are found by child
 * index or by name, so the layout of a piece's children is a contract with this code. Later steps
 * run as timers targeted at the piece itself, which StopTweensWithCompletion, working on the
 * transform, does not look for.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// What each blocker and container shows when a hit leaves it on the board, what some kinds do
// on their way out, their idle looks and the figures that start idling when the piece first runs.
public partial class Piece
{
    /// <summary>
    /// Seconds an opened pot keeps normalPieceId at -2 before it becomes -1.
    /// </summary>
    public const float POT_SHIELD_TIME = 0.5f;
    public const float CARD_FLIGHT_DELAY = 0.6f;
    /// <summary>
    /// Seconds between a card leaving and the report to SpecialPieceDestroyedCallback; much longer
    /// than CARD_FLIGHT_DELAY, which is only handed on with the card.
    /// </summary>
    public const float CARD_REPORT_DELAY = 5f;
    /// <summary>
    /// Seconds until the feathers, crumbs or sparkle of a hit are destroyed.
    /// </summary>
    public const float HIT_EFFECT_TIME = 3f;
    public const float SECOND_STATE_TIME = 2f;
    public const float SECOND_STATE_Z = 101.5f;
    /// <summary>
    /// Seconds a struck ball plays its hit clip before PlayFigure puts the looping idle back.
    /// </summary>
    public const float BALL_REIDLE_DELAY = 0.85f;
    public const float SHINE_TIME = 0.5f;

    /// <summary>How many cards this container has sent (tests read it).</summary>
    public int cardsSent { get; private set; }

    /// <summary>
    /// The hit reactions of the kinds handled here; false for a kind this table does not know, so
    /// the caller can go on with its own.
    /// </summary>
    internal bool HitReaction(int colorID)
    {
        // True means the kind is known, not that something changed: Hit logs "hit not identified"
        // only on false, so a dispenser or card with emission off still answers true.
        switch (Kind)
        {
            case ICECREAM_0:
            case ICECREAM_1:
            case ICECREAM_2:
            case ICECREAM_3:
            case ICECREAM_4:
            case ICECREAM_5:
                OpenIcecream();
                normalPieceId = -1;
                return true;
            case ICECREAM_POT:
                HitIcecreamPot();
                return true;
            case BIRD_CAGE:
                HitBirdCage();
                return true;
            case TV:
                HitTv();
                return true;
            case SOAP_DISPENSER:
                // The dispenser changes nothing on itself; the callback gets both its cell (posX,
                // posY) and its world position. StopEmission turns this off.
                if (emissionEnabled) ContainerPieceHitCallback?.Invoke(SOAP_DISPENSER, posX, posY, new Vector2(transform.position.X, transform.position.Y));
                return true;
            case CARDS:
                HitCard();
                return true;
            case DOUBLE_BLOCK:
                HitDoubleBlock();
                return true;
            case PIZZA:
                HitPizza();
                return true;
            case WALL:
                // The wall limits the pictures by its lifes value, while the armoured crystal
                // below goes through as many as "pictures" holds, or none without that child.
                ShowLivesPicture(lifes);
                return true;
            case CRYSTAL_ARMORED:
                ShowLivesPicture(transform.Find("pictures")?.childCount ?? 0);
                return true;
            case DISCO_BALL:
                HitDiscoBalls(colorID);
                return true;
            default:
                return false;
        }
    }

    private void OpenIcecream()
    {
        // Child 0 is the closed look and child 1 the opened one; a figure with fewer children just
        // skips the missing step.
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
        if (transform.childCount > 1) transform.GetChild(1).gameObject.SetActive(true);
    }

    /// <summary>An opened pot takes no adjacent hit for a moment and stays where it is from now on.</summary>
    private void HitIcecreamPot()
    {
        OpenIcecream();
        // The id is -2 only during the shield and the timer then sets -1, the value the other ice
        // creams get at once. Gravity is not given back here.
        normalPieceId = -2;
        hasGravity = false;
        DOVirtual.DelayedCall(POT_SHIELD_TIME, () => normalPieceId = -1).SetTarget(this);
    }

    /// <summary>Picture i of "pictures" shows while the piece has i + 1 lives left.</summary>
    private void ShowLivesPicture(int count)
    {
        var pictures = transform.Find("pictures");
        if (pictures is null) return;
        // With currentLife 2, picture 1 is shown and pictures 0 and 2 are hidden. Setting the
        // others off too means no earlier picture stays, even if several lives went at once.
        for (int i = 0; i < count && i < pictures.childCount; i++)
            pictures.GetChild(i).gameObject.SetActive(currentLife == i + 1);
    }

    private void HitTv()
    {
        // Both levels are checked because the screen is the second child of the first child;
        // without it the clip, the sound and the idle flag still follow.
        if (transform.childCount > 0 && transform.GetChild(0).childCount > 1)
        {
            var screen = transform.GetChild(0).GetChild(1);
            if (screen.childCount > 0) screen.GetChild(0).gameObject.SetActive(false);
            if (screen.childCount > 1) screen.GetChild(1).gameObject.SetActive(true);
        }
        FirstAnimation()?.PlayUnlessPlaying(PieceAnimation.TV_HIT);
        // ShowIdleAnimation returns early without this flag, so a television sparks only once it
        // has been hit or is being destroyed.
        hasIdleAnimation = true;
        GameScreenAudioManager.instance?.tvBreaksUp();
    }

    private void HitCard()
    {
        if (!emissionEnabled) return;
        // The card is created inactive, so it can be placed before it shows.
        var card = Effect(pieceHitAnimation, transform);
        if (card is not null)
        {
            card.transform.position = transform.position;
            card.SetActive(true);
            // The upper bound is exclusive, as the list pick in HitDiscoBalls also relies on, so
            // face is 0 to 3; a template with fewer children shows no face for the missing
            // numbers.
            int face = world.Random.Range(0, 4);
            if (face < card.transform.childCount) card.transform.GetChild(face).gameObject.SetActive(true);
            ObjectivePieceCallback?.Invoke(card, CARDS, CARD_FLIGHT_DELAY, true);
        }
        // Counted, and later reported, even when there was no card template to show.
        cardsSent++;
        // The delegate is read now, so the report goes to whoever listened at the moment of the
        // hit, even if the callback is changed during the five seconds.
        var report = SpecialPieceDestroyedCallback;
        DOVirtual.DelayedCall(CARD_REPORT_DELAY, () => report?.Invoke(CARDS)).SetTarget(this);
    }

    private void HitDoubleBlock()
    {
        // No parent is given, so the debris stays in place for its two seconds whatever happens to
        // the block.
        var debris = Effect(secondStateAnimation, null);
        if (debris is not null)
        {
            var p = transform.position;
            debris.transform.position = new Vector3(p.X, p.Y, SECOND_STATE_Z);
            debris.SetActive(true);
            Destroy(debris, SECOND_STATE_TIME);
        }
        if (transform.childCount == 0) return;
        var first = transform.GetChild(0);
        if (first.childCount > 0) first.GetChild(0).gameObject.SetActive(false);
        // The damaged look follows the column: posX 4 shows child 1 and posX 5 shows child 2, so
        // neighbours in a row differ.
        int state = posX % 2 == 0 ? 1 : 2;
        if (state < first.childCount) first.GetChild(state).gameObject.SetActive(true);
    }

    private void HitPizza()
    {
        PlayReceivesHit();
        // Counts down to the slice to hide: a childIndex of 4 becomes 3 and hides slice 2, and 2
        // becomes 1 and hides slice 0. From 1 it becomes 0 and the method ends here, with the
        // wobble but no sound or crumbs.
        childIndex -= 1;
        if (childIndex < 1) return;
        GameScreenAudioManager.instance?.pizzaHit();
        var slices = transform.childCount > 0 ? transform.GetChild(0) : null;
        int k = childIndex - 1;
        if (slices is null || k >= slices.childCount) return;
        var slice = slices.GetChild(k);
        slice.gameObject.SetActive(false);
        var crumbs = Effect(pieceHitAnimation, transform);
        if (crumbs is null) return;
        // The crumbs hang under the piece but start at the slice's world position; a hidden slice
        // still has one.
        crumbs.transform.position = slice.position;
        crumbs.SetActive(true);
        Destroy(crumbs, HIT_EFFECT_TIME);
    }

    private void PlayReceivesHit()
    {
        var anim = FirstAnimation();
        // A clip that is already running is left to finish, so quick hits do not restart the
        // wobble. The bird cage shares this method.
        if (anim is null || anim.isPlaying) return;
        anim.Play(world.Random.value >= 0.5f ? PieceAnimation.PIZZA_RECEIVES_HIT_2 : PieceAnimation.PIZZA_RECEIVES_HIT);
    }

    // ---- bird cage ------------------------------------------------------------------------------------

    private FigurePlayer? Bird(int k) => transform.Find("main/birds/bird " + k)?.GetComponent<FigurePlayer>();

    private void HitBirdCage()
    {
        var audio = GameScreenAudioManager.instance;
        // The life is already lowered here, so 2 is the first of these two sounds to be heard and
        // 1 the later one; other values are silent.
        if (currentLife == 1) audio?.cageHit2();
        else if (currentLife == 2) audio?.cageHit1();

        var b1 = Bird(1);
        var b2 = Bird(2);
        var b3 = Bird(3);
        // Chosen once, before the sequence, so the callback 1.3 seconds later uses this clip.
        string front = BoardFigures.IDLE_BIRD_PREFIX + (world.Random.value >= 0.5f ? "1" : "2");
        PlayFigure(b1, BoardFigures.HIT_BIRD, false);
        // The intervals add up: bird 2 is startled at 0.1 s and bird 3 at 0.2 s, then bird 2 idles
        // again at 1.2 s, bird 1 at 1.3 s and bird 3 at 1.4 s. Bird 1 reacted at once, just above.
        DOTween.Sequence().SetTarget(this)
            .AppendInterval(0.1f).AppendCallback(() => PlayFigure(b2, BoardFigures.HIT_BIRD, false))
            .AppendInterval(0.1f).AppendCallback(() => PlayFigure(b3, BoardFigures.HIT_BIRD, false))
            .AppendInterval(1f).AppendCallback(() => PlayFigure(b2, BoardFigures.IDLE_BIRD_BACK, true))
            .AppendInterval(0.1f).AppendCallback(() => PlayFigure(b1, front, true))
            .AppendInterval(0.1f).AppendCallback(() => PlayFigure(b3, BoardFigures.IDLE_BIRD_BACK, true));

        var feathers = Effect(pieceHitAnimation, transform);
        if (feathers is not null)
        {
            var p = transform.position;
            // The same offset of 0.5 and 0.3 that DestroySpecialBlock gives the cage's destroy
            // effect, so both appear at one spot.
            feathers.transform.position = new Vector3(p.X + 0.5f, p.Y + 0.3f, -10f);
            feathers.SetActive(true);
            Destroy(feathers, HIT_EFFECT_TIME);
        }
        PlayReceivesHit();

        var bars = transform.Find("main/cage");
        // Last step on purpose of order: a figure without bars loses only the change of bars, not
        // the birds, feathers or wobble.
        if (bars is null) return;
        if (currentLife == 2)
        {
            SetChildActive(bars, 0, false);
            SetChildActive(bars, 1, true);
        }
        else if (currentLife == 1)
        {
            // Bars 0 and 1 are both switched off, so the result is right even if the cage never
            // showed the state for two lives.
            SetChildActive(bars, 0, false);
            SetChildActive(bars, 1, false);
            SetChildActive(bars, 2, true);
        }
    }

    private static void SetChildActive(Transform t, int i, bool on)
    {
        // An index past the last child is ignored, which lets a figure have fewer states than the
        // code asks for.
        if (i < t.childCount) t.GetChild(i).gameObject.SetActive(on);
    }

    private static void PlayFigure(FigurePlayer? f, string clip, bool loop)
    {
        // The timers may fire after a bird or ball has been destroyed, so the engine's own check
        // (!f) is needed besides null; a figure without the clip keeps what it is playing.
        if (f is null || !f || !f.HasAnimation(clip)) return;
        f.AnimationState?.SetAnimation(0, clip, loop);
    }

    /// <summary>The cage breaks: the birds turn white, fly off and head for the objectives panel (or the sky).</summary>
    private void BreakBirdCage()
    {
        transform.Find("main/cage")?.gameObject.SetActive(false);
        transform.Find("main/bg")?.gameObject.SetActive(false);
        var birds = new List<GameObject>(3);
        for (int k = 1; k <= 3; k++)
        {
            var b = Bird(k);
            if (b is null) continue;
            // Undoes the grey that OnFirstRunKind gives birds 2 and 3.
            b.color = Color.white;
            PlayFigure(b, BoardFigures.FLY_BIRD, false);
            birds.Add(b.gameObject);
        }
        // Runs before DestroySpecialBlock starts the effect or hides the piece, so the birds are
        // still under the piece when the receiver gets them. The list may hold fewer than three.
        ParticlesToObjectivesCallback?.Invoke(birds, BIRD_CAGE);
    }

    // ---- colour balls --------------------------------------------------------------------------------

    private Transform? BallFigure(int color)
    {
        // Looked up by name, so the order of the balls under the holder does not matter here.
        var holder = transform.childCount > 0 ? transform.GetChild(0) : null;
        return holder?.Find("ball " + color);
    }

    /// <summary>A valid hit takes one held colour off; a hit the piece does not take gives its life back.</summary>
    private void HitDiscoBalls(int colorID)
    {
        // The life was lowered before this call, so each refusal below adds one back: 3 lives
        // become 2, the colour is not held, and 3 is restored. At zero or less nothing is given
        // back. The refusals match those of ValidHit.
        if (currentLife < 1) return;
        int color = colorID;
        // A colorID of -2 takes a random held colour, and -1 takes none.
        if (colorID == -2)
        {
            if (normalPieceChildsIds.Count == 0)
            {
                currentLife += 1;
                return;
            }
            color = normalPieceChildsIds[world.Random.Range(0, normalPieceChildsIds.Count)];
        }
        else if (colorID == -1)
        {
            currentLife += 1;
            return;
        }
        if (!normalPieceChildsIds.Contains(color))
        {
            currentLife += 1;
            return;
        }
        // With 0, 2 and 4 held and a hit of 2, ball 2 sparkles and disappears, balls 0 and 4 play
        // their hit clip, and the list ends as 0 and 4.
        foreach (int c in normalPieceChildsIds)
        {
            var ball = BallFigure(c);
            if (c == color)
            {
                if (ball is null) continue;
                // The ball was found under child 0, so that child exists here. The sparkle's own
                // children are indexed by colour.
                var sparkle = Effect(pieceHitAnimation, transform.GetChild(0));
                if (sparkle is not null)
                {
                    sparkle.transform.position = ball.childCount > 0 ? ball.GetChild(0).position : ball.position;
                    if (c < sparkle.transform.childCount) sparkle.transform.GetChild(c).gameObject.SetActive(true);
                    sparkle.SetActive(true);
                    Destroy(sparkle, HIT_EFFECT_TIME);
                }
                ball.gameObject.SetActive(false);
            }
            else if (ball is not null && ball.GetComponent<FigurePlayer>() is { } f)
            {
                PlayFigure(f, BoardFigures.HIT_BALL, false);
                DOVirtual.DelayedCall(BALL_REIDLE_DELAY, () => PlayFigure(f, BoardFigures.IDLE_BALL, true)).SetTarget(this);
            }
        }
        // Must wait until the loop is over, because changing a List while foreach runs over it
        // throws. RemoveAll also takes duplicates of the colour.
        normalPieceChildsIds.RemoveAll(c => c == color);
    }

    // ---- the villain's refusal ------------------------------------------------------------------------

    public const string VILLAIN_TILT = "villain_tilt";

    /// <summary>A tapped villain shakes its head; its idle comes back when the clip ends.</summary>
    private void VillainTilt()
    {
        var f = GetComponentInChildren<FigurePlayer>(includeInactive: false);
        if (f?.AnimationState is not { } s || !f.HasAnimation(VILLAIN_TILT)) return;
        // A shake still running is left alone, so fast taps do not restart it; a finished one may
        // be played again.
        if (s.GetCurrent(0) is { } e && e.AnimationName == VILLAIN_TILT && !e.IsComplete) return;
        s.SetAnimation(0, VILLAIN_TILT, false);
    }

    // ---- shared helpers -----------------------------------------------------------------------------

    private PieceAnimation? FirstAnimation() => GetComponentInChildren<PieceAnimation>(includeInactive: true);

    /// <summary>An instance of an effect template, inactive, under <paramref name="parent"/> (or loose); null without a template.</summary>
    private GameObject? Effect(string? template, Transform? parent)
    {
        // Callers must take null as "no effect" and carry on with the rest of their reaction.
        if (string.IsNullOrEmpty(template) || !world.Templates.Has(template)) return null;
        // Inactive, so the caller can set position and children before anything is drawn.
        return world.Templates.Instantiate(template, parent, active: false);
    }

    // ---- on the way out ------------------------------------------------------------------------------

    partial void OnDestroySpecialKind()
    {
        // Called by DestroySpecialBlock after the kind's pictures are hidden and before its
        // destroy effect starts.
        switch (Kind)
        {
            case BIRD_CAGE:
                BreakBirdCage();
                break;
            case TV:
                BoardSprites.SetEnabled(_spriteRenderer, false);
                if (transform.childCount > 0) transform.GetChild(0).Find("particles")?.gameObject.SetActive(false);
                // Set here as well, because a television destroyed without an earlier hit would
                // otherwise be stopped by the guard in ShowIdleAnimation.
                hasIdleAnimation = true;
                ShowIdleAnimation();
                currentLife -= 1;
                break;
            case PIZZA:
                // The last slice goes with the plate.
                if (transform.childCount > 0)
                    foreach (var slice in transform.GetChild(0)) slice.gameObject.SetActive(false);
                break;
            case DISCO_FLOOR:
                if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
                if (idleAnimation is not null && idleAnimation) idleAnimation.SetActive(false);
                break;
            case SOAP:
                if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
                ContainerPieceHitCallback?.Invoke(SOAP, posX, posY, new Vector2(transform.position.X, transform.position.Y));
                break;
        }
    }

    // ---- idle looks ----------------------------------------------------------------------------------

    partial void OnShowIdleAnimation()
    {
        // The guard comes before the switch, so it also holds for kinds that animate their own
        // children and never touch fx.
        if (idleAnimation is null || !idleAnimation) return;
        var fx = idleAnimation;
        switch (Kind)
        {
            case TOXICITY:
                if (toxicityAnimator is Transform t && t.GetComponent<PieceAnimation>() is { } anim) anim.PlayUnlessPlaying(PieceAnimation.TOXIC_IDDLE);
                break;
            case TV:
            {
                // Walks child 0, child 1, child 1, child 0: the first child of the broken screen
                // that HitTv switches on. A missing level turns the value to null and ends the
                // case.
                var sparks = transform.childCount > 0 ? transform.GetChild(0) : null;
                sparks = sparks is { childCount: > 1 } ? sparks.GetChild(1) : null;
                sparks = sparks is { childCount: > 1 } ? sparks.GetChild(1) : null;
                sparks = sparks is { childCount: > 0 } ? sparks.GetChild(0) : null;
                if (sparks is null) break;
                var go = sparks.gameObject;
                // Off and on again restarts the effect even if it was still active.
                go.SetActive(false);
                go.SetActive(true);
                DOVirtual.DelayedCall(SHINE_TIME, () => { if (go) go.SetActive(false); }).SetTarget(this);
                break;
            }
            case DISCO_FLOOR:
                fx.transform.localPosition = new Vector3(0f, -0.1f, 0f);
                fx.transform.localScale = Vector3.One;
                // Up to half a second of random delay, so floors asked together do not flash
                // together; fx may be destroyed meanwhile, hence the check inside.
                DOVirtual.DelayedCall(world.Random.Range(0f, 0.5f), () =>
                {
                    if (!fx) return;
                    fx.SetActive(false);
                    fx.SetActive(true);
                }).SetTarget(this);
                break;
            default:
                // Only the bubble soap and the crystals other than the armoured one pass; a kind
                // without a case leaves here.
                if (Kind != BUBBLE_SOAP && !(Kind.StartsWith("crystal", StringComparison.Ordinal) && Kind != CRYSTAL_ARMORED)) break;
                fx.SetActive(false);
                fx.SetActive(true);
                // While this is set, FollowEffects keeps the shine on the moving piece; the timer
                // clears it with the effect.
                idleAnimationActive = true;
                DOVirtual.DelayedCall(SHINE_TIME, () =>
                {
                    if (fx) fx.SetActive(false);
                    idleAnimationActive = false;
                }).SetTarget(this);
                break;
        }
    }

    // ---- idle figures when the piece first runs -----------------------------------------------------

    partial void OnFirstRunKind()
    {
        var rnd = world.Random;
        if (Kind == BIRD_CAGE)
        {
            var skins = new List<string> { "01", "02", "03" };
            var keyed = new List<(float key, string skin)>();
            // Shuffles the skins by sorting on random keys: 0.7, 0.2 and 0.5 give the order 02,
            // 03, 01, so no two birds share a skin.
            foreach (var s in skins) keyed.Add((rnd.value, s));
            StableSort.Sort(keyed, (a, b) => a.key.CompareTo(b.key));
            for (int k = 1; k <= 3; k++)
            {
                var b = Bird(k);
                if (b is null) continue;
                b.SetSkin(keyed[k - 1].skin);
                b.SetToSetupPose();
                // Bird 1 stands in front in full colour; the two behind are dimmed to about 0.71.
                b.color = k == 1 ? Color.white : new Color(180f / 255f, 180f / 255f, 180f / 255f, 1f);
            }
            var b1 = Bird(1);
            var b2 = Bird(2);
            var b3 = Bird(3);
            // Separate delays of up to four seconds keep the birds from moving in step.
            float d2 = rnd.Range(0f, 4f), d1 = rnd.Range(0f, 4f), d3 = rnd.Range(0f, 4f);
            string front = BoardFigures.IDLE_BIRD_PREFIX + (rnd.value >= 0.5f ? "1" : "2");
            DOVirtual.DelayedCall(d2, () => PlayFigure(b2, BoardFigures.IDLE_BIRD_BACK, true)).SetTarget(this);
            DOVirtual.DelayedCall(d1, () => PlayFigure(b1, front, true)).SetTarget(this);
            DOVirtual.DelayedCall(d3, () => PlayFigure(b3, BoardFigures.IDLE_BIRD_BACK, true)).SetTarget(this);
        }
        else if (Kind == DISCO_BALL && transform.childCount > 0)
        {
            var holder = transform.GetChild(0);
            // At most five balls, taken by index; PlayFigure ignores a child without a figure.
            for (int i = 0; i < 5 && i < holder.childCount; i++)
            {
                var f = holder.GetChild(i).GetComponent<FigurePlayer>();
                DOVirtual.DelayedCall(rnd.Range(0f, 0.7f), () => PlayFigure(f, BoardFigures.IDLE_BALL, true)).SetTarget(this);
            }
        }
    }
}
