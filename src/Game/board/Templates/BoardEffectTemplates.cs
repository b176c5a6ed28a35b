using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's effect templates: the pop of a cleared piece, the puff of a destroyed blocker, the
/// glow of a power piece that can combine, the ball's ray and shimmer, the rocket halves and the
/// bomb's flash. Effects seed their particles themselves, so they never draw
/// from the rules' generator.
/// </summary>
public static class BoardEffectTemplates
{
    public const string ROOT = "Board Effects/";
    public const string SPECIAL_DESTROY = ROOT + "Special Destroy";
    public const string COMBINATION_GLOW = ROOT + "Combination Glow";
    public const string BALL_RAY = ROOT + "Ball Ray";
    public const string BALL_SHIMMER = ROOT + "Ball Shimmer";

    public static string PieceDestroy(int colour) => ROOT + "Piece Destroy " + colour;

    /// <summary>The colours of the pieces' pops, green to purple.</summary>
    public static readonly Color[] PieceColours =
    {
        Color.FromHex("#4cc74c"), Color.FromHex("#fad62e"), Color.FromHex("#338cf2"),
        Color.FromHex("#ff9a2e"), Color.FromHex("#f0434a"), Color.FromHex("#a459e8"),
    };

    public static void Register(Templates t)
    {
        for (int c = 0; c < 6; c++)
        {
            var colour = PieceColours[c];
            t.Register(PieceDestroy(c), () => Burst("Piece Destroy", colour, 10, 0.45f, 3.6f, 0.3f, 17 + c));
        }
        t.Register(SPECIAL_DESTROY, () => Burst("Special Destroy", Color.FromHex("#e8ecff"), 14, 0.5f, 3f, 0.26f, 31));
        t.Register(COMBINATION_GLOW, Glow);
        t.Register(BALL_RAY, Ray);
        t.Register(BALL_SHIMMER, () => Burst("Ball Shimmer", Color.FromHex("#bfe9ff"), 24, 0.9f, 2.4f, 0.22f, 43, stream: 3f));
        t.Register(BoardFx.ROCKET_HALF, () =>
        {
            var go = new GameObject("Rocket Half");
            BoardSprites.Add(go, null, 3);
            return go;
        });
        t.Register(BoardFx.BOMB_FLASH, () =>
        {
            var go = new GameObject("Bomb Flash");
            BoardSprites.Add(go, BoardSprites.Art("ui/flash"), 3);
            return go;
        });
    }

    /// <summary>A burst of <paramref name="count"/> particles, or with <paramref name="stream"/> a stream of them for that many seconds.</summary>
    private static GameObject Burst(string name, Color colour, int count, float lifetime, float speed, float size, int seed, float stream = 0f)
    {
        bool loop = stream > 0f;
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = seed;
        ps.sortingOrder = 3;
        var m = ps.main;
        m.loop = false;
        m.duration = loop ? stream : 0.3f;
        m.startLifetime = new MinMaxCurve(lifetime * 0.7f, lifetime);
        m.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        m.startSize = new MinMaxCurve(size * 0.7f, size);
        m.startColor = colour;
        m.gravityModifier = loop ? 0f : 0.5f;
        m.playOnAwake = true;
        var e = ps.emission;
        e.rateOverTime = loop ? count : 0f;
        if (!loop) e.SetBursts(new ParticleBurst(0f, count));
        var s = ps.shape;
        s.shapeType = ParticleSystemShapeType.Circle;
        s.radius = 0.3f;
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.from = 1f;
        ps.sizeOverLifetime.to = 0.2f;
        return go;
    }

    /// <summary>The glow: two emitters (a ring of sparks and a soft halo) whose rates the piece sets.</summary>
    private static GameObject Glow()
    {
        var go = new GameObject("Combination Glow");
        BoardSprites.Add(go, BoardSprites.Art("ui/glow", 1.4f, 1.4f), -1);
        var sparks = new GameObject("sparks", go.transform);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 53;
        ps.sortingOrder = 2;
        var m = ps.main;
        m.loop = true;
        m.duration = 1f;
        m.startLifetime = 0.6f;
        m.startSpeed = 0.8f;
        m.startSize = 0.12f;
        m.startColor = Color.FromHex("#fff3a0");
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.5f;
        ps.colorOverLifetime.enabled = true;
        var halo = new GameObject("halo", sparks.transform);
        var hs = halo.AddComponent<ParticleSystem>();
        hs.useAutoRandomSeed = false;
        hs.randomSeed = 59;
        hs.sortingOrder = 1;
        var hm = hs.main;
        hm.loop = true;
        hm.duration = 1f;
        hm.startLifetime = 0.8f;
        hm.startSpeed = 0.1f;
        hm.startSize = 0.5f;
        hm.startColor = new Color(1f, 0.9f, 0.5f, 0.35f);
        hs.emission.rateOverTime = 0f;
        hs.shape.shapeType = ParticleSystemShapeType.Point;
        hs.colorOverLifetime.enabled = true;
        return go;
    }

    private static GameObject Ray()
    {
        var go = new GameObject("Ball Ray");
        BoardSprites.Add(go, BoardSprites.Art("ui/ray"), 4);
        go.AddComponent<BallRay>();
        return go;
    }
}
