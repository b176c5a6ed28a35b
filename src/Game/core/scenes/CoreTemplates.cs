using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>The object templates of the core: loading screens, the spinner, the popups (the entry transitions are the level screen's).</summary>
internal static class CoreTemplates
{
    public static void RegisterAll(World w)
    {
        foreach (var id in LoadingScreensManager.GeneralLoadingScreenIds.Concat(LoadingScreensManager.VillainLoadingScreenIds).Append("refreshing_loadingscreen"))
        {
            var captured = id;
            w.Templates.Register(LoadingScreensManager.TemplateFolder + id, () => LoadingScreenBuilder.Build(captured));
        }
        w.Templates.Register(LoadingScreensManager.TemplateFolder + "loading_spinner", LoadingSpinner.Build);
        w.Templates.Register(ScreenTextMessageManager.TemplatePath, ScreenTextMessageManager.BuildTemplate);
        w.Templates.Register(PopupBuilder.ExitPopupPath, PopupBuilder.BuildExitPopup);
        w.Templates.Register(PopupBuilder.SimplePopupPath, PopupBuilder.BuildSimplePopup);
    }
}
