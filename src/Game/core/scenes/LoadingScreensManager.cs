using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Makes the loading screens (a general one or one reserved for the player's level, a villain one
/// per episode, the refreshing one) and the small modal spinner. Every screen is made a child of
/// this manager's object so it survives the scene change it covers.
/// </summary>
public sealed class LoadingScreensManager : ServiceManager<LoadingScreensManager>
{
    public const string TemplateFolder = "Loading Screen Prefabs/";

    /// <summary>The spinner's template path (a scene setting).</summary>
    public string loadingSpinnerPopup = TemplateFolder + "loading_spinner";

    public string refreshingScreen = "refreshing_loadingscreen";

    /// <summary>The 11 general game loading screens, in order.</summary>
    public static readonly string[] GeneralLoadingScreenIds =
    {
        "combination_ball_loadingscreen", "combination_bomb_loadingscreen", "combination_double_bomb_loadingscreen",
        "combination_double_rocket_loadingscreen", "combination_horizontal_rocket_loadingscreen",
        "combination_rocket_bomb_loadingscreen", "combination_vertical_rocket_loadingscreen",
        "hero_zudi_loadingscreen", "hero_zured_loadingscreen", "hero_mike_loadingscreen", "heroes_loadingscreen",
    };

    /// <summary>The 10 villain loading screens; index = episode − 1.</summary>
    public static readonly string[] VillainLoadingScreenIds =
    {
        "villain_adam_ite_loadingscreen", "villain_don_aldo_loadingscreen", "villain_claire_queen_loadingscreen",
        "villain_bad_bob_loadingscreen", "villain_ray_fartmer_loadingscreen", "villain_chef_loadingscreen",
        "villain_maga_loadingscreen", "villain_hayley_pnosis_loadingscreen", "villain_sir_charles_loadingscreen",
        "villain_bad_bob_2_loadingscreen",
    };

    public List<string> loadingScreensIds = new(GeneralLoadingScreenIds);

    public List<string> villainsLoadingScreensIds = new(VillainLoadingScreenIds);

    /// <summary>Screens reserved for given levels (a scene setting).</summary>
    public List<LoadingScreens> predefinedScreensForLevels = new();

    public GameObject? currentVillainLoadingScreen;
    public GameObject? loadingSpinnerGO;

    /// <summary>A new inactive game loading screen: one reserved for the player's level, else a random general one.</summary>
    public GameObject GetLoadingScreen()
    {
        int level = PlayerLevel.Current();
        var ids = new List<string?>();
        foreach (var r in predefinedScreensForLevels)
        {
            if (r.levelID == level) ids.Add(r.loadingscreenID);
            else if (ids.Count > 0) break; // only the first run of records for the level counts
        }
        string? id = null;
        if (ids.Count > 0) id = ids[world.Random.Range(0, ids.Count)];
        if (string.IsNullOrEmpty(id)) id = RandomGeneralId();
        return MakeScreen(id, RandomGeneralId, active: false);
    }

    /// <summary>A new inactive villain screen for the current episode; the one made by the previous call goes.</summary>
    public GameObject GetVillainLoadingScreen()
    {
        int episode = LevelChoice.CurrentEpisode();
        if (episode < 1)
        {
            world.Log.Warning($"episode {episode} is out of range; episode 1 used for the villain screen");
            episode = 1;
        }
        if (currentVillainLoadingScreen) DestroyImmediate(currentVillainLoadingScreen);
        currentVillainLoadingScreen = null;
        var id = villainsLoadingScreensIds[Math.Min(episode, villainsLoadingScreensIds.Count) - 1];
        var screen = MakeScreen(id, () => villainsLoadingScreensIds[0], active: false);
        currentVillainLoadingScreen = screen;
        return screen;
    }

    /// <summary>A new refreshing screen, left in its template's own (active) state.</summary>
    public GameObject GetRefreshingLoadingScreen() => MakeScreen(refreshingScreen, RandomGeneralId, active: true);

    private string RandomGeneralId() => loadingScreensIds[world.Random.Range(0, loadingScreensIds.Count)];

    private GameObject MakeScreen(string id, Func<string> fallback, bool active)
    {
        var path = TemplateFolder + id;
        if (!world.Templates.Has(path))
        {
            var other = fallback();
            world.Log.Error($"loading screen template '{path}' is missing; '{other}' shown instead");
            path = TemplateFolder + other;
        }
        return world.Templates.Instantiate(path, transform, active);
    }

    public void ShowLoadingSpinner() => LoadingSpinner.Show(this);

    public void HideLoadingSpinner() => LoadingSpinner.Hide(this);
}
