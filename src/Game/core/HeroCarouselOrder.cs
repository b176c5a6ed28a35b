namespace Caprivolt.Game.Core;

/// <summary>
/// The order of the heroes in every hero carousel (the pre-level screen's and the retry popups'):
/// slot 0 Zudi, 1 Mike, 2 Noah, 3 Zured, 4 Amanda, 5 Max. Mary (hero 6) has no slot.
/// </summary>
public static class HeroCarouselOrder
{
    public const int ZUDI = 0;
    public const int MIKE = 1;
    public const int NOAH = 2;
    public const int ZURED = 3;
    public const int AMANDA = 4;
    public const int MAX = 5;
    public const int MARY = 6;

    public const int ZUDI_REF = 1;
    public const int MIKE_REF = 4;
    public const int NOAH_REF = 3;
    public const int ZURED_REF = 5;
    public const int AMANDA_REF = 2;
    public const int MAX_REF = 0;
    public const int MARY_REF = 6;

    /// <summary>Slots in the ring.</summary>
    public const int HEROES_AMOUNT = 6;

    public static int Count => HEROES_AMOUNT;

    private static readonly int[] heroBySlot = { ZUDI_REF, MIKE_REF, NOAH_REF, ZURED_REF, AMANDA_REF, MAX_REF, MARY_REF };
    private static readonly string[] nameBySlot = { "Zudi", "Mike", "Noah", "Zured", "Amanda", "Max", "Mary" };
    private static readonly int[] unlockLevelBySlot =
    {
        0, GameParams.MIKE_UNLOCK_LEVEL, GameParams.NOAH_UNLOCK_LEVEL, GameParams.ZURED_UNLOCK_LEVEL,
        GameParams.AMANDA_UNLOCK_LEVEL, GameParams.MAX_UNLOCK_LEVEL, GameParams.MARY_UNLOCK_LEVEL,
    };

    /// <summary>The hero id at a slot (0 to 6); −1 for any other slot.</summary>
    public static int HeroAt(int slot) => slot >= 0 && slot < heroBySlot.Length ? heroBySlot[slot] : -1;

    /// <summary>The ring slot of a hero id; −1 for an id without one (Mary stands outside the ring).</summary>
    public static int SlotOf(int heroId) => Array.IndexOf(heroBySlot, heroId, 0, HEROES_AMOUNT);

    /// <summary>The name of the slot's figure child ("Zudi" …); Mary's slot has no figure.</summary>
    public static string NameAt(int slot) => nameBySlot[slot];

    /// <summary>The level shown for a locked hero; 0 for Zudi, who is never locked.</summary>
    public static int UnlockLevelAt(int slot) => unlockLevelBySlot[slot];

    /// <summary>A slot moved by <paramref name="step"/> around the ring of six.</summary>
    public static int Wrap(int slot, int step = 0) => ((slot + step) % HEROES_AMOUNT + HEROES_AMOUNT) % HEROES_AMOUNT;
}
