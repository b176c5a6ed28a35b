using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// What the board's managers read of the player record: readiness, the current level (the next to
/// win) and the score of every won level. Answered by the player data manager; a world may install
/// its own as a service.
/// </summary>
public interface IPlayerProgress
{
    bool isReady { get; }

    long getLevel();

    /// <summary>Number of won levels with a score (entry k = level k + 1); −1 when the record has no list.</summary>
    int levelScoreCount { get; }

    /// <summary>A won level's score; negative marks a skipped level.</summary>
    long GetLevelScore(int index);

    void SetLevelScore(int index, long score);

    /// <summary>The world's answer: its own service, else the player data manager, else none.</summary>
    public static IPlayerProgress? Of(World w)
    {
        var own = w.GetService<IPlayerProgress>();
        if (own is not null) return own;
        var pdm = PlayerDataManager.instance;
        return pdm is null ? null : new PlayerDataProgress(pdm);
    }

    private sealed class PlayerDataProgress(PlayerDataManager pdm) : IPlayerProgress
    {
        public bool isReady => pdm.isReady;
        public long getLevel() => pdm.getLevel();
        public int levelScoreCount => pdm.playerData.levels?.Count ?? -1;

        public long GetLevelScore(int index) => pdm.playerData.levels[index] switch
        {
            long l => l,
            int i => i,
            double d => (long)d,
            float f => (long)f,
            string s when long.TryParse(s, out var v) => v,
            _ => 0,
        };

        public void SetLevelScore(int index, long score) => pdm.playerData.levels[index] = score;
    }
}
