using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Keeps the stars (0–3) the player holds for every level and the packaged star thresholds, which
/// also replace each level file's own star scores when the level is loaded.
/// </summary>
public sealed class LevelScoresManager : ReadyServiceManager<LevelScoresManager>
{
    public const string key_level_scores_data = "level_scores_data";
    public const string LEVEL_SCORES_RESOURCE = "Data/LevelScores";

    /// <summary>Entry k is the thresholds of level k + 1.</summary>
    public List<LevelScoreGO> scoresList = new();

    /// <summary>Entry k is the stars of level k + 1.</summary>
    public List<int> levelStars = new();

    protected override void OnCreated() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        while (IPlayerProgress.Of(world) is not { isReady: true }) yield return null;
        LoadDataFromJSON();
        LoadStarsFromPrefs();
        MarkReady();
    }

    /// <summary>The thresholds at position level − 1, or null beyond the table.</summary>
    public LevelScoreGO? GetScoresForLevel(int level)
        => level >= 1 && level <= scoresList.Count ? scoresList[level - 1] : null;

    public int GetStarsForLevel(int level)
        => level >= 1 && level <= levelStars.Count ? levelStars[level - 1] : 0;

    /// <summary>Stars for a score: products of the factors taken in single precision; any positive score holds one star.</summary>
    public static int StarsForScore(LevelScoreGO e, long score)
    {
        float three = e.threeStars * e.oneStar;
        float two = e.twoStars * e.oneStar;
        float s = score;
        if (three <= s) return 3;
        if (two <= s) return 2;
        return score != 0 ? 1 : 0;
    }

    /// <summary>Records a won level's stars: skipped levels before it get 3; a stored result is never lowered.</summary>
    public void LevelCompleted(int level, int stars)
    {
        if (level < 1) return;
        while (levelStars.Count < level) levelStars.Add(levelStars.Count == level - 1 ? stars : 3);
        if (levelStars[level - 1] < stars) levelStars[level - 1] = stars;
        SavePlayerStarsData();
    }

    public void RebuildData()
    {
        levelStars.Clear();
        BoardPrefs.Store.DeleteKey(key_level_scores_data);
        BoardPrefs.Store.Save();
        LoadStarsFromPrefs();
    }

    public void LoadStarsFromPrefs()
    {
        var store = BoardPrefs.Store;
        if (store.HasKey(key_level_scores_data))
        {
            var parsed = BoardJson.Parse<List<int>>(store.GetString(key_level_scores_data), key_level_scores_data);
            if (parsed is not null)
            {
                levelStars = parsed;
                return;
            }
            // A broken stored list is rebuilt from the player record rather than lost as empty.
        }
        BuildStarsData();
    }

    /// <summary>Stars from the player record's scores of the won levels.</summary>
    public void BuildStarsData()
    {
        var player = IPlayerProgress.Of(world);
        if (player is null) return;
        long n = player.getLevel();
        if (player.levelScoreCount < n - 1) return;
        for (int L = 1; L <= n - 1; L++)
        {
            long s = (int)player.GetLevelScore(L - 1);
            var e = GetScoresForLevel(L);
            if (s < 0)
            {
                levelStars.Add(3);
                if (e is not null) player.SetLevelScore(L - 1, (long)(e.threeStars * e.oneStar));
                continue;
            }
            levelStars.Add(e is not null ? StarsForScore(e, s) : (s != 0 ? 1 : 0));
        }
        SavePlayerStarsData();
    }

    public void SavePlayerStarsData()
    {
        BoardPrefs.Store.SetString(key_level_scores_data, BoardJson.ToFullJson(levelStars));
        BoardPrefs.Store.Save();
    }

    public void LoadDataFromJSON()
    {
        var text = PackagedText.Load(LEVEL_SCORES_RESOURCE);
        var parsed = text is null ? null : BoardJson.Parse<List<LevelScoreGO>>(text, LEVEL_SCORES_RESOURCE);
        if (parsed is null)
        {
            world.Log.Warning("levelScores not loaded");
            return;
        }
        scoresList = parsed;
    }
}
