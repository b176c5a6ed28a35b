using Caprivolt.Engine;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Game.Core;

/// <summary>The run-time switches of <see cref="GameParams"/> for one world, at their start values.</summary>
internal sealed class GameParamsState
{
    /// <summary>The setting of the data folder's services file that makes a run a developer build.</summary>
    public const string developer_build_setting = "developer_build";

    public bool RELEASE_MODE = true;
    public bool FORCE_APK_LEVELS = true;
    public bool TABLET_LAYOUT;
    public bool LEADERBOARD_ENABLED = true;
    public bool TEAMS_TAB_ENABLED = true;
    public bool DAILY_REWARD_ENABLED = true;
    public bool PLAYER_TASKS_ENABLED;
    public bool NOTIFICATIONS_ENABLED = true;
    public bool SUPER_REWARD_ENABLED = true;
    public bool GAME_INTRO_AND_DIALOGUES_ENABLED;

    /// <summary>
    /// The start values of the current world <paramref name="world"/>: a shipped build unless the
    /// data folder's services file says developer build.
    /// </summary>
    public static GameParamsState AtStart(World world)
    {
        var s = new GameParamsState();
        if (world.GetService<GameResources>() is null) return s;
        if (DataFolderFiles.ServiceFlag(developer_build_setting))
        {
            s.RELEASE_MODE = false;
            world.Log.Info("developer build: release mode off");
        }
        return s;
    }
}
