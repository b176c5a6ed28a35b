/*
 * Forwards each call to the generator of whichever world is current at that moment, so InitState
 * reseeds that world's generator.
 */
namespace Caprivolt.Engine;

/// <summary>Static access to the current world's generator.</summary>
public static class Random
{
    public static float value => World.Current.Random.value;
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static void InitState(int seed) => World.Current.Random.InitState(seed);
}
