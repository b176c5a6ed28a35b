/*
 * Lets a test reach the level screen's flow components from a GameScript: each extension method
 * only names a type and hands it to one shared lookup.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.Support;

/// <summary>The level screen's flows beside a level controller, for tests that watch their popups and displays.</summary>
public static class LevelFlowAccess
{
    public static LevelEndPopups EndPopups(this GameScript s) => Flow<LevelEndPopups>(s);
    public static LevelWinSequence Win(this GameScript s) => Flow<LevelWinSequence>(s);
    public static LevelMenus Menus(this GameScript s) => Flow<LevelMenus>(s);
    public static LevelMusic Music(this GameScript s) => Flow<LevelMusic>(s);
    public static LevelOpening Opening(this GameScript s) => Flow<LevelOpening>(s);
    public static LevelSuperpowerFrame Frame(this GameScript s) => Flow<LevelSuperpowerFrame>(s);
    public static LevelTutorial Tutorial(this GameScript s) => Flow<LevelTutorial>(s);

    /// <summary>
    /// Searches the controller's own object anew on each call; a missing component throws with the
    /// type's name, so a test stops here and not on a later null.
    /// </summary>
    private static T Flow<T>(GameScript s) where T : LevelFlow
        => s.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " beside the level controller");
}
