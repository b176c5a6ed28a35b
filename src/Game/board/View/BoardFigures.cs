/*
 * Defines two small animated figures as data and attaches players for them to game objects. A
 * figure consists of named parts, clips whose timelines move those parts by key times, and skins
 * that swap a part's picture. Add is the usual entry: it calls Register, which puts both figures
 * into the world's library the first time, then starts a player on the requested name.
 * VillainFigure stands apart and only turns a villain number into a figure path.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The small figures of the board's pieces, built in code: the caged birds and the disco balls.
/// Each has the clips and skins the piece rules name; the villains' figures are loaded from the
/// figures folder.
/// </summary>
public static class BoardFigures
{
    public const string BIRD = "board/bird";
    public const string DISCO_BALL = "board/disco_ball";

    public const string HIT_BIRD = "hit bird";
    public const string IDLE_BIRD_BACK = "idle bird_back";
    /// <summary>
    /// Completed with a number when a clip is chosen; Bird defines only "1" and "2", so any other
    /// suffix names no clip.
    /// </summary>
    public const string IDLE_BIRD_PREFIX = "idle bird_";
    public const string FLY_BIRD = "fly bird";
    public const string IDLE_BALL = "idle ball";
    public const string HIT_BALL = "hit ball";

    /// <summary>The bird pictures are 128 px; a bird fills 0.6 of a cell.</summary>
    private const float BirdScale = 0.6f / 1.28f;
    /// <summary>
    /// The same reckoning for the ball: 0.8 / 1.28 = 0.625, which draws a picture 1.28 units wide
    /// across 0.8 of a cell.
    /// </summary>
    private const float BallScale = 0.8f / 1.28f;

    /// <summary>
    /// An empty marker: its presence among a world's services means the figures are registered
    /// there. Being kept per world and not in a static flag, it lets a second world register its
    /// own.
    /// </summary>
    private sealed class Registered { }

    /// <summary>Registers the board's figures with the world's figure library (once per world).</summary>
    public static void Register(World w)
    {
        if (w.GetService<Registered>() is not null) return;
        var lib = FigureLibrary.Of(w);
        lib.Register(Bird());
        lib.Register(DiscoBall());
        // Set last, so that a registration that throws leaves no marker and the next call tries
        // again.
        w.SetService(new Registered());
    }

    /// <summary>The figure of a villain id (the second Bob shares the first's figure under his own skin).</summary>
    public static string VillainFigure(int villainID)
    {
        // A number outside the list, negative ones included, falls back to the first villain
        // instead of throwing.
        var id = villainID >= 0 && villainID < VillainPiece.VILLAIN_IDS.Length ? VillainPiece.VILLAIN_IDS[villainID] : VillainPiece.VILLAIN_IDS[0];
        return "villains/" + (id == "bob_2" ? "bad_bob" : id);
    }

    /// <summary>
    /// Key for two-number properties, Position and Scale, at time t; Rotation takes the
    /// single-number key below.
    /// </summary>
    private static FigureKey V(float t, float x, float y) => FigureKey.Vector(t, new Vector2(x, y));

    private static FigureKey F(float t, float v) => FigureKey.Float(t, v);

    private static Figure Bird()
    {
        // Timelines and skins address parts by name, so renaming "body" means changing it in every
        // clip and skin as well.
        var root = new FigurePart("root");
        var body = new FigurePart("body", "root");
        body.setup.sprite = "board/bird_0";
        body.setup.scale = new Vector2(BirdScale);
        // The idle clips end on the pose they began with, so repeating them shows no jump. The hit
        // clip peaks at 0.12 s, 0.18 up and stretched tall, lands squashed at 0.3 s and is at rest
        // by 0.5 s. The fly clip squashes every 0.2 s and ends tilted by 12, not back at rest.
        var clips = new[]
        {
            new FigureClip(IDLE_BIRD_BACK, 1.6f, new[]
            {
                new FigureTimeline("body", FigureTimelineProperty.Position, new[] { V(0f, 0f, 0f), V(0.8f, 0f, 0.025f), V(1.6f, 0f, 0f) }),
                new FigureTimeline("body", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.4f, 3f), F(1.2f, -3f), F(1.6f, 0f) }),
            }),
            new FigureClip(IDLE_BIRD_PREFIX + "1", 1.2f, new[]
            {
                new FigureTimeline("body", FigureTimelineProperty.Position, new[] { V(0f, 0f, 0f), V(0.15f, 0f, 0.08f), V(0.3f, 0f, 0f), V(1.2f, 0f, 0f) }),
                new FigureTimeline("body", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.6f, 6f), F(1.2f, 0f) }),
            }),
            new FigureClip(IDLE_BIRD_PREFIX + "2", 1.4f, new[]
            {
                new FigureTimeline("body", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.35f, -8f), F(0.7f, 0f), F(1.05f, 8f), F(1.4f, 0f) }),
                new FigureTimeline("body", FigureTimelineProperty.Scale, new[] { V(0f, 1f, 1f), V(0.7f, 1.04f, 0.96f), V(1.4f, 1f, 1f) }),
            }),
            new FigureClip(HIT_BIRD, 0.5f, new[]
            {
                new FigureTimeline("body", FigureTimelineProperty.Position, new[] { V(0f, 0f, 0f), V(0.12f, 0f, 0.18f), V(0.3f, 0f, 0f), V(0.5f, 0f, 0f) }),
                new FigureTimeline("body", FigureTimelineProperty.Scale, new[] { V(0f, 1f, 1f), V(0.12f, 0.85f, 1.15f), V(0.3f, 1.15f, 0.85f), V(0.5f, 1f, 1f) }),
            }),
            new FigureClip(FLY_BIRD, 0.8f, new[]
            {
                new FigureTimeline("body", FigureTimelineProperty.Scale, new[]
                {
                    V(0f, 1f, 1f), V(0.1f, 1.1f, 0.8f), V(0.2f, 1f, 1f), V(0.3f, 1.1f, 0.8f), V(0.4f, 1f, 1f),
                    V(0.5f, 1.1f, 0.8f), V(0.6f, 1f, 1f), V(0.7f, 1.1f, 0.8f), V(0.8f, 1f, 1f),
                }),
                new FigureTimeline("body", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.8f, 12f) }),
            }),
        };
        // Skin names count from 01 but pictures from 0, so skin "02" shows board/bird_1.
        var skins = new[]
        {
            new FigureSkin("01", new Dictionary<string, string> { ["body"] = "board/bird_0" }),
            new FigureSkin("02", new Dictionary<string, string> { ["body"] = "board/bird_1" }),
            new FigureSkin("03", new Dictionary<string, string> { ["body"] = "board/bird_2" }),
        };
        return new Figure(BIRD, new[] { root, body }, clips, skins);
    }

    private static Figure DiscoBall()
    {
        var root = new FigurePart("root");
        var ball = new FigurePart("ball", "root");
        ball.setup.sprite = "board/disco_ball_0";
        ball.setup.scale = new Vector2(BallScale);
        // The hit swings die away through 14, -12, 8 and -4 to 0 at 0.85 s, while the squash is
        // already over at 0.3 s.
        var clips = new[]
        {
            new FigureClip(IDLE_BALL, 2f, new[]
            {
                new FigureTimeline("ball", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.5f, 4f), F(1.5f, -4f), F(2f, 0f) }),
                new FigureTimeline("ball", FigureTimelineProperty.Position, new[] { V(0f, 0f, 0f), V(1f, 0f, 0.03f), V(2f, 0f, 0f) }),
            }),
            new FigureClip(HIT_BALL, 0.85f, new[]
            {
                new FigureTimeline("ball", FigureTimelineProperty.Rotation, new[] { F(0f, 0f), F(0.1f, 14f), F(0.25f, -12f), F(0.4f, 8f), F(0.6f, -4f), F(0.85f, 0f) }),
                new FigureTimeline("ball", FigureTimelineProperty.Scale, new[] { V(0f, 1f, 1f), V(0.1f, 1.12f, 0.9f), V(0.3f, 1f, 1f) }),
            }),
        };
        var skins = new List<FigureSkin>();
        // Unlike the birds, skin and picture share one number from 0 to 5, so a colour number can
        // be appended directly to "ball_".
        for (int c = 0; c < 6; c++)
            skins.Add(new FigureSkin("ball_" + c, new Dictionary<string, string> { ["ball"] = "board/disco_ball_" + c }));
        return new Figure(DISCO_BALL, new[] { root, ball }, clips, skins);
    }

    /// <summary>Adds a figure player for a registered figure to <paramref name="go"/>.</summary>
    public static FigurePlayer Add(GameObject go, string figure, int sortingOrder = 0)
    {
        // Has to precede Initialize, which is given only a name; repeat calls return early at the
        // marker.
        Register(go.world);
        var player = go.AddComponent<FigurePlayer>();
        player.Initialize(figure);
        player.sortingOrder = sortingOrder;
        return player;
    }
}
