/*
 * Registers builders for the board's pieces and for the pools that hand them out. Register passes
 * each builder to Add, which stores it under a piece path and adds a pool template pointing to
 * that path; the villain alone has no pool template. A builder makes a Piece with Root, hangs
 * named pictures and holders on it with Child, and fills in the rule fields through Special or
 * Power. Those two helpers overwrite shared fields, so a builder sets its own exceptions after
 * calling them.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's object templates: one piece template per kind (with the flags, lives, sizes and
/// named children the rules use) and one pool template per pool path.
/// </summary>
public static class PieceTemplates
{
    /// <summary>Piece templates live under this root; pools name them as their pooled object.</summary>
    public const string PIECES_ROOT = "Pieces/";
    public const string VILLAIN_TEMPLATE = "Board Prefabs/Villain Piece";
    public const string EMPTY_ID = "empty";

    /// <summary>
    /// Both markers go into normalPieceId and are negative, so neither can match a real colour, 0
    /// to 5. Rockets, the bomb, money bags and the bubble soap carry this one.
    /// </summary>
    private const int NO_COLOR = -2;
    private const int ANY_COLOR = -1;

    public static void Register(Templates t)
    {
        for (int c = 0; c < 6; c++)
        {
            // The builders run after the loop has moved on, and a for variable is shared by all
            // its rounds. Without this copy they would all see c as 6, past the end of the colour
            // arrays.
            int color = c;
            Add(t, "Normal_" + c, () => NormalPiece(color), PiecesPoolManager.PoolPathFor(c)!, 12);
            // Number codes for the pools run on from the colours: 7 and 8 are the rockets, 9 the
            // bomb, and 10 + c a ball, so the ball of colour 3 asks for 13.
            Add(t, "Ball_" + c, () => BallPiece(color), PiecesPoolManager.PoolPathFor(10 + c)!, 2);
            Add(t, "Crystal_" + c, () => Crystal("crystal_" + color, color, PieceArt.Crystal(color)), PiecesPoolManager.PoolPathFor("crystal_" + c)!, 2);
            Add(t, "Icecream_" + c, () => Icecream("icecream_" + color, color, PieceArt.Icecream(color, false), PieceArt.Icecream(color, true), false), PiecesPoolManager.PoolPathFor("icecream_" + c)!, 2);
        }
        Add(t, "Vertical_Rocket", () => Rocket(Piece.VERTICAL_ROCKET, PieceArt.VerticalRocket), PiecesPoolManager.PoolPathFor(7)!, 2);
        Add(t, "Horizontal_Rocket", () => Rocket(Piece.HORIZONTAL_ROCKET, PieceArt.HorizontalRocket), PiecesPoolManager.PoolPathFor(8)!, 2);
        Add(t, "Bomb", BombPiece, PiecesPoolManager.PoolPathFor(9)!, 2);

        Add(t, "Crystal", () => Crystal(Piece.WHITE_CRYSTAL, ANY_COLOR, PieceArt.WhiteCrystal), PiecesPoolManager.PoolPathFor("crystal")!, 2);
        Add(t, "CrystalArmored", ArmoredCrystal, PiecesPoolManager.PoolPathFor("crystal_armored")!, 2);
        Add(t, "Icecream_Pot", () => Icecream(Piece.ICECREAM_POT, ANY_COLOR, PieceArt.IcecreamPot(false), PieceArt.IcecreamPot(true), true), PiecesPoolManager.PoolPathFor("icecream_pot")!, 2);
        Add(t, "Toxic", Toxic, PiecesPoolManager.PoolPathFor("toxic")!, 4);
        Add(t, "MoneyBag", MoneyBag, PiecesPoolManager.PoolPathFor("moneybag")!, 2);
        Add(t, "Giant_MoneyBag", GiantMoneyBag, PiecesPoolManager.PoolPathFor("giant_moneybag")!, 1);
        Add(t, "Tv", Tv, PiecesPoolManager.PoolPathFor("tv")!, 2);
        Add(t, "Card", Card, PiecesPoolManager.PoolPathFor("card")!, 1);
        Add(t, "Pizza", Pizza, PiecesPoolManager.PoolPathFor("pizza")!, 1);
        Add(t, "BirdCage", BirdCage, PiecesPoolManager.PoolPathFor("bird_cage")!, 1);
        Add(t, "Wall", Wall, PiecesPoolManager.PoolPathFor("wall")!, 4);
        Add(t, "DiscoBall", DiscoBalls, PiecesPoolManager.PoolPathFor("disco_balls")!, 1);
        Add(t, "DiscoFloor", LedFloor, PiecesPoolManager.PoolPathFor("led_floor")!, 2);
        Add(t, "Soap", Soap, PiecesPoolManager.PoolPathFor("soap")!, 1);
        Add(t, "Soap_Dispenser", SoapDispenser, PiecesPoolManager.PoolPathFor("soap_dispenser")!, 1);
        // Even blocks use the pool ending in _1 and odd ones the pool ending in _2; Block gives
        // its root object the same suffix, so keep the two in step.
        Add(t, "SingleBlockEven", () => Block(Piece.SINGLE_BLOCK, 1, odd: false), PiecesPoolManager.PoolPathFor("single_block_1")!, 4);
        Add(t, "SingleBlockOdd", () => Block(Piece.SINGLE_BLOCK, 1, odd: true), PiecesPoolManager.PoolPathFor("single_block_2")!, 4);
        Add(t, "DoubleBlockEven", () => Block(Piece.DOUBLE_BLOCK, 2, odd: false), PiecesPoolManager.PoolPathFor("double_block_1")!, 4);
        Add(t, "DoubleBlockOdd", () => Block(Piece.DOUBLE_BLOCK, 2, odd: true), PiecesPoolManager.PoolPathFor("double_block_2")!, 4);
        Add(t, "BubbleSoap", BubbleSoap, PiecesPoolManager.PoolPathFor("bubble_soap")!, 2);
        // Placeholders and markers are handed out without being switched on, so the pool starts
        // empty and grows: every request during the build must be a separate object.
        Add(t, "Empty", Empty, PiecesPoolManager.EMPTY_PIECES_POOL, 0);

        // Registered directly instead of through Add, so no pool is made for it.
        t.Register(VILLAIN_TEMPLATE, Villain);
    }

    /// <summary>
    /// Hands the builder on without calling it, and links pool to piece only by the path string.
    /// Renaming a piece here therefore changes the name its pool looks up as well.
    /// </summary>
    private static void Add(Templates t, string name, Func<GameObject> build, string poolPath, int initial)
    {
        string piecePath = PIECES_ROOT + name;
        t.Register(piecePath, build);
        t.Register(poolPath, () =>
        {
            // Names the pool object after the last part of its path: "a/b/c" gives "c". A path
            // without a slash is kept whole, since LastIndexOf returns -1 and the slice then
            // starts at 0.
            var go = new GameObject(poolPath[(poolPath.LastIndexOf('/') + 1)..]);
            var pool = go.AddComponent<ObjectPoolScript>();
            pool.pooledObject = piecePath;
            pool.initialPooledAmount = initial;
            pool.willGrow = true;
            return go;
        });
    }

    // ---- building blocks -----------------------------------------------------------------------

    private static (GameObject go, Piece piece) Root(string name, bool active = true)
    {
        var go = new GameObject(name);
        // Switched off before the Piece is added, so that every component joins an object that is
        // already inactive. Only the villain asks for this.
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Piece>();
        // A default for pieces that skip Special: normal pieces keep it, and the empty piece
        // resets it to 0.
        p.lifes = 1;
        return (go, p);
    }

    /// <summary>
    /// Without a sprite the child is a bare holder for other children, and without a position it
    /// keeps the default one. The active flag concerns this child only; a child left on still stays
    /// hidden while its parent is off.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Sprite? sprite = null, bool active = true, Vector3? at = null, int order = 0)
    {
        var c = new GameObject(name, parent.transform);
        if (sprite is not null) BoardSprites.Add(c, sprite, order);
        if (at is not null) c.transform.localPosition = at.Value;
        if (!active) c.SetActive(false);
        return c;
    }

    /// <summary>The centre of a 2×2 piece seen from its lower-left anchor cell.</summary>
    private static readonly Vector3 TwoByTwoCentre = new(0.5f, 0.5f, 0f);

    /// <summary>
    /// Fills in the fields shared by power pieces, blockers, items and containers. The defaults
    /// describe a blocker: it does not fall, can be destroyed, and is hit by matches next to it.
    /// Both life fields get the same number, so the piece starts undamaged.
    /// </summary>
    private static void Special(Piece p, string id, int color, int lives, bool gravity = false, bool destroyable = true, bool adjacent = true)
    {
        p.specialPiece = true;
        p.specialPieceId = id;
        p.normalPieceId = color;
        p.lifes = lives;
        p.currentLife = lives;
        p.hasGravity = gravity;
        p.isDestroyable = destroyable;
        p.destroyableByAdjacent = adjacent;
        // Kinds with no destroy effect of their own fall back to the common burst. A builder that
        // wants another effect must assign it after this call.
        p.pieceDestroyAnimation = SpecialPieceEffects.DestroyEffectFor(id) ?? BoardEffectTemplates.SPECIAL_DESTROY;
    }

    // ---- normal and power pieces ------------------------------------------------------------------

    private static GameObject NormalPiece(int color)
    {
        var (go, p) = Root("Piece_" + color);
        BoardSprites.Add(go, PieceArt.Normal(color));
        // Normal pieces do not go through Special, so specialPiece and the gravity and destroy
        // flags stay as Piece sets them.
        p.normalPiece = true;
        p.normalPieceId = color;
        p.singlePieceSprite = PieceArt.Normal(color);
        // The hint pictures are loaded up front for this colour, one for each power piece a group
        // can become. Colour 2 with "bomb" reads board/hints/blue_bomb.
        p.verticalRocketPieceSprite = PieceArt.Hint(color, "rocket_v");
        p.horizontalRocketPieceSprite = PieceArt.Hint(color, "rocket_h");
        p.bombPieceSprite = PieceArt.Hint(color, "bomb");
        p.ballPieceSprite = PieceArt.Hint(color, "ball");
        p.blockMaskSprite = PieceArt.Normal(color);
        p.pieceDestroyAnimation = BoardEffectTemplates.PieceDestroy(color);
        return go;
    }

    /// <summary>
    /// Power pieces have one life, fall, and ignore matches beside them. The colour matters only
    /// for the ball, which passes its own; rockets and the bomb pass NO_COLOR.
    /// </summary>
    private static void Power(Piece p, string id, int color)
    {
        Special(p, id, color, 1, gravity: true, destroyable: true, adjacent: false);
        p.isClickable = true;
        p.pieceCombinationAnimation = BoardEffectTemplates.COMBINATION_GLOW;
    }

    private static GameObject Rocket(string id, Sprite sprite)
    {
        var (go, p) = Root(id);
        // Flame and trail are empty holders that start switched off, unlike the bomb's sparks and
        // shine, which start on.
        Child(go, "flame", active: false);
        Child(go, "trail", active: false);
        BoardSprites.Add(go, sprite);
        Power(p, id, NO_COLOR);
        return go;
    }

    private static GameObject BombPiece()
    {
        var (go, p) = Root(Piece.BOMB);
        Child(go, "sparks");
        Child(go, "shine");
        BoardSprites.Add(go, PieceArt.Bomb);
        Power(p, Piece.BOMB, NO_COLOR);
        return go;
    }

    private static GameObject BallPiece(int color)
    {
        var (go, p) = Root("Ball_" + color);
        Child(go, "core", PieceArt.BallCore(color), order: 1);
        BoardSprites.Add(go, PieceArt.Ball);
        Power(p, Piece.BALL, color);
        p.pieceRevealAnimation = BoardEffectTemplates.BALL_RAY;
        // Has to come after Power, which reaches Special and would replace the shimmer with the
        // general destroy effect.
        p.pieceDestroyAnimation = BoardEffectTemplates.BALL_SHIMMER;
        return go;
    }

    // ---- blockers, items and containers -------------------------------------------------------------

    private static GameObject Crystal(string id, int color, Sprite sprite)
    {
        var (go, p) = Root(id);
        BoardSprites.Add(go, sprite);
        Special(p, id, color, 1);
        p.pieceIdleAnimation = SpecialPieceEffects.SHINE;
        p.hasIdleAnimation = true;
        return go;
    }

    private static GameObject ArmoredCrystal()
    {
        var (go, p) = Root(Piece.CRYSTAL_ARMORED);
        // Two lives and two pictures: number 1 shows on the untouched crystal, and number 0 waits
        // switched off.
        var pictures = Child(go, "pictures");
        Child(pictures, "0", PieceArt.ArmoredCrystal(0), active: false);
        Child(pictures, "1", PieceArt.ArmoredCrystal(1));
        Special(p, Piece.CRYSTAL_ARMORED, ANY_COLOR, 2);
        return go;
    }

    private static GameObject Icecream(string id, int color, Sprite closed, Sprite open, bool pot)
    {
        var (go, p) = Root(id);
        Child(go, "closed", closed);
        Child(go, "open", open, active: false);
        // The pot takes three hits and falls, while a coloured ice cream takes two and stays in
        // its cell. Both start with the closed picture showing.
        Special(p, id, color, pot ? 3 : 2, gravity: pot);
        return go;
    }

    private static GameObject Toxic()
    {
        var (go, p) = Root(Piece.TOXICITY);
        var body = Child(go, "body");
        var anim = Child(body, "animacion_root");
        // The animation component sits between the body and the picture, so the picture inherits
        // whatever that object's transform does while the root stays on its cell.
        anim.AddComponent<PieceAnimation>();
        Child(anim, "animacion", PieceArt.Toxic);
        Special(p, Piece.TOXICITY, ANY_COLOR, 1);
        p.hasIdleAnimation = true;
        p.pieceIdleAnimation = SpecialPieceEffects.TOXIC_BUBBLES;
        return go;
    }

    private static GameObject MoneyBag()
    {
        var (go, p) = Root(Piece.MONEY_BAG);
        BoardSprites.Add(go, PieceArt.MoneyBag);
        // Falls like a normal piece, but neither a direct hit nor a neighbouring match may destroy
        // it.
        Special(p, Piece.MONEY_BAG, NO_COLOR, 1, gravity: true, destroyable: false, adjacent: false);
        return go;
    }

    private static GameObject GiantMoneyBag()
    {
        var (go, p) = Root(Piece.GIANT_MONEY_BAG);
        // The root stays on the lower-left anchor cell and only the figure moves to the middle of
        // the 2×2 area. Other two-by-two pieces follow the same scheme.
        Child(go, "figure", PieceArt.GiantMoneyBag, at: TwoByTwoCentre).AddComponent<PieceAnimation>();
        Special(p, Piece.GIANT_MONEY_BAG, NO_COLOR, 1, gravity: true, destroyable: false, adjacent: false);
        p.width = p.height = 2;
        return go;
    }

    private static GameObject Tv()
    {
        var (go, p) = Root(Piece.TV);
        var main = Child(go, "tv");
        main.AddComponent<PieceAnimation>();
        Child(main, "body", PieceArt.Tv);
        var screen = Child(main, "screen");
        Child(screen, "picture", PieceArt.TvScreen(false), order: 1);
        var broken = Child(screen, "broken", PieceArt.TvScreen(true), active: false, order: 1);
        // Built from another template, so SHINE must be registered in the current world by the
        // time this builder runs. The sparks are off and so is their parent; both must be switched
        // on before they show.
        var sparks = world().Templates.Instantiate(SpecialPieceEffects.SHINE, broken.transform, active: false);
        sparks.name = "sparks";
        Child(main, "particles", PieceArt.TvStatic, order: 2);
        Special(p, Piece.TV, ANY_COLOR, 2);
        p.hasIdleAnimation = true;
        p.pieceIdleAnimation = SpecialPieceEffects.SHINE;
        return go;
    }

    private static GameObject Card()
    {
        var (go, p) = Root(Piece.CARDS);
        BoardSprites.Add(go, PieceArt.Card);
        // Drawn over the card by its order of 1, and hidden until switched on.
        Child(go, "closed", BoardSprites.Art("board/card_closed"), active: false, order: 1);
        Special(p, Piece.CARDS, ANY_COLOR, 1);
        p.isContainer = true;
        p.pieceHitAnimation = SpecialPieceEffects.FLYING_CARD;
        return go;
    }

    private static GameObject Pizza()
    {
        var (go, p) = Root(Piece.PIZZA);
        // The plate is the first child and holds the slices, so a hit finds slice k as its child k.
        var plate = Child(go, "pizza", PieceArt.PizzaBase, at: TwoByTwoCentre);
        plate.AddComponent<PieceAnimation>();
        for (int k = 0; k < 4; k++) Child(plate, "slice " + k, PieceArt.PizzaSlice(k), order: 1);
        // One life for each of the four slices; change the two together.
        Special(p, Piece.PIZZA, ANY_COLOR, 4);
        p.pieceHitAnimation = SpecialPieceEffects.CRUMBS;
        p.width = p.height = 2;
        return go;
    }

    /// <summary>
    /// The drawing orders put the cage in layers: background 0, back birds 1, front bird 2, bars 3.
    /// The three lives match the three bar pictures, of which only the whole one starts visible.
    /// </summary>
    private static GameObject BirdCage()
    {
        var (go, p) = Root(Piece.BIRD_CAGE);
        var main = Child(go, "main", at: TwoByTwoCentre);
        main.AddComponent<PieceAnimation>();
        Child(main, "bg", PieceArt.BirdCage);
        var birds = Child(main, "birds");
        // Bird 1 stands in front; birds 2 and 3 are the back birds.
        Bird(birds, "bird 1", new Vector3(-0.42f, -0.42f, -0.02f), 2);
        Bird(birds, "bird 2", new Vector3(0.12f, -0.3f, 0f), 1);
        Bird(birds, "bird 3", new Vector3(0.45f, 0.08f, 0f), 1);
        // The bars: whole, bent, broken (child i shows while the cage has 3 − i lives).
        var bars = Child(main, "cage");
        Child(bars, "bars 3", PieceArt.CageBars(3), order: 3);
        Child(bars, "bars 2", PieceArt.CageBars(2), active: false, order: 3);
        Child(bars, "bars 1", PieceArt.CageBars(1), active: false, order: 3);
        Special(p, Piece.BIRD_CAGE, ANY_COLOR, 3);
        p.pieceHitAnimation = SpecialPieceEffects.FEATHERS;
        p.width = p.height = 2;
        return go;
    }

    private static void Bird(GameObject parent, string name, Vector3 at, int order)
    {
        var c = Child(parent, name, at: at);
        BoardFigures.Add(c, BoardFigures.BIRD, order);
    }

    /// <summary>
    /// Looked up on each call rather than stored, so a builder uses the world that is current when
    /// it runs.
    /// </summary>
    private static World world() => World.Current;

    private static GameObject Wall()
    {
        var (go, p) = Root(Piece.WALL);
        var bg = Child(go, "bg");
        Child(bg, "bg", PieceArt.WallPart("bg"));
        foreach (var corner in new[] { "top left", "top right", "bottom left", "bottom right" })
            Child(bg, "bg " + corner, PieceArt.WallPart("bg_" + Slug(corner)), active: false);
        var pictures = Child(go, "pictures");
        // Only picture 2 starts on, because the wall starts with three lives and picture i belongs
        // to i + 1 lives. The invariant culture keeps the child names plain digits on every
        // system.
        for (int i = 0; i < 3; i++) Child(pictures, i.ToString(System.Globalization.CultureInfo.InvariantCulture), PieceArt.WallDamage(i), active: i == 2, order: 1);
        var scratchs = Child(go, "scratchs");
        for (int i = 0; i < 6; i++) Child(scratchs, "scratch " + i, PieceArt.WallPart("scratch_" + i), active: false, order: 1);
        var borders = Child(go, "borders");
        // Borders, corners and scratches all start hidden, so a bare wall shows just its
        // background and damage picture until others are switched on.
        foreach (var side in new[] { "top", "bottom", "left", "right", "top left", "top right", "bottom left", "bottom right" })
            Child(borders, side, PieceArt.WallPart("border_" + Slug(side)), active: false, order: 2);
        var corners = Child(go, "corners");
        foreach (var corner in new[] { "top left", "top right", "bottom left", "bottom right" })
            Child(corners, corner, PieceArt.WallPart("corner_" + Slug(corner)), active: false, order: 2);
        Special(p, Piece.WALL, ANY_COLOR, 3);
        return go;
    }

    /// <summary>
    /// Child names keep the space ("top left") while picture names need an underscore ("top_left").
    /// </summary>
    private static string Slug(string s) => s.Replace(' ', '_');

    /// <summary>
    /// Offsets from the "balls" holder, which is itself shifted by (0.5, -0.65): the first ball
    /// ends up at (0.8, 1.2) from the anchor cell. The loop in DiscoBalls reads five entries.
    /// </summary>
    private static readonly Vector3[] discoBallPositions =
    {
        new(0.3f, 1.85f, -0.15f), new(0.55f, 1.1f, 0f), new(-0.3f, 0.95f, 0f), new(-0.5f, 1.75f, -0.1f), new(0.02f, 1.42f, -0.05f),
    };

    private static GameObject DiscoBalls()
    {
        var (go, p) = Root(Piece.DISCO_BALL);
        var balls = Child(go, "balls", at: new Vector3(0.5f, -0.65f, 0f));
        balls.AddComponent<PieceAnimation>();
        // The board builder renames each ball after the colour it carries ("ball 3").
        for (int i = 0; i < 5; i++)
        {
            var ball = Child(balls, "ball", at: discoBallPositions[i]);
            BoardFigures.Add(ball, BoardFigures.DISCO_BALL, 1);
        }
        Child(go, "stand", PieceArt.DiscoStand, at: TwoByTwoCentre);
        // The whole piece has a single life, although it carries five balls.
        Special(p, Piece.DISCO_BALL, ANY_COLOR, 1);
        p.pieceHitAnimation = SpecialPieceEffects.BALL_SPARKLE;
        p.multiColorContainer = true;
        p.width = p.height = 2;
        return go;
    }

    private static GameObject LedFloor()
    {
        var (go, p) = Root(Piece.DISCO_FLOOR);
        var colors = Child(go, "colors");
        // Children follow the colour order, so child c shows colour c. The one left on must agree
        // with the colour 0 given to Special below.
        for (int c = 0; c < 6; c++) Child(colors, PieceArt.ColorNames[c], PieceArt.LedFloor(c), active: c == 0);
        Special(p, Piece.DISCO_FLOOR, 0, 1);
        p.turnListener = true;
        p.pieceIdleAnimation = SpecialPieceEffects.FLOOR_GLOW;
        p.hasIdleAnimation = true;
        return go;
    }

    private static GameObject Soap()
    {
        var (go, p) = Root(Piece.SOAP);
        Child(go, "soap", PieceArt.Soap);
        Special(p, Piece.SOAP, ANY_COLOR, 1);
        return go;
    }

    private static GameObject SoapDispenser()
    {
        var (go, p) = Root(Piece.SOAP_DISPENSER);
        BoardSprites.Add(go, PieceArt.SoapDispenser);
        Special(p, Piece.SOAP_DISPENSER, ANY_COLOR, 1);
        p.isContainer = true;
        return go;
    }

    /// <summary>
    /// Odd and even variants differ in name and tint only; both hold the same children. For each
    /// part only the middle one starts on. A double block keeps its three states under the part's
    /// holder, while a single block puts the picture on the part itself.
    /// </summary>
    private static GameObject Block(string kind, int lives, bool odd)
    {
        var (go, p) = Root(kind + (odd ? "_2" : "_1"));
        var tint = odd ? new Color(0.9f, 0.9f, 0.92f) : Color.white;
        foreach (var part in new[] { "middle", "left", "right" })
        {
            if (kind == Piece.DOUBLE_BLOCK)
            {
                // Each variant holds its states: whole, then the cracked inner block of an even or an odd column.
                var c = Child(go, part + " sprite", active: part == "middle");
                BoardSprites.SetColor(BoardSprites.Find(Child(c, "whole", PieceArt.Block(kind, part))), tint);
                BoardSprites.SetColor(BoardSprites.Find(Child(c, "cracked even", PieceArt.Block(kind, "inner_" + part), active: false)), tint);
                var oddState = Child(c, "cracked odd", PieceArt.Block(kind, "inner_" + part), active: false);
                // Darkens the tint unevenly, so a white tint becomes (0.92, 0.9, 0.88).
                BoardSprites.SetColor(BoardSprites.Find(oddState), new Color(tint.r * 0.92f, tint.g * 0.9f, tint.b * 0.88f));
                // A negative x scale mirrors the picture, letting one inner image serve both
                // cracked states.
                oddState.transform.localScale = new Vector3(-1f, 1f, 1f);
            }
            else
            {
                var c = Child(go, part + " sprite", PieceArt.Block(kind, part), active: part == "middle");
                BoardSprites.SetColor(BoardSprites.Find(c), tint);
            }
        }
        Special(p, kind, ANY_COLOR, lives);
        if (kind == Piece.DOUBLE_BLOCK) p.secondStateAnimation = SpecialPieceEffects.BLOCK_DEBRIS;
        return go;
    }

    private static GameObject BubbleSoap()
    {
        var (go, p) = Root(Piece.BUBBLE_SOAP);
        var bubble = Child(go, "bubble", PieceArt.BubbleSoap);
        bubble.AddComponent<PieceAnimation>();
        Child(bubble, "shine", PieceArt.BubbleShine, order: 1);
        // Unlike the plain soap, a match beside it does not destroy it, and it is marked as an
        // overlay.
        Special(p, Piece.BUBBLE_SOAP, NO_COLOR, 1, adjacent: false);
        p.isOverlay = true;
        p.hasIdleAnimation = true;
        p.hasReceiveAnimation = true;
        p.pieceIdleAnimation = SpecialPieceEffects.SHINE;
        return go;
    }

    private static GameObject Empty()
    {
        var (go, p) = Root("Empty Piece");
        // Only the id is set, without Special, so specialPiece is not switched on here; zero lives
        // sets it apart from real pieces.
        p.specialPieceId = EMPTY_ID;
        p.lifes = 0;
        return go;
    }

    private static GameObject Villain()
    {
        var (go, p) = Root("Villain Piece", active: false);
        // The villain's figure stands on the lower edge of its 2×2 area; VillainPiece.Init picks the villain.
        var figure = Child(go, "figure", at: new Vector3(0.5f, -0.45f, 0f));
        figure.transform.localScale = new Vector3(0.62f, 0.62f, 1f);
        figure.AddComponent<FigurePlayer>().sortingOrder = 1;
        // Needs VILLAIN_HIT registered in the current world. The effect is attached switched off,
        // centred on the 2×2 area.
        var hit = world().Templates.Instantiate(SpecialPieceEffects.VILLAIN_HIT, go.transform, active: false);
        hit.name = "hit effect";
        hit.transform.localPosition = TwoByTwoCentre;
        // Added once the figure and the hit effect exist as children, while the object is still
        // inactive.
        go.AddComponent<VillainPiece>();
        Special(p, Piece.VILLAIN, ANY_COLOR, 4, adjacent: false);
        p.isVillain = true;
        p.width = p.height = 2;
        return go;
    }
}
