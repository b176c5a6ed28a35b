/*
 * Builds the short-lived visual objects that the board shows around special pieces and files them
 * by name in a template registry. Register pairs each name with a builder function, and
 * DestroyEffectFor turns a piece kind into one of those names, so Register has to run before such
 * a name can be instantiated. The particle builders Burst, Loop and Shine pass through Configure
 * first and then override what differs. Comet, Combination, BallSparkle and Soul nest those
 * results under a root object, while FlyingCard uses plain pictures only.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The effect templates of the special pieces: destruction bursts, hit effects, second
/// states, idle shines, the flying card and the objective soul. Effects are particle bursts that
/// end on their own, which is how a destroyed piece knows when to go back to its pool.
/// </summary>
public static class SpecialPieceEffects
{
    public const string ROOT = "Special Piece Effects/";
    /// <summary>
    /// Takes its value from ObjectivesManager, so the name registered here and the name used there
    /// cannot drift apart.
    /// </summary>
    public const string OBJECTIVE_SOUL = ObjectivesManager.SOUL_TEMPLATE;

    public const string CRYSTAL_BURST = ROOT + "Crystal Burst";
    public const string BLOCK_BURST = ROOT + "Block Burst";
    public const string TV_BURST = ROOT + "Tv Burst";
    public const string PIZZA_BURST = ROOT + "Pizza Burst";
    public const string CAGE_BURST = ROOT + "Cage Burst";
    public const string TOXIC_BURST = ROOT + "Toxic Burst";
    public const string BUBBLE_POP = ROOT + "Bubble Pop";
    public const string SOAP_BURST = ROOT + "Soap Burst";
    public const string WALL_BURST = ROOT + "Wall Burst";
    public const string DISCO_BURST = ROOT + "Disco Burst";
    public const string ICECREAM_BURST = ROOT + "Icecream Burst";
    public const string FLOOR_BURST = ROOT + "Floor Burst";

    public const string FEATHERS = ROOT + "Feathers";
    public const string CRUMBS = ROOT + "Crumbs";
    public const string BALL_SPARKLE = ROOT + "Ball Sparkle";
    public const string FLYING_CARD = ROOT + "Flying Card";
    public const string BLOCK_DEBRIS = ROOT + "Block Debris";
    public const string SHINE = ROOT + "Shine";
    public const string TOXIC_BUBBLES = ROOT + "Toxic Bubbles";
    public const string FLOOR_GLOW = ROOT + "Floor Glow";
    public const string VILLAIN_HIT = ROOT + "Villain Hit";
    public const string ROCKET_ROCKET_EFFECT = ROOT + "Rocket Rocket";
    public const string BOMB_BOMB_EFFECT = ROOT + "Bomb Bomb";
    public const string BALL_BALL_EFFECT = ROOT + "Ball Ball";
    public const string ROCKET_BOMB_EFFECT = ROOT + "Rocket Bomb";
    public const string COMET = ROOT + "Comet";

    /// <summary>
    /// Indexed by colour number: BallSparkle reads entries 0 to 5, so the list needs at least six,
    /// and reordering it changes which colour a hit shows.
    /// </summary>
    public static readonly Color[] PieceColors =
    {
        new(0.3f, 0.85f, 0.3f), new(1f, 0.86f, 0.2f), new(0.25f, 0.55f, 1f),
        new(1f, 0.55f, 0.15f), new(0.95f, 0.2f, 0.2f), new(0.7f, 0.3f, 0.95f),
    };

    /// <summary>
    /// For Burst, the numbers after the colour are count, longest lifetime, top speed and largest
    /// size. Crystal Burst thus makes 14 particles that live 0.385 to 0.55, move at 2 to 4 and
    /// measure 0.196 to 0.28, because Configure derives the lower bounds.
    /// </summary>
    public static void Register(Templates t)
    {
        t.Register(CRYSTAL_BURST, () => Burst("Crystal Burst", "board/fx/shard", new Color(0.85f, 0.95f, 1f), 14, 0.55f, 4f, 0.28f));
        t.Register(BLOCK_BURST, () => Burst("Block Burst", "board/fx/dust", new Color(0.8f, 0.55f, 0.3f), 14, 0.5f, 3f, 0.4f));
        t.Register(TV_BURST, () => Burst("Tv Burst", "board/fx/spark", new Color(0.7f, 0.9f, 1f), 16, 0.5f, 4.5f, 0.3f));
        t.Register(PIZZA_BURST, () => Burst("Pizza Burst", "board/fx/crumb", Color.white, 18, 0.7f, 4.5f, 0.35f));
        t.Register(CAGE_BURST, () => Burst("Cage Burst", "board/fx/feather", Color.white, 16, 0.9f, 3.5f, 0.4f));
        t.Register(TOXIC_BURST, () => Burst("Toxic Burst", "board/fx/bubble", new Color(0.6f, 1f, 0.2f), 14, 0.6f, 3f, 0.35f));
        t.Register(BUBBLE_POP, () => Burst("Bubble Pop", "board/fx/bubble", new Color(0.8f, 0.95f, 1f), 10, 0.45f, 2.5f, 0.3f));
        t.Register(SOAP_BURST, () => Burst("Soap Burst", "board/fx/bubble", new Color(1f, 0.8f, 0.95f), 16, 0.6f, 3.5f, 0.35f));
        t.Register(WALL_BURST, () => Burst("Wall Burst", "board/fx/dust", new Color(0.7f, 0.7f, 0.75f), 16, 0.55f, 3.5f, 0.45f));
        t.Register(DISCO_BURST, () => Burst("Disco Burst", "board/fx/spark", new Color(1f, 0.9f, 1f), 20, 0.7f, 5f, 0.3f));
        t.Register(ICECREAM_BURST, () => Burst("Icecream Burst", "board/fx/dust", new Color(1f, 0.92f, 0.85f), 12, 0.5f, 3f, 0.35f));
        t.Register(FLOOR_BURST, () => Burst("Floor Burst", "board/fx/spark", new Color(1f, 1f, 0.8f), 12, 0.5f, 3f, 0.3f));

        t.Register(FEATHERS, () => Burst("Feathers", "board/fx/feather", Color.white, 6, 0.9f, 2f, 0.3f));
        t.Register(CRUMBS, () => Burst("Crumbs", "board/fx/crumb", Color.white, 6, 0.6f, 2.5f, 0.3f));
        t.Register(BLOCK_DEBRIS, () => Burst("Block Debris", "board/fx/dust", new Color(0.85f, 0.6f, 0.35f), 10, 0.6f, 2.5f, 0.35f));
        t.Register(VILLAIN_HIT, () => Burst("Villain Hit", "board/fx/spark", new Color(1f, 0.95f, 0.5f), 14, 0.5f, 4f, 0.45f));
        t.Register(BALL_SPARKLE, BallSparkle);
        t.Register(FLYING_CARD, FlyingCard);
        t.Register(SHINE, () => Shine("Shine", "board/fx/spark", Color.white, 0.5f));
        // Here the first number is a rate, not a count: 3 particles a second living at most 0.9 s
        // leave about two or three visible at a time. Being a loop, it does not run out by itself
        // as the bursts do.
        t.Register(TOXIC_BUBBLES, () => Loop("Toxic Bubbles", "board/fx/bubble", new Color(0.7f, 1f, 0.3f, 0.9f), 3f, 0.9f, 0.6f, 0.18f));
        t.Register(FLOOR_GLOW, () => Shine("Floor Glow", "board/fx/dust", new Color(1f, 1f, 1f, 0.6f), 1.4f));
        t.Register(OBJECTIVE_SOUL, Soul);
        // Combination takes count, lifetime and speed only; the particle size is fixed at 0.5
        // inside it.
        t.Register(ROCKET_ROCKET_EFFECT, () => Combination("Rocket Rocket", new Color(1f, 0.75f, 0.3f), 40, 0.6f, 9f));
        t.Register(BOMB_BOMB_EFFECT, () => Combination("Bomb Bomb", new Color(1f, 0.5f, 0.2f), 60, 0.8f, 7f));
        t.Register(BALL_BALL_EFFECT, () => Combination("Ball Ball", new Color(0.75f, 0.9f, 1f), 80, 1f, 10f));
        t.Register(COMET, Comet);
        t.Register(ROCKET_BOMB_EFFECT, () => Combination("Rocket Bomb", new Color(1f, 0.65f, 0.25f), 50, 0.7f, 8f));
    }

    /// <summary>The destroy effect of each special kind (null: the kind has none and is hidden at once).</summary>
    public static string? DestroyEffectFor(string kind) => kind switch
    {
        _ when kind.StartsWith("crystal", StringComparison.Ordinal) => CRYSTAL_BURST,
        _ when kind.StartsWith("icecream", StringComparison.Ordinal) => ICECREAM_BURST,
        Piece.SINGLE_BLOCK or Piece.DOUBLE_BLOCK => BLOCK_BURST,
        Piece.TV => TV_BURST,
        Piece.PIZZA => PIZZA_BURST,
        Piece.BIRD_CAGE => CAGE_BURST,
        Piece.TOXICITY => TOXIC_BURST,
        Piece.BUBBLE_SOAP => BUBBLE_POP,
        Piece.SOAP => SOAP_BURST,
        Piece.WALL => WALL_BURST,
        Piece.DISCO_BALL => DISCO_BURST,
        Piece.DISCO_FLOOR => FLOOR_BURST,
        _ => null,
    };

    // ---- builders --------------------------------------------------------------------------------

    /// <summary>A one-shot burst; its own generator has a fixed seed so effects never draw from the rules' generator.</summary>
    private static GameObject Burst(string name, string sprite, Color color, int count, float lifetime, float speed, float size)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        // Must come before the lines below, since it writes the defaults that a builder then
        // replaces.
        Configure(ps, sprite, color, lifetime, speed, size);
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        // With no steady rate, the single burst at time 0 is the only source of particles. The
        // emission window is just 0.1, so how long the effect lasts is set by the particle
        // lifetime.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.sortingOrder = 4;
        return go;
    }

    /// <summary>
    /// A continuous emitter for trails and idle bubbles. The number of live particles settles
    /// between 0.7 and 1 times rate × lifetime: the comet's 40 a second at 0.4 s gives roughly 11
    /// to 16.
    /// </summary>
    private static GameObject Loop(string name, string sprite, Color color, float rate, float lifetime, float speed, float size)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        Configure(ps, sprite, color, lifetime, speed, size);
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.emission.rateOverTime = rate;
        // Negative gravity makes the particles drift upwards, replacing the downward pull set by
        // Configure. Comet and Soul reset it to 0 for their trails.
        ps.main.gravityModifier = -0.05f;
        ps.sortingOrder = 3;
        return go;
    }

    /// <summary>A twinkle: a few sparks over the piece during <paramref name="duration"/>.</summary>
    private static GameObject Shine(string name, string sprite, Color color, float duration)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        // The duration serves as particle lifetime, and the low speed keeps the sparks almost in
        // place: in 0.5 s at no more than 0.15, a spark moves at most 0.075 units.
        Configure(ps, sprite, color, duration, 0.15f, 0.35f);
        ps.main.loop = false;
        ps.main.duration = 0.1f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 3));
        // Without this, the 0.25 from Configure would make the twinkles sink. The radius below is
        // widened from 0.2 to 0.3 to spread the three sparks over more of the cell.
        ps.main.gravityModifier = 0f;
        ps.shape.radius = 0.3f;
        ps.sortingOrder = 3;
        return go;
    }

    /// <summary>
    /// Common setup for the particle builders. Lifetime, speed and size are upper bounds, from
    /// which the random ranges are derived. The system must already sit on a game object, because
    /// the sprite is looked up through its world.
    /// </summary>
    private static void Configure(ParticleSystem ps, string sprite, Color color, float lifetime, float speed, float size)
    {
        ps.sprite = SpriteLibrary.Of(ps.world).Get(sprite);
        ps.useAutoRandomSeed = false;
        // The seed depends only on the length of the sprite name and the lifetime, so it is the
        // same in every run, which string.GetHashCode would not give. A 14-letter name with
        // lifetime 0.5 yields 14 × 7919 + 500 = 111366; effects that agree in both values share a
        // seed.
        ps.randomSeed = sprite.Length * 7919 + (int)(lifetime * 1000);
        ps.main.startLifetime = new MinMaxCurve(lifetime * 0.7f, lifetime);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.7f, size);
        ps.main.startRotation = new MinMaxCurve(0f, 360f);
        ps.main.startColor = color;
        ps.main.gravityModifier = 0.25f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.2f;
        // Both ends are white and only alpha falls to 0, so particles fade out while shrinking to
        // 0.4 instead of vanishing abruptly.
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.from = Color.white;
        ps.colorOverLifetime.to = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.from = 1f;
        ps.sizeOverLifetime.to = 0.4f;
    }

    /// <summary>A spare move's comet: a glowing head and a trail left in the world.</summary>
    private static GameObject Comet()
    {
        var go = new GameObject("Comet");
        var head = new GameObject("head", go.transform);
        BoardSprites.Add(head, BoardSprites.Art("board/fx/soul", 0.7f, 0.7f), 7);
        // Loop returns an object with no parent, so it has to be attached to the comet before it
        // can travel with it.
        var trail = Loop("trail", "board/fx/spark", new Color(1f, 0.85f, 0.4f, 0.9f), 40f, 0.4f, 0.3f, 0.3f);
        trail.transform.SetParent(go.transform, false);
        var ps = trail.GetComponent<ParticleSystem>()!;
        // In world space, emitted sparks stay where they were born while the comet moves on. In
        // local space they would be carried along and no trail would form.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.gravityModifier = 0f;
        // One below the head's 7, so the head is drawn over its own trail.
        ps.sortingOrder = 6;
        return go;
    }

    /// <summary>A combination's effect: its first child is the burst whose end removes it.</summary>
    private static GameObject Combination(string name, Color color, int count, float lifetime, float speed)
    {
        var go = new GameObject(name);
        // Attached before the flash is created, which keeps it the first child; swapping the two
        // blocks would break that order.
        var burst = Burst("burst", "board/fx/spark", color, count, lifetime, speed, 0.5f);
        burst.transform.SetParent(go.transform, false);
        // Raised from Burst's 4 so that the sparks appear above the flash, which is drawn at 5 and
        // spans three cells.
        burst.GetComponent<ParticleSystem>()!.sortingOrder = 6;
        var flash = new GameObject("flash", go.transform);
        BoardSprites.Add(flash, BoardSprites.Art("board/fx/dust", 3f, 3f), 5);
        return go;
    }

    /// <summary>Six colour bursts, one per ball colour; the hit shows the child of its colour.</summary>
    private static GameObject BallSparkle()
    {
        var go = new GameObject("Ball Sparkle");
        for (int c = 0; c < 6; c++)
        {
            var child = Burst("colour " + c, "board/fx/spark", PieceColors[c], 16, 0.6f, 3.5f, 0.3f);
            child.transform.SetParent(go.transform, false);
            // Children start inactive so that an instance shows no colour until one is chosen. The
            // child index equals the colour number, so nothing else should be parented ahead of
            // them.
            child.SetActive(false);
        }
        return go;
    }

    /// <summary>The card a container sends: four faces, one of which the hit shows.</summary>
    private static GameObject FlyingCard()
    {
        var go = new GameObject("Flying Card");
        // The order fixes both child index and drawing order, from hearts at 6 to spades at 9, and
        // each word also completes a sprite name such as board/fx/card_hearts.
        var suits = new[] { "hearts", "diamonds", "clubs", "spades" };
        for (int i = 0; i < suits.Length; i++)
        {
            var face = new GameObject("card " + suits[i], go.transform);
            // The flight shows the first face as well; the face the hit chose is drawn over it.
            BoardSprites.Add(face, BoardSprites.Art("board/fx/card_" + suits[i], 0.55f, 0.73f), 6 + i);
            // All faces start hidden; whoever launches the card switches on what should be seen.
            face.SetActive(false);
        }
        return go;
    }

    private static GameObject Soul()
    {
        var go = new GameObject("Objective Soul");
        var glow = new GameObject("glow", go.transform);
        BoardSprites.Add(glow, BoardSprites.Art("board/fx/soul", 0.55f, 0.55f), 6);
        var trail = Loop("trail", "board/fx/spark", new Color(1f, 0.9f, 0.5f, 0.9f), 30f, 0.35f, 0.2f, 0.22f);
        // The trail follows the soul as its child, while its sparks are left behind in world
        // space. It is drawn at 5, just under the glow at 6.
        trail.transform.SetParent(go.transform, false);
        var ps = trail.GetComponent<ParticleSystem>()!;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.gravityModifier = 0f;
        ps.sortingOrder = 5;
        var stele = go.AddComponent<ObjectiveStele>();
        // The stele component on the root receives the trail's game object, not its particle
        // system, so it can reach the trail without searching the children.
        stele.particles = trail;
        return go;
    }
}
