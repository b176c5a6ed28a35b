namespace Caprivolt.Game;

/// <summary>
/// The order the hero carousels show the heroes in, before a level and on the retry popups:
/// slot 0 Zudi, 1 Mike, 2 Noah, 3 Zured, 4 Amanda, 5 Max. Mary has no slot.
/// </summary>
public static class HeroCarouselOrder
{
    private static readonly int[] Heroes = { 1, 4, 3, 5, 2, 0 };

    public static int Count => Heroes.Length;

    /// <summary>The hero id shown in <paramref name="slot"/>.</summary>
    public static int HeroAt(int slot) => Heroes[slot];

    /// <summary>The slot of a hero id; −1 for a hero with no slot.</summary>
    public static int SlotOf(int heroId) => Array.IndexOf(Heroes, heroId);
}
