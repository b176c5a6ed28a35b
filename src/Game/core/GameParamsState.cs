namespace Caprivolt.Game;

/// <summary>The run-time switches of <see cref="GameParams"/> for one world, at their start values.</summary>
internal sealed class GameParamsState
{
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
}
