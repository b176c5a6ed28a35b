/*
 * Tests the moving face of the test scene through HeroTest: the degrees it draws, the speed
 * setDirection makes of them and the turn at each screen edge. The draw is tested alone with a
 * seeded GameRandom, while the other tests open the scene through Scene and fetch the component
 * with Hero. Scene fixes the seed and holds FirebaseManager before the game starts.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The test scene's hero face: its drawn directions, its speed at every angle and its bounces.</summary>
public class HeroTestTests
{
    // The services are held back, so only the face moves.
    private static TestGame Scene() => new(new TestGame.Setup
    {
        Seed = 4,
        Scene = GameScenes.TestScene,
        Before = _ =>
        {
            GameParams.RELEASE_MODE = false;
            ReadinessHolds.Hold(typeof(FirebaseManager));
        },
    });

    private static HeroTest Hero(TestGame game) => game.Find(TestSceneBuilder.HERO)!.GetComponent<HeroTest>()!;

    [Theory]
    [InlineData(0, 360, 0, 359)]
    [InlineData(-90, 90, -90, 90)]
    [InlineData(90, 270, 90, 270)]
    [InlineData(0, 180, 0, 180)]
    [InlineData(-180, 0, -180, 0)]
    public void Drawn_directions_are_whole_degrees_inside_the_range_and_reach_its_ends(int min, int max, int lowest, int highest)
    {
        var random = new GameRandom(4);
        // If the draw is even, 4000 tries over 360 values miss a given one about once in 68,000
        // runs, and the fixed seed makes the outcome repeat.
        var drawn = Enumerable.Range(0, 4000).Select(_ => HeroTest.drawDegrees(random, min, max)).ToList();
        Assert.Equal(lowest, drawn.Min());
        // The half circles include their upper bound, such as 90 for -90 to 90, but the full
        // circle stops at 359 because 360 is the same direction as 0.
        Assert.Equal(highest, drawn.Max());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(270)]
    [InlineData(-90)]
    [InlineData(37)]
    public void The_speed_is_100_in_the_drawn_direction_at_every_angle(int degrees)
    {
        using var game = Scene();
        var hero = Hero(game);
        hero.setDirection(degrees);
        Assert.True(float.IsFinite(hero.speedX) && float.IsFinite(hero.speedY));
        Assert.Equal(100.0, Math.Sqrt(hero.speedX * hero.speedX + hero.speedY * hero.speedY), 3);
        // The length alone would accept any direction, so the cosine ties x to the angle: at 180
        // degrees it is -1 and speedX must be -100.
        Assert.Equal(Math.Cos(degrees * Math.PI / 180), hero.speedX / 100.0, 4);
    }

    public static TheoryData<float, float, int, int> Edges => new()
    {
        // position, then the sign the new speed must have on x and on y (0: any)
        { -1f, 500f, 1, 0 },
        { 1081f, 500f, -1, 0 },
        { 500f, -1f, 0, 1 },
        { 500f, HeroTest.height + 1f, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Past_an_edge_the_face_turns_back_inside(float x, float y, int signX, int signY)
    {
        using var game = Scene();
        var hero = Hero(game);
        game.Frames(1);
        // With no speed and the face one unit outside, whatever speed the next frame leaves was
        // set by the edge handling.
        hero.speedX = hero.speedY = 0f;
        ((RectTransform)hero.transform).anchoredPosition = new System.Numerics.Vector2(x, y);
        game.Frames(1);
        // Multiplying by the wanted sign lets one check serve both sides: at x = 1081 the sign is
        // -1, so speedX must be zero or negative.
        if (signX != 0) Assert.True(hero.speedX * signX >= 0f, $"speed x {hero.speedX}");
        if (signY != 0) Assert.True(hero.speedY * signY >= 0f, $"speed y {hero.speedY}");
    }

    [Fact]
    public void Over_a_minute_the_face_stays_on_the_screen_with_a_real_position()
    {
        using var game = Scene();
        var rect = (RectTransform)Hero(game).transform;
        // The face may overshoot by one frame's travel before it turns: 100 units a second over a
        // sixtieth is about 1.667, plus 0.01 for rounding.
        const float step = 100f / 60f + 0.01f;
        for (int i = 0; i < 3600; i++)
        {
            game.Frames(1);
            var p = rect.anchoredPosition;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"frame {i}: {p}");
            Assert.InRange(p.X, -step, HeroTest.width + step);
            Assert.InRange(p.Y, -step, HeroTest.height + step);
        }
    }
}
