/*
 * Keeps the data of one board object and turns it into visible sprites and switched-on children.
 * FirstRun creates the effect objects once, fills the lives and finds the main renderer; after
 * that StepFrame runs each frame and moves the piece through its timed states. Set-up methods and
 * callbacks are called from outside, and Restore prepares an instance for reuse. Much of the code
 * picks its branch by the special id and reaches children by index or path, so the child order of
 * the templates matters as much as the fields.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// The component on every board object: identity, template flags, grid position, lives, state,
/// callbacks into the level controller and the bookkeeping of its looks. Hits, destruction and
/// movements live in the other parts of this class.
/// </summary>
public partial class Piece : BaseBehaviour
{
    // ---- constants -------------------------------------------------------------------------

    public const int STATE_IDLE = 0;
    public const int STATE_FALLING = 1;
    /// <summary>
    /// StepFrame looks for the end of the destroy effect only in this state, and a delayed destroy
    /// enters it just before its action runs.
    /// </summary>
    public const int STATE_DISAPPEARING = 2;
    public const int STATE_NEW_PIECE_FALLING = 3;
    /// <summary>
    /// While this state lasts, StepFrame counts apparitionDelay down, then switches to STATE_IDLE.
    /// </summary>
    public const int STATE_DELAYED_APPARITION = 6;

    public const int POWER_NORMAL = 0;
    public const int POWER_VERTICAL_ROCKET = 7;
    public const int POWER_HORIZONTAL_ROCKET = 8;
    public const int POWER_BOMB = 9;
    public const int POWER_BALL = 10;
    /// <summary>
    /// A power hint that keeps its own number but shows the plain rocket: getPower turns 11 into 8,
    /// and 12 into 7.
    /// </summary>
    public const int POWER_RANDOM_HORIZONTAL_ROCKET = 11;
    public const int POWER_RANDOM_VERTICAL_ROCKET = 12;

    public const int GREEN_BLOCK = 0;
    public const int YELLOW_BLOCK = 1;
    public const int BLUE_BLOCK = 2;
    public const int ORANGE_BLOCK = 3;
    public const int RED_BLOCK = 4;
    public const int PURPLE_BLOCK = 5;
    public const int RANDOM_BLOCK = 6;

    public const int ROCKET_BOOSTER = 0;
    public const int BOMB_BOOSTER = 1;
    public const int BALL_BOOSTER = 2;

    /// <summary>
    /// This id and the next three contain capitals while Kind is lower-cased, so they have to be
    /// compared with specialPieceId; a comparison with Kind can't match.
    /// </summary>
    public const string HORIZONTAL_ROCKET = "Horizontal_Rocket";
    public const string VERTICAL_ROCKET = "Vertical_Rocket";
    public const string BOMB = "Bomb";
    public const string BALL = "Ball";
    public const string VILLAIN = "villain";
    public const string MONEY_BAG = "moneybag";
    public const string BUBBLE_SOAP = "bubble_soap";
    public const string SINGLE_BLOCK = "single_block";
    public const string WHITE_CRYSTAL = "crystal";
    public const string GREEN_CRYSTAL = "crystal_0";
    public const string YELLOW_CRYSTAL = "crystal_1";
    public const string BLUE_CRYSTAL = "crystal_2";
    public const string ORANGE_CRYSTAL = "crystal_3";
    public const string RED_CRYSTAL = "crystal_4";
    public const string PURPLE_CRYSTAL = "crystal_5";
    public const string MULTICOLOR_CRYSTAL = "multicolor_crystal";
    public const string ICECREAM_0 = "icecream_0";
    public const string ICECREAM_1 = "icecream_1";
    public const string ICECREAM_2 = "icecream_2";
    public const string ICECREAM_3 = "icecream_3";
    public const string ICECREAM_4 = "icecream_4";
    public const string ICECREAM_5 = "icecream_5";
    public const string ICECREAM_POT = "icecream_pot";
    public const string SOAP = "soap";
    public const string TV = "tv";
    public const string TOXICITY = "toxic";
    public const string DOUBLE_BLOCK = "double_block";
    public const string PIZZA = "pizza";
    public const string CARDS = "card";
    public const string BIRD_CAGE = "bird_cage";
    public const string GIANT_MONEY_BAG = "giant_moneybag";
    public const string WALL = "wall";
    /// <summary>
    /// Shares the "crystal_" prefix with the coloured crystals, so a test by prefix has to exclude
    /// it, as FindSpriteRenderer does.
    /// </summary>
    public const string CRYSTAL_ARMORED = "crystal_armored";
    public const string DISCO_FLOOR = "led_floor";
    public const string DISCO_BALL = "disco_balls";
    public const string MULTICOLOR_ICECREAM = "multicolor_icecream";
    public const string SOAP_DISPENSER = "soap_dispenser";

    // ---- template flags ----------------------------------------------------------------------

    public bool normalPiece;
    public bool specialPiece;
    public bool hasGravity;
    public bool isDestroyable;
    public bool isClickable;
    public bool isOverlay;
    public bool isTutorialPiece;
    public bool sortZ;
    public bool independentAdjacentHit;
    public bool turnListener;
    public bool multiColorContainer;
    public bool destroyableByAdjacent;
    public bool hasBounceAnimator;
    public bool hasIdleAnimation;
    public bool hasReceiveAnimation;
    public bool isVillain;
    public bool isContainer;

    // ---- identity, position and state --------------------------------------------------------

    public int normalPieceId;
    public string? specialPieceId;
    public int width = 1;
    public int height = 1;
    public int posX;
    public int posY;
    /// <summary>
    /// SetDiscoBallSprites replaces this list with a new one, while the template reset clears it in
    /// place; a reference taken earlier through the properties can therefore go stale after a new
    /// set-up.
    /// </summary>
    private List<int> normalPieceChildsIds = new();
    public int state = STATE_IDLE;
    /// <summary>
    /// ChangeColorState stores it for any kind, but GetCurrentColorState reports it only for
    /// "led_floor".
    /// </summary>
    private int stateIndex;
    public bool createdInSkyFalling;
    /// <summary>
    /// The full count that currentLife is refilled from in FirstRun, Restore and the template
    /// reset; a change made only to currentLife is lost at the next refill.
    /// </summary>
    public int lifes;
    public int currentLife;
    public int childIndex;
    /// <summary>
    /// The raw hint, which may be one of the random rocket values; getPower gives the value with
    /// those resolved.
    /// </summary>
    public int power;
    private bool emissionEnabled = true;
    /// <summary>
    /// Belongs together with destroyDelay and delayedDestroyAction: SetDelayedDestroy fills all
    /// three and StepFrame uses them up. While it is true, the check for the end of the destroy
    /// effect is on hold.
    /// </summary>
    private bool DELAYED_DESTROY;
    private float destroyDelay;
    private Action? delayedDestroyAction;
    private float apparitionDelay;
    public bool isTouchable;
    public bool combinable;

    // ---- sprites and effect templates (resource paths of object templates) -------------------

    public Sprite? singlePieceSprite;
    public Sprite? horizontalRocketPieceSprite;
    public Sprite? verticalRocketPieceSprite;
    public Sprite? bombPieceSprite;
    public Sprite? ballPieceSprite;
    public Sprite? blockMaskSprite;
    public string? pieceDestroyAnimation;
    public string? pieceHitAnimation;
    public string? secondStateAnimation;
    public string? specialPieceApparitionAnimation;
    public string? pieceRevealAnimation;
    public string? pieceCombinationAnimation;
    public string? pieceIdleAnimation;
    public string? pieceOutline;

    // ---- run-time effect bookkeeping ----------------------------------------------------------

    internal GameObject? destroyAnimation;
    internal GameObject? idleAnimation;
    internal GameObject? combinationAnimation;
    internal GameObject? apparitionAnimation;
    internal GameObject? outline;
    internal bool destroyAnimationActive;
    internal bool idleAnimationActive;
    internal bool combinationAnimationActive;
    internal bool apparitionAnimationActive;
    internal bool outlineActive;
    internal Component? toxicityAnimator;
    internal List<GameObject> ballRays = new();
    internal bool ballRaysActive;
    internal List<GameObject> specialEffectsObjects = new();
    internal Vector3 pos;
    /// <summary>
    /// Chosen by FindSpriteRenderer from the kind and the child order. Null is a normal value here,
    /// so code that needs the renderer first tries to find it and then has to cope with none.
    /// </summary>
    internal SpriteRenderer? _spriteRenderer;

    // ---- callbacks into the level controller --------------------------------------------------

    private Action<int, int>? pieceTouchCallback;
    private Action<int, Vector3>? normalPieceDestroyedCallback;
    private Action<string>? specialPieceDestroyedCallback;
    private Action<string, int, int, Vector2>? containerPieceHitCallback;
    private Action<GameObject, string, float, bool>? objectivePieceCallback;
    private Action<List<GameObject>, string>? particlesToObjectivesCallback;

    internal Action<int, int>? TouchCallback => pieceTouchCallback;
    internal Action<int, Vector3>? NormalPieceDestroyedCallback => normalPieceDestroyedCallback;
    internal Action<string>? SpecialPieceDestroyedCallback => specialPieceDestroyedCallback;
    internal Action<string, int, int, Vector2>? ContainerPieceHitCallback => containerPieceHitCallback;
    internal Action<GameObject, string, float, bool>? ObjectivePieceCallback => objectivePieceCallback;
    internal Action<List<GameObject>, string>? ParticlesToObjectivesCallback => particlesToObjectivesCallback;

    /// <summary>The colours a "disco_balls" piece still holds.</summary>
    public IReadOnlyList<int> NormalPieceChildsIds => normalPieceChildsIds;

    /// <summary>
    /// The same list object as NormalPieceChildsIds, but open to changes by other code of the game.
    /// </summary>
    internal List<int> normalPieceChildsIdsList => normalPieceChildsIds;

    public bool EmissionEnabled => emissionEnabled;

    internal bool DelayedDestroyPending => DELAYED_DESTROY;

    internal float ApparitionDelay => apparitionDelay;

    /// <summary>The main sprite renderer (see <see cref="FindSpriteRenderer"/>); null for kinds without one.</summary>
    public SpriteRenderer? MainRenderer => _spriteRenderer;

    /// <summary>The lower-cased special id, "" for normal pieces.</summary>
    internal string Kind => specialPieceId?.ToLowerInvariant() ?? "";

    // ---- lifecycle -----------------------------------------------------------------------------

    private bool firstRunDone;

    /// <summary>
    /// FirstRun may have been called directly before this; its guard then makes this call do
    /// nothing.
    /// </summary>
    protected override void Start() => FirstRun();

    /// <summary>The once-per-instance set-up before the piece's first frame (not repeated on reuse).</summary>
    internal void FirstRun()
    {
        if (firstRunDone) return;
        firstRunDone = true;
        // An empty path or an unknown template leaves destroyAnimation null, which is why later
        // uses test it. The object is created inactive and waits under the piece until an effect
        // needs it.
        if (!string.IsNullOrEmpty(pieceDestroyAnimation) && world.Templates.Has(pieceDestroyAnimation))
            destroyAnimation = world.Templates.Instantiate(pieceDestroyAnimation, transform, active: false);
        if (!string.IsNullOrEmpty(pieceIdleAnimation) && world.Templates.Has(pieceIdleAnimation))
            idleAnimation = world.Templates.Instantiate(pieceIdleAnimation, transform, active: false);
        if (Kind == TOXICITY && transform.childCount > 0)
        {
            var t = transform.GetChild(0);
            // Takes the transform three levels down, the first child each time; if a level is
            // missing, toxicityAnimator stays null.
            if (t.childCount > 0 && t.GetChild(0).childCount > 0) toxicityAnimator = t.GetChild(0).GetChild(0);
        }
        if (Kind == PIZZA) childIndex = lifes;
        // Colours set before the first run are not lost, because SetDiscoBallSprites writes their
        // count to lifes as well.
        currentLife = lifes;
        FindSpriteRenderer();
        // Comes last so that the effect objects, lives and renderer are ready for the kind's own
        // set-up.
        OnFirstRunKind();
    }

    /// <summary>Kinds whose figures start idling at once (bird cage, disco balls) do it here.</summary>
    partial void OnFirstRunKind();

    protected override void Update() => StepFrame(world.Time.deltaTime);

    /// <summary>The per-frame step: end of a destroy effect, a pending delayed destroy, a delayed appearance.</summary>
    internal void StepFrame(float dt)
    {
        // This check stands before the delayed-destroy block, so an effect started by a delay that
        // ends in this frame is first looked at in the next one.
        if (state == STATE_DISAPPEARING && !DELAYED_DESTROY && destroyAnimationActive)
        {
            if (destroyAnimation is null || !destroyAnimation)
            {
                destroyAnimationActive = false;
            }
            else if (BoardEffects.HasStopped(destroyAnimation) && !BoardEffects.IsTweening(transform))
            {
                // Reached only when the effect has stopped and no tween runs on the transform, so
                // no running tween works against this scale reset.
                transform.localScale = Vector3.One;
                state = STATE_IDLE;
                destroyAnimation.SetActive(false);
                destroyAnimationActive = false;
                // Leaves a normal piece with its sprite enabled before the object is switched off,
                // ready for the next activation.
                if (normalPiece) BoardSprites.SetEnabled(_spriteRenderer, true);
                gameObject.SetActive(false);
                return;
            }
        }

        if (DELAYED_DESTROY)
        {
            // A delay of 0.1 with frames of 0.04 leaves 0.06, 0.02 and then -0.02; BoardTime.IsUp
            // decides when the rest counts as over.
            destroyDelay -= dt;
            if (BoardTime.IsUp(destroyDelay))
            {
                // State and flag change before the action is called, so the action already sees a
                // disappearing piece with no destroy pending.
                state = STATE_DISAPPEARING;
                DELAYED_DESTROY = false;
                // The action is taken out of the field before it is called, so the piece does not
                // hold on to it afterwards.
                var action = delayedDestroyAction;
                delayedDestroyAction = null;
                action?.Invoke();
                destroyDelay = 0f;
            }
        }

        if (state == STATE_DELAYED_APPARITION)
        {
            apparitionDelay -= dt;
            if (BoardTime.IsUp(apparitionDelay))
            {
                // Compared with specialPieceId and not Kind because of the capital in the id.
                // Children 0 and 1 are switched on.
                if (specialPieceId == BOMB) ShowChildren(0, 2, true);
                // Tested twice on purpose: the null pattern looks only at the reference, while the
                // second test uses the engine object's own bool conversion.
                if (apparitionAnimation is not null && apparitionAnimation)
                {
                    apparitionAnimation.SetActive(true);
                    apparitionAnimationActive = true;
                }
                // State and delay are settled before AppearAfterDelay runs, so that method starts
                // from an idle piece.
                state = STATE_IDLE;
                apparitionDelay = 0f;
                AppearAfterDelay();
            }
        }
    }

    private void ShowChildren(int from, int count, bool on)
    {
        // The range is cut at the number of children: from 0 with count 2 on a piece with one
        // child touches only child 0.
        for (int i = from; i < from + count && i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(on);
    }

    // ---- power hints -------------------------------------------------------------------------

    /// <summary>The power hint, a random-direction rocket counting as the rocket it shows.</summary>
    public int getPower() => power switch
    {
        POWER_RANDOM_HORIZONTAL_ROCKET => POWER_HORIZONTAL_ROCKET,
        POWER_RANDOM_VERTICAL_ROCKET => POWER_VERTICAL_ROCKET,
        _ => power,
    };

    /// <summary>
    /// Stores the hint for every piece, but changes the picture only for those that are not
    /// special, which keep their own look. An unknown type, or a face sprite that was not assigned,
    /// leaves the current picture in place.
    /// </summary>
    public void SetCombinationPiece(int type)
    {
        power = type;
        if (_spriteRenderer is null) FindSpriteRenderer();
        if (specialPiece) return;
        Sprite? face = type switch
        {
            POWER_NORMAL => singlePieceSprite,
            POWER_VERTICAL_ROCKET or POWER_RANDOM_VERTICAL_ROCKET => verticalRocketPieceSprite,
            POWER_HORIZONTAL_ROCKET or POWER_RANDOM_HORIZONTAL_ROCKET => horizontalRocketPieceSprite,
            POWER_BOMB => bombPieceSprite,
            POWER_BALL => ballPieceSprite,
            _ => null,
        };
        if (face is not null) BoardSprites.SetSprite(_spriteRenderer, face);
    }

    /// <summary>Picks the main renderer: own for normal pieces and crystals, a named child for tv, pizza and single blocks.</summary>
    public void FindSpriteRenderer()
    {
        var kind = Kind;
        // Plain "crystal" needs its own test because it lacks the underscore: "crystal_0" passes
        // by prefix, while "crystal_armored" is taken out again and ends with no renderer.
        if (normalPiece || kind == WHITE_CRYSTAL || (kind.StartsWith("crystal_", StringComparison.Ordinal) && kind != CRYSTAL_ARMORED))
        {
            _spriteRenderer = BoardSprites.Find(gameObject);
        }
        else if (kind == TV)
        {
            // For a tv the picture sits on the first child of the first child; if either is
            // missing, the result is null.
            var c = transform.childCount > 0 ? transform.GetChild(0) : null;
            _spriteRenderer = c is not null && c.childCount > 0 ? BoardSprites.Find(c.GetChild(0).gameObject) : null;
        }
        else if (kind == PIZZA || kind == SINGLE_BLOCK)
        {
            _spriteRenderer = transform.childCount > 0 ? BoardSprites.Find(transform.GetChild(0).gameObject) : null;
        }
        else
        {
            // Also drops a renderer found earlier, so calling this after a change of kind leaves
            // no old reference behind.
            _spriteRenderer = null;
        }
    }

    // ---- sprite set-up by the board builder ----------------------------------------------------

    /// <summary>
    /// Borders on the sides without a joined wall, inner corners by flag, and sometimes a scratch.
    /// Any kind but "wall" ignores the call.
    /// </summary>
    public void SetWallSprites(bool wallTop, bool wallLeft, bool wallRight, bool wallBottom,
        bool topLeftCorner, bool topRightCorner, bool bottomLeftCorner, bool bottomRightCorner)
    {
        if (Kind != WALL) return;
        bool T = wallTop, L = wallLeft, R = wallRight, B = wallBottom;
        // Compares all four sides exactly, so at most one branch below can match and their order
        // does not matter.
        bool Only(bool t, bool l, bool r, bool b) => T == t && L == l && R == r && B == b;

        // With just two adjacent sides, the plain background is swapped for one made for that
        // corner. Three sides are put together from a corner border and a straight one: top, left
        // and bottom give "top left" plus "bottom", and the background stays.
        if (Only(true, true, false, false)) { Show("borders/top left"); Show("bg/bg top left"); Hide("bg/bg"); }
        else if (Only(true, false, true, false)) { Show("borders/top right"); Show("bg/bg top right"); Hide("bg/bg"); }
        else if (Only(true, false, false, false)) Show("borders/top");
        else if (Only(false, false, false, true)) Show("borders/bottom");
        else if (Only(false, true, false, true)) { Show("borders/bottom left"); Show("bg/bg bottom left"); Hide("bg/bg"); }
        else if (Only(false, false, true, true)) { Show("borders/bottom right"); Show("bg/bg bottom right"); Hide("bg/bg"); }
        else if (Only(true, false, false, true)) { Show("borders/bottom"); Show("borders/top"); }
        else if (Only(false, true, true, false)) { Show("borders/left"); Show("borders/right"); }
        else if (Only(true, true, false, true)) { Show("borders/top left"); Show("borders/bottom"); }
        else if (Only(true, false, true, true)) { Show("borders/top right"); Show("borders/bottom"); }
        else if (Only(true, true, true, false)) { Show("borders/top left"); Show("borders/right"); }
        else if (Only(false, true, true, true)) { Show("borders/bottom left"); Show("borders/right"); }

        // The corner flags don't depend on the borders or on each other, so several corners can
        // show at once.
        if (topLeftCorner) Show("corners/top left");
        if (topRightCorner) Show("corners/top right");
        if (bottomLeftCorner) Show("corners/bottom left");
        if (bottomRightCorner) Show("corners/bottom right");

        var rnd = world.Random;
        if (rnd.value >= 0.5f)
        {
            // The three values are drawn before the child is looked up, so a template without
            // scratches uses up as many random numbers as one with them.
            int index = rnd.Range(0, 6);
            float x = rnd.Range(-0.38f, 0.38f);
            float y = rnd.Range(-0.45f, 0.25f);
            var scratchs = transform.Find("scratchs");
            // The index may lie beyond the existing scratches; the wall then simply stays without
            // one.
            if (scratchs is not null && index < scratchs.childCount)
            {
                var s = scratchs.GetChild(index);
                s.gameObject.SetActive(true);
                s.localPosition = new Vector3(x, y, 0f);
            }
        }
    }

    public void SetTopLeftPieceSprites() => SetEndCap("left sprite");

    public void SetTopRightPieceSprites() => SetEndCap("right sprite");

    /// <summary>
    /// Serves single and double blocks only, and other kinds ignore it. The middle sprite is hidden
    /// even when the named cap does not exist.
    /// </summary>
    private void SetEndCap(string child)
    {
        var kind = Kind;
        if (kind != SINGLE_BLOCK && kind != DOUBLE_BLOCK) return;
        var cap = transform.Find(child);
        if (cap is not null)
        {
            cap.gameObject.SetActive(true);
            // This makes the cap child 0, which is the child FindSpriteRenderer takes for a single
            // block. A later search therefore finds the cap, while a renderer found earlier stays
            // as it was.
            cap.SetAsFirstSibling();
        }
        Hide("middle sprite");
    }

    /// <summary>
    /// Local positions used only for exactly four colours, entry i for ball i; with five or six,
    /// the balls stay where the template put them.
    /// </summary>
    private static readonly Vector3[] fourBallPositions =
    {
        new(0.314f, 1.89f, -0.15f), new(0.532f, 1.107f, 0f), new(-0.295f, 0.953f, 0f), new(-0.52f, 1.831f, -0.1f),
    };

    /// <summary>One ball figure per board colour (at most five drawn); the lives are the number of colours.</summary>
    public void SetDiscoBallSprites(List<int> colors)
    {
        // A copy, so later changes to the caller's list don't alter the colours this piece holds.
        normalPieceChildsIds = new List<int>(colors);
        var holder = transform.childCount > 0 ? transform.GetChild(0) : null;
        int n = colors.Count;
        if (holder is not null)
        {
            if (n == 4)
            {
                for (int i = 0; i < 4 && i < holder.childCount; i++)
                {
                    SkinBall(holder.GetChild(i), colors[i]);
                    holder.GetChild(i).localPosition = fourBallPositions[i];
                }
                // The fifth figure has no colour when there are four, so it is hidden.
                if (holder.childCount > 4) holder.GetChild(4).gameObject.SetActive(false);
            }
            else if (n == 5 || n == 6)
            {
                // Six colours draw five balls: colours[5] gets no figure, but it stays in the list
                // and counts as a life, so lifes becomes 6.
                for (int i = 0; i < 5 && i < holder.childCount; i++) SkinBall(holder.GetChild(i), colors[i]);
            }
            else
            {
                // Any other count, such as 3, hides every figure, yet the lives below still follow
                // the count.
                for (int i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(false);
            }
        }
        // lifes is overwritten along with currentLife because FirstRun and Restore copy it back;
        // setting currentLife alone would lose the colour count there.
        lifes = n;
        currentLife = n;
    }

    private static void SkinBall(Transform ball, int color)
    {
        // A ball named "a" with colour 3 becomes "a 3". A second call on the same ball appends
        // again unless ResetToTemplateState has put the name back in between.
        ball.gameObject.name = ball.gameObject.name + " " + color;
        ball.gameObject.SetActive(true);
        // Balls with a figure player change their skin; those without one get a plain sprite for
        // the colour instead.
        if (ball.GetComponent<FigurePlayer>() is { } figure)
        {
            figure.SetSkin("ball_" + color);
            figure.SetToSetupPose();
        }
        else
        {
            BoardSprites.SetSprite(BoardSprites.Find(ball.gameObject), PieceArt.DiscoBall(color));
        }
    }

    /// <summary>The colour state of a "led_floor": shows the figure of the new colour.</summary>
    public void ChangeColorState(int stateIndex, int stateParam)
    {
        // Needs "this", since the parameter hides the field of the same name. It is stored before
        // the kind check, so other kinds keep the index but show no change.
        this.stateIndex = stateIndex;
        if (Kind != DISCO_FLOOR) return;
        var figures = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (figures is not null && normalPieceId >= 0 && normalPieceId < figures.childCount)
            figures.GetChild(normalPieceId).gameObject.SetActive(false);
        // Has to stand between the two figure steps: the old id picks the figure to hide, the new
        // one the figure to show. An id outside the children, such as -1, touches no figure, and
        // the same colour again ends up visible.
        normalPieceId = stateParam;
        if (figures is not null && normalPieceId >= 0 && normalPieceId < figures.childCount)
            figures.GetChild(normalPieceId).gameObject.SetActive(true);
    }

    /// <summary>
    /// -1 tells callers that the piece has no colour state at all.
    /// </summary>
    public int GetCurrentColorState() => Kind == DISCO_FLOOR ? stateIndex : -1;

    private void Show(string path) => SetChild(path, true);

    private void Hide(string path) => SetChild(path, false);

    /// <summary>
    /// A path that is not found is passed over silently, so the same calls work on templates that
    /// lack some of the children.
    /// </summary>
    private void SetChild(string path, bool on)
    {
        var t = transform.Find(path);
        if (t is not null) t.gameObject.SetActive(on);
    }

    // ---- reuse --------------------------------------------------------------------------------

    /// <summary>Resets a piece taken again from its pool, in the order the board relies on.</summary>
    public void Restore()
    {
        if (apparitionAnimation is not null && apparitionAnimation)
        {
            if (apparitionAnimation.transform.childCount > 1) apparitionAnimation.transform.GetChild(1).gameObject.SetActive(true);
            // Done before the switch below, which reaches children by index; if the effect sits
            // directly under this piece, the move decides which object is child 0 there.
            apparitionAnimation.transform.SetAsFirstSibling();
        }
        if (combinationAnimation is not null) DestroyCombinationAnimation();

        // Matches the exact spelling of specialPieceId, unlike the tests on Kind, and a normal
        // piece with a null id enters no case.
        switch (specialPieceId)
        {
            case BOMB:
                Show("sparks");
                break;
            case TOXICITY:
                if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);
                break;
            case HORIZONTAL_ROCKET:
            case VERTICAL_ROCKET:
                ShowChildren(0, 2, false);
                break;
            case TV:
                // Turns the particles on, then shows the first part under the second child and
                // hides the second part. Each level is checked on its own, so a shorter hierarchy
                // gets whatever steps still fit.
                if (transform.childCount > 0)
                {
                    var first = transform.GetChild(0);
                    var particles = first.Find("particles");
                    if (particles is not null) particles.gameObject.SetActive(true);
                    if (first.childCount > 1)
                    {
                        var second = first.GetChild(1);
                        if (second.childCount > 0) second.GetChild(0).gameObject.SetActive(true);
                        if (second.childCount > 1) second.GetChild(1).gameObject.SetActive(false);
                    }
                }
                break;
            case BUBBLE_SOAP:
                if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);
                break;
        }

        // A renderer found earlier is kept, so a changed child order does not affect which one is
        // used here.
        if (_spriteRenderer is null) FindSpriteRenderer();
        transform.localScale = Vector3.One;
        if (_spriteRenderer is not null)
        {
            BoardSprites.SetEnabled(_spriteRenderer, true);
            BoardSprites.SetSortingOrder(_spriteRenderer, 0);
        }
        if (destroyAnimationActive && destroyAnimation is not null && destroyAnimation) destroyAnimation.SetActive(false);
        // Only the current lives are refilled; state, power and the main picture are not touched
        // here and go back through ResetToTemplateState.
        currentLife = lifes;
    }

    /// <summary>Removes the combination glow.</summary>
    public void DestroyCombinationAnimation()
    {
        if (combinationAnimation is not null && combinationAnimation)
        {
            // Hidden first, so the glow is out of sight whenever the destruction itself takes
            // effect.
            combinationAnimation.SetActive(false);
            Destroy(combinationAnimation);
        }
        // Cleared even when the object was already gone, so no stale reference remains and the
        // piece stops counting as combinable.
        combinationAnimation = null;
        combinationAnimationActive = false;
        combinable = false;
    }

    // ---- callbacks and delays ---------------------------------------------------------------------

    public void SetTouchCallback(Action<int, int>? action)
    {
        pieceTouchCallback = action;
        // Set for a null action too; OnMouseDown therefore tests the callback as well as this
        // flag.
        isTouchable = true;
    }

    /// <summary>
    /// The two overloads differ only in the delegate type, so a bare null argument is ambiguous;
    /// clearing a callback needs a typed null.
    /// </summary>
    public void SetDestroyCallback(Action<int, Vector3>? action) => normalPieceDestroyedCallback = action;

    public void SetDestroyCallback(Action<string>? action) => specialPieceDestroyedCallback = action;

    public void SetContainerHitCallback(Action<string, int, int, Vector2>? action) => containerPieceHitCallback = action;

    public void SetObjectiveCallback(Action<GameObject, string, float, bool>? action) => objectivePieceCallback = action;

    public void SetParticlesToObjectivesCallback(Action<List<GameObject>, string>? action) => particlesToObjectivesCallback = action;

    /// <summary>Runs <paramref name="action"/> from the per-frame step once <paramref name="time"/> seconds have passed.</summary>
    public void SetDelayedDestroy(Action action, float time)
    {
        // Only one action can be pending: a second call replaces both the action and the remaining
        // time of the first. The state does not change until the time is up.
        delayedDestroyAction = action;
        DELAYED_DESTROY = true;
        destroyDelay = time;
    }

    /// <summary>A touch on the piece: reported only while idle and touchable.</summary>
    public void OnMouseDown()
    {
        if (state != STATE_IDLE || !isTouchable || pieceTouchCallback is null) return;
        // Reads the grid position at the moment of the touch, so a piece that has moved since the
        // callback was set reports its current cell.
        pieceTouchCallback(posX, posY);
    }

    /// <summary>
    /// Only stores the flag; ResetToTemplateState sets it back to true for the next life.
    /// </summary>
    internal void SetEmission(bool on) => emissionEnabled = on;
}
