using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The object templates of the core: loading screens, the spinner and the two entry transitions.</summary>
internal static class CoreTemplates
{
    public static void RegisterAll(World w)
    {
        foreach (var id in LoadingScreensManager.GeneralLoadingScreenIds.Concat(LoadingScreensManager.VillainLoadingScreenIds).Append("refreshing_loadingscreen"))
        {
            var captured = id;
            w.Templates.Register(LoadingScreensManager.TemplateFolder + id, () => LoadingScreenBuilder.Build(captured));
        }
        w.Templates.Register(LoadingScreensManager.TemplateFolder + "loading_spinner", () =>
        {
            var go = new GameObject("Loading Spinner");
            go.AddComponent<LoadingSpinner>();
            return go;
        });
        w.Templates.Register("Transition Prefabs/GameScreenTransitions", () =>
        {
            var go = new GameObject("Game Screen Transition");
            go.AddComponent<GameScreenTransitions>();
            return go;
        });
        w.Templates.Register("Transition Prefabs/BattleScreenTransition", () =>
        {
            var go = new GameObject("Battle Screen Transition");
            go.AddComponent<BattleScreenTransition>();
            return go;
        });
    }
}
