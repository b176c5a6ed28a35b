using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>A hero face that flies across the screen and bounces off its edges.</summary>
public sealed class HeroTest : BaseBehaviour
{
    public static readonly float speed = 100f;
    public static readonly float width = 1080f;
    public static readonly float height = 1080f * ScreenHeight() / ScreenWidth();

    public float speedX;
    public float speedY;
    public Vector3 vec;
    public RectTransform? rect;

    private static float ScreenWidth() => World.CurrentOrNull?.Screen.width ?? 1080;

    private static float ScreenHeight() => World.CurrentOrNull?.Screen.height ?? 1920;

    protected override void Start()
    {
        vec = Vector3.Zero;
        rect = transform as RectTransform;
        setAngle(0, 360);
    }

    /// <summary>A new direction of whole degrees in [min, max], drawn from -360…359.</summary>
    public void setAngle(int min, int max) => setDirection(drawDegrees(world.Random, min, max));

    /// <summary>Whole degrees from -360…359, drawn again until inside [min, max].</summary>
    public static int drawDegrees(GameRandom random, int min, int max)
    {
        int degrees;
        do degrees = random.Range(-360, 360);
        while (degrees < min || degrees > max);
        return degrees;
    }

    public void setDirection(int degrees)
    {
        double radians = degrees * Math.PI / 180.0;
        // Components, not 100 ÷ cos/sin: those are infinite at the right angles and the face would
        // leave the screen with a position that is not a number.
        speedX = (float)(speed * Math.Cos(radians));
        speedY = (float)(speed * Math.Sin(radians));
    }

    protected override void Update()
    {
        if (rect is null) return;
        var p = rect.anchoredPosition + new Vector2(speedX, speedY) * Time.deltaTime;
        rect.anchoredPosition = p;
        vec = new Vector3(p, 0f);
        if (p.X < 0f) setAngle(-90, 90);
        else if (p.X > width) setAngle(90, 270);
        else if (p.Y < 0f) setAngle(0, 180);
        else if (p.Y > height) setAngle(-180, 0);
    }
}
