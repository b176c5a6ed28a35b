using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>The rules' one uniform generator: the world's (float in [0, 1], int in [min, max)).</summary>
internal static class RulesRandom
{
    public static float value => World.Current.Random.value;

    public static int Range(int min, int max) => World.Current.Random.Range(min, max);

    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
}
